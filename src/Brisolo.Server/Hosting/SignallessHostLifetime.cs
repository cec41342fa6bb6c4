using Microsoft.Extensions.Hosting;

namespace Brisolo.Server;

/// <summary>
/// A host lifetime that takes no console signals. An embedding app handles its own; the stand-alone server's
/// <see cref="ServerShutdown"/> takes SIGTERM and Ctrl+C itself, because the framework's console lifetime would close
/// every connection at once, before the players were told.
/// </summary>
internal sealed class SignallessHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
