using System.Diagnostics;
using System.Diagnostics.Metrics;
using Microsoft.AspNetCore.Identity;

namespace Brisolo.Server.Accounts;

/// <summary>
/// Keeps the app's password digest only as ASP.NET Core's salted, deliberately slow hash: a stolen database does not
/// give the digest, which would work as the password itself. The time spent hashing is published as the histogram
/// "brisolo.accounts.pass_hash.duration" (seconds, tag "operation").
/// </summary>
internal sealed class AccountPasswords
{
    public const string MeterName = "Brisolo.Accounts";

    private static readonly KeyValuePair<string, object?> HashTag = new("operation", "hash");
    private static readonly KeyValuePair<string, object?> VerifyTag = new("operation", "verify");

    private readonly PasswordHasher<Account> _hasher = new();
    private readonly Histogram<double> _duration;
    private readonly Lazy<string> _decoy;

    public AccountPasswords(IMeterFactory meters)
    {
        _duration = meters.Create(MeterName).CreateHistogram<double>(
            "brisolo.accounts.pass_hash.duration", unit: "s", description: "Time spent hashing or verifying a password digest.");
        // A check for a name nobody has costs as much as one for a real account, so timing tells no names apart.
        _decoy = new(() => _hasher.HashPassword(null!, Convert.ToHexStringLower(Guid.NewGuid().ToByteArray())));
    }

    public string Hash(string digest)
    {
        var started = Stopwatch.GetTimestamp();
        var hash = _hasher.HashPassword(null!, digest);
        _duration.Record(Stopwatch.GetElapsedTime(started).TotalSeconds, HashTag);
        return hash;
    }

    /// <summary>
    /// True when <paramref name="digest"/> is the account's. A missing account still costs a full check.
    /// <paramref name="rehashed"/> is a new hash to store when the stored one uses weaker settings than today's.
    /// </summary>
    public bool Verify(Account? account, string? digest, out string? rehashed)
    {
        rehashed = null;
        var wellFormed = AccountRules.IsValidDigest(digest);
        var started = Stopwatch.GetTimestamp();
        var result = _hasher.VerifyHashedPassword(account!, account?.PassHash ?? _decoy.Value, wellFormed ? digest! : "");
        _duration.Record(Stopwatch.GetElapsedTime(started).TotalSeconds, VerifyTag);
        if (account is null || !wellFormed || result == PasswordVerificationResult.Failed)
            return false;
        if (result == PasswordVerificationResult.SuccessRehashNeeded)
            rehashed = Hash(digest!);
        return true;
    }
}
