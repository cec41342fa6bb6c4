using Brisolo.Protocol;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Rooms;

/// <summary>
/// Slows down password guessing. Each address, and each room, has a few free wrong passwords; after them every
/// further wrong one refuses all tries of that address (or on that room) for a while, twice as long each time up to
/// a longest pause. Refused tries are not checked at all, so that guessing gains nothing from them. Each pause
/// makes one log line. A right password clears its address's count; a quiet quarter of an hour clears any count.
/// </summary>
internal sealed class PasswordGuard(ServerLimits limits, TimeProvider clock, ILogger<PasswordGuard> log)
{
    private static readonly TimeSpan ForgetAfter = TimeSpan.FromMinutes(15);

    /// <summary>Counts kept before forgotten ones are swept out, so a spread-out attack cannot grow the tables.</summary>
    private const int SweepAbove = 10_000;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, Strikes> _addresses = new(StringComparer.Ordinal);
    private readonly Dictionary<long, Strikes> _rooms = [];

    /// <summary>
    /// Runs <paramref name="join"/>, a password try of the address on the room, unless either is paused, and counts
    /// its outcome. Tries run one at a time, so that each sees the pause the one before it started: many connections
    /// of one address gain nothing over one.
    /// </summary>
    public OperationResult Try(string address, long room, string roomName, Func<OperationResult> join)
    {
        lock (_gate)
        {
            if (RefusalOf(address, room, roomName) is { } refused)
                return refused;
            var result = join();
            if (result.Error == ErrorCode.WrongPassword)
                Wrong(address, room, roomName);
            else if (result.IsOk)
                _addresses.Remove(address);
            return result;
        }
    }

    /// <summary>Null when a password try of the address on the room may be checked now; otherwise the refusal.</summary>
    public OperationResult? Refusal(string address, long room, string roomName)
    {
        lock (_gate)
            return RefusalOf(address, room, roomName);
    }

    private OperationResult? RefusalOf(string address, long room, string roomName)
    {
        var now = clock.GetUtcNow();
        var until = Max(LockedUntil(_addresses, address, now), LockedUntil(_rooms, room, now));
        if (until <= now)
            return null;
        var seconds = Math.Ceiling((until - now).TotalSeconds);
        return OperationResult.Fail(ErrorCode.TooManyAttempts,
            $"Too many wrong passwords for \"{roomName}\" or from this address; try again in {seconds} s.");
    }

    private void Wrong(string address, long room, string roomName)
    {
        var now = clock.GetUtcNow();
        if (Strike(_addresses, address, limits.FreePasswordTriesPerAddress, now) is { } addressPause)
        {
            log.LogWarning("Address {Address} gave {Count} wrong room passwords; refusing its tries for {Seconds} s",
                address, addressPause.Count, addressPause.Pause.TotalSeconds);
        }

        if (Strike(_rooms, room, limits.FreePasswordTriesPerRoom, now) is { } roomPause)
        {
            log.LogWarning("Room \"{Room}\" got {Count} wrong passwords; refusing tries on it for {Seconds} s",
                roomName, roomPause.Count, roomPause.Pause.TotalSeconds);
        }
    }

    private static DateTimeOffset LockedUntil<TKey>(Dictionary<TKey, Strikes> table, TKey key, DateTimeOffset now) where TKey : notnull
    {
        if (!table.TryGetValue(key, out var strikes))
            return DateTimeOffset.MinValue;
        if (now - strikes.LastWrong < ForgetAfter)
            return strikes.LockedUntil;
        table.Remove(key);
        return DateTimeOffset.MinValue;
    }

    /// <summary>Counts a wrong password; answers the pause it starts, if any.</summary>
    private (int Count, TimeSpan Pause)? Strike<TKey>(Dictionary<TKey, Strikes> table, TKey key, int free, DateTimeOffset now)
        where TKey : notnull
    {
        if (table.Count > SweepAbove)
            Sweep(table, now);
        if (!table.TryGetValue(key, out var strikes) || now - strikes.LastWrong >= ForgetAfter)
            table[key] = strikes = new Strikes();
        strikes.Count++;
        strikes.LastWrong = now;
        if (strikes.Count < free)
            return null;
        var doublings = Math.Min(strikes.Count - free, 30);
        var pause = TimeSpan.FromSeconds(Math.Min(limits.PasswordLockoutSeconds * Math.Pow(2, doublings), limits.MaxPasswordLockoutSeconds));
        strikes.LockedUntil = now + pause;
        return (strikes.Count, pause);
    }

    private static void Sweep<TKey>(Dictionary<TKey, Strikes> table, DateTimeOffset now) where TKey : notnull
    {
        foreach (var (key, strikes) in table)
        {
            if (now - strikes.LastWrong >= ForgetAfter)
                table.Remove(key);
        }
    }

    private static DateTimeOffset Max(DateTimeOffset a, DateTimeOffset b) => a > b ? a : b;

    private sealed class Strikes
    {
        public int Count { get; set; }

        public DateTimeOffset LastWrong { get; set; }

        public DateTimeOffset LockedUntil { get; set; } = DateTimeOffset.MinValue;
    }
}
