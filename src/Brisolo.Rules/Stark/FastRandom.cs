namespace Brisolo.Rules.Stark;

/// <summary>A xorshift generator as a plain value, so a search draws without allocating and the same seed draws alike.</summary>
internal struct FastRandom
{
    private ulong state;

    public FastRandom(ulong seed) => state = seed * 0x9E3779B97F4A7C15UL | 1;

    /// <summary>0 ≤ n &lt; max.</summary>
    public int Next(int max)
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return (int)((state >> 33) % (ulong)max);
    }
}
