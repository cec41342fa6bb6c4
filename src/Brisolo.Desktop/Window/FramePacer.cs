namespace Brisolo.Desktop.Window;

/// <summary>
/// Spaces the loop's frames by sleeping until the next one is due: as many a second as the player's frame-rate cap
/// allows (60 unless chosen otherwise) while the player looks at the window, a few a second while it is minimised or
/// another window has the focus, so the match, its timers and the network go on at a low cost. A frame that ran late
/// moves the schedule instead of being caught up with frames in a burst.
/// </summary>
public sealed class FramePacer
{
    public const double BackgroundInterval = 1 / 5.0;

    /// <summary>Seconds between frames while the player looks at the window.</summary>
    public double AttendedInterval { get; set; } = 1 / 60.0;

    private double due = double.NegativeInfinity;

    /// <summary>How long to sleep at <paramref name="now"/> (seconds on a steady clock) before the next frame.</summary>
    public TimeSpan Wait(double now, bool attended)
    {
        double interval = attended ? AttendedInterval : BackgroundInterval;
        // From a background pace back to the window's, the next frame is due now, not at the end of the long interval.
        due = Math.Min(due + interval, now + interval);
        if (due < now) due = now;
        return TimeSpan.FromSeconds(due - now);
    }
}
