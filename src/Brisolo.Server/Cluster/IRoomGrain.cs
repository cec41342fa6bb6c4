using Orleans;
using Orleans.Runtime;
using Brisolo.Protocol;
using Brisolo.Server.Rooms;
using Brisolo.Protocol.Rooms;

namespace Brisolo.Server.Cluster;

/// <summary>A connection that enters a room held on some node of the cluster, and the relay and address of its own node.</summary>
[GenerateSerializer, Immutable]
internal sealed record RoomMember(
    [property: Id(0)] string Connection,
    [property: Id(1)] string GameVersion,
    [property: Id(2)] string Nickname,
    [property: Id(3)] string AddressKey,
    [property: Id(4)] INodeRelay Node,
    [property: Id(5)] SiloAddress NodeAddress);

/// <summary>The answer to entering a room, with the node that holds it: when that node goes, so does the room.</summary>
[GenerateSerializer, Immutable]
internal sealed record RoomEntry([property: Id(0)] OperationResult Result, [property: Id(1)] SiloAddress Host);

/// <summary>
/// One room of one game version (key: <see cref="RoomKeys.Of"/>), held in memory on the node of its creator. It applies
/// the room rules of the single server, one operation at a time, to members on any node.
/// </summary>
internal interface IRoomGrain : IGrainWithStringKey
{
    Task<RoomEntry> Create(RoomMember member, CreateRoomRequest request);

    Task<RoomEntry> Join(RoomMember member, JoinRoomRequest request);

    /// <summary>Enters a room again after a dropped connection, as <see cref="Rooms.Room.Rejoin"/> does.</summary>
    Task<RoomEntry> Rejoin(RoomMember member, RejoinRoomRequest request);

    /// <summary>Whether the room keeps a place for the ticket (<see cref="Rooms.Room.CanRejoin"/>).</summary>
    Task<OperationResult> CanRejoin(string ticket);

    /// <summary>The member leaves for good, or (<paramref name="dropped"/>) its connection closed.</summary>
    Task<OperationResult> Leave(string connection, bool dropped);

    /// <summary>An operation of a member inside the room.</summary>
    Task<OperationResult> Apply(string connection, RoomOperation operation);

    Task<OperationResult> SubscribeChat(ChatMember member, string channel, string ticket);

    Task<OperationResult> UnsubscribeChat(string connection, string channel);

    Task<OperationResult> PublishChat(string connection, string channel, string text);

    /// <summary>What an announcement may tell of the room; null when nobody could answer it (see <see cref="Room.Announcement"/>).</summary>
    Task<RoomAnnouncement?> Announcement();
}

internal static class RoomKeys
{
    /// <summary>Rooms of different game versions may share a name; the line break keeps the two parts apart.</summary>
    public static string Of(string gameVersion, string roomName) => gameVersion + "\n" + roomName;
}

/// <summary>A chat connection subscribing to a room's channel.</summary>
[GenerateSerializer, Immutable]
internal sealed record ChatMember(
    [property: Id(0)] string Connection, [property: Id(1)] string AddressKey, [property: Id(2)] INodeRelay Node, [property: Id(3)] SiloAddress NodeAddress);

/// <summary>A room operation of a member, as the single server's room store applies it.</summary>
[GenerateSerializer]
internal abstract record RoomOperation
{
    public abstract ValueTask<OperationResult> ApplyTo(IRoomStore store, RoomSession session);
}

[GenerateSerializer, Immutable]
internal sealed record Rename([property: Id(0)] string Nickname) : RoomOperation
{
    public override ValueTask<OperationResult> ApplyTo(IRoomStore store, RoomSession session) => store.SetNicknameAsync(session, Nickname);
}

[GenerateSerializer, Immutable]
internal sealed record SetPlayerProperties([property: Id(0)] Dictionary<string, NetValue> Changes) : RoomOperation
{
    public override ValueTask<OperationResult> ApplyTo(IRoomStore store, RoomSession session) => store.SetPlayerPropertiesAsync(session, Changes);
}

[GenerateSerializer, Immutable]
internal sealed record SetRoomOpen([property: Id(0)] bool IsOpen) : RoomOperation
{
    public override ValueTask<OperationResult> ApplyTo(IRoomStore store, RoomSession session) => store.SetRoomOpenAsync(session, IsOpen);
}

[GenerateSerializer, Immutable]
internal sealed record SetRoomVisible([property: Id(0)] bool IsVisible) : RoomOperation
{
    public override ValueTask<OperationResult> ApplyTo(IRoomStore store, RoomSession session) => store.SetRoomVisibleAsync(session, IsVisible);
}

[GenerateSerializer, Immutable]
internal sealed record Instantiate([property: Id(0)] InstantiateRequest Request) : RoomOperation
{
    public override ValueTask<OperationResult> ApplyTo(IRoomStore store, RoomSession session) => store.InstantiateAsync(session, Request);
}

[GenerateSerializer, Immutable]
internal sealed record Destroy([property: Id(0)] int ViewId) : RoomOperation
{
    public override ValueTask<OperationResult> ApplyTo(IRoomStore store, RoomSession session) => store.DestroyAsync(session, ViewId);
}

[GenerateSerializer, Immutable]
internal sealed record TransferOwnership([property: Id(0)] int ViewId, [property: Id(1)] int NewOwner) : RoomOperation
{
    public override ValueTask<OperationResult> ApplyTo(IRoomStore store, RoomSession session) =>
        store.TransferOwnershipAsync(session, ViewId, NewOwner);
}

[GenerateSerializer, Immutable]
internal sealed record Rpc([property: Id(0)] RpcRequest Request) : RoomOperation
{
    public override ValueTask<OperationResult> ApplyTo(IRoomStore store, RoomSession session) => store.RpcAsync(session, Request);
}

[GenerateSerializer, Immutable]
internal sealed record RemoveBufferedRpcs([property: Id(0)] int ActorNumber) : RoomOperation
{
    public override ValueTask<OperationResult> ApplyTo(IRoomStore store, RoomSession session) => store.RemoveBufferedRpcsAsync(session, ActorNumber);
}

[GenerateSerializer, Immutable]
internal sealed record RemoveAllObjectsAndRpcs : RoomOperation
{
    public override ValueTask<OperationResult> ApplyTo(IRoomStore store, RoomSession session) => store.RemoveAllObjectsAndRpcsAsync(session);
}

[GenerateSerializer, Immutable]
internal sealed record LoadScene([property: Id(0)] string SceneName) : RoomOperation
{
    public override ValueTask<OperationResult> ApplyTo(IRoomStore store, RoomSession session) => store.LoadSceneAsync(session, SceneName);
}
