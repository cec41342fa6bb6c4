namespace Brisolo.Server;

/// <summary>
/// The address is taken, typically by the server of another running instance of the app; for a cluster node,
/// <see cref="Url"/> may name its node port instead.
/// </summary>
public sealed class ServerPortInUseException(string url, Exception inner)
    : Exception($"Cannot listen on {url}: the address is already in use.", inner)
{
    public string Url { get; } = url;
}
