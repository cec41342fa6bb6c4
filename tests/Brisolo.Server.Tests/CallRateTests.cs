using Brisolo.Server.Connections;

namespace Brisolo.Server.Tests;

/// <summary>A connection's call budget: a burst at once, then the sustained rate, never more than the burst saved up.</summary>
public sealed class CallRateTests
{
    /// <summary>
    /// At 10 calls a second, 500 ms gives back 5. Five minutes would give 3000, but the burst of 20
    /// caps it.
    /// </summary>
    public static TheoryData<string, TimeSpan, int> Pauses => new()
    {
        { "no pause: the burst is used up", TimeSpan.Zero, 0 },
        { "a tenth of a second: one call at 10 a second", TimeSpan.FromMilliseconds(100), 1 },
        { "half a second: five calls", TimeSpan.FromMilliseconds(500), 5 },
        { "a long pause saves up only the burst", TimeSpan.FromMinutes(5), 20 },
    };

    [Theory]
    [MemberData(nameof(Pauses))]
    public void After_its_burst_a_connection_gets_calls_back_at_the_sustained_rate(string pause, TimeSpan wait, int callsAfter)
    {
        var clock = new SteppedClock();
        var bucket = new TokenBucket(perSecond: 10, burst: 20, clock);
        Assert.Equal(20, TakeAll(bucket));

        clock.Advance(wait);

        Assert.True(callsAfter == TakeAll(bucket), pause);
    }

    private static int TakeAll(TokenBucket bucket)
    {
        var taken = 0;
        while (taken < 1000 && bucket.TryTake())
            taken++;
        return taken;
    }

    private sealed class SteppedClock : TimeProvider
    {
        private long _ticks;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => _ticks;

        public void Advance(TimeSpan by) => _ticks += by.Ticks;
    }
}
