using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;

namespace Brisolo.Server.Rooms;

/// <summary>
/// All room and lobby state, behind one seam: the hub checks requests and hands them here. Scaling out
/// (room grains, a backplane) means another implementation of this interface, not another hub.
/// Every room operation acts on the session's own room, so no request can reach another room.
/// </summary>
internal interface IRoomStore
{
    /// <summary>Registers game version and nickname; a repeated call renames.</summary>
    ValueTask<OperationResult> ConnectAsync(RoomSession session, ConnectRequest request);

    /// <summary>The connection closed: the session drops out of its room (which may keep its place) and leaves the lobby.</summary>
    ValueTask DisconnectAsync(RoomSession session);

    ValueTask<OperationResult> SetNicknameAsync(RoomSession session, string nickname);

    ValueTask<OperationResult> JoinLobbyAsync(RoomSession session);

    ValueTask<OperationResult> CreateRoomAsync(RoomSession session, CreateRoomRequest request);

    ValueTask<OperationResult> JoinRoomAsync(RoomSession session, JoinRoomRequest request);

    ValueTask<OperationResult> RejoinRoomAsync(RoomSession session, RejoinRoomRequest request);

    ValueTask<OperationResult> CanRejoinRoomAsync(RoomSession session, RejoinRoomRequest request);

    /// <summary>Sends the lobby's entry of one room to the session, which is in the lobby.</summary>
    ValueTask<OperationResult> LookUpRoomAsync(RoomSession session, string roomName);

    ValueTask<OperationResult> LeaveRoomAsync(RoomSession session);

    ValueTask<OperationResult> SetPlayerPropertiesAsync(RoomSession session, Dictionary<string, NetValue> changes);

    ValueTask<OperationResult> SetRoomOpenAsync(RoomSession session, bool isOpen);

    ValueTask<OperationResult> SetRoomVisibleAsync(RoomSession session, bool isVisible);

    ValueTask<OperationResult> InstantiateAsync(RoomSession session, InstantiateRequest request);

    ValueTask<OperationResult> DestroyAsync(RoomSession session, int viewId);

    ValueTask<OperationResult> TransferOwnershipAsync(RoomSession session, int viewId, int newOwner);

    ValueTask<OperationResult> RpcAsync(RoomSession session, RpcRequest request);

    ValueTask<OperationResult> RemoveBufferedRpcsAsync(RoomSession session, int actorNumber);

    ValueTask<OperationResult> RemoveAllObjectsAndRpcsAsync(RoomSession session);

    ValueTask<OperationResult> LoadSceneAsync(RoomSession session, string sceneName);
}
