/*
 * Splits the notifications of the room service by topic into five interfaces and joins them in one
 * abstract component with empty virtual methods. A subclass of that component overrides what it
 * needs and has the lifecycle hooks of a Component as well, while a class that implements a single
 * interface must supply each of its methods.
 */
using Brisolo.Platform.Engine;
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;

namespace Brisolo.Platform.Net;

public interface IConnectionCallbacks
{
    void OnConnectedToMaster();
    void OnDisconnected(string cause);
}

public interface ILobbyCallbacks
{
    void OnJoinedLobby();
    /// <summary>Rooms that appeared, changed or left the list (<see cref="RoomInfo.RemovedFromList"/>).</summary>
    void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms);
    /// <summary>
    /// Carries totals only; the rooms themselves come through OnRoomListUpdate.
    /// </summary>
    void OnLobbyStatisticsUpdate(int playersOnline, int rooms);
}

public interface IMatchmakingCallbacks
{
    void OnCreatedRoom();
    void OnCreateRoomFailed(ErrorCode code, string message);
    void OnJoinedRoom();
    void OnJoinRoomFailed(ErrorCode code, string message);
    void OnLeftRoom();
}

public interface IInRoomCallbacks
{
    void OnPlayerEnteredRoom(NetPlayer player);
    void OnPlayerLeftRoom(NetPlayer player);
    /// <summary>
    /// Values may be null here, though NetPlayer.CustomProperties holds no nulls: NetPlayer.Apply
    /// removes a key whose new value converts to null.
    /// </summary>
    void OnPlayerPropertiesUpdate(NetPlayer player, IReadOnlyDictionary<string, object?> changes);
    void OnMasterClientSwitched(NetPlayer newMaster);
}

public interface IRoomAnnouncementCallbacks
{
    /// <summary>Another player has just opened a room; heard only while <see cref="NetworkClient.RoomAnnouncementsWanted"/>.</summary>
    void OnRoomAnnounced(RoomAnnouncement announcement);
}

/// <summary>A component that hears every notification of the room service; override what it needs.</summary>
public abstract class NetCallbacks : Component, IConnectionCallbacks, ILobbyCallbacks, IMatchmakingCallbacks, IInRoomCallbacks, IRoomAnnouncementCallbacks
{
    /// <summary>
    /// The bodies are empty, so a direct subclass loses nothing by not calling base. A method added
    /// to one of the interfaces needs an empty counterpart here, or subclasses that don't care
    /// about it would have to implement it.
    /// </summary>
    public virtual void OnConnectedToMaster() { }
    public virtual void OnDisconnected(string cause) { }
    public virtual void OnJoinedLobby() { }
    public virtual void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { }
    public virtual void OnLobbyStatisticsUpdate(int playersOnline, int rooms) { }
    public virtual void OnCreatedRoom() { }
    public virtual void OnCreateRoomFailed(ErrorCode code, string message) { }
    public virtual void OnJoinedRoom() { }
    public virtual void OnJoinRoomFailed(ErrorCode code, string message) { }
    public virtual void OnLeftRoom() { }
    public virtual void OnPlayerEnteredRoom(NetPlayer player) { }
    public virtual void OnPlayerLeftRoom(NetPlayer player) { }
    public virtual void OnPlayerPropertiesUpdate(NetPlayer player, IReadOnlyDictionary<string, object?> changes) { }
    public virtual void OnMasterClientSwitched(NetPlayer newMaster) { }
    public virtual void OnRoomAnnounced(RoomAnnouncement announcement) { }
}
