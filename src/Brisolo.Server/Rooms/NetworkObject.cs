using Brisolo.Protocol.Rooms;
using Brisolo.Server.Connections;

namespace Brisolo.Server.Rooms;

/// <summary>An instantiated object of a room. Owner 0 means none (its owner left).</summary>
internal sealed class NetworkObject(int viewId, string resourcePath, int owner)
{
    public int ViewId { get; } = viewId;

    public string ResourcePath { get; } = resourcePath;

    public int Owner { get; set; } = owner;

    public NetworkObjectInfo ToInfo() => new() { ViewId = ViewId, ResourcePath = ResourcePath, Owner = Owner };
}

/// <summary>
/// An event of a room's buffer, replayed to every joiner in the order it was sent. Its bytes on the wire count
/// against the room's buffer until it is removed, and when they came beyond the room's guaranteed share, against the
/// budgets of the address that sent it, of its network and of all rooms together as well (<see cref="BufferBudget"/>).
/// </summary>
internal abstract record CachedEvent(int Sender, int ViewId, int Bytes, ClientAddress Payer)
{
    /// <summary>Whether its bytes came beyond the room's share. Set by the room's budget when it takes them.</summary>
    public bool BeyondShare { get; set; }
}

internal sealed record CachedInstantiate(int Sender, int ViewId, int Bytes, ClientAddress Payer) : CachedEvent(Sender, ViewId, Bytes, Payer);

/// <summary>
/// A buffered call as the bytes it was sent as, and what a latest-only call is matched by: a joiner's replay
/// serialises nothing again, and a room's long buffer is a few objects a call for the collector, not the call's
/// whole object graph.
/// </summary>
internal sealed record CachedRpc(int Sender, int ViewId, string Method, ReadOnlyMemory<byte> Wire, int Bytes, ClientAddress Payer)
    : CachedEvent(Sender, ViewId, Bytes, Payer);
