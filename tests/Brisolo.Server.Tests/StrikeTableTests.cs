using Brisolo.Server.Connections;

namespace Brisolo.Server.Tests;

public sealed class StrikeTableTests
{
    [Fact]
    public void Guesses_spread_over_countless_keys_keep_the_table_bounded_and_a_paused_key_stays_paused()
    {
        var table = new StrikeTable<int>(new PauseRule(2, TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(15)));
        var now = new DateTimeOffset(2026, 12, 1, 20, 0, 0, TimeSpan.Zero);
        table.Add(-1, now);
        table.Add(-1, now);

        for (var key = 0; key < 300_000; key++)
            table.Add(key, now);

        Assert.InRange(table.Count, 1, 100_001);
        Assert.True(table.PausedUntil(-1, now) > now);
        // A quarter of an hour later every count is forgotten, and the next sweep takes them all.
        var later = now + TimeSpan.FromMinutes(15);
        for (var key = 300_000; table.Count > 10_000; key++)
            table.Add(key, later);
        Assert.Equal(DateTimeOffset.MinValue, table.PausedUntil(-1, later));
    }
}
