using Microsoft.Data.Sqlite;

namespace Brisolo.Server.Accounts;

/// <summary>
/// The SQLite file of the account service: opened, and its schema created or brought up to date, when the server
/// starts. Every statement of the service goes through parameters; none is built from request text.
/// </summary>
internal sealed class AccountDatabase : IDisposable
{
    public const string FileName = "accounts.db";

    // Each entry brings the schema from version i to i + 1; only ever append.
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE accounts (
            id INTEGER PRIMARY KEY,
            username TEXT NOT NULL,
            username_key TEXT NOT NULL UNIQUE,
            email TEXT NOT NULL,
            email_key TEXT NOT NULL UNIQUE,
            pass_hash TEXT NOT NULL,
            is_newsletter INTEGER NOT NULL CHECK (is_newsletter IN (0, 1)),
            region INTEGER NOT NULL DEFAULT 0 CHECK (region BETWEEN 0 AND 21),
            avatar TEXT NOT NULL DEFAULT '',
            created_at INTEGER NOT NULL
        ) STRICT;
        CREATE TABLE unlocked_avatars (
            account_id INTEGER NOT NULL REFERENCES accounts (id) ON DELETE CASCADE,
            avatar TEXT NOT NULL,
            PRIMARY KEY (account_id, avatar)
        ) STRICT, WITHOUT ROWID;
        CREATE TABLE guest_names (
            name_key TEXT PRIMARY KEY,
            username TEXT NOT NULL,
            device_hash BLOB,
            reserved_at INTEGER NOT NULL
        ) STRICT;
        CREATE TABLE mail_links (
            token_hash BLOB PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts (id) ON DELETE CASCADE,
            purpose TEXT NOT NULL,
            expires_at INTEGER NOT NULL
        ) STRICT;
        CREATE INDEX mail_links_by_account ON mail_links (account_id);
        """,
    ];

    private readonly string _connectionString;

    public AccountDatabase(AccountSettings settings)
    {
        Folder = Path.GetFullPath(settings.DataFolder);
        FilePath = Path.Combine(Folder, FileName);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            ForeignKeys = true, // the cascades remove a deleted account's rows
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();

        try
        {
            CreatePrivateFolder(Folder);
            CreatePrivateFile(FilePath);
            Migrate();
        }
        catch (Exception e) when (e is SqliteException or UnauthorizedAccessException)
        {
            throw new IOException($"The account data folder {Folder} cannot be used: {e.Message}", e);
        }
    }

    public string Folder { get; }

    public string FilePath { get; }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragmas = connection.CreateCommand();
        // secure_delete: a deleted account's bytes are overwritten, not left in free pages of the file.
        pragmas.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA secure_delete = ON;";
        pragmas.ExecuteNonQuery();
        return connection;
    }

    public void Dispose()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    /// <summary>A folder only this user can read: it holds e-mail addresses and, in the outbox, live links.</summary>
    public static void CreatePrivateFolder(string folder)
    {
        if (Directory.Exists(folder))
            return;
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(folder);
        else
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>An empty file is a valid new database; SQLite gives its journal files the same permissions.</summary>
    private static void CreatePrivateFile(string path)
    {
        if (OperatingSystem.IsWindows() || File.Exists(path))
            return;
        try
        {
            using var _ = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
            });
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another server on the same folder made it first.
        }
    }

    private void Migrate()
    {
        using var connection = Open();
        using (var wal = connection.CreateCommand())
        {
            // Readers go on while a request writes.
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            wal.ExecuteNonQuery();
        }

        // Immediate: two servers starting on one folder do not both migrate.
        using var transaction = connection.BeginTransaction(deferred: false);
        var version = Convert.ToInt32(Scalar(connection, transaction, "PRAGMA user_version;"));
        if (version > Migrations.Length)
            throw new IOException($"{FilePath} was written by a newer server (schema {version}, this one knows {Migrations.Length}).");
        for (var i = version; i < Migrations.Length; i++)
        {
            using var step = connection.CreateCommand();
            step.Transaction = transaction;
            step.CommandText = Migrations[i];
            step.ExecuteNonQuery();
        }

        // PRAGMA takes no parameters; the value is this program's own constant.
        Scalar(connection, transaction, $"PRAGMA user_version = {Migrations.Length};");
        transaction.Commit();
    }

    private static object? Scalar(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
