using Brisolo.Platform.Services;
using Brisolo.Server;
using Microsoft.Extensions.Logging;

namespace Brisolo.Desktop.Hosting;

/// <summary>The room server inside the app, on loopback. When another copy of the app runs it already, this one joins that.</summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly RunningServer? server;

    private EmbeddedServer(RunningServer? server, string url)
    {
        this.server = server;
        Url = url;
    }

    public string Url { get; }
    public bool IsOwnServer => server != null;

    /// <summary>Starts the server with its account store in <paramref name="accountFolder"/>, or joins the one running.</summary>
    public static async Task<EmbeddedServer> StartOrJoinAsync(string url, string accountFolder, Logger log)
    {
        try
        {
            var running = await BrisoloServer.StartAsync(url, new BrisoloServerOptions
            {
                ConfigureLogging = l => l.SetMinimumLevel(LogLevel.Warning),
                Accounts = new Brisolo.Server.Accounts.AccountSettings { DataFolder = accountFolder },
                WarmUp = ServerWarmUpMode.Background,
            });
            log.Info($"Embedded room server listening on {running.Address}");
            return new EmbeddedServer(running, running.Address.ToString().TrimEnd('/'));
        }
        catch (ServerPortInUseException)
        {
            log.Info($"{url} is in use; joining the server that runs there");
            return new EmbeddedServer(null, url);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (server != null) await server.DisposeAsync();
    }
}
