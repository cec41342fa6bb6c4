using Brisolo.Platform.Services;

namespace Brisolo.Game.Sound;

/// <summary>
/// The few building blocks the game's sound effects are made of: bell-like tones, filtered noise for cards on felt,
/// and mixing at a moment. Works on float samples (−1..1) at <see cref="SoundClip.SampleRate"/>; the noise comes from a
/// fixed seed, so every build makes the same sounds.
/// </summary>
internal static class Synth
{
    public const int Rate = SoundClip.SampleRate;
    /// <summary>Every sound starts and ends this softly, so the loudspeaker never clicks.</summary>
    private const double EdgeSeconds = 0.004;
    /// <summary>A struck tone rises this quickly: soft enough to give no click, quick enough to sound struck.</summary>
    private const double StrikeSeconds = 0.008;
    /// <summary>The share of a tone or a rustle at its end over which it fades out, whatever is left of it.</summary>
    private const double ReleaseShare = 0.3;

    public static float[] Silence(double seconds) => new float[(int)(seconds * Rate)];

    /// <summary>A struck tone: partials (multiple of the pitch, loudness) that die away with <paramref name="decay"/>
    /// seconds to about a third, the higher ones faster, as a bell or a plucked string does; what is left at the end
    /// fades out.</summary>
    public static float[] Tone(double pitch, double seconds, double decay, params (double Multiple, double Loudness)[] partials)
    {
        var samples = Silence(seconds);
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / Rate, sum = 0;
            foreach (var (multiple, loudness) in partials)
                sum += loudness * Math.Sin(2 * Math.PI * pitch * multiple * t) * Math.Exp(-t * multiple / decay);
            samples[i] = (float)(sum * Math.Min(1, t / StrikeSeconds));
        }
        return Release(samples);
    }

    /// <summary>A tone with the partials of a small bell.</summary>
    public static float[] Bell(double pitch, double seconds, double decay) =>
        Tone(pitch, seconds, decay, (1, 1), (2, 0.45), (3, 0.18), (4.2, 0.08));

    /// <summary>A soft, nearly pure tone (few and quiet overtones).</summary>
    public static float[] Soft(double pitch, double seconds, double decay) =>
        Tone(pitch, seconds, decay, (1, 1), (2, 0.18), (3, 0.05));

    /// <summary>Noise between two corner frequencies (the upper one cut steeply, by two filters), shaped by a rise of
    /// <paramref name="attack"/> seconds and a fall to about a third every <paramref name="decay"/> seconds: a card on
    /// felt, a card slid off the pile.</summary>
    public static float[] Rustle(double seconds, double low, double high, double attack, double decay, int seed)
    {
        var samples = Silence(seconds);
        var random = new Random(seed);
        double first = 0, second = 0, below = 0, aHigh = Coefficient(high), aLow = Coefficient(low);
        for (int i = 0; i < samples.Length; i++)
        {
            double white = random.NextDouble() * 2 - 1;
            first += aHigh * (white - first); // what lies above `high` is cut twice
            second += aHigh * (first - second);
            below += aLow * (second - below); // what lies below `low`, taken away next
            double t = (double)i / Rate;
            double envelope = t < attack ? t / attack : Math.Exp(-(t - attack) / decay);
            samples[i] = (float)((second - below) * envelope);
        }
        return Release(Edges(samples));
    }

    /// <summary>Adds <paramref name="sound"/> into <paramref name="into"/> from <paramref name="atSeconds"/> on, at that
    /// gain; what runs past the end is cut.</summary>
    public static float[] Mix(float[] into, float[] sound, double atSeconds, double gain = 1)
    {
        int offset = (int)(atSeconds * Rate);
        for (int i = 0; i < sound.Length && offset + i < into.Length; i++) into[offset + i] += (float)(sound[i] * gain);
        return into;
    }

    /// <summary>The finished sound: its loudest sample at <paramref name="peak"/> of full scale, as 16-bit samples.</summary>
    public static SoundClip Clip(string name, float[] samples, double peak)
    {
        Edges(samples);
        float loudest = samples.Length == 0 ? 0 : samples.Max(Math.Abs);
        double scale = loudest > 0 ? peak / loudest : 0;
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(samples[i] * scale, -1, 1) * short.MaxValue);
        return new SoundClip(name, pcm);
    }

    /// <summary>Fades out the last part of a sound along a half cosine, so nothing is cut off short.</summary>
    private static float[] Release(float[] samples)
    {
        int length = (int)(samples.Length * ReleaseShare), start = samples.Length - length;
        for (int i = 0; i < length; i++) samples[start + i] *= (float)(0.5 + 0.5 * Math.Cos(Math.PI * i / length));
        return samples;
    }

    /// <summary>The one-pole low-pass coefficient for a corner frequency.</summary>
    private static double Coefficient(double corner) => 1 - Math.Exp(-2 * Math.PI * corner / Rate);

    /// <summary>Fades the first and last few milliseconds in and out.</summary>
    private static float[] Edges(float[] samples)
    {
        int edge = Math.Min((int)(EdgeSeconds * Rate), samples.Length / 2);
        for (int i = 0; i < edge; i++)
        {
            float gain = (float)i / edge;
            samples[i] *= gain;
            samples[samples.Length - 1 - i] *= gain;
        }
        return samples;
    }
}
