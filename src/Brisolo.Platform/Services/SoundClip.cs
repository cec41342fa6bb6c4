namespace Brisolo.Platform.Services;

/// <summary>A short sound of the app's own, made by the program: mono 16-bit samples at <see cref="SampleRate"/>.</summary>
public sealed class SoundClip(string name, short[] samples)
{
    public const int SampleRate = 22050;

    public string Name { get; } = name;
    public short[] Samples { get; } = samples;
    public double Seconds => (double)Samples.Length / SampleRate;
}

/// <summary>The machine's loudspeakers as the host opened them.</summary>
public interface ISoundOutput
{
    /// <summary>Starts the clip at that volume (0..1) and returns at once; a clip still playing starts over.</summary>
    void Play(SoundClip clip, float volume);
}
