using Brisolo.Server;

namespace Brisolo.Server.Tests;

public sealed class MemoryGiveBackTests
{
    private const double Busy = GiveBackRule.BusyBytesPerSecond;
    private const long Big = GiveBackRule.QuietCommittedBytes * 8;

    /// <summary>Allocation rates one interval after another, and the interval after which the heap is collected.</summary>
    public static TheoryData<string, double[], long, int?> Loads => new()
    {
        { "a load that left", [Busy * 4, Busy * 6, Busy * 5, Busy / 100], Big, 3 },
        { "a load that goes on", [Busy * 4, Busy * 6, Busy * 5, Busy * 4], Big, null },
        { "a load that dipped by half", [Busy * 4, Busy * 2, Busy * 3], Big, null },
        { "a few rooms all along", [Busy / 10, Busy / 8, 0, 0], Big, null },
        { "a small heap", [Busy * 4, 0, 0], GiveBackRule.QuietCommittedBytes, null },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void The_heap_is_collected_once_when_the_load_has_left(string load, double[] rates, long committed, int? collectedAfter)
    {
        var rule = new GiveBackRule();
        var collected = rates.Select((r, i) => (i, rule.ShouldCollect(r, committed))).Where(x => x.Item2).Select(x => (int?)x.i).ToList();
        Assert.True(collectedAfter is null ? collected.Count == 0 : collected.SequenceEqual([collectedAfter]), $"{load}: collected after {string.Join(", ", collected)}");
    }

    [Fact]
    public void After_giving_back_it_waits_for_the_next_load()
    {
        var rule = new GiveBackRule();
        Assert.False(rule.ShouldCollect(Busy * 4, Big));
        Assert.True(rule.ShouldCollect(0, Big));
        Assert.False(rule.ShouldCollect(0, Big));
        Assert.False(rule.ShouldCollect(Busy * 3, Big));
        Assert.True(rule.ShouldCollect(Busy / 50, Big));
    }
}
