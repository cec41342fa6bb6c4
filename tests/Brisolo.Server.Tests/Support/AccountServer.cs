/*
 * Runs a server with accounts for a test and gives it the requests an app would send. StartAsync
 * prepares folder, settings and log, starts the server and only then builds the object, because
 * the HTTP client needs the address. The request helpers add tokens and password digests, and
 * those that return a number pass their answer through CodeOf. Outbox, StoredBytes and Rows look
 * into the folder directly, past the HTTP interface. DisposeAsync deletes that folder, so they
 * must be used before it.
 */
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
/// folder; an HTTP client that speaks to it as the app does.
/// </summary>
public sealed partial class AccountServer : IAsyncDisposable
{
    /// <summary>
    /// The helpers compute their tokens and the guest name hash from these, so they fit only a
    /// server running on the same defaults.
    /// </summary>
    public static readonly AccountSecrets Secrets = AccountSecrets.Defaults;

    private AccountServer(RunningServer server, string folder, LogCapture log)
    {
        Server = server;
        Folder = folder;
        Log = log;
        // The helpers' relative paths are resolved against this address. By the rules of Uri,
        // whatever follows the last slash of the base is dropped.
        Http = new HttpClient { BaseAddress = new Uri(server.Address, AccountPaths.BasePath) };
    }

    public RunningServer Server { get; }

    public string Folder { get; }

    public HttpClient Http { get; }

    public LogCapture Log { get; }

    /// <summary>Rate limits far above what a test sends, unless <paramref name="configure"/> lowers them.</summary>
    public static async Task<AccountServer> StartAsync(Action<AccountSettings>? configure = null)
    {
        // A new, uniquely named folder per server, so that tests running side by side share no
        // database or mails.
        var folder = Directory.CreateTempSubdirectory("brisolo-accounts-").FullName;
        var settings = new AccountSettings { DataFolder = folder };
        // A limit that is not listed here keeps its default and could slow down or refuse a test's
        // requests.
        foreach (var limit in new[]
                 {
                     settings.RateLimits.Login, settings.RateLimits.Register, settings.RateLimits.Profile,
                     settings.RateLimits.GuestName, settings.RateLimits.Recovery, settings.RateLimits.Pages,
                     settings.RateLimits.Push, settings.RateLimits.NameCheck,
                 })
        {
            limit.PerAddress = 10_000;
            limit.PerName = 10_000;
        }

        // Runs after the high limits are set, so its values win, and before the server is given
        // the settings.
        configure?.Invoke(settings);
        var log = new LogCapture();
        // Port 0 lets the system pick a free port, and the real one is read from the server's
        // address. Clearing the providers first leaves the capture as the one that gets the log.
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

    /// <summary>A POST of an URL-encoded form, in the order given.</summary>
    public Task<HttpResponseMessage> PostAsync(string path, params (string Name, string Value)[] fields) =>
        Http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));

    /// <summary>
    /// Names and values are escaped so that a character such as &amp; cannot split a field: a
    /// username of "A&amp;B" becomes username=A%26B. Without fields no question mark is added.
    /// </summary>
    public Task<HttpResponseMessage> GetAsync(string path, params (string Name, string Value)[] fields) =>
        Http.GetAsync(fields.Length == 0
            ? path
            : path + "?" + string.Join('&', fields.Select(f => $"{Uri.EscapeDataString(f.Name)}={Uri.EscapeDataString(f.Value)}")));

    /// <summary>A coded answer: HTTP 200 and nothing but the decimal digits, as the app parses it.</summary>
    public async Task<int> PostCodeAsync(string path, params (string Name, string Value)[] fields) =>
        await CodeOf(await PostAsync(path, fields));

    public async Task<int> GetCodeAsync(string path, params (string Name, string Value)[] fields) =>
        await CodeOf(await GetAsync(path, fields));

    public Task<int> RegisterAsync(string username, string password, string email, string newsletter = "0") =>
        PostCodeAsync(AccountPaths.Register, ("token", Token(Secrets.Register)), ("pass", Digest(password)),
            ("email", email), ("is_newsletter", newsletter), ("username", username));

    public Task<int> LoginAsync(string username, string password) =>
        PostCodeAsync(AccountPaths.Login, ("token", Token(Secrets.Login)), ("pass", Digest(password)), ("username", username));

    /// <summary>
    /// Returns the whole response, as the answer need not be a code. A given token replaces the
    /// computed one, so a test can send one that does not fit.
    /// </summary>
    public Task<HttpResponseMessage> GetPlayerDataAsync(string username, string password, string? token = null) =>
        PostAsync(AccountPaths.GetPlayerData, ("token", token ?? Token(Secrets.PlayerData)), ("pass", Digest(password)),
            ("username", username));

    /// <summary>
    /// The hash is computed from the name unless the caller passes another, for instance to see it
    /// refused.
    /// </summary>
    public Task<int> GuestNameAsync(string username, string? previous = null, string? device = null, string? hash = null)
    {
        var fields = new List<(string, string)> { ("username", username), ("hash", hash ?? Secrets.GuestNameHashOf(username)) };
        // An empty previous name is left out like a null one, while an empty device is still sent.
        if (!string.IsNullOrEmpty(previous))
            fields.Add(("prev_username", previous));
        if (device is not null)
            fields.Add(("device", device));
        return GetCodeAsync(AccountPaths.GuestName, [.. fields]);
    }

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

    /// <summary>Submits the page's form as a browser would: its hidden token and the given fields.</summary>
    public Task<HttpResponseMessage> SubmitPageAsync(Uri link, params (string Name, string Value)[] fields)
    {
        // The token moves from the query into the form, and the form goes to the same address
        // without its query.
        var token = System.Web.HttpUtility.ParseQueryString(link.Query)["token"]!;
        return Http.PostAsync(link.GetLeftPart(UriPartial.Path),
            new FormUrlEncodedContent([KeyValuePair.Create("token", token), .. fields.Select(f => KeyValuePair.Create(f.Name, f.Value))]));
    }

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

    /// <summary>
    /// The order matters: the server has to stop using the files and the pools have to let go of
    /// them, or deleting the folder can fail.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(Folder, recursive: true);
    }

    private static async Task<int> CodeOf(HttpResponseMessage response)
    {
        var body = await response.Content.ReadAsStringAsync();
        // Puts the body into the failure message, since the status alone seldom tells what went
        // wrong.
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"HTTP {(int)response.StatusCode}: {body}");
        // int.Parse alone would also take a sign or leading spaces, which the pattern refuses.
        Assert.Matches("^[0-9]+$", body);
        return int.Parse(body);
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
