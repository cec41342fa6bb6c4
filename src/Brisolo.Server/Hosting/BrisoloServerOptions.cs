using Brisolo.Server.Accounts;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server;

public sealed class BrisoloServerOptions
{
    public ServerLimits Limits { get; init; } = new();

    /// <summary>
    /// The account web service: its data folder, shared strings, mail server and limits. The stand-alone server binds
    /// it from the section "Account" (<see cref="AccountSettings.From"/>); an embedding app sets at least
    /// <see cref="AccountSettings.DataFolder"/> to a folder of its own.
    /// </summary>
    public AccountSettings Accounts { get; init; } = new();

    /// <summary>
    /// Adjusts the server's logging (console by default): a minimum level, or ClearProviders and another
    /// provider to route the lines into the embedding app's log.
    /// </summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }

    /// <summary>
    /// True for the stand-alone server: Ctrl+C and SIGTERM stop it. An embedding app leaves it false,
    /// so those signals stay the app's own and the app stops the server itself.
    /// </summary>
    public bool HandleConsoleSignals { get; init; }

    /// <summary>
    /// Whether and when the server rehearses its first clients' work (<see cref="ServerWarmUp"/>): the stand-alone
    /// server before it reports that it listens, an embedding app in the background so that its first screen and its
    /// first connection do not wait, a test's short-lived server not at all.
    /// </summary>
    public ServerWarmUpMode WarmUp { get; init; } = ServerWarmUpMode.None;

    /// <summary>
    /// Makes the server one node of several that share rooms, lobby and chat; null (the default) keeps every room
    /// in this process. The stand-alone server binds it from the section "Cluster".
    /// </summary>
    public ClusterSettings? Cluster { get; init; }

    /// <summary>The certificate of the https addresses; the stand-alone server binds it from the section "Tls".</summary>
    public TlsSettings Tls { get; init; } = new();

    /// <summary>What a shutdown gives the matches under way (section "Shutdown").</summary>
    public ShutdownSettings Shutdown { get; init; } = new();

    /// <summary>Whether and where <c>/metrics</c> answers (section "Metrics").</summary>
    public MetricsSettings Metrics { get; init; } = new();

    /// <summary>The console log's format (section "Log").</summary>
    public LogSettings Log { get; init; } = new();
}

public enum ServerWarmUpMode { None, Background, BeforeStarted }
