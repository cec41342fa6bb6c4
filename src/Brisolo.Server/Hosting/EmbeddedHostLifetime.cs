using Microsoft.Extensions.Hosting;

namespace Brisolo.Server;

/// <summary>Host lifetime that leaves console signals to the embedding app.</summary>
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
