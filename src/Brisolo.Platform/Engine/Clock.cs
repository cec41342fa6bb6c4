namespace Brisolo.Platform.Engine;

/// <summary>A device's time. The window advances it by real frame time, tests by fixed steps.</summary>
public sealed class Clock
{
    /// <summary>Seconds since the device started.</summary>
    public double Now { get; private set; }
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    internal void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds)) seconds = 0;
        DeltaTime = (float)seconds;
        Now += seconds;
        FrameCount++;
    }
}
