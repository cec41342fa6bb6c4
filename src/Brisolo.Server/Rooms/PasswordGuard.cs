using Brisolo.Protocol;
using Brisolo.Server.Connections;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Rooms;

/// <summary>
/// Slows down password guessing without keeping a room's friends out. Each address has a few free wrong passwords;
/// after them every further wrong one refuses all tries of that address, on any room, for a while, twice as long
/// each time up to a longest pause. Each room has a few free wrong passwords too, from anyone, and then pauses that
/// grow alike; but a room's pause holds only for the addresses that gave it a wrong password, and for every address
/// of a network (IPv4 /24, IPv6 /48) of which several addresses did: guessing from many addresses gets one try per
/// fresh address and then waits, while a friend with the right password from anywhere else gets in at once. Refused
/// tries are not checked at all, so that guessing gains nothing from them. Each pause makes a log line, a few a minute
/// at most. A right password clears its address's count; a quiet quarter of an hour clears any count.
/// </summary>
internal sealed class PasswordGuard
{
    private static readonly TimeSpan ForgetAfter = TimeSpan.FromMinutes(15);

    /// <summary>Addresses a room keeps as having failed on it; beyond them its pauses hold for every address.</summary>
    private const int MaxFailedAddressesPerRoom = 1024;

    private const int LogLinesPerMinute = 30;

    private readonly ServerLimits _limits;
    private readonly TimeProvider _clock;
    private readonly ILogger<PasswordGuard> _log;
    private readonly Lock _gate = new();
    private readonly StrikeTable<string> _addresses;
    private readonly StrikeTable<long, RoomStrikes> _rooms;
    private readonly LogThrottle _lines;

    public PasswordGuard(ServerLimits limits, TimeProvider clock, ILogger<PasswordGuard> log)
    {
        (_limits, _clock, _log) = (limits, clock, log);
        var first = TimeSpan.FromSeconds(limits.PasswordLockoutSeconds);
        var longest = TimeSpan.FromSeconds(limits.MaxPasswordLockoutSeconds);
        _addresses = new(new PauseRule(limits.FreePasswordTriesPerAddress, first, longest, ForgetAfter));
        _rooms = new(new PauseRule(limits.FreePasswordTriesPerRoom, first, longest, ForgetAfter));
        _lines = new LogThrottle(LogLinesPerMinute, clock);
    }

    /// <summary>
    /// Runs <paramref name="join"/>, a password try of the address (a key of <see cref="AddressKey"/>) on the room,
    /// unless it is paused, and counts its outcome. Tries run one at a time, so that each sees the pause the one
    /// before it started: many connections gain nothing over one.
    /// </summary>
    public OperationResult Try(string address, long room, string roomName, Func<OperationResult> join)
    {
        lock (_gate)
        {
            var network = AddressKey.NetworkOf(address);
            if (RefusalOf(address, network, room, roomName) is { } refused)
                return refused;
            var result = join();
            if (result.Error == ErrorCode.WrongPassword)
                Wrong(address, network, room, roomName);
            else if (result.IsOk)
                Right(address, room);
            return result;
        }
    }

    /// <summary>Null when a password try of the address on the room may be checked now; otherwise the refusal.</summary>
    public OperationResult? Refusal(string address, long room, string roomName)
    {
        lock (_gate)
            return RefusalOf(address, AddressKey.NetworkOf(address), room, roomName);
    }

    private OperationResult? RefusalOf(string address, string network, long room, string roomName)
    {
        var now = _clock.GetUtcNow();
        var until = _addresses.PausedUntil(address, now);
        if (_rooms.Find(room, now) is { } strikes && strikes.PausedUntil > until && strikes.Holds(address, network, _limits.FailedAddressesPerNetwork))
            until = strikes.PausedUntil;
        if (until <= now)
            return null;
        var seconds = Math.Ceiling((until - now).TotalSeconds);
        return OperationResult.Fail(ErrorCode.TooManyAttempts,
            $"Too many wrong passwords for \"{roomName}\" or from this address; try again in {seconds} s.");
    }

    private void Wrong(string address, string network, long room, string roomName)
    {
        var now = _clock.GetUtcNow();
        if (_addresses.Add(address, now) is { StartedPause: true } addressPause && _lines.TryWrite(out var skipped))
        {
            _log.LogWarning("Address {Address} gave {Count} wrong room passwords; refusing its tries for {Seconds} s{HeldBack}",
                address, addressPause.Count, addressPause.Pause.TotalSeconds, LogThrottle.HeldBack(skipped));
        }

        var roomPause = _rooms.Add(room, now);
        var failed = _rooms.Find(room, now)!;
        failed.Failed(address, network);
        if (roomPause.StartedPause && _lines.TryWrite(out skipped))
        {
            _log.LogWarning(
                "Room \"{Room}\" got {Count} wrong passwords from {Addresses} addresses; refusing their tries on it, and those of their networks, for {Seconds} s{HeldBack}",
                roomName, roomPause.Count, failed.FailedAddresses, roomPause.Pause.TotalSeconds, LogThrottle.HeldBack(skipped));
        }
    }

    private void Right(string address, long room)
    {
        _addresses.Remove(address);
        _rooms.Find(room, _clock.GetUtcNow())?.Cleared(address);
    }

    /// <summary>A room's count, and who gave it the wrong passwords: its pauses hold only for them.</summary>
    private sealed class RoomStrikes : Strikes
    {
        private readonly HashSet<string> _addresses = new(StringComparer.Ordinal);
        private readonly Dictionary<string, int> _perNetwork = new(StringComparer.Ordinal);
        private bool _crowded;

        public int FailedAddresses => _addresses.Count;

        /// <summary>Whether the room's pause holds for a try from the address.</summary>
        public bool Holds(string address, string network, int addressesPerNetwork) =>
            _crowded || _addresses.Contains(address) || _perNetwork.GetValueOrDefault(network) >= addressesPerNetwork;

        public void Failed(string address, string network)
        {
            if (_addresses.Contains(address))
                return;
            if (_addresses.Count >= MaxFailedAddressesPerRoom)
            {
                _crowded = true;
                return;
            }

            _addresses.Add(address);
            _perNetwork[network] = _perNetwork.GetValueOrDefault(network) + 1;
        }

        /// <summary>A right password from the address: it has shown it is no guesser. Its network's count stays.</summary>
        public void Cleared(string address) => _addresses.Remove(address);
    }
}
