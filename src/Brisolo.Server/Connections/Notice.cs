namespace Brisolo.Server.Connections;

/// <summary>A notification for clients with its size on the wire, measured once for all its receivers.</summary>
internal readonly record struct Notice<TClient>(int Bytes, Func<TClient, Task> Deliver);

internal static class Notice
{
    public static Notice<TClient> Of<TClient, TPayload>(TPayload payload, Func<TClient, TPayload, Task> deliver) =>
        new(WireSize.Of(payload), client => deliver(client, payload));

    /// <summary>A notification that carries nothing.</summary>
    public static Notice<TClient> Bare<TClient>(Func<TClient, Task> deliver) => new(0, deliver);
}
