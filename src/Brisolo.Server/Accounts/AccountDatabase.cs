using Microsoft.Data.Sqlite;

namespace Brisolo.Server.Accounts;

/// <summary>
/// The SQLite file of the account service: opened, and its schema created or brought up to date, when the server
/// starts. Every statement of the service goes through parameters; none is built from request text. The schema's
/// version is SQLite's <c>user_version</c>; a file of an older version is first copied aside
/// (<see cref="BackupFileOf"/>), then brought forward step by step in one transaction, so an upgrade keeps every
/// account, and a failed one leaves the file as it was.
/// </summary>
internal sealed class AccountDatabase : IDisposable
{
    public const string FileName = "accounts.db";

    /// <summary>How long stopping waits for requests that are still writing.</summary>
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(10);

    // Each entry brings the schema from version i to i + 1; only ever append.
    internal static readonly string[] Migrations =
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
        // Every new link first deletes the expired ones; without the index that read the whole table.
        """
        CREATE INDEX mail_links_by_expiry ON mail_links (expires_at);
        """,
    ];

    private readonly string _connectionString;
    private int _open;
    private volatile bool _closed;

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

    /// <summary>The schema version this server writes.</summary>
    public static int SchemaVersion => Migrations.Length;

    /// <summary>A connection of the service's own; disposing it gives it back. Refused once the server has stopped.</summary>
    /// <exception cref="InvalidOperationException">The server has stopped.</exception>
    public SqliteConnection Open()
    {
        if (_closed)
            throw new InvalidOperationException("The account database is closed: the server has stopped.");
        var connection = new SqliteConnection(_connectionString);
        Interlocked.Increment(ref _open);
        connection.Disposed += (_, _) => Interlocked.Decrement(ref _open);
        connection.Open();
        using var pragmas = connection.CreateCommand();
        // secure_delete: a deleted account's bytes are overwritten, not left in free pages of the file.
        pragmas.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA secure_delete = ON;";
        pragmas.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// Closes the file when the server stops: it waits for the requests that still read or write (the host lets them
    /// finish before it disposes the services), then folds the write-ahead log into the file, so what is left on disk
    /// is one file with every write that was answered, and nothing half of one.
    /// </summary>
    public void Dispose()
    {
        _closed = true;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (Volatile.Read(ref _open) > 0 && waited.Elapsed < CloseWait)
            Thread.Sleep(10);
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
        if (Volatile.Read(ref _open) > 0)
            return; // a request still holds the file: its transaction commits or rolls back whole on its own
        try
        {
            connection.Open();
            using var checkpoint = connection.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            checkpoint.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // The log stays beside the file and is read back at the next start; nothing is lost.
        }
        finally
        {
            SqliteConnection.ClearPool(connection);
        }
    }

    /// <summary>Where the copy of a file of schema <paramref name="version"/> goes before it is brought forward.</summary>
    public static string BackupFileOf(string databasePath, int version) => $"{databasePath}.schema{version}.bak";

    /// <summary>
    /// A consistent copy of the database at <paramref name="source"/> in <paramref name="target"/>, taken with SQLite's
    /// online backup while a server may be using it: every transaction in the copy is whole. The copy is written beside
    /// the target and renamed over it once it passed an integrity check, is readable only by this user, and is one
    /// self-contained file. Returns the schema version of the copy.
    /// </summary>
    /// <exception cref="IOException">There is no database at <paramref name="source"/>, or the copy failed its check.</exception>
    public static int Backup(string source, string target)
    {
        if (!File.Exists(source))
            throw new IOException($"There is no account database at {source}.");
        target = Path.GetFullPath(target);
        var folder = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(folder);
        var partial = Path.Combine(folder, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.partial");
        CreatePrivateFile(partial);
        try
        {
            using (var from = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 30 }.ToString()))
            using (var to = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = partial, Pooling = false }.ToString()))
            {
                from.Open();
                to.Open();
                from.BackupDatabase(to);
                using var check = to.CreateCommand();
                check.CommandText = "PRAGMA journal_mode = DELETE;";
                check.ExecuteNonQuery();
                check.CommandText = "PRAGMA integrity_check;";
                if (check.ExecuteScalar() as string != "ok")
                    throw new IOException($"The copy of {source} failed its integrity check.");
                check.CommandText = "PRAGMA user_version;";
                var version = Convert.ToInt32(check.ExecuteScalar());
                to.Close();
                File.Move(partial, target, overwrite: true);
                return version;
            }
        }
        catch (SqliteException e)
        {
            throw new IOException($"Backing up {source} failed: {e.Message}", e);
        }
        finally
        {
            File.Delete(partial);
        }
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

        var found = Convert.ToInt32(Scalar(connection, null, "PRAGMA user_version;"));
        if (found > 0 && found < Migrations.Length && !File.Exists(BackupFileOf(FilePath, found)))
            Backup(FilePath, BackupFileOf(FilePath, found));

        // Immediate: two servers starting on one folder do not both migrate.
        using var transaction = connection.BeginTransaction(deferred: false);
        var version = Convert.ToInt32(Scalar(connection, transaction, "PRAGMA user_version;"));
        if (version > Migrations.Length)
            throw new IOException($"{FilePath} was written by a newer server (schema {version}, this one knows {Migrations.Length}).");
        if (version == Migrations.Length)
            return;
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

    private static object? Scalar(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
