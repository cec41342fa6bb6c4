using System.Diagnostics;
using System.Diagnostics.Metrics;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Identity;

namespace Brisolo.Server.Accounts;

/// <summary>What a check of a password digest found.</summary>
internal enum PassCheck
{
    /// <summary>Not checked: every worker was busy and the waiting line full.</summary>
    Busy,
    Wrong,
    Right,
}

/// <summary>
/// Keeps the app's password digest only as ASP.NET Core's salted, deliberately slow hash: a stolen database does not
/// give the digest, which would work as the password itself. Every hash and check waits for one of a few workers
/// (<see cref="AccountHashing"/>), so that a crowd of requests from anywhere costs the server those cores at most;
/// when too many wait, the request is refused unchecked. The time spent hashing is published as the histogram
/// "brisolo.accounts.pass_hash.duration" (seconds, tag "operation").
/// </summary>
internal sealed class AccountPasswords : IDisposable
{
    public const string MeterName = "Brisolo.Accounts";

    private static readonly KeyValuePair<string, object?> HashTag = new("operation", "hash");
    private static readonly KeyValuePair<string, object?> VerifyTag = new("operation", "verify");

    private readonly PasswordHasher<Account> _hasher = new();
    private readonly Histogram<double> _duration;
    private readonly Lazy<string> _decoy;
    private readonly ConcurrencyLimiter _workers;
    private readonly Metrics.ServerMetrics _metrics;

    public AccountPasswords(AccountSettings settings, IMeterFactory meters, Metrics.ServerMetrics metrics)
    {
        _metrics = metrics;
        _duration = meters.Create(MeterName).CreateHistogram<double>(
            "brisolo.accounts.pass_hash.duration", unit: "s", description: "Time spent hashing or verifying a password digest.",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5] });
        // A check for a name nobody has costs as much as one for a real account, so timing tells no names apart.
        _decoy = new(() => _hasher.HashPassword(null!, Convert.ToHexStringLower(Guid.NewGuid().ToByteArray())));
        _workers = new ConcurrencyLimiter(new ConcurrencyLimiterOptions
        {
            PermitLimit = settings.Hashing.EffectiveWorkers,
            QueueLimit = Math.Max(0, settings.Hashing.MaxWaiting),
            QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
        });
    }

    /// <summary>The stored form of a digest; null when the workers are too busy to make it now.</summary>
    public async Task<string?> HashAsync(string digest, CancellationToken cancellationToken)
    {
        using var worker = await _workers.AcquireAsync(1, cancellationToken);
        if (!worker.IsAcquired)
            _metrics.RateLimited("hashing");
        return worker.IsAcquired ? Hash(digest) : null;
    }

    /// <summary>
    /// Whether <paramref name="digest"/> is the account's. A missing account still costs a full check.
    /// <c>Rehashed</c> is a new hash to store when the stored one uses weaker settings than today's.
    /// </summary>
    public async Task<(PassCheck Result, string? Rehashed)> VerifyAsync(Account? account, string? digest, CancellationToken cancellationToken)
    {
        using var worker = await _workers.AcquireAsync(1, cancellationToken);
        if (!worker.IsAcquired)
        {
            _metrics.RateLimited("hashing");
            return (PassCheck.Busy, null);
        }
        var wellFormed = AccountRules.IsValidDigest(digest);
        var started = Stopwatch.GetTimestamp();
        var result = _hasher.VerifyHashedPassword(account!, account?.PassHash ?? _decoy.Value, wellFormed ? digest! : "");
        _duration.Record(Stopwatch.GetElapsedTime(started).TotalSeconds, VerifyTag);
        if (account is null || !wellFormed || result == PasswordVerificationResult.Failed)
            return (PassCheck.Wrong, null);
        return (PassCheck.Right, result == PasswordVerificationResult.SuccessRehashNeeded ? Hash(digest!) : null);
    }

    public void Dispose() => _workers.Dispose();

    private string Hash(string digest)
    {
        var started = Stopwatch.GetTimestamp();
        var hash = _hasher.HashPassword(null!, digest);
        _duration.Record(Stopwatch.GetElapsedTime(started).TotalSeconds, HashTag);
        return hash;
    }
}
