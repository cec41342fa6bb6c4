namespace Brisolo.Server.Connections;

/// <summary>
/// Holders of connections ranked twice, by those waiting and by all they hold, so that the one holding the most is
/// found at once. A holder's counts change only through <see cref="Change"/>, which keeps both rankings sorted. Not
/// thread-safe.
/// </summary>
internal sealed class HolderRanking<T> where T : ConnectionHolding
{
    private readonly SortedSet<T> _byWaiting = new(Comparer<T>.Create(static (x, y) => Compare(x.Waiting, y.Waiting, x, y)));
    private readonly SortedSet<T> _byTotal = new(Comparer<T>.Create(static (x, y) => Compare(x.Total, y.Total, x, y)));

    /// <summary>The holder with the most waiting connections; null when none waits.</summary>
    public T? MostWaiting => _byWaiting.Count > 0 ? _byWaiting.Min : null;

    /// <summary>The holder with the most connections in all; null when nobody holds any.</summary>
    public T? MostInAll => _byTotal.Count > 0 ? _byTotal.Min : null;

    public void Change(T holder, int waiting, int joined)
    {
        _byWaiting.Remove(holder);
        _byTotal.Remove(holder);
        holder.Count(waiting, joined);
        if (holder.Waiting > 0)
            _byWaiting.Add(holder);
        if (holder.Total > 0)
            _byTotal.Add(holder);
    }

    /// <summary>More first; equal counts in the order of the keys, so that every holder has its own place.</summary>
    private static int Compare(int x, int y, T first, T second) =>
        x != y ? y.CompareTo(x) : string.CompareOrdinal(first.Key, second.Key);
}
