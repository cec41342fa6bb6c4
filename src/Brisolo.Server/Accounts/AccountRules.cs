using System.Text.RegularExpressions;
using Brisolo.Server.Connections;

namespace Brisolo.Server.Accounts;

/// <summary>What the service accepts as a user name, an e-mail address, a password digest and a region.</summary>
internal static class AccountRules
{
    public const int MaxUsernameLength = 20;
    public const int MaxEmailLength = 254;
    public const int RegionCount = 22;

    // The app refuses nothing longer than an e-mail address in either recovery input.
    public const int MaxRecoveryInputLength = MaxEmailLength;

    // The app's own e-mail rule, widened where it refused real addresses: "+" in the local part, a single-letter
    // or digit-first domain label ("x@1und1.de"), any top-level label of two letters or more. The non-backtracking
    // engine keeps every check linear in the input, however hostile. "\z", not "$", which lets a final line break through.
    private static readonly Regex Email = new(
        @"^[\w+-]+(\.[\w+-]+)*@((([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.){3}([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])|([\w-]+\.)+[a-zA-Z]{2,})\z",
        RegexOptions.NonBacktracking | RegexOptions.CultureInvariant);

    /// <summary>
    /// 1 to 20 letters and digits: ASCII ones, which is all the app lets a player type, and the six umlauts, in the
    /// name's <see cref="Normal"/> form: "Ｆｒｉｄａ" and "Frida " are the name "Frida". Names are unique regardless of
    /// case (see <see cref="NameKey"/>), so "Anna" and "ANNA" are one name.
    /// </summary>
    public static bool IsValidUsername(string? name) =>
        Normal(name) is { Length: >= 1 and <= MaxUsernameLength } normal && normal.All(IsNameChar);

    /// <summary>The form a name is stored and shown in, as the room and chat services have it too.</summary>
    public static string Normal(string? name) => PlayerNames.Normal(name);

    /// <summary>The form a name is unique in and looked up by.</summary>
    public static string NameKey(string name) => Normal(name).ToLowerInvariant();

    public static bool IsValidEmail(string? email) =>
        email is { Length: >= 3 and <= MaxEmailLength } && Email.IsMatch(email);

    public static string EmailKey(string email) => email.ToLowerInvariant();

    /// <summary>What the app sends as "pass": the lowercase hexadecimal MD5 of the typed password.</summary>
    public static bool IsValidDigest(string? pass) =>
        pass is { Length: 32 } && pass.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    public static bool IsValidRegion(int region) => region is >= 0 and < RegionCount;

    private static bool IsNameChar(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or 'Ä' or 'ä' or 'Ö' or 'ö' or 'Ü' or 'ü';
}

/// <summary>
/// The numbers the endpoints answer; the app reads each as a decimal integer. A name nobody has gets the answer a
/// wrong digest gets, except where a flow of the app needs to know: registration (name or address taken), recovery
/// ("Benutzer nicht gefunden") and the guest-name endpoints (a registered name).
/// </summary>
internal static class AccountAnswers
{
    public const int Ok = 0;

    /// <summary>Login: no account with that name and digest.</summary>
    public const int WrongCredentials = 1;

    /// <summary>Registration: a registered account has the name.</summary>
    public const int NameTaken = 1;

    /// <summary>Registration: a registered account has the e-mail address.</summary>
    public const int EmailTaken = 5;

    /// <summary>Recovery: no account has that name or address.</summary>
    public const int UserNotFound = 1;

    /// <summary>
    /// Profile requests: no account has the stored name and digest (any more), whether the name is unknown or the
    /// digest wrong; one answer for both, so that it tells no names apart. The app logs out, as on 2 and 4.
    /// </summary>
    public const int StaleLogin = 3;

    /// <summary>Profile update: another account has the new name.</summary>
    public const int RenameTaken = 10;

    /// <summary>Profile update: another account has the new e-mail address.</summary>
    public const int RenameEmailTaken = 11;

    /// <summary>Guest name: reserved for the requester now.</summary>
    public const int GuestReserved = 0;

    /// <summary>Guest name: the requester holds it already.</summary>
    public const int GuestAlreadyYours = 1;

    /// <summary>Guest name: a registered account has it.</summary>
    public const int GuestNameRegistered = 2;

    /// <summary>Guest name: another guest holds it.</summary>
    public const int GuestNameTaken = 5;

    /// <summary>
    /// A wrong token or hash, a missing or malformed field: refused, and no screen of the app reads it as success.
    /// Never 2, 3 or 4, which would log a player out.
    /// </summary>
    public const int Refused = 9;
}
