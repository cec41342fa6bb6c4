namespace Brisolo.Server.Connections;

/// <summary>
/// A token bucket: holds up to a burst of tokens and fills at a sustained rate, by the time passed since it was last
/// drawn from. A connection holds one for its hub calls (<see cref="ServerLimits.CallBurst"/> calls filling at
/// <see cref="ServerLimits.CallsPerSecond"/>) and one for the bytes it makes others read, so a call is checked
/// without a lookup, a lease or a timer. Thread-safe.
/// </summary>
internal sealed class TokenBucket
{
    private readonly Lock _gate = new();
    private readonly TimeProvider _clock;
    private readonly double _burst;
    private readonly double _perTick;
    private double _tokens;
    private long _filledAt;

    public TokenBucket(double perSecond, double burst, TimeProvider clock)
    {
        _clock = clock;
        _burst = Math.Max(1, burst);
        _perTick = Math.Max(1, perSecond) / clock.TimestampFrequency;
        _tokens = _burst;
        _filledAt = clock.GetTimestamp();
    }

    /// <summary>Takes <paramref name="tokens"/>, or answers false, taking none, when the bucket holds fewer.</summary>
    public bool TryTake(double tokens = 1)
    {
        lock (_gate)
        {
            var now = _clock.GetTimestamp();
            _tokens = Math.Min(_burst, _tokens + (now - _filledAt) * _perTick);
            _filledAt = now;
            if (_tokens < tokens)
                return false;
            _tokens -= tokens;
            return true;
        }
    }
}
