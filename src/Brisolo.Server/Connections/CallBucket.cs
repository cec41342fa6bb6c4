namespace Brisolo.Server.Connections;

/// <summary>
/// One connection's token bucket of hub calls: holds up to <see cref="ServerLimits.CallBurst"/> calls and fills at
/// <see cref="ServerLimits.CallsPerSecond"/>, by the time passed since the last call. The connection holds it, so a
/// call is checked without a lookup, a lease or a timer. Thread-safe.
/// </summary>
internal sealed class CallBucket
{
    private readonly Lock _gate = new();
    private readonly TimeProvider _clock;
    private readonly double _burst;
    private readonly double _callsPerTick;
    private double _calls;
    private long _filledAt;

    public CallBucket(ServerLimits limits, TimeProvider clock)
    {
        _clock = clock;
        _burst = Math.Max(1, limits.CallBurst);
        _callsPerTick = Math.Max(1, limits.CallsPerSecond) / (double)clock.TimestampFrequency;
        _calls = _burst;
        _filledAt = clock.GetTimestamp();
    }

    /// <summary>Takes one call, or answers false when the connection has used up its burst.</summary>
    public bool TryTake()
    {
        lock (_gate)
        {
            var now = _clock.GetTimestamp();
            _calls = Math.Min(_burst, _calls + (now - _filledAt) * _callsPerTick);
            _filledAt = now;
            if (_calls < 1)
                return false;
            _calls--;
            return true;
        }
    }
}
