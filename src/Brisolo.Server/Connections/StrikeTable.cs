namespace Brisolo.Server.Connections;

/// <summary>
/// How wrong guesses pause further ones: the first <see cref="Free"/> − 1 cost nothing, the <see cref="Free"/>th starts
/// a pause of <see cref="FirstPause"/>, and each one after it a pause twice as long as the one before, up to
/// <see cref="LongestPause"/>. A key without a wrong guess for <see cref="ForgetAfter"/> starts afresh.
/// </summary>
internal sealed record PauseRule(int Free, TimeSpan FirstPause, TimeSpan LongestPause, TimeSpan ForgetAfter)
{
    /// <summary>The pause that the <paramref name="count"/>th wrong guess in a row starts; zero for none.</summary>
    public TimeSpan PauseAfter(int count)
    {
        if (count < Math.Max(1, Free))
            return TimeSpan.Zero;
        var doublings = Math.Min(count - Math.Max(1, Free), 30);
        return TimeSpan.FromSeconds(Math.Min(FirstPause.TotalSeconds * Math.Pow(2, doublings), LongestPause.TotalSeconds));
    }
}

/// <summary>A wrong guess as a <see cref="StrikeTable{TKey, TEntry}"/> counted it: enough to take it back.</summary>
internal readonly record struct Strike(int Count, TimeSpan Pause, DateTimeOffset PausedBefore, DateTimeOffset PausedUntil)
{
    public bool StartedPause => Pause > TimeSpan.Zero;
}

/// <summary>The count of one key's wrong guesses; a table keeps a subclass when it needs more per key.</summary>
internal class Strikes
{
    public int Count { get; set; }

    public DateTimeOffset LastWrong { get; set; }

    public DateTimeOffset PausedUntil { get; set; } = DateTimeOffset.MinValue;
}

/// <summary>Wrong guesses counted per key under a <see cref="PauseRule"/>.</summary>
internal sealed class StrikeTable<TKey>(PauseRule rule) : StrikeTable<TKey, Strikes>(rule) where TKey : notnull;

/// <summary>
/// Wrong guesses counted per key under a <see cref="PauseRule"/>, each key's in a <typeparamref name="TEntry"/>.
/// Keys whose count is forgotten are swept out when the table has grown to twice its size after the last sweep, and
/// beyond a hard bound every key that is not paused right now goes too, so that guesses spread over countless keys
/// cannot grow it without end, nor make every guess pay for a sweep. Not thread-safe: its owner locks.
/// </summary>
internal class StrikeTable<TKey, TEntry>(PauseRule rule) where TKey : notnull where TEntry : Strikes, new()
{
    private const int SweepAbove = 10_000;
    private const int Bound = 100_000;

    private readonly Dictionary<TKey, TEntry> _entries = [];
    private int _sweepAt = SweepAbove;

    public PauseRule Rule { get; } = rule;

    public int Count => _entries.Count;

    /// <summary>The key's count, unless it has none or it is forgotten.</summary>
    public TEntry? Find(TKey key, DateTimeOffset now)
    {
        if (!_entries.TryGetValue(key, out var entry))
            return null;
        if (now - entry.LastWrong < Rule.ForgetAfter)
            return entry;
        _entries.Remove(key);
        return null;
    }

    /// <summary>Until when guesses of the key are paused; <see cref="DateTimeOffset.MinValue"/> when they are not.</summary>
    public DateTimeOffset PausedUntil(TKey key, DateTimeOffset now) => Find(key, now)?.PausedUntil ?? DateTimeOffset.MinValue;

    /// <summary>Counts a wrong guess of the key and starts the pause it earns, if any.</summary>
    public Strike Add(TKey key, DateTimeOffset now)
    {
        if (_entries.Count >= _sweepAt && !_entries.ContainsKey(key))
            Sweep(now);
        if (Find(key, now) is not { } entry)
            _entries[key] = entry = new TEntry();
        entry.Count++;
        entry.LastWrong = now;
        var before = entry.PausedUntil;
        var pause = Rule.PauseAfter(entry.Count);
        if (pause > TimeSpan.Zero)
            entry.PausedUntil = now + pause;
        return new Strike(entry.Count, pause, before, entry.PausedUntil);
    }

    /// <summary>
    /// Takes back a guess that <see cref="Add"/> counted before it was known to be wrong, and that proved right or was
    /// never checked; the pause it started ends, unless a later guess has set another.
    /// </summary>
    public void TakeBack(TKey key, Strike strike)
    {
        if (!_entries.TryGetValue(key, out var entry))
            return;
        entry.Count = Math.Max(0, entry.Count - 1);
        if (strike.StartedPause && entry.PausedUntil == strike.PausedUntil)
            entry.PausedUntil = strike.PausedBefore;
    }

    public void Remove(TKey key) => _entries.Remove(key);

    private void Sweep(DateTimeOffset now)
    {
        foreach (var (key, entry) in _entries)
        {
            if (now - entry.LastWrong >= Rule.ForgetAfter)
                _entries.Remove(key);
        }

        if (_entries.Count >= Bound)
        {
            foreach (var (key, entry) in _entries)
            {
                if (entry.PausedUntil <= now)
                    _entries.Remove(key);
            }
        }

        _sweepAt = Math.Clamp(2 * _entries.Count, SweepAbove, Bound);
    }
}
