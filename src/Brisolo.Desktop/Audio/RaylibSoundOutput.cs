using Brisolo.Platform.Services;
using Raylib_cs;

namespace Brisolo.Desktop.Audio;

/// <summary>
/// The machine's loudspeakers through raylib's audio device: each of the game's clips is loaded once as a sound and
/// started at the volume asked for. Opened once the window shows its first frame; where no sound device opens (no sound
/// card, no sound server, a virtual display) there is no output and the game stays silent.
/// </summary>
public sealed unsafe class RaylibSoundOutput : ISoundOutput, IDisposable
{
    private readonly Dictionary<SoundClip, Raylib_cs.Sound> sounds = new(ReferenceEqualityComparer.Instance);

    private RaylibSoundOutput() { }

    /// <summary>Opens the device and loads the clips; null with the reason when there is no device to open.</summary>
    public static RaylibSoundOutput? TryOpen(IEnumerable<SoundClip> clips, out string reason)
    {
        AlsaMessages.Silence();
        // raylib's own warning about a missing device would say it twice: the caller logs it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                reason = "no sound device could be opened";
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = e.Message;
            return null;
        }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        var output = new RaylibSoundOutput();
        foreach (var clip in clips) output.Load(clip);
        reason = "";
        return output;
    }

    public void Play(SoundClip clip, float volume)
    {
        if (!sounds.TryGetValue(clip, out var sound)) sound = Load(clip);
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0, 1));
        Raylib.PlaySound(sound);
    }

    private Raylib_cs.Sound Load(SoundClip clip)
    {
        Raylib_cs.Sound sound;
        fixed (short* samples = clip.Samples)
        {
            // The wave only lends the clip's samples: the sound copies them into the device's format.
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = SoundClip.SampleRate, SampleSize = 16, Channels = 1, Data = samples };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        foreach (var sound in sounds.Values) Raylib.UnloadSound(sound);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
