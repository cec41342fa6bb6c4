using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Brisolo.Server.Accounts;

/// <summary>A registered account as stored. <see cref="PassHash"/> is the slow salted hash of the app's digest.</summary>
internal sealed record Account(
    long Id, string Username, string Email, string PassHash, int IsNewsletter, int Region, string Avatar)
{
    public override string ToString() => $"account #{Id}"; // neither hash nor address in a log line
}

/// <summary>
/// The name is checked before the address, so a request in which both are taken reports NameTaken.
/// </summary>
internal enum ChangeOutcome
{
    Done,
    NameTaken,
    EmailTaken,
}

/// <summary>What a guest-name request achieved.</summary>
internal enum GuestOutcome
{
    Reserved,
    AlreadyYours,
    Registered,
    TakenByAnother,
}

/// <summary>Purposes of mailed one-time links.</summary>
internal static class LinkPurpose
{
    /// <summary>
    /// These strings are stored in mail_links.purpose and compared there; changing one makes the
    /// links already mailed unusable.
    /// </summary>
    public const string PasswordReset = "reset";
    public const string Deletion = "delete";
}

/// <summary>The account service's reads and writes. A check and the write it guards share one transaction.</summary>
internal sealed class AccountStore(AccountDatabase database, TimeProvider clock)
{
    private const string AccountColumns = "id, username, email, pass_hash, is_newsletter, region, avatar";

    public Account? FindByName(string username) =>
        AccountRules.IsValidUsername(username)
            ? FindOne($"SELECT {AccountColumns} FROM accounts WHERE username_key = $key", AccountRules.NameKey(username))
            : null;

    public Account? FindByEmail(string email) =>
        AccountRules.IsValidEmail(email)
            ? FindOne($"SELECT {AccountColumns} FROM accounts WHERE email_key = $key", AccountRules.EmailKey(email))
            : null;

    public ChangeOutcome Register(string username, string email, string passHash, int isNewsletter, string avatar)
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        var nameKey = AccountRules.NameKey(username);
        var emailKey = AccountRules.EmailKey(email);
        if (Exists(connection, transaction, "SELECT 1 FROM accounts WHERE username_key = $key", nameKey))
            return ChangeOutcome.NameTaken;
        if (Exists(connection, transaction, "SELECT 1 FROM accounts WHERE email_key = $key", emailKey))
            return ChangeOutcome.EmailTaken;

        Execute(connection, transaction,
            """
            INSERT INTO accounts (username, username_key, email, email_key, pass_hash, is_newsletter, region, avatar, created_at)
            VALUES ($username, $nameKey, $email, $emailKey, $passHash, $newsletter, 0, $avatar, $now)
            """,
            ("$username", AccountRules.Normal(username)), ("$nameKey", nameKey), ("$email", email), ("$emailKey", emailKey),
            ("$passHash", passHash), ("$newsletter", isNewsletter), ("$avatar", avatar), ("$now", Now()));
        // A registered name is no guest's any more; the room service now asks for the account's digest.
        Execute(connection, transaction, "DELETE FROM guest_names WHERE name_key = $key", ("$key", nameKey));
        transaction.Commit();
        return ChangeOutcome.Done;
    }

    /// <summary>
    /// Changes the account's profile. A new e-mail address revokes every open mailed link: those went to the old
    /// address, which may no longer be the player's.
    /// </summary>
    public ChangeOutcome UpdateProfile(long id, string username, string email, int region, string avatar)
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        var nameKey = AccountRules.NameKey(username);
        var emailKey = AccountRules.EmailKey(email);
        if (Exists(connection, transaction, "SELECT 1 FROM accounts WHERE username_key = $key AND id <> $id", nameKey, id))
            return ChangeOutcome.NameTaken;
        if (Exists(connection, transaction, "SELECT 1 FROM accounts WHERE email_key = $key AND id <> $id", emailKey, id))
            return ChangeOutcome.EmailTaken;
        if (!Exists(connection, transaction, "SELECT 1 FROM accounts WHERE email_key = $key AND id = $id", emailKey, id))
            Execute(connection, transaction, "DELETE FROM mail_links WHERE account_id = $id", ("$id", id));

        Execute(connection, transaction,
            """
            UPDATE accounts SET username = $username, username_key = $nameKey, email = $email, email_key = $emailKey,
                region = $region, avatar = $avatar
            WHERE id = $id
            """,
            ("$username", AccountRules.Normal(username)), ("$nameKey", nameKey), ("$email", email), ("$emailKey", emailKey),
            ("$region", region), ("$avatar", avatar), ("$id", id));
        Execute(connection, transaction, "DELETE FROM guest_names WHERE name_key = $key", ("$key", nameKey));
        transaction.Commit();
        return ChangeOutcome.Done;
    }

    public void SetPassHash(long id, string passHash)
    {
        using var connection = database.Open();
        Execute(connection, null, "UPDATE accounts SET pass_hash = $hash WHERE id = $id", ("$hash", passHash), ("$id", id));
    }

    /// <summary>Adds to the account's unlocked avatars; never removes one.</summary>
    public void AddUnlockedAvatars(long id, IEnumerable<string> avatars)
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        foreach (var avatar in avatars)
        {
            Execute(connection, transaction, "INSERT OR IGNORE INTO unlocked_avatars (account_id, avatar) VALUES ($id, $avatar)",
                ("$id", id), ("$avatar", avatar));
        }

        transaction.Commit();
    }

    public HashSet<string> UnlockedAvatars(long id)
    {
        using var connection = database.Open();
        using var command = Command(connection, null, "SELECT avatar FROM unlocked_avatars WHERE account_id = $id", ("$id", id));
        using var reader = command.ExecuteReader();
        var avatars = new HashSet<string>(StringComparer.Ordinal);
        while (reader.Read())
            avatars.Add(reader.GetString(0));
        return avatars;
    }

    /// <summary>Removes the account and, through the cascades, every row stored for it. Its name is free afterwards.</summary>
    public bool Delete(long id)
    {
        using var connection = database.Open();
        return Execute(connection, null, "DELETE FROM accounts WHERE id = $id", ("$id", id)) == 1;
    }

    /// <summary>
    /// Reserves <paramref name="username"/> for a guest and, once it is the guest's, frees the guest's previous name.
    /// A reservation made with a device id is that device's: only a request with the same id confirms or frees it.
    /// </summary>
    public GuestOutcome ReserveGuestName(string username, byte[]? deviceHash, string? previousName)
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        var key = AccountRules.NameKey(username);
        if (Exists(connection, transaction, "SELECT 1 FROM accounts WHERE username_key = $key", key))
            return GuestOutcome.Registered;

        var previousKey = previousName is null ? null : AccountRules.NameKey(previousName);
        GuestOutcome outcome;
        if (GuestHolder(connection, transaction, key) is { } holder)
        {
            // Without a device id all a guest can show is that it names its own current name as the previous one.
            var yours = holder.DeviceHash is null ? previousKey == key : SameDevice(holder.DeviceHash, deviceHash);
            if (!yours)
                return GuestOutcome.TakenByAnother;
            if (holder.DeviceHash is null && deviceHash is not null)
                Execute(connection, transaction, "UPDATE guest_names SET device_hash = $device WHERE name_key = $key",
                    ("$device", deviceHash), ("$key", key));
            outcome = GuestOutcome.AlreadyYours;
        }
        else
        {
            Execute(connection, transaction,
                "INSERT INTO guest_names (name_key, username, device_hash, reserved_at) VALUES ($key, $username, $device, $now)",
                ("$key", key), ("$username", AccountRules.Normal(username)), ("$device", (object?)deviceHash ?? DBNull.Value), ("$now", Now()));
            outcome = GuestOutcome.Reserved;
        }

        if (previousKey is not null && previousKey != key && GuestHolder(connection, transaction, previousKey) is { } previous
            && (previous.DeviceHash is null || SameDevice(previous.DeviceHash, deviceHash)))
        {
            Execute(connection, transaction, "DELETE FROM guest_names WHERE name_key = $key", ("$key", previousKey));
        }

        transaction.Commit();
        return outcome;
    }

    public bool IsGuestName(string username)
    {
        using var connection = database.Open();
        return Exists(connection, null, "SELECT 1 FROM guest_names WHERE name_key = $key", AccountRules.NameKey(username));
    }

    public void AddLink(byte[] tokenHash, long accountId, string purpose, DateTimeOffset expires)
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        Execute(connection, transaction, "DELETE FROM mail_links WHERE expires_at <= $now", ("$now", Now()));
        Execute(connection, transaction,
            "INSERT INTO mail_links (token_hash, account_id, purpose, expires_at) VALUES ($hash, $id, $purpose, $expires)",
            ("$hash", tokenHash), ("$id", accountId), ("$purpose", purpose), ("$expires", expires.ToUnixTimeSeconds()));
        transaction.Commit();
    }

    /// <summary>The account a live link of that purpose belongs to, leaving the link as it is.</summary>
    public Account? LinkedAccount(byte[] tokenHash, string purpose) =>
        FindOne(
            $"""
            SELECT {AccountColumns} FROM accounts
            WHERE id = (SELECT account_id FROM mail_links WHERE token_hash = $key AND purpose = $purpose AND expires_at > $now)
            """,
            tokenHash, ("$purpose", purpose), ("$now", Now()));

    /// <summary>
    /// Uses up a live reset link and sets the new hash; false if the link is unknown, used or expired. Every other
    /// open link of the account dies with the old password, a deletion link too: whoever asked for it knew that one.
    /// </summary>
    public bool ResetPassword(byte[] tokenHash, string passHash)
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        if (TakeLink(connection, transaction, tokenHash, LinkPurpose.PasswordReset) is not { } id)
            return false;
        Execute(connection, transaction, "UPDATE accounts SET pass_hash = $hash WHERE id = $id", ("$hash", passHash), ("$id", id));
        Execute(connection, transaction, "DELETE FROM mail_links WHERE account_id = $id", ("$id", id));
        transaction.Commit();
        return true;
    }

    /// <summary>Uses up a live deletion link and deletes its account; the account's name, or null.</summary>
    public string? DeleteByLink(byte[] tokenHash)
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        if (TakeLink(connection, transaction, tokenHash, LinkPurpose.Deletion) is not { } id)
            return null;
        using var name = Command(connection, transaction, "SELECT username FROM accounts WHERE id = $id", ("$id", id));
        var username = name.ExecuteScalar() as string;
        Execute(connection, transaction, "DELETE FROM accounts WHERE id = $id", ("$id", id));
        transaction.Commit();
        return username;
    }

    private long? TakeLink(SqliteConnection connection, SqliteTransaction transaction, byte[] tokenHash, string purpose)
    {
        using var take = Command(connection, transaction,
            "DELETE FROM mail_links WHERE token_hash = $hash AND purpose = $purpose AND expires_at > $now RETURNING account_id",
            ("$hash", tokenHash), ("$purpose", purpose), ("$now", Now()));
        return take.ExecuteScalar() is long id ? id : null;
    }

    private static bool SameDevice(byte[] held, byte[]? given) =>
        given is not null && CryptographicOperations.FixedTimeEquals(held, given);

    private static (byte[]? DeviceHash, string Username)? GuestHolder(SqliteConnection connection, SqliteTransaction transaction, string key)
    {
        using var command = Command(connection, transaction, "SELECT device_hash, username FROM guest_names WHERE name_key = $key", ("$key", key));
        using var reader = command.ExecuteReader();
        if (!reader.Read())
            return null;
        return (reader.IsDBNull(0) ? null : (byte[])reader.GetValue(0), reader.GetString(1));
    }

    private Account? FindOne(string sql, object key, params (string Name, object Value)[] more)
    {
        using var connection = database.Open();
        using var command = Command(connection, null, sql, [("$key", key), .. more]);
        using var reader = command.ExecuteReader();
        return reader.Read()
            ? new Account(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                reader.GetInt32(4), reader.GetInt32(5), reader.GetString(6))
            : null;
    }

    private static bool Exists(SqliteConnection connection, SqliteTransaction? transaction, string sql, string key, long? id = null)
    {
        using var command = id is { } value
            ? Command(connection, transaction, sql, ("$key", key), ("$id", value))
            : Command(connection, transaction, sql, ("$key", key));
        return command.ExecuteScalar() is not null;
    }

    private static int Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        return command.ExecuteNonQuery();
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command;
    }

    private long Now() => clock.GetUtcNow().ToUnixTimeSeconds();
}
