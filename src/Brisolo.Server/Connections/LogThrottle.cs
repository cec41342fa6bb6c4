namespace Brisolo.Server.Connections;

/// <summary>
/// Lets through a few log lines a minute of one kind from one source and counts the rest, so that a client
/// repeating a refused call cannot fill the log. Thread-safe.
/// </summary>
internal sealed class LogThrottle(int linesPerMinute, TimeProvider clock)
{
    /// <summary>The time the lines are counted over.</summary>
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    private readonly Lock _gate = new();
    private DateTimeOffset _windowStart = DateTimeOffset.MinValue;
    private int _written;
    private int _skipped;

    /// <summary>True when this line may be written; <paramref name="skipped"/> tells how many were held back before it.</summary>
    public bool TryWrite(out int skipped)
    {
        lock (_gate)
        {
            var now = clock.GetUtcNow();
            if (now - _windowStart >= Window)
                (_windowStart, _written) = (now, 0);
            if (_written < linesPerMinute)
            {
                _written++;
                (skipped, _skipped) = (_skipped, 0);
                return true;
            }

            _skipped++;
            skipped = 0;
            return false;
        }
    }

    /// <summary>The end of a line written after <paramref name="skipped"/> held back ones: "" for none.</summary>
    public static string HeldBack(int skipped) => skipped == 0 ? "" : $" ({skipped} such lines before it not written)";

    /// <summary>Lines held back since the last one written, for a closing line.</summary>
    public int TakeSkipped()
    {
        lock (_gate)
        {
            var skipped = _skipped;
            _skipped = 0;
            return skipped;
        }
    }
}
