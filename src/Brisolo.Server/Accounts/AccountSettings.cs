using Brisolo.Protocol.Accounts;
using Microsoft.Extensions.Configuration;

namespace Brisolo.Server.Accounts;

/// <summary>
/// Settings of the account web service, bound from the configuration section "Account"
/// (for example <c>--Account:DataFolder=/srv/brisolo</c> or <c>BRISOLO_Account__LatestVersion=45</c>).
/// </summary>
public sealed class AccountSettings
{
    public const string SectionName = "Account";

    /// <summary>
    /// Holds the database ("accounts.db"), the news ("news.txt") and, without an SMTP host, the mails ("outbox/").
    /// Default: "Brisolo/accounts" in the user's data folder. The desktop app passes a folder of its own profile.
    /// </summary>
    public string DataFolder { get; set; } = DefaultDataFolder();

    /// <summary>
    /// The address mailed links start with, ending in the base path (for example "https://brisolo.example/account/").
    /// Empty: the address the server listens on. Never taken from a request, so a forged Host header cannot
    /// redirect a reset link.
    /// </summary>
    public string PublicUrl { get; set; } = "";

    /// <summary>What "version.php" answers: the newest app version; a client with a lower one is told to update.</summary>
    public int LatestVersion { get; set; }

    /// <summary>Token strings of the endpoints ("Account:Tokens:Login" and so on).</summary>
    public AccountSecrets Tokens { get; set; } = new();

    public string GuestNameHash { get; set; } = AccountSecrets.DefaultGuestNameHash;

    public string UsernameExistsHash { get; set; } = AccountSecrets.DefaultUsernameExistsHash;

    /// <summary>The avatar names a player can unlock, in picture order. Empty or unset: <see cref="DefaultAvatarNames"/>.</summary>
    public string[]? AvatarNames { get; set; }

    public SmtpSettings Smtp { get; set; } = new();

    public AccountRateLimits RateLimits { get; set; } = new();

    public AccountLockout Lockout { get; set; } = new();

    public AccountHashing Hashing { get; set; } = new();

    public static IReadOnlyList<string> DefaultAvatarNames { get; } =
        [.. Enumerable.Range(0, 16).Select(i => $"avatars_{i:00}")];

    /// <summary>All shared strings, the two hash strings included.</summary>
    public AccountSecrets EffectiveSecrets() =>
        Tokens with { GuestNameHash = GuestNameHash, UsernameExistsHash = UsernameExistsHash };

    public IReadOnlyList<string> EffectiveAvatarNames() =>
        AvatarNames?.Where(n => !string.IsNullOrWhiteSpace(n)).Select(n => n.Trim()).Distinct(StringComparer.Ordinal).ToArray()
            is { Length: > 0 } names
            ? names
            : DefaultAvatarNames;

    /// <summary>The section "Account" of <paramref name="configuration"/> over the defaults.</summary>
    public static AccountSettings From(IConfiguration configuration) =>
        configuration.GetSection(SectionName).Get<AccountSettings>() ?? new AccountSettings();

    /// <summary>Settings with a fresh folder of their own under the temporary folder: for servers that live only as
    /// long as a test, a benchmark or a headless run, and must neither see nor leave accounts of anyone else.</summary>
    public static AccountSettings Temporary() => new()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "brisolo-accounts-" + Guid.NewGuid().ToString("N")),
    };

    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Brisolo", "accounts");
}

/// <summary>The mail server. An empty <see cref="Host"/> writes every mail as an .eml file into the data folder's "outbox/".</summary>
public sealed class SmtpSettings
{
    public string Host { get; set; } = "";
    public int Port { get; set; } = 587;
    public string User { get; set; } = "";
    public string Password { get; set; } = "";
    public string From { get; set; } = "Brisolo <brisolo@localhost>";

    public override string ToString() => $"{Host}:{Port}"; // never the password
}

/// <summary>
/// How often a client address, and for some groups separately a user name, may use a group of endpoints within a
/// window. A refused request gets HTTP 429. A proxy in front of the server must pass the client's address on, or all
/// its clients share one address. The endpoints that check a password digest are paced per name by
/// <see cref="AccountLockout"/> instead, which never lets others' failures keep the owner out.
/// </summary>
public sealed class AccountRateLimits
{
    public RateLimit Login { get; set; } = new() { PerAddress = 30, WindowSeconds = 60 };
    public NamedRateLimit Register { get; set; } = new() { PerAddress = 10, PerName = 5, WindowSeconds = 3600 };

    /// <summary>get_playerdata, update_playerdata, update_avatars and token_delete.</summary>
    public RateLimit Profile { get; set; } = new() { PerAddress = 120, WindowSeconds = 60 };

    public NamedRateLimit GuestName { get; set; } = new() { PerAddress = 30, PerName = 10, WindowSeconds = 60 };

    /// <summary>Both recovery mails; "per name" counts per account the mail would go to.</summary>
    public NamedRateLimit Recovery { get; set; } = new() { PerAddress = 10, PerName = 3, WindowSeconds = 3600 };

    /// <summary>The reset and deletion pages behind mailed links.</summary>
    public RateLimit Pages { get; set; } = new() { PerAddress = 30, WindowSeconds = 60 };

    /// <summary>The push trigger; "per name" is the limit for all clients together.</summary>
    public NamedRateLimit Push { get; set; } = new() { PerAddress = 6, PerName = 30, WindowSeconds = 3600 };
}

public class RateLimit
{
    /// <summary>Requests per window from one client address (0 = no limit).</summary>
    public int PerAddress { get; set; }

    public int WindowSeconds { get; set; } = 60;
}

public sealed class NamedRateLimit : RateLimit
{
    /// <summary>Requests per window for one user name (0 = no limit).</summary>
    public int PerName { get; set; }
}

/// <summary>
/// How wrong password digests for one name slow down further tries: log-ins, the profile requests, and the room and
/// chat services' check of a registered name all count, for registered and unknown names alike. Each address has its
/// own count per name, so nobody's failures pause the owner's address. The addresses that never logged in to the
/// name also share one count per name, so that guessing spread over many addresses gains nothing; an address that
/// logged in before is never paused by it. Section "Account:Lockout".
/// </summary>
public sealed class AccountLockout
{
    /// <summary>Wrong digests from one address for one name before that address's tries for it pause.</summary>
    public int FreeTriesPerAddress { get; set; } = 5;

    /// <summary>
    /// Wrong digests from all the addresses that never logged in to a name, together, before their tries for it pause
    /// (a new device of the owner's waits too; the owner's known addresses do not).
    /// </summary>
    public int FreeTriesFromNewAddresses { get; set; } = 10;

    /// <summary>The first pause; each wrong digest after it doubles the next, up to <see cref="MaxPauseSeconds"/>.</summary>
    public int PauseSeconds { get; set; } = 1;

    public int MaxPauseSeconds { get; set; } = 900;

    /// <summary>A count without a wrong digest for this long starts afresh.</summary>
    public int ForgetAfterMinutes { get; set; } = 60;

    /// <summary>How long an address that logged in to an account stays known to it (the server keeps it in memory only).</summary>
    public int KnownAddressDays { get; set; } = 30;
}

/// <summary>
/// The slow password hash runs on a few workers, so that checks from many addresses cannot take every core from
/// the rooms; requests beyond the waiting line are refused with HTTP 429. Section "Account:Hashing".
/// </summary>
public sealed class AccountHashing
{
    /// <summary>Hashes computed at once; 0: a quarter of the processor's cores, at least one.</summary>
    public int Workers { get; set; }

    /// <summary>Hashes that may wait for a worker; each waits about 50 ms per hash before it divided by the workers.</summary>
    public int MaxWaiting { get; set; } = 32;

    public int EffectiveWorkers => Workers > 0 ? Workers : Math.Max(1, Environment.ProcessorCount / 4);
}
