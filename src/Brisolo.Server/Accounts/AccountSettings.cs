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
/// How often a client address, and separately a user name, may use a group of endpoints within a window.
/// A refused request gets HTTP 429. A proxy in front of the server must pass the client's address on,
/// or all its clients share one address.
/// </summary>
public sealed class AccountRateLimits
{
    public RateLimit Login { get; set; } = new() { PerAddress = 30, PerName = 10, WindowSeconds = 60 };
    public RateLimit Register { get; set; } = new() { PerAddress = 10, PerName = 5, WindowSeconds = 3600 };

    /// <summary>get_playerdata, update_playerdata, update_avatars and token_delete: each checks a digest, so each could guess one.</summary>
    public RateLimit Profile { get; set; } = new() { PerAddress = 120, PerName = 30, WindowSeconds = 60 };

    public RateLimit GuestName { get; set; } = new() { PerAddress = 30, PerName = 10, WindowSeconds = 60 };

    /// <summary>Both recovery mails; "per name" counts per account the mail would go to.</summary>
    public RateLimit Recovery { get; set; } = new() { PerAddress = 10, PerName = 3, WindowSeconds = 3600 };

    /// <summary>The reset and deletion pages behind mailed links.</summary>
    public RateLimit Pages { get; set; } = new() { PerAddress = 30, PerName = 10, WindowSeconds = 60 };

    /// <summary>The push trigger; "per name" is the limit for all clients together.</summary>
    public RateLimit Push { get; set; } = new() { PerAddress = 6, PerName = 30, WindowSeconds = 3600 };

    /// <summary>Room and chat connections under a registered name, which each cost a digest check.</summary>
    public RateLimit NameCheck { get; set; } = new() { PerAddress = 0, PerName = 30, WindowSeconds = 60 };
}

public sealed class RateLimit
{
    /// <summary>Requests per window from one client address (0 = no limit).</summary>
    public int PerAddress { get; set; }

    /// <summary>Requests per window for one user name (0 = no limit).</summary>
    public int PerName { get; set; }

    public int WindowSeconds { get; set; } = 60;
}
