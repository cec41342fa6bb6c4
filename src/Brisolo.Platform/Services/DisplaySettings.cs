using Brisolo.Platform.Storage;

namespace Brisolo.Platform.Services;

/// <summary>The window's mode and frame rate as the player chose them, kept in the preferences; the window follows
/// each change at once and takes them up again at the next start.</summary>
public sealed class DisplaySettings(PreferenceStore preferences)
{
    /// <summary>1 = full screen; any other value, or none, = a window.</summary>
    public const string FullScreenKey = "WINDOW_FULLSCREEN";
    /// <summary>Frames a second at most while the player looks at the window; one of <see cref="FrameCaps"/>.</summary>
    public const string FrameCapKey = "FRAME_CAP";
    public const int DefaultFrameCap = 60;
    public static readonly IReadOnlyList<int> FrameCaps = [30, 60, 120, 144, 240];

    /// <summary>After a change, on the main thread.</summary>
    public event Action? Changed;

    public bool FullScreen
    {
        get => preferences.GetInt(FullScreenKey) == 1;
        set
        {
            if (value == FullScreen) return;
            preferences.SetInt(FullScreenKey, value ? 1 : 0);
            Changed?.Invoke();
        }
    }

    /// <summary>A stored value that is not one of <see cref="FrameCaps"/> (edited by hand) counts as the default.</summary>
    public int FrameCap
    {
        get => preferences.GetInt(FrameCapKey, DefaultFrameCap) is var cap && FrameCaps.Contains(cap) ? cap : DefaultFrameCap;
        set
        {
            if (!FrameCaps.Contains(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "not one of the offered frame rates");
            if (value == FrameCap) return;
            preferences.SetInt(FrameCapKey, value);
            Changed?.Invoke();
        }
    }
}
