using Brisolo.Rules.Computer;

namespace Brisolo.Rules.Tests.Computer;

/// <summary>A random source that answers with fixed numbers in order and fails on a draw nobody planned for.</summary>
internal sealed class Draws(params int[] values)
{
    private readonly Queue<int> pending = new(values);

    public int Used { get; private set; }
    public bool AllUsed => pending.Count == 0;

    public RandomRange Range => (min, max) =>
    {
        Assert.True(pending.Count > 0, $"unplanned draw from {min}..{max - 1}");
        int value = pending.Dequeue();
        Assert.InRange(value, min, max - 1);
        Used++;
        return value;
    };

    public static RandomRange None => (min, max) => throw new Xunit.Sdk.XunitException($"no draw expected, got one from {min}..{max - 1}");
}
