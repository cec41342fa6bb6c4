namespace Brisolo.Server.Tests.Support;

/// <summary>A clock that moves only when the test moves it, for pauses and counts that would otherwise need waiting.</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset _now = new(2026, 12, 1, 20, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}
