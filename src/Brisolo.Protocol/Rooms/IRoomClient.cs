namespace Brisolo.Protocol.Rooms;

/// <summary>Notifications the room hub sends to a client, in the order the server applied them.</summary>
public interface IRoomClient
{
    /// <summary>In the lobby: the full list once on joining it, then changes.</summary>
    Task OnRoomList(RoomListUpdate update);

    /// <summary>In the lobby: on joining it and whenever a count changes.</summary>
    Task OnLobbyStatistics(LobbyStatistics statistics);

    /// <summary>The client entered a room (created or joined). Buffered events of the room follow.</summary>
    Task OnJoinedRoom(RoomSnapshot room);

    /// <summary>The client left its room; nothing of that room follows.</summary>
    Task OnLeftRoom();

    Task OnPlayerEntered(PlayerInfo player);

    Task OnPlayerLeft(PlayerLeft left);

    /// <summary>Sent to every actor, the changed one included.</summary>
    Task OnPlayerPropertiesChanged(PropertiesChanged change);

    Task OnNicknameChanged(NicknameChanged change);

    /// <summary>Sent to every actor, the changing one included.</summary>
    Task OnRoomFlagsChanged(RoomFlags flags);

    Task OnInstantiate(NetworkObjectInfo created);

    Task OnDestroy(int viewId);

    Task OnOwnershipChanged(OwnershipChanged change);

    Task OnRpc(RpcEvent call);

    /// <summary>The master client destroyed every network object of the room.</summary>
    Task OnAllObjectsRemoved();

    /// <summary>The master client loaded a scene for the room.</summary>
    Task OnLoadScene(string sceneName);

    /// <summary>
    /// Another player of this game version has just opened a room and asked for it to be announced. Comes at any
    /// time, in or out of the lobby or a room, unless the client switched announcements off.
    /// </summary>
    Task OnRoomAnnounced(RoomAnnouncement announcement);

    /// <summary>
    /// The server is shutting down, to restart: it takes no new rooms or connections, lets the matches under way go
    /// on for a while, then closes every connection.
    /// </summary>
    Task OnServerClosing();
}
