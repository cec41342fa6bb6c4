using System.Collections.Concurrent;
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Connections;

namespace Brisolo.Server.Rooms;

/// <summary>Rooms in this process; each <see cref="Room"/> serialises its own operations.</summary>
internal sealed class InMemoryRoomStore(ServerLimits limits, ChatTickets chatTickets) : IRoomStore
{
    private static readonly OperationResult NotInRoom = OperationResult.Fail(ErrorCode.NotInRoom, "Not in a room.");
    private static readonly OperationResult AlreadyInRoom =
        OperationResult.Fail(ErrorCode.AlreadyInRoom, "Leave the current room first.");

    private readonly ConcurrentDictionary<string, GameSpace> _spaces = new(StringComparer.Ordinal);

    public ValueTask<OperationResult> ConnectAsync(RoomSession session, ConnectRequest request)
    {
        if (session.GameVersion is null)
        {
            session.GameVersion = request.GameVersion;
            session.Nickname = request.Nickname;
            SpaceOf(session).Lobby.CountPlayers(+1);
            return Done(OperationResult.Ok);
        }

        return session.GameVersion == request.GameVersion
            ? SetNicknameAsync(session, request.Nickname)
            : Done(TextRules.Invalid("The game version of a connection cannot change."));
    }

    public ValueTask DisconnectAsync(RoomSession session)
    {
        if (!session.IsConnected)
            return ValueTask.CompletedTask;
        session.Room?.Leave(session);
        var lobby = SpaceOf(session).Lobby;
        lobby.Leave(session);
        lobby.CountPlayers(-1);
        return ValueTask.CompletedTask;
    }

    public ValueTask<OperationResult> SetNicknameAsync(RoomSession session, string nickname)
    {
        session.Nickname = nickname;
        session.Room?.Rename(session, nickname);
        return Done(OperationResult.Ok);
    }

    public ValueTask<OperationResult> JoinLobbyAsync(RoomSession session)
    {
        if (session.Room is not null)
            return Done(AlreadyInRoom);
        SpaceOf(session).Lobby.Join(session);
        return Done(OperationResult.Ok);
    }

    public ValueTask<OperationResult> CreateRoomAsync(RoomSession session, CreateRoomRequest request) =>
        Done(session.Room is not null ? AlreadyInRoom : Room.Create(SpaceOf(session), session, request));

    public ValueTask<OperationResult> JoinRoomAsync(RoomSession session, JoinRoomRequest request)
    {
        if (session.Room is not null)
            return Done(AlreadyInRoom);
        return Done(SpaceOf(session).TryGetRoom(request.Name, out var room)
            ? room.Join(session, request.Password)
            : OperationResult.Fail(ErrorCode.RoomNotFound, $"No room named \"{request.Name}\"."));
    }

    public ValueTask<OperationResult> LeaveRoomAsync(RoomSession session) => Done(session.Room?.Leave(session) ?? NotInRoom);

    public ValueTask<OperationResult> SetPlayerPropertiesAsync(RoomSession session, Dictionary<string, NetValue> changes) =>
        Done(session.Room?.SetPlayerProperties(session, changes) ?? NotInRoom);

    public ValueTask<OperationResult> SetRoomOpenAsync(RoomSession session, bool isOpen) =>
        Done(session.Room?.SetOpen(session, isOpen) ?? NotInRoom);

    public ValueTask<OperationResult> SetRoomVisibleAsync(RoomSession session, bool isVisible) =>
        Done(session.Room?.SetVisible(session, isVisible) ?? NotInRoom);

    public ValueTask<OperationResult> InstantiateAsync(RoomSession session, InstantiateRequest request) =>
        Done(session.Room?.Instantiate(session, request) ?? NotInRoom);

    public ValueTask<OperationResult> DestroyAsync(RoomSession session, int viewId) =>
        Done(session.Room?.Destroy(session, viewId) ?? NotInRoom);

    public ValueTask<OperationResult> TransferOwnershipAsync(RoomSession session, int viewId, int newOwner) =>
        Done(session.Room?.TransferOwnership(session, viewId, newOwner) ?? NotInRoom);

    public ValueTask<OperationResult> RpcAsync(RoomSession session, RpcRequest request) =>
        Done(session.Room?.Rpc(session, request) ?? NotInRoom);

    public ValueTask<OperationResult> RemoveBufferedRpcsAsync(RoomSession session, int actorNumber) =>
        Done(session.Room?.RemoveBufferedRpcs(session, actorNumber) ?? NotInRoom);

    public ValueTask<OperationResult> RemoveAllObjectsAndRpcsAsync(RoomSession session) =>
        Done(session.Room?.RemoveAllObjectsAndRpcs(session) ?? NotInRoom);

    public ValueTask<OperationResult> LoadSceneAsync(RoomSession session, string sceneName) =>
        Done(session.Room?.LoadScene(session, sceneName) ?? NotInRoom);

    private GameSpace SpaceOf(RoomSession session) =>
        _spaces.GetOrAdd(session.GameVersion!, _ => new GameSpace(limits, chatTickets));

    private static ValueTask<OperationResult> Done(OperationResult result) => ValueTask.FromResult(result);
}
