using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;

namespace Brisolo.Platform.Net.Offline;

/// <summary>One client of the <see cref="OfflineRooms"/>: the room hub's calls, answered at once.</summary>
internal sealed class OfflineSession(OfflineRooms rooms, IRoomClient client) : IRoomHub
{
    private static readonly Task<OperationResult> Ok = Task.FromResult(OperationResult.Ok);
    private static readonly OperationResult NotInRoom = OperationResult.Fail(ErrorCode.NotInRoom, "Not in a room.");
    private static readonly OperationResult AlreadyInRoom = OperationResult.Fail(ErrorCode.AlreadyInRoom, "Already in a room.");

    public IRoomClient Client { get; } = client;

    public string Nickname { get; private set; } = "";

    /// <summary>The room this session is in; written only by that room.</summary>
    public OfflineRoom? Room { get; set; }

    public Task<OperationResult> Connect(ConnectRequest request)
    {
        Nickname = request.Nickname;
        return Ok;
    }

    public Task<OperationResult> SetNickname(string nickname)
    {
        Nickname = nickname;
        return Done(Room?.Rename(this, nickname) ?? OperationResult.Ok);
    }

    /// <summary>The rooms here are each a device's own game: none is listed, and the counts are these rooms'.</summary>
    public Task<OperationResult> JoinLobby()
    {
        if (Room != null) return Done(AlreadyInRoom);
        Client.OnRoomList(new RoomListUpdate { IsFullList = true });
        Client.OnLobbyStatistics(rooms.Statistics());
        return Ok;
    }

    public Task<OperationResult> SearchRooms(string text) => Ok;

    public Task<OperationResult> LookUpRoom(string roomName) =>
        Done(OperationResult.Fail(ErrorCode.RoomNotFound, $"The lobby lists no room named \"{roomName}\"."));

    public Task<OperationResult> CreateRoom(CreateRoomRequest request) =>
        Done(Room != null ? AlreadyInRoom : rooms.Create(this, request));

    public Task<OperationResult> JoinRoom(JoinRoomRequest request)
    {
        if (Room != null) return Done(AlreadyInRoom);
        return Done(rooms.TryGet(request.Name, out var room) ? room.Join(this, request.Password) : NoRoom(request.Name));
    }

    /// <summary>A client of these rooms never drops out of one, so no room keeps a place to come back to.</summary>
    public Task<OperationResult> RejoinRoom(RejoinRoomRequest request) => Done(NoRoom(request.Name));

    public Task<OperationResult> CanRejoinRoom(RejoinRoomRequest request) => Done(NoRoom(request.Name));

    public Task<OperationResult> LeaveRoom() => Done(Room?.Leave(this) ?? NotInRoom);

    public Task<OperationResult> SetPlayerProperties(Dictionary<string, NetValue> changes) =>
        Done(Room?.SetPlayerProperties(this, changes) ?? NotInRoom);

    public Task<OperationResult> SetRoomOpen(bool isOpen) => Done(Room?.SetFlags(this, isOpen, visible: null) ?? NotInRoom);

    public Task<OperationResult> SetRoomVisible(bool isVisible) => Done(Room?.SetFlags(this, open: null, isVisible) ?? NotInRoom);

    public Task<OperationResult> Instantiate(InstantiateRequest request) => Done(Room?.Instantiate(this, request) ?? NotInRoom);

    public Task<OperationResult> Destroy(int viewId) => Done(Room?.Destroy(this, viewId) ?? NotInRoom);

    public Task<OperationResult> TransferOwnership(int viewId, int newOwner) =>
        Done(Room?.TransferOwnership(this, viewId, newOwner) ?? NotInRoom);

    public Task<OperationResult> Rpc(RpcRequest request) => Done(Room?.Rpc(this, request) ?? NotInRoom);

    public Task<OperationResult> RemoveBufferedRpcs(int actorNumber) => Done(Room?.RemoveBufferedRpcs(this, actorNumber) ?? NotInRoom);

    public Task<OperationResult> RemoveAllObjectsAndRpcs() => Done(Room?.RemoveAllObjectsAndRpcs(this) ?? NotInRoom);

    public Task<OperationResult> LoadScene(string sceneName) => Done(Room?.LoadScene(this, sceneName) ?? NotInRoom);

    /// <summary>Nobody else opens rooms here to be announced.</summary>
    public Task<OperationResult> SetRoomAnnouncements(bool wanted) => Ok;

    private static OperationResult NoRoom(string name) => OperationResult.Fail(ErrorCode.RoomNotFound, $"No room named \"{name}\".");

    private static Task<OperationResult> Done(OperationResult result) => Task.FromResult(result);
}
