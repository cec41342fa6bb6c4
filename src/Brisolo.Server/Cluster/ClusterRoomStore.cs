using Orleans;
using Orleans.Runtime;
using System.Collections.Concurrent;
using Brisolo.Protocol;
using ErrorCode = Brisolo.Protocol.ErrorCode;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Connections;
using Brisolo.Server.Rooms;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Cluster;

/// <summary>
/// The room store of one node: connections, the lobby and the player counts stay on the node as on the single server
/// (<see cref="InMemoryRoomStore"/>); rooms are grains anywhere in the cluster, and their notifications come back
/// through the node's relay.
/// </summary>
internal sealed class ClusterRoomStore(
    InMemoryRoomStore local,
    IGrainFactory grains,
    NodeRelayReference relay,
    ClusterSpaces spaces,
    SessionRegistry<RoomSession> sessions,
    ILogger<ClusterRoomStore> log) : IRoomStore
{
    private static readonly OperationResult NotInRoom = OperationResult.Fail(ErrorCode.NotInRoom, "Not in a room.");
    private static readonly OperationResult AlreadyInRoom = OperationResult.Fail(ErrorCode.AlreadyInRoom, "Leave the current room first.");

    private readonly ConcurrentDictionary<RoomSession, Seat> _seats = new();

    public async ValueTask<OperationResult> ConnectAsync(RoomSession session, ConnectRequest request)
    {
        if (session.Space is not null && session.GameVersion == request.GameVersion)
            return await SetNicknameAsync(session, request.Nickname);
        var result = await local.ConnectAsync(session, request);
        if (result.IsOk)
            spaces.Track(session.Space!);
        return result;
    }

    public async ValueTask DisconnectAsync(RoomSession session)
    {
        if (_seats.TryRemove(session, out var seat))
            await CallAsync(session, seat, g => g.Leave(session.ConnectionId, dropped: true));
        await local.DisconnectAsync(session);
    }

    public async ValueTask<OperationResult> SetNicknameAsync(RoomSession session, string nickname)
    {
        await local.SetNicknameAsync(session, nickname);
        return _seats.TryGetValue(session, out var seat)
            ? await CallAsync(session, seat, g => g.Apply(session.ConnectionId, new Rename(nickname)))
            : OperationResult.Ok;
    }

    /// <summary>The room the session is in, wherever it lives.</summary>
    public IRoomGrain? RoomOf(RoomSession session) => _seats.TryGetValue(session, out var seat) ? seat.Grain : null;

    public ValueTask<OperationResult> JoinLobbyAsync(RoomSession session) =>
        _seats.ContainsKey(session) ? ValueTask.FromResult(AlreadyInRoom) : local.JoinLobbyAsync(session);

    public ValueTask<OperationResult> CreateRoomAsync(RoomSession session, CreateRoomRequest request) =>
        EnterAsync(session, request.Name, (grain, member) => grain.Create(member, request));

    public ValueTask<OperationResult> JoinRoomAsync(RoomSession session, JoinRoomRequest request) =>
        EnterAsync(session, request.Name, (grain, member) => grain.Join(member, request));

    public ValueTask<OperationResult> RejoinRoomAsync(RoomSession session, RejoinRoomRequest request) =>
        EnterAsync(session, request.Name, (grain, member) => grain.Rejoin(member, request));

    public async ValueTask<OperationResult> CanRejoinRoomAsync(RoomSession session, RejoinRoomRequest request)
    {
        try
        {
            return await grains.GetGrain<IRoomGrain>(RoomKeys.Of(session.GameVersion!, request.Name)).CanRejoin(request.ReturnTicket);
        }
        catch (Exception e)
        {
            log.LogWarning(e, "Room \"{Room}\" did not answer whether it keeps a place for {Connection}", request.Name, session.Connection);
            return Unreachable(request.Name);
        }
    }

    public ValueTask<OperationResult> LookUpRoomAsync(RoomSession session, string roomName) =>
        _seats.ContainsKey(session) ? ValueTask.FromResult(AlreadyInRoom) : local.LookUpRoomAsync(session, roomName);

    /// <summary>
    /// The member leaves its seat whatever the room answers. A room that cannot be reached (its node is going) or no
    /// longer knows the member cannot tell it that it left, so this node does: the player is back in the lobby, not
    /// left in a room that answers nothing.
    /// </summary>
    public async ValueTask<OperationResult> LeaveRoomAsync(RoomSession session)
    {
        if (!_seats.TryRemove(session, out var seat))
            return NotInRoom;
        var result = await CallAsync(session, seat, g => g.Leave(session.ConnectionId, dropped: false));
        if (result.IsOk)
            return result;
        log.LogWarning("Room \"{Room}\" did not let {Connection} go ({Error}); it leaves all the same", seat.Room, session.Connection, result.Error);
        session.Outbox.Post(Notice.Bare<IRoomClient>(static c => c.OnLeftRoom()));
        return OperationResult.Ok;
    }

    public ValueTask<OperationResult> SetPlayerPropertiesAsync(RoomSession session, Dictionary<string, NetValue> changes) =>
        ApplyAsync(session, new SetPlayerProperties(new Dictionary<string, NetValue>(changes))); // without the wire's own key comparer

    public ValueTask<OperationResult> SetRoomOpenAsync(RoomSession session, bool isOpen) => ApplyAsync(session, new SetRoomOpen(isOpen));

    public ValueTask<OperationResult> SetRoomVisibleAsync(RoomSession session, bool isVisible) => ApplyAsync(session, new SetRoomVisible(isVisible));

    public ValueTask<OperationResult> InstantiateAsync(RoomSession session, InstantiateRequest request) => ApplyAsync(session, new Instantiate(request));

    public ValueTask<OperationResult> DestroyAsync(RoomSession session, int viewId) => ApplyAsync(session, new Destroy(viewId));

    public ValueTask<OperationResult> TransferOwnershipAsync(RoomSession session, int viewId, int newOwner) =>
        ApplyAsync(session, new TransferOwnership(viewId, newOwner));

    public ValueTask<OperationResult> RpcAsync(RoomSession session, RpcRequest request) => ApplyAsync(session, new Rpc(request));

    public ValueTask<OperationResult> RemoveBufferedRpcsAsync(RoomSession session, int actorNumber) =>
        ApplyAsync(session, new RemoveBufferedRpcs(actorNumber));

    public ValueTask<OperationResult> RemoveAllObjectsAndRpcsAsync(RoomSession session) => ApplyAsync(session, new RemoveAllObjectsAndRpcs());

    public ValueTask<OperationResult> LoadSceneAsync(RoomSession session, string sceneName) => ApplyAsync(session, new LoadScene(sceneName));

    /// <summary>
    /// A node went: the rooms it held are gone, and their members here lose their connection, which their app answers
    /// as it answers any lost connection (a notice, back to the start screen, reconnecting).
    /// </summary>
    public void HostGone(SiloAddress host)
    {
        foreach (var (session, seat) in _seats)
        {
            if (!seat.Host.Equals(host) || !_seats.TryRemove(session, out _))
                continue;
            log.LogWarning("The node {Node} holding room \"{Room}\" is gone; closing the connection of member {Connection}",
                host, seat.Room, session.Connection);
            session.Connection.Drop($"the node holding its room \"{seat.Room}\" is gone");
        }
    }

    private async ValueTask<OperationResult> EnterAsync(
        RoomSession session, string roomName, Func<IRoomGrain, RoomMember, Task<RoomEntry>> enter)
    {
        if (_seats.ContainsKey(session))
            return AlreadyInRoom;
        var grain = grains.GetGrain<IRoomGrain>(RoomKeys.Of(session.GameVersion!, roomName));
        var member = new RoomMember(session.ConnectionId, session.GameVersion!, session.Nickname, session.Address.Key, relay.Reference, relay.Node);
        RoomEntry entry;
        try
        {
            entry = await enter(grain, member);
        }
        catch (Exception e)
        {
            log.LogWarning(e, "Entering room \"{Room}\" failed for {Connection}", roomName, session.Connection);
            return Unreachable(roomName);
        }

        if (entry.Result.IsOk)
        {
            _seats[session] = new Seat(grain, entry.Host, roomName);
            session.Space!.Lobby.Leave(session);
            // The connection may have closed while it entered; then nobody else will take it out again.
            if (!sessions.TryGet(session.ConnectionId, out _) && _seats.TryRemove(session, out var seat))
                await CallAsync(session, seat, g => g.Leave(session.ConnectionId, dropped: true));
        }

        return entry.Result;
    }

    private ValueTask<OperationResult> ApplyAsync(RoomSession session, RoomOperation operation) =>
        _seats.TryGetValue(session, out var seat)
            ? CallAsync(session, seat, g => g.Apply(session.ConnectionId, operation))
            : ValueTask.FromResult(NotInRoom);

    private async ValueTask<OperationResult> CallAsync(RoomSession session, Seat seat, Func<IRoomGrain, Task<OperationResult>> call)
    {
        try
        {
            return await call(seat.Grain);
        }
        catch (Exception e)
        {
            log.LogWarning(e, "Room \"{Room}\" on node {Node} did not answer {Connection}", seat.Room, seat.Host, session.Connection);
            return Unreachable(seat.Room);
        }
    }

    private static OperationResult Unreachable(string roomName) =>
        OperationResult.Fail(ErrorCode.RoomNotFound, $"The room \"{roomName}\" cannot be reached.");

    private sealed record Seat(IRoomGrain Grain, SiloAddress Host, string Room);
}

/// <summary>This node's relay as the rooms address it; made once the node's part of the cluster runs.</summary>
internal sealed class NodeRelayReference(IGrainFactory grains, NodeRelay relay, ILocalSiloDetails node)
{
    private readonly Lazy<INodeRelay> _reference = new(() => grains.CreateObjectReference<INodeRelay>(relay));

    public INodeRelay Reference => _reference.Value;

    /// <summary>This node's address in the cluster: a room that sees it counted gone lets this node's members go.</summary>
    public SiloAddress Node => node.SiloAddress;
}

/// <summary>The game versions that have connections on this node, each with what its lobby shows of the cluster.</summary>
internal sealed class ClusterSpaces
{
    private readonly ConcurrentDictionary<GameSpace, LobbyMirror> _spaces = new();

    public void Track(GameSpace space) => _spaces.TryAdd(space, new LobbyMirror());

    /// <summary>The spaces with connections; a space whose last connection closed is dropped here too.</summary>
    public IEnumerable<(GameSpace Space, LobbyMirror Mirror)> Current()
    {
        foreach (var (space, mirror) in _spaces)
        {
            if (space.Clients == 0)
                _spaces.TryRemove(space, out _);
            else
                yield return (space, mirror);
        }
    }
}
