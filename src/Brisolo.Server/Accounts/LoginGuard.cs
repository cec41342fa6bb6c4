using Brisolo.Server.Connections;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Accounts;

/// <summary>
/// A check of a name's digest under way; <see cref="Shared"/> is how <see cref="LoginGuard.Begin"/> counted it for
/// the addresses that never logged in to the name, null for an address known to the account.
/// </summary>
internal sealed record LoginTry(string Name, string Address, Account? Account, Strike? Shared);

/// <summary>
/// Slows down guessing of account passwords without locking the owner out (see <see cref="AccountLockout"/>). Each
/// address has its own count of wrong digests per name; the addresses that never logged in to the name share a
/// second one; either pauses only the tries it counts, for longer after every further wrong digest. Paused tries are
/// refused unchecked, so that guessing gains nothing from them. On the shared count a try counts as wrong from its
/// start, so that tries from many addresses in flight together all see the pause the first of them starts; a right
/// one takes its count back. A right digest clears its address's own count and makes the address known to the
/// account. Each pause makes a log line, a few a minute at most.
/// </summary>
internal sealed class LoginGuard
{
    /// <summary>Known addresses kept per account: the most recent ones.</summary>
    private const int KnownPerAccount = 16;

    private const int LogLinesPerMinute = 30;

    /// <summary>Names are counted by this many characters at most; a longer one names no account anyway.</summary>
    private const int MaxKeyLength = 64;

    private readonly TimeProvider _clock;
    private readonly ILogger<LoginGuard> _log;
    private readonly TimeSpan _knownFor;
    private readonly Lock _gate = new();
    private readonly StrikeTable<(string Name, string Address)> _perAddress;
    private readonly StrikeTable<string> _newAddresses;
    private readonly Dictionary<long, Dictionary<string, DateTimeOffset>> _known = [];
    private readonly LogThrottle _lines;
    private int _sweepKnownAt = 10_000;

    public LoginGuard(AccountSettings settings, TimeProvider clock, ILogger<LoginGuard> log)
    {
        (_clock, _log) = (clock, log);
        var lockout = settings.Lockout;
        _knownFor = TimeSpan.FromDays(lockout.KnownAddressDays);
        var (first, longest, forget) = (TimeSpan.FromSeconds(lockout.PauseSeconds), TimeSpan.FromSeconds(lockout.MaxPauseSeconds),
            TimeSpan.FromMinutes(lockout.ForgetAfterMinutes));
        _perAddress = new(new PauseRule(lockout.FreeTriesPerAddress, first, longest, forget));
        _newAddresses = new(new PauseRule(lockout.FreeTriesFromNewAddresses, first, longest, forget));
        _lines = new LogThrottle(LogLinesPerMinute, clock);
    }

    /// <summary>
    /// Counts a try of <paramref name="address"/> (a key of <see cref="AddressKey"/>) at the digest of
    /// <paramref name="username"/>, whose account is <paramref name="account"/> (null for a name nobody has), and
    /// answers it; null when the address's tries for the name are paused, and the try must not be checked.
    /// </summary>
    public LoginTry? Begin(string username, Account? account, string address)
    {
        var name = Key(username);
        lock (_gate)
        {
            var now = _clock.GetUtcNow();
            var known = account is not null && IsKnown(account.Id, address, now);
            if (_perAddress.PausedUntil((name, address), now) > now || (!known && _newAddresses.PausedUntil(name, now) > now))
                return null;
            return new LoginTry(name, address, account, known ? null : _newAddresses.Add(name, now));
        }
    }

    /// <summary>The digest was the account's: the try's counts go, and the address is known to the account from now on.</summary>
    public void Right(LoginTry attempt)
    {
        lock (_gate)
        {
            _perAddress.Remove((attempt.Name, attempt.Address));
            if (attempt.Shared is { } shared)
                _newAddresses.TakeBack(attempt.Name, shared);
            if (attempt.Account is { } account)
                Remember(account.Id, attempt.Address, _clock.GetUtcNow());
        }
    }

    /// <summary>The digest was wrong: it counts for its address too, and a pause it started goes to the log.</summary>
    public void Wrong(LoginTry attempt)
    {
        Strike own;
        lock (_gate)
            own = _perAddress.Add((attempt.Name, attempt.Address), _clock.GetUtcNow());
        var whose = attempt.Account?.ToString() ?? "a name without an account";
        if (attempt.Shared is { StartedPause: true } shared && _lines.TryWrite(out var skipped))
        {
            _log.LogWarning(
                "{Account} got {Count} wrong passwords from addresses that never logged in to it; refusing their tries for {Seconds} s{HeldBack}",
                whose, shared.Count, shared.Pause.TotalSeconds, LogThrottle.HeldBack(skipped));
        }

        if (own.StartedPause && _lines.TryWrite(out skipped))
        {
            _log.LogWarning("Address {Address} gave {Count} wrong passwords for {Account}; refusing its tries for it for {Seconds} s{HeldBack}",
                attempt.Address, own.Count, whose, own.Pause.TotalSeconds, LogThrottle.HeldBack(skipped));
        }
    }

    /// <summary>The digest was never checked (the hasher was busy, the request went away): the try is taken back.</summary>
    public void Unchecked(LoginTry attempt)
    {
        if (attempt.Shared is not { } shared)
            return;
        lock (_gate)
            _newAddresses.TakeBack(attempt.Name, shared);
    }

    /// <summary>The form a name is counted by: as the account store looks it up, and within a bound.</summary>
    private static string Key(string username) =>
        AccountRules.NameKey(username.Length > MaxKeyLength ? username[..MaxKeyLength] : username.Trim());

    private bool IsKnown(long account, string address, DateTimeOffset now) =>
        _known.TryGetValue(account, out var addresses) && addresses.TryGetValue(address, out var seen) && now - seen < _knownFor;

    private void Remember(long account, string address, DateTimeOffset now)
    {
        if (!_known.TryGetValue(account, out var addresses))
        {
            if (_known.Count >= _sweepKnownAt)
                SweepKnown(now);
            _known[account] = addresses = new Dictionary<string, DateTimeOffset>(StringComparer.Ordinal);
        }

        addresses[address] = now;
        if (addresses.Count > KnownPerAccount)
            addresses.Remove(addresses.MinBy(a => a.Value).Key);
    }

    /// <summary>Forgets accounts none of whose addresses logged in lately; the next sweep waits until twice as many are known.</summary>
    private void SweepKnown(DateTimeOffset now)
    {
        foreach (var (account, addresses) in _known)
        {
            if (addresses.Values.All(seen => now - seen >= _knownFor))
                _known.Remove(account);
        }

        _sweepKnownAt = Math.Max(10_000, 2 * _known.Count);
    }
}
