using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Brisolo.Server;

/// <summary>A started server. Disposing it stops it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    internal RunningServer(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    /// <summary>The address actually bound (with the real port when port 0 was asked for).</summary>
    public Uri Address { get; }

    public int Port => Address.Port;

    /// <summary>The server's services, for tests that look at its state.</summary>
    internal IServiceProvider Services => _app.Services;

    public Task StopAsync(CancellationToken cancellationToken = default) => _app.StopAsync(cancellationToken);

    /// <summary>
    /// What SIGTERM does to the stand-alone server: the players are told, the matches under way get the grace time,
    /// then the server stops. Completes when it has stopped.
    /// </summary>
    public async Task ShutDownAsync()
    {
        await _app.Services.GetRequiredService<ServerShutdown>().CloseAsync();
        await _app.StopAsync();
    }

    /// <summary>Completes when the server stops (Ctrl+C for a server that handles console signals).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) =>
        _app.WaitForShutdownAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
