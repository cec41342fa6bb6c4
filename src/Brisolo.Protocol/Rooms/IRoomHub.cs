namespace Brisolo.Protocol.Rooms;

/// <summary>
/// Calls a client makes on the room hub (<see cref="Wire.RoomHubPath"/>). The server handles one call of
/// a connection at a time, in the order sent, and applies the operations of one room one at a time.
/// Every call answers with an <see cref="OperationResult"/>; fire-and-forget sends are fine where the
/// answer does not matter. State arrives through <see cref="IRoomClient"/>, always in the order the
/// server applied it, so a client may ignore a successful answer and wait for the notification.
///
/// Echo rule: a sender runs its own remote calls, instantiations, destructions, ownership transfers,
/// object removal and scene loads locally at once; the server passes them to the other actors only.
/// Property changes and room flags are the exception: they come back to the sender as well, because
/// screens wait for the service's confirmation of a change.
/// </summary>
public interface IRoomHub
{
    /// <summary>Registers nickname and game version; must be the first call. Calling it again renames.</summary>
    Task<OperationResult> Connect(ConnectRequest request);

    /// <summary>
    /// Renames the client; in a room every other actor hears <see cref="IRoomClient.OnNicknameChanged"/>. A name
    /// another actor of the room has (in any letter case) gets a number, "Name (2)", and then the renamed client
    /// hears its new name as well.
    /// </summary>
    Task<OperationResult> SetNickname(string nickname);

    /// <summary>
    /// Enters the lobby: the room list and the statistics follow, then every change of them. A long list is cut so that
    /// no few places that opened many rooms hide the others' (a search reaches them all).
    /// </summary>
    Task<OperationResult> JoinLobby();

    /// <summary>
    /// In the lobby: the listed rooms whose names contain the text (<see cref="RoomSearch.Matches"/>), also those beyond
    /// the list the lobby gave on joining it, arrive as a room list update that adds to that list (none when no room
    /// matches). From then on their changes arrive as every room's do.
    /// </summary>
    Task<OperationResult> SearchRooms(string text);

    /// <summary>Creates a room and enters it; leaves the lobby. Answered by <see cref="IRoomClient.OnJoinedRoom"/>.</summary>
    Task<OperationResult> CreateRoom(CreateRoomRequest request);

    /// <summary>
    /// Enters a room by name; leaves the lobby. The room's buffered events follow the snapshot, in send order.
    /// A nickname another actor of the room has is numbered: the snapshot shows the number, and
    /// <see cref="IRoomClient.OnNicknameChanged"/> follows it. After repeated wrong passwords from the client's
    /// address, or for the room, tries are refused for a while with <see cref="ErrorCode.TooManyAttempts"/>.
    /// </summary>
    Task<OperationResult> JoinRoom(JoinRoomRequest request);

    /// <summary>
    /// Enters a room again after a dropped connection (<see cref="RejoinRoomRequest"/>). Answered like
    /// <see cref="JoinRoom"/>; the other actors see the returner's <see cref="PlayerInfo.FirstActorNumber"/>. A ticket
    /// the room keeps no place for is refused with <see cref="ErrorCode.NotAllowed"/> while the room is closed.
    /// </summary>
    Task<OperationResult> RejoinRoom(RejoinRoomRequest request);

    /// <summary>
    /// Whether the room keeps a place for the ticket, so that <see cref="RejoinRoom"/> would take it back: succeeds or
    /// fails with <see cref="ErrorCode.RoomNotFound"/>. Checks no password and enters nothing.
    /// </summary>
    Task<OperationResult> CanRejoinRoom(RejoinRoomRequest request);

    /// <summary>
    /// In the lobby: sends the lobby entry of the room of that name at once, as a room list change
    /// (<see cref="IRoomClient.OnRoomList"/>), for a client that must not wait for the room to change; refused with
    /// <see cref="ErrorCode.RoomNotFound"/> when the lobby lists no such room.
    /// </summary>
    Task<OperationResult> LookUpRoom(string roomName);

    /// <summary>Leaves the room for good. Answered by <see cref="IRoomClient.OnLeftRoom"/>; the lobby must be joined again.</summary>
    Task<OperationResult> LeaveRoom();

    /// <summary>
    /// Sets the sender's own player properties; a value of kind None removes the key. The change applies
    /// whole or not at all. Claiming a seat (<see cref="SeatClaims.PropertyKey"/> set to 1..4) that another
    /// actor of the room holds is refused with <see cref="ErrorCode.NotAllowed"/>, and nobody hears of it.
    /// </summary>
    Task<OperationResult> SetPlayerProperties(Dictionary<string, NetValue> changes);

    /// <summary>Master client only: opens or closes the room for joining.</summary>
    Task<OperationResult> SetRoomOpen(bool isOpen);

    /// <summary>Master client only: shows or hides the room in the lobby.</summary>
    Task<OperationResult> SetRoomVisible(bool isVisible);

    /// <summary>Creates a network object owned by the sender, buffered for later joiners.</summary>
    Task<OperationResult> Instantiate(InstantiateRequest request);

    /// <summary>Destroys a network object with its buffered creation and calls. The owner or the master client may.</summary>
    Task<OperationResult> Destroy(int viewId);

    /// <summary>Gives a network object to another actor. The owner or the master client may.</summary>
    Task<OperationResult> TransferOwnership(int viewId, int newOwner);

    /// <summary>
    /// A remote call on a network object or a scene object, to all other actors, buffered as
    /// <see cref="RpcRequest.Buffering"/> says.
    /// </summary>
    Task<OperationResult> Rpc(RpcRequest request);

    /// <summary>Removes the buffered remote calls one actor sent (the sender's own, or anyone's for the master client).</summary>
    Task<OperationResult> RemoveBufferedRpcs(int actorNumber);

    /// <summary>Master client only: destroys every network object and empties the room's buffer.</summary>
    Task<OperationResult> RemoveAllObjectsAndRpcs();

    /// <summary>Master client only: every other actor loads the scene; later joiners find it in their snapshot.</summary>
    Task<OperationResult> LoadScene(string sceneName);

    /// <summary>
    /// Whether this connection hears of rooms other players open (<see cref="IRoomClient.OnRoomAnnounced"/>).
    /// A connection does until it says otherwise, so a client that does not want them says so after every Connect.
    /// </summary>
    Task<OperationResult> SetRoomAnnouncements(bool wanted);
}
