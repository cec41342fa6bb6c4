using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Connections;

namespace Brisolo.Server.Rooms;

/// <summary>Rooms in this process; each <see cref="Room"/> serialises its own operations.</summary>
internal sealed class InMemoryRoomStore(RoomServices services, PasswordGuard passwords) : IRoomStore
{
    private static readonly OperationResult NotInRoom = OperationResult.Fail(ErrorCode.NotInRoom, "Not in a room.");
    private static readonly OperationResult AlreadyInRoom =
        OperationResult.Fail(ErrorCode.AlreadyInRoom, "Leave the current room first.");

    private readonly Lock _spacesGate = new();
    private readonly Dictionary<string, GameSpace> _spaces = new(StringComparer.Ordinal);

    /// <summary>Game versions that have connected clients.</summary>
    public int GameVersions
    {
        get
        {
            lock (_spacesGate)
                return _spaces.Count;
        }
    }

    public ValueTask<OperationResult> ConnectAsync(RoomSession session, ConnectRequest request)
    {
        if (session.Space is null)
        {
            session.Nickname = request.Nickname;
            session.Space = EnterSpace(request.GameVersion);
            session.Space.Lobby.CountPlayers(+1);
            return Done(OperationResult.Ok);
        }

        return session.GameVersion == request.GameVersion
            ? SetNicknameAsync(session, request.Nickname)
            : Done(TextRules.Invalid("The game version of a connection cannot change."));
    }

    public ValueTask DisconnectAsync(RoomSession session)
    {
        if (session.Space is not { } space)
            return ValueTask.CompletedTask;
        session.Room?.Drop(session);
        space.Lobby.Leave(session);
        space.Lobby.CountPlayers(-1);
        LeaveSpace(space);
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
        session.Space!.Lobby.Join(session);
        return Done(OperationResult.Ok);
    }

    public ValueTask<OperationResult> CreateRoomAsync(RoomSession session, CreateRoomRequest request) =>
        Done(session.Room is not null ? AlreadyInRoom : Room.Create(session.Space!, session, request));

    public ValueTask<OperationResult> JoinRoomAsync(RoomSession session, JoinRoomRequest request) =>
        EnterRoom(session, request.Name, room => room.Join(session, request.Password));

    public ValueTask<OperationResult> RejoinRoomAsync(RoomSession session, RejoinRoomRequest request) =>
        EnterRoom(session, request.Name, room => room.Rejoin(session, request));

    /// <summary>Enters a room by name; on a protected room the try counts as a password try.</summary>
    private ValueTask<OperationResult> EnterRoom(RoomSession session, string roomName, Func<Room, OperationResult> enter)
    {
        if (session.Room is not null)
            return Done(AlreadyInRoom);
        if (!session.Space!.TryGetRoom(roomName, out var room))
            return Done(NoRoom(roomName));
        if (!room.IsProtected)
            return Done(enter(room));

        return Done(passwords.Try(session.Address.Key, room.Id, room.Name, () => enter(room)));
    }

    public ValueTask<OperationResult> CanRejoinRoomAsync(RoomSession session, RejoinRoomRequest request) =>
        Done(session.Space!.TryGetRoom(request.Name, out var room) ? room.CanRejoin(request.ReturnTicket) : NoRoom(request.Name));

    public ValueTask<OperationResult> LookUpRoomAsync(RoomSession session, string roomName) =>
        Done(session.Room is not null ? AlreadyInRoom : session.Space!.Lobby.Show(session, roomName));

    private static OperationResult NoRoom(string name) => OperationResult.Fail(ErrorCode.RoomNotFound, $"No room named \"{name}\".");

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

    /// <summary>The referee of a room's running match, for tests.</summary>
    internal Refereeing.Referee? RefereeOf(string gameVersion, string roomName)
    {
        lock (_spacesGate)
            return _spaces.TryGetValue(gameVersion, out var space) && space.TryGetRoom(roomName, out var room) ? room.Referee : null;
    }

    /// <summary>The space of a game version, made for its first client.</summary>
    private GameSpace EnterSpace(string gameVersion)
    {
        lock (_spacesGate)
        {
            if (!_spaces.TryGetValue(gameVersion, out var space))
                _spaces[gameVersion] = space = new GameSpace(gameVersion, services);
            space.Clients++;
            return space;
        }
    }

    /// <summary>A space goes with its last client: clients choose their versions, so kept spaces would pile up.</summary>
    private void LeaveSpace(GameSpace space)
    {
        lock (_spacesGate)
        {
            if (--space.Clients == 0)
                _spaces.Remove(space.GameVersion);
        }
    }

    private static ValueTask<OperationResult> Done(OperationResult result) => ValueTask.FromResult(result);
}
