using Brisolo.Protocol.Rooms;

namespace Brisolo.Server.Rooms;

/// <summary>An instantiated object of a room. Owner 0 means none (its owner left).</summary>
internal sealed class NetworkObject(int viewId, string resourcePath, int owner)
{
    public int ViewId { get; } = viewId;

    public string ResourcePath { get; } = resourcePath;

    public int Owner { get; set; } = owner;

    public NetworkObjectInfo ToInfo() => new() { ViewId = ViewId, ResourcePath = ResourcePath, Owner = Owner };
}

/// <summary>An event of a room's buffer, replayed to every joiner in the order it was sent.</summary>
internal abstract record CachedEvent(int Sender, int ViewId);

internal sealed record CachedInstantiate(int Sender, int ViewId) : CachedEvent(Sender, ViewId);

internal sealed record CachedRpc(RpcEvent Call) : CachedEvent(Call.Sender, Call.ViewId);
