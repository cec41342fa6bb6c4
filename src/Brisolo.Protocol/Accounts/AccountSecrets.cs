using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Brisolo.Protocol.Accounts;

/// <summary>
/// The shared strings of the account web service: one token string per endpoint and the two hash strings of the
/// name endpoints. Client and server start from the same built-in values; either side may take others from its
/// configuration, and then both must be given the same. They ship inside the app, so they mark a request as coming
/// from a Brisolo client of a known kind and prove nothing about the player: the server authorises by the
/// account's credentials, and never writes these strings, or the digests made of them, to a log.
/// </summary>
public sealed record AccountSecrets
{
    public const string DefaultLogin = "QZOECv9dEkysC8JHq7WkgwZWZ";
    public const string DefaultRegister = "rdkp8Fdfnuzjzoj8Ck";
    public const string DefaultPlayerData = "JTw4gjGLP0tPg8SMmYRBeF";
    public const string DefaultUpdatePlayerData = "JL1vSRtGIT4dHyR3I7IaQ9REw";

    /// <summary>22 characters, one of them outside ASCII (23 UTF-8 bytes), as the unlock save has always sent.</summary>
    public const string DefaultUpdateAvatars = "tR7U5tSvV1ßm6jxHODbwzY";

    public const string DefaultDelete = "dXPAurqcjh1XtinkORXSR2fn8NnTp";
    public const string DefaultPasswordRecovery = "t4oKgGg3P4QS5GKaNQgIxHsaR4t5";
    public const string DefaultUsernameRecovery = "djHjAsTWj6ll6UqGeclBYjIqE";
    public const string DefaultPush = "ypkVgX4zXRlRaq7QLi";
    public const string DefaultGuestNameHash = "izwSmOa4z0oNobNZ3WPPbakd";
    public const string DefaultUsernameExistsHash = "2fyWz6KfCekrJKIPJuW2PFdm";

    /// <summary>The built-in values.</summary>
    public static AccountSecrets Defaults { get; } = new();

    public string Login { get; init; } = DefaultLogin;
    public string Register { get; init; } = DefaultRegister;
    public string PlayerData { get; init; } = DefaultPlayerData;
    public string UpdatePlayerData { get; init; } = DefaultUpdatePlayerData;
    public string UpdateAvatars { get; init; } = DefaultUpdateAvatars;
    public string Delete { get; init; } = DefaultDelete;
    public string PasswordRecovery { get; init; } = DefaultPasswordRecovery;
    public string UsernameRecovery { get; init; } = DefaultUsernameRecovery;
    public string Push { get; init; } = DefaultPush;
    public string GuestNameHash { get; init; } = DefaultGuestNameHash;
    public string UsernameExistsHash { get; init; } = DefaultUsernameExistsHash;

    /// <summary>
    /// Lowercase hexadecimal MD5 of the text's UTF-8 bytes (32 characters): the form of every "token", "hash" and
    /// "pass" field of the account web service.
    /// </summary>
    public static string Md5Hex(string text) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>The "token" field for an endpoint whose shared string is <paramref name="secret"/>.</summary>
    public static string TokenOf(string secret) => Md5Hex(secret);

    /// <summary>The "hash" field of the guest-name endpoint for <paramref name="username"/>.</summary>
    public string GuestNameHashOf(string username) => Md5Hex(GuestNameHash + username);

    /// <summary>The "hash" field of the username-exists endpoint for <paramref name="username"/>.</summary>
    public string UsernameExistsHashOf(string username) => Md5Hex(UsernameExistsHash + username);

    /// <summary>The "token" field of the push trigger in <paramref name="month"/> (1 to 12, written without leading zero).</summary>
    public string PushTokenOf(int month) => Md5Hex(Push + month.ToString(CultureInfo.InvariantCulture));

    // Records print their properties; these must never reach a log line by accident.
    public override string ToString() => nameof(AccountSecrets);
}
