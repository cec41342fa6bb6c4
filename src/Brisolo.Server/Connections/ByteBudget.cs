namespace Brisolo.Server.Connections;

/// <summary>A number of bytes that holders take from and give back, never more than the limit at a time. Thread-safe.</summary>
internal sealed class ByteBudget(long limit)
{
    private long _used;

    public long Limit => limit;

    public long Used => Interlocked.Read(ref _used);

    public bool TryTake(long bytes)
    {
        if (Interlocked.Add(ref _used, bytes) <= limit)
            return true;
        Interlocked.Add(ref _used, -bytes);
        return false;
    }

    public void Give(long bytes) => Interlocked.Add(ref _used, -bytes);

    /// <summary>Takes the bytes from every budget, or from none when one of them has not enough left.</summary>
    public static bool TryTakeAll(long bytes, params ReadOnlySpan<ByteBudget> budgets)
    {
        for (var i = 0; i < budgets.Length; i++)
        {
            if (budgets[i].TryTake(bytes))
                continue;
            for (var taken = 0; taken < i; taken++)
                budgets[taken].Give(bytes);
            return false;
        }

        return true;
    }

    public static void GiveAll(long bytes, params ReadOnlySpan<ByteBudget> budgets)
    {
        foreach (var budget in budgets)
            budget.Give(bytes);
    }
}
