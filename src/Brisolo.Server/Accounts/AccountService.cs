using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Brisolo.Protocol.Accounts;
using Brisolo.Server.Rooms;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using static Brisolo.Server.Accounts.AccountAnswers;

namespace Brisolo.Server.Accounts;

/// <summary>Reads one field of a request: its single value, or null when it is missing or repeated.</summary>
internal delegate string? Fields(string name);

/// <summary>The client of a request: its address as <see cref="Connections.AddressKey.Of"/> counts it, and whether it went away.</summary>
internal readonly record struct Caller(string Address, CancellationToken Aborted);

/// <summary>
/// What each endpoint does. Every coded answer is HTTP 200 with the bare decimal digits, because the app reads any
/// other status as a failed request; HTTP 429 is the one exception, for a spent rate limit, a paused name and a
/// busy hasher. No request field is ever written to the log. Names nobody has get the answers registered names
/// get wherever the app's flows allow (see <see cref="AccountAnswers"/>).
/// </summary>
internal sealed class AccountService(
    AccountSettings settings,
    AccountStore store,
    AccountPasswords passwords,
    Credentials credentials,
    SharedTokens tokens,
    AccountRateLimiting limits,
    AccountLinks links,
    AccountMailer mailer,
    AccountDatabase database,
    RoomAnnouncements announcements,
    Metrics.ServerMetrics metrics,
    TimeProvider clock,
    ILogger<AccountService> log)
{
    public const string NewsFile = "news.txt";

    private const int MaxNewsBytes = 64 * 1024;
    private const int MaxAvatarListLength = 4096;
    private const int MaxDeviceIdLength = 128;

    private static readonly TimeSpan ResetLinkLifetime = TimeSpan.FromHours(1);
    private static readonly TimeSpan DeletionLinkLifetime = TimeSpan.FromHours(24);

    private readonly IReadOnlyList<string> _avatars = settings.EffectiveAvatarNames();

    public static IResult Code(int code) => Results.Text(code.ToString(CultureInfo.InvariantCulture), "text/plain; charset=utf-8");

    public static IResult TooMany { get; } = Results.StatusCode(StatusCodes.Status429TooManyRequests);

    public async Task<IResult> Login(Fields f, Caller caller)
    {
        if (!tokens.Login(f("token")) || f("username") is not { } username || f("pass") is not { } pass)
        {
            metrics.Login("refused");
            return Code(Refused);
        }

        var check = await credentials.CheckAsync(username, store.FindByName(username), pass, caller.Address, caller.Aborted);
        metrics.Login(check switch
        {
            CredentialCheck.Right => "ok",
            CredentialCheck.Wrong => "wrong",
            CredentialCheck.Paused => "paused",
            _ => "busy",
        });
        return check switch
        {
            CredentialCheck.Right => Code(Ok),
            CredentialCheck.Wrong => Code(WrongCredentials),
            _ => TooMany,
        };
    }

    public async Task<IResult> Register(Fields f, Caller caller)
    {
        if (!tokens.Register(f("token")))
            return Code(Refused);
        var (pass, email, newsletter, username) = (f("pass"), f("email"), f("is_newsletter"), f("username"));
        if (!AccountRules.IsValidUsername(username) || !AccountRules.IsValidEmail(email)
            || !AccountRules.IsValidDigest(pass) || newsletter is not ("0" or "1"))
            return Code(Refused);
        if (!limits.TryTake(LimitGroup.Register, LimitKey(username!)))
            return TooMany;
        // Hashing is slow; done before the write so the database is not held meanwhile.
        if (await passwords.HashAsync(pass!, caller.Aborted) is not { } passHash)
            return TooMany;
        var outcome = store.Register(username!, email!, passHash, newsletter == "1" ? 1 : 0, _avatars[0]);
        if (outcome == ChangeOutcome.Done)
            log.LogInformation("Account registered");
        return Code(outcome switch
        {
            ChangeOutcome.NameTaken => NameTaken,
            ChangeOutcome.EmailTaken => EmailTaken,
            _ => Ok,
        });
    }

    public async Task<IResult> GetPlayerData(Fields f, Caller caller)
    {
        if (!tokens.PlayerData(f("token")))
            return Code(Refused);
        var (refusal, account) = await AuthenticateAsync(f("username"), f("pass"), caller);
        if (refusal is not null)
            return refusal;

        var unlocked = store.UnlockedAvatars(account.Id);
        var list = new StringBuilder();
        foreach (var avatar in _avatars.Where(unlocked.Contains))
            list.Append(avatar).Append(';');

        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("username", account.Username);
            json.WriteString("email", account.Email);
            json.WriteNumber("is_newsletter", account.IsNewsletter);
            json.WriteNumber("region", account.Region);
            json.WriteString("avatar", account.Avatar);
            json.WriteString("unlocked_avatars", list.ToString());
            json.WriteEndObject();
        }

        return Results.Bytes(buffer.WrittenMemory.ToArray(), "application/json; charset=utf-8");
    }

    public async Task<IResult> UpdatePlayerData(Fields f, Caller caller)
    {
        if (!tokens.UpdatePlayerData(f("token")))
            return Code(Refused);
        var (refusal, account) = await AuthenticateAsync(f("prev_username"), f("pass"), caller);
        if (refusal is not null)
            return refusal;
        var (username, email, avatar) = (f("username"), f("email"), f("avatar"));
        if (!AccountRules.IsValidUsername(username) || !AccountRules.IsValidEmail(email)
            || !int.TryParse(f("region"), NumberStyles.None, CultureInfo.InvariantCulture, out var region)
            || !AccountRules.IsValidRegion(region))
            return Code(Refused);

        // Only a known picture is stored; anything else keeps the avatar the account has.
        var newAvatar = avatar is not null && _avatars.Contains(avatar) ? avatar : account.Avatar;
        return Code(store.UpdateProfile(account.Id, username!, email!, region, newAvatar) switch
        {
            ChangeOutcome.NameTaken => RenameTaken,
            ChangeOutcome.EmailTaken => RenameEmailTaken,
            _ => Ok,
        });
    }

    public async Task<IResult> UpdateAvatars(Fields f, Caller caller)
    {
        if (!tokens.UpdateAvatars(f("token")) || f("unlocked_avatars") is not { Length: <= MaxAvatarListLength } list)
            return Code(Refused);
        var (refusal, account) = await AuthenticateAsync(f("username"), f("pass"), caller);
        if (refusal is not null)
            return refusal;
        // A device with an older list must not take back what another device unlocked: only ever add.
        var known = list.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Where(_avatars.Contains)
            .Distinct(StringComparer.Ordinal);
        store.AddUnlockedAvatars(account.Id, known);
        return Code(Ok);
    }

    public async Task<IResult> RequestDeletion(Fields f, Caller caller)
    {
        if (!tokens.Delete(f("token")))
            return Code(Refused);
        var (refusal, account) = await AuthenticateAsync(f("username"), f("pass"), caller);
        if (refusal is not null)
            return refusal;
        var (token, hash) = links.NewToken();
        store.AddLink(hash, account.Id, LinkPurpose.Deletion, clock.GetUtcNow() + DeletionLinkLifetime);
        var sent = await mailer.SendAsync(account, "Brisolo: Konto löschen bestätigen", $"""
            Hallo {account.Username},

            in Brisolo wurde das Löschen deines Kontos angefordert. Über diesen Link bestätigst du es;
            er gilt 24 Stunden lang und nur einmal:

            {links.Url(AccountPaths.DeleteAccountPage, token)}

            Erst nach der Bestätigung werden dein Konto und alles, was dazu gespeichert ist, gelöscht.
            Wenn du das nicht wolltest, ignoriere diese E-Mail einfach: dein Konto bleibt, wie es ist.
            """, caller.Aborted);
        return Code(sent ? Ok : Refused);
    }

    public async Task<IResult> RecoverPassword(Fields f, CancellationToken cancellationToken)
    {
        if (!tokens.PasswordRecovery(f("token")))
            return Code(Refused);
        if (FindRecoveryTarget(f("username"), out var account) is { } answer)
            return answer;
        var (token, hash) = links.NewToken();
        store.AddLink(hash, account.Id, LinkPurpose.PasswordReset, clock.GetUtcNow() + ResetLinkLifetime);
        var sent = await mailer.SendAsync(account, "Brisolo: Passwort zurücksetzen", $"""
            Hallo {account.Username},

            für dein Brisolo-Konto wurde ein neues Passwort angefordert. Über diesen Link legst du es fest;
            er gilt eine Stunde lang und nur einmal:

            {links.Url(AccountPaths.PasswordResetPage, token)}

            Wenn du das nicht warst, ignoriere diese E-Mail einfach: dein Passwort bleibt, wie es ist.
            """, cancellationToken);
        return Code(sent ? Ok : Refused);
    }

    public async Task<IResult> RecoverUsername(Fields f, CancellationToken cancellationToken)
    {
        if (!tokens.UsernameRecovery(f("token")))
            return Code(Refused);
        if (FindRecoveryTarget(f("username"), out var account) is { } answer)
            return answer;
        var sent = await mailer.SendAsync(account, "Brisolo: Dein Benutzername", $"""
            Hallo,

            dein Benutzername in Brisolo lautet:

                {account.Username}

            Wenn du ihn nicht angefordert hast, ignoriere diese E-Mail einfach.
            """, cancellationToken);
        return Code(sent ? Ok : Refused);
    }

    public IResult SetGuestName(Fields f)
    {
        var (username, previous, device) = (f("username"), f("prev_username"), f("device"));
        if (username is null || !tokens.GuestName(username, f("hash")) || !AccountRules.IsValidUsername(username))
            return Code(Refused);
        if (device is { Length: 0 or > MaxDeviceIdLength } || device?.Any(char.IsControl) == true)
            return Code(Refused);
        if (!limits.TryTake(LimitGroup.GuestName, LimitKey(username)))
            return TooMany;

        // Only the hash of the device id is kept: the id is what proves a reservation to be a device's own.
        var deviceHash = device is null ? null : SHA256.HashData(Encoding.UTF8.GetBytes(device));
        var previousName = AccountRules.IsValidUsername(previous) ? previous : null;
        return Code(store.ReserveGuestName(username, deviceHash, previousName) switch
        {
            GuestOutcome.Reserved => GuestReserved,
            GuestOutcome.AlreadyYours => GuestAlreadyYours,
            GuestOutcome.Registered => GuestNameRegistered,
            _ => GuestNameTaken,
        });
    }

    /// <summary>0: nobody has the name; 2: a registered account has it; 5: a guest holds it.</summary>
    public IResult UsernameExists(Fields f)
    {
        var username = f("username");
        if (username is null || !tokens.UsernameExists(username, f("hash")) || !AccountRules.IsValidUsername(username))
            return Code(Refused);
        if (!limits.TryTake(LimitGroup.GuestName, LimitKey(username)))
            return TooMany;
        return Code(store.FindByName(username) is not null ? GuestNameRegistered
            : store.IsGuestName(username) ? GuestNameTaken
            : Ok);
    }

    public async Task<IResult> News(CancellationToken cancellationToken)
    {
        var path = Path.Combine(database.Folder, NewsFile);
        string text;
        try
        {
            await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var bytes = new byte[Math.Min(file.Length, MaxNewsBytes)];
            await file.ReadExactlyAsync(bytes, cancellationToken);
            using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = (await reader.ReadToEndAsync(cancellationToken)).TrimEnd('\r', '\n');
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            text = "";
        }

        return Results.Text(text, "text/plain; charset=utf-8");
    }

    public IResult Version() => Code(settings.LatestVersion);

    /// <summary>The push trigger; <paramref name="address"/> is the sender's, as <see cref="Connections.AddressKey.Of"/> counts it.</summary>
    public async Task<IResult> PushAsync(Fields f, string address)
    {
        if (!tokens.Push(f("token"))
            || !int.TryParse(f("players_online"), NumberStyles.None, CultureInfo.InvariantCulture, out _))
            return Code(Refused);
        // Only the room the sender has just created is announced, once; its "players_online" is only its view of
        // the lobby, and the server tells the players it knows to be connected.
        if (await announcements.TakeRoomCreatedFromAsync(address) is not { } creation)
        {
            log.LogInformation("Push trigger refused: no room created from its address is waiting to be announced");
            return Code(Refused);
        }
        if (!limits.TryTake(LimitGroup.Push, "all"))
            return TooMany;
        return Code(await announcements.AnnounceAsync(creation) ? Ok : Refused);
    }

    public IResult ResetPage(string? token) =>
        store.LinkedAccount(AccountLinks.HashOf(token) ?? [], LinkPurpose.PasswordReset) is not null
            ? AccountPages.ResetForm(token!)
            : AccountPages.Invalid();

    public async Task<IResult> ResetPassword(Fields f, Caller caller)
    {
        var (token, password, repeated) = (f("token"), f("password"), f("password2"));
        var hash = AccountLinks.HashOf(token);
        if (hash is null || store.LinkedAccount(hash, LinkPurpose.PasswordReset) is null)
            return AccountPages.Invalid();
        if (password is null || repeated is null || !string.Equals(password, repeated, StringComparison.Ordinal))
            return AccountPages.ResetForm(token!, AccountPages.PasswordsDiffer);
        if (password.Length < AccountPages.MinPasswordLength)
            return AccountPages.ResetForm(token!, AccountPages.PasswordTooShort);
        if (password.Length > AccountPages.MaxPasswordLength)
            return AccountPages.ResetForm(token!, AccountPages.PasswordTooLong);

        // Stored as the app sends passwords: the MD5 digest of the typed text, then the slow hash over it.
        if (await passwords.HashAsync(AccountSecrets.Md5Hex(password), caller.Aborted) is not { } passHash)
            return AccountPages.ResetForm(token!, AccountPages.Busy, StatusCodes.Status429TooManyRequests);
        if (!store.ResetPassword(hash, passHash))
            return AccountPages.Invalid();
        log.LogInformation("Password reset through a mailed link");
        return AccountPages.Message("Passwort geändert", AccountPages.PasswordChanged);
    }

    public IResult DeletePage(string? token) =>
        store.LinkedAccount(AccountLinks.HashOf(token) ?? [], LinkPurpose.Deletion) is { } account
            ? AccountPages.DeleteForm(token!, account.Username)
            : AccountPages.Invalid();

    public IResult DeleteAccount(Fields f)
    {
        if (AccountLinks.HashOf(f("token")) is not { } hash || store.DeleteByLink(hash) is null)
            return AccountPages.Invalid();
        log.LogInformation("Account deleted through a mailed link");
        return AccountPages.Message("Konto gelöscht", AccountPages.AccountDeleted);
    }

    /// <summary>
    /// The stored log-in of a profile request: no refusal and the account when it holds, else the answer: 3 when no
    /// account has that name and digest (any more), on which the app logs out, or 429 when it was not checked.
    /// </summary>
    private async Task<(IResult? Refusal, Account Account)> AuthenticateAsync(string? username, string? pass, Caller caller)
    {
        if (username is null || pass is null)
            return (Code(Refused), null!);
        var account = store.FindByName(username);
        return await credentials.CheckAsync(username, account, pass, caller.Address, caller.Aborted) switch
        {
            CredentialCheck.Right => (null, account!),
            CredentialCheck.Wrong => (Code(StaleLogin), null!),
            _ => (TooMany, null!),
        };
    }

    /// <summary>
    /// The account a recovery mail is for: the input may be its name or its e-mail address (a player who forgot the
    /// name types the address). Answer 1 for nobody; the mail only ever goes to the stored address.
    /// </summary>
    private IResult? FindRecoveryTarget(string? input, out Account account)
    {
        account = null!;
        if (input is null || input.Length > AccountRules.MaxRecoveryInputLength)
            return Code(Refused);
        var text = input.Trim();
        var found = store.FindByName(text) ?? store.FindByEmail(text);
        if (found is null)
            return Code(UserNotFound);
        // Per account, however the requests name it, so nobody can fill a player's mailbox.
        if (!limits.TryTake(LimitGroup.Recovery, "account:" + found.Id.ToString(CultureInfo.InvariantCulture)))
            return TooMany;
        account = found;
        return null;
    }

    private static string LimitKey(string name) => AccountRules.NameKey(name.Length > 64 ? name[..64] : name.Trim());
}
