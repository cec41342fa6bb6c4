using Brisolo.Platform.Engine;
using Brisolo.Platform.Storage;

namespace Brisolo.Platform.Services;

/// <summary>
/// The device's sound effects: the player's volume and mute, kept in the preferences, and the output the host opened.
/// Without an output (tests, a machine without a sound device) every sound is skipped in silence; an output that fails
/// is dropped with one log line and the game goes on silent. A clip asked for again within the same frame plays once:
/// a table that catches up on a running match gets many moments at a time.
/// </summary>
public sealed class SoundPlayer(PreferenceStore preferences, Logger log, Clock clock)
{
    private readonly Dictionary<SoundClip, long> lastFrame = new(ReferenceEqualityComparer.Instance);

    /// <summary>The volume in percent, 0..100.</summary>
    public const string VolumeKey = "SOUND_VOLUME";
    /// <summary>1 = muted; any other value, or none, = sound on.</summary>
    public const string MutedKey = "SOUND_MUTED";
    public const int DefaultVolume = 70;

    /// <summary>Set by the host once its sound device is open.</summary>
    public ISoundOutput? Output { get; set; }

    public int Volume
    {
        get => Math.Clamp(preferences.GetInt(VolumeKey, DefaultVolume), 0, 100);
        set
        {
            int clamped = Math.Clamp(value, 0, 100);
            if (clamped != Volume) preferences.SetInt(VolumeKey, clamped);
        }
    }

    public bool Muted
    {
        get => preferences.GetInt(MutedKey) == 1;
        set
        {
            if (value != Muted) preferences.SetInt(MutedKey, value ? 1 : 0);
        }
    }

    /// <summary>Plays the clip unless the player muted the sound or turned it all the way down.</summary>
    public void Play(SoundClip clip)
    {
        if (Output is not { } output || Muted || Volume == 0) return;
        if (lastFrame.TryGetValue(clip, out long frame) && frame == clock.FrameCount) return;
        lastFrame[clip] = clock.FrameCount;
        try { output.Play(clip, Volume / 100f); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Output = null;
            log.Error("The sound output failed; the game goes on without sound", e);
        }
    }
}
