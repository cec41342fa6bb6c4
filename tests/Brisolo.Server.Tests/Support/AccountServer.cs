using System.Net;
using System.Text.RegularExpressions;
using Brisolo.Protocol.Accounts;
using Brisolo.Server.Accounts;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using MimeKit;

namespace Brisolo.Server.Tests.Support;

/// <summary>
/// A real server on a loopback port whose account service keeps its SQLite file and outbox in a fresh temporary
/// folder; an HTTP client that speaks to it as the app does, from 127.0.0.1, and others from other addresses.
/// </summary>
public sealed partial class AccountServer : AccountClient, IAsyncDisposable
{
    /// <summary>
    /// The helpers compute their tokens and the guest name hash from these, so they fit only a
    /// server running on the same defaults.
    /// </summary>
    public static readonly AccountSecrets Secrets = AccountSecrets.Defaults;

    private readonly List<AccountClient> _clients = [];

    private AccountServer(RunningServer server, string folder, LogCapture log)
        : base(new HttpClient { BaseAddress = new Uri(server.Address, AccountPaths.BasePath) })
    {
        Server = server;
        Folder = folder;
        Log = log;
    }

    public RunningServer Server { get; }

    public string Folder { get; }

    public LogCapture Log { get; }

    /// <summary>A client whose requests come from <paramref name="source"/>, a loopback address.</summary>
    public AccountClient From(IPAddress source)
    {
        var client = new AccountClient(new HttpClient(FromAddress.Handler(source)) { BaseAddress = Http.BaseAddress });
        lock (_clients)
            _clients.Add(client);
        return client;
    }

    /// <summary>Rate limits and lockout counts far above what a test sends, unless <paramref name="configure"/> lowers them.</summary>
    public static async Task<AccountServer> StartAsync(Action<AccountSettings>? configure = null)
    {
        var folder = Directory.CreateTempSubdirectory("brisolo-accounts-").FullName;
        var settings = new AccountSettings { DataFolder = folder };
        var limits = settings.RateLimits;
        foreach (var limit in new RateLimit[] { limits.Login, limits.Register, limits.Profile, limits.GuestName, limits.Recovery, limits.Pages, limits.Push })
        {
            limit.PerAddress = 10_000;
            if (limit is NamedRateLimit named)
                named.PerName = 10_000;
        }

        settings.Lockout.FreeTriesPerAddress = 10_000;
        settings.Lockout.FreeTriesFromNewAddresses = 10_000;
        configure?.Invoke(settings);
        var log = new LogCapture();
        var server = await BrisoloServer.StartAsync("http://127.0.0.1:0", new BrisoloServerOptions
        {
            Accounts = settings,
            ConfigureLogging = l => l.ClearProviders().AddProvider(log),
        });
        return new AccountServer(server, folder, log);
    }

    /// <summary>
    /// The form field "pass" carries this hex digest, not the password itself.
    /// </summary>
    public static string Digest(string password) => AccountSecrets.Md5Hex(password);

    public static string Token(string secret) => AccountSecrets.TokenOf(secret);

    /// <summary>Mails written to the outbox so far, oldest first.</summary>
    public IReadOnlyList<MimeMessage> Outbox()
    {
        // The folder may not exist before the first mail, which counts as an empty outbox. The
        // order is that of the file names, so oldest first holds as long as the names sort by
        // time.
        var outbox = Path.Combine(Folder, AccountMailer.OutboxFolder);
        return Directory.Exists(outbox)
            ? [.. Directory.GetFiles(outbox, "*.eml").Order(StringComparer.Ordinal).Select(f => MimeMessage.Load(f))]
            : [];
    }

    /// <summary>The one link in a mail's text.</summary>
    public static Uri LinkIn(MimeMessage mail) => new(Assert.Single(LinkPattern().Matches(mail.TextBody ?? "")).Value);

    /// <summary>Every byte the service has on disk: the database with its journal files, and the outbox.</summary>
    public byte[] StoredBytes()
    {
        // Idle pooled connections keep the database files open. Clearing closes them before the
        // read, and it does so for the pools of the whole process.
        SqliteConnection.ClearAllPools();
        // The pattern also takes in files such as accounts.db-wal, where data may sit before it
        // reaches the main file.
        return [.. Directory.GetFiles(Folder, "accounts.db*").SelectMany(File.ReadAllBytes)];
    }

    /// <summary>Count of rows in a table of the service's database, read from the file directly.</summary>
    public long Rows(string table)
    {
        // Read-only, so a count cannot change or create a database, and unpooled, so no handle
        // stays open to hinder deleting the folder.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(Folder, AccountDatabase.FileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // SQL has no parameters for table names, so the name goes into the text only after
        // matching one of this list. A new table has to be added here before it can be counted.
        command.CommandText = table switch
        {
            "accounts" or "unlocked_avatars" or "guest_names" or "mail_links" => $"SELECT COUNT(*) FROM {table}",
            _ => throw new ArgumentException(table),
        };
        // SQLite returns the count as a boxed long, and unboxing it as an int would throw.
        return (long)command.ExecuteScalar()!;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        foreach (var client in _clients)
            client.Http.Dispose();
        await Server.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(Folder, recursive: true);
    }

    /// <summary>
    /// Takes in letters, digits, hyphen and underscore after the equals sign, so a full stop or
    /// line end behind the link is not taken as part of the token.
    /// </summary>
    [GeneratedRegex(@"https?://\S+\?token=[A-Za-z0-9_-]+")]
    private static partial Regex LinkPattern();
}

/// <summary>Keeps the server's log lines, to check what it writes and what it never writes.</summary>
public sealed class LogCapture : ILoggerProvider
{
    /// <summary>
    /// Also serves as the lock, because the server logs from several threads while a test reads.
    /// </summary>
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            // Hands out a copy, so a test can go through the lines while the server keeps adding
            // to its own list.
            lock (_lines)
                return [.. _lines];
        }
    }

    /// <summary>
    /// Loggers of all categories write to the one list, and the category name is not kept.
    /// </summary>
    public ILogger CreateLogger(string categoryName) => new Logger(this);

    /// <summary>
    /// Nothing is cleared, so the lines can still be read after the server has shut down.
    /// </summary>
    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Accepts every level. What arrives here still depends on the filters of the logging
        /// set-up.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Adds the exception's full text with its stack trace, so a search for something that
            // must not be logged covers that too.
            lock (owner._lines)
                owner._lines.Add(formatter(state, exception) + (exception is null ? "" : " " + exception));
        }
    }
}
