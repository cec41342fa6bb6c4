using Brisolo.Platform.Engine;
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;

namespace Brisolo.Platform.Net;

/// <summary>What the service tells this device; each arrives on the main thread in the order the service applied it.</summary>
public sealed partial class NetworkClient : IRoomClient
{
    Task IRoomClient.OnRoomList(RoomListUpdate update) => OnMain(() =>
    {
        // A full list replaces what was known, while any other update is merged into it.
        // OnJoinedLobby runs for each full list and before the rooms are filled in, so its
        // listeners still see an empty RoomList.
        if (update.IsFullList)
        {
            roomList.Clear();
            // Only ConnectedToMaster moves on to InLobby: a list that arrives while State is
            // Joining must not undo the join.
            if (State == ClientState.ConnectedToMaster) State = ClientState.InLobby;
            Notify<ILobbyCallbacks>(c => c.OnJoinedLobby());
        }
        var rooms = update.Rooms.Select(r => new RoomInfo(r.Name, r.PlayerCount, r.MaxPlayers, r.IsProtected, r.Removed, FromWire(r.Properties))).ToList();
        // A removed room leaves the dictionary but stays in the list given to OnRoomListUpdate,
        // marked RemovedFromList, so listeners can drop it too.
        foreach (var room in rooms)
            if (room.RemovedFromList) roomList.Remove(room.Name); else roomList[room.Name] = room;
        Notify<ILobbyCallbacks>(c => c.OnRoomListUpdate(rooms));
    });

    Task IRoomClient.OnLobbyStatistics(LobbyStatistics statistics) => OnMain(() =>
    {
        CountOfPlayersOnline = statistics.PlayersOnline;
        CountOfRooms = statistics.Rooms;
        Notify<ILobbyCallbacks>(c => c.OnLobbyStatisticsUpdate(statistics.PlayersOnline, statistics.Rooms));
    });

    Task IRoomClient.OnJoinedRoom(RoomSnapshot room) => OnMain(() =>
    {
        players.Clear();
        foreach (var p in room.Players)
        {
            var player = new NetPlayer(p.ActorNumber, p.Nickname, p.ActorNumber == room.ActorNumber, p.FirstActorNumber) { IsMasterClient = p.ActorNumber == room.MasterActor };
            player.Apply(p.Properties);
            players.Add(player);
        }
        LocalPlayer = players.First(p => p.IsLocal);
        nextViewNumber = 1;
        historyLeft = room.BufferedEvents;
        CurrentRoom = new NetRoom(this, room.Name, room.MaxPlayers, room.IsOpen, room.IsVisible, room.Password,
            FromWire(room.Properties), room.ChatTicket);
        roomList.Clear();
        lastRoom = new RoomReturn(room.Name, room.Password, room.ReturnTicket);
        State = ClientState.InRoom;
        device.Log.Info($"Joined room '{room.Name}' as actor {room.ActorNumber}");
        if (room.Scene != null && AutomaticallySyncScene && room.Scene != device.Scenes.ActiveScene)
            device.Scenes.LoadScene(room.Scene); // the room's buffered events wait until it is built
        if (room.Created) Notify<IMatchmakingCallbacks>(c => c.OnCreatedRoom());
        Notify<IMatchmakingCallbacks>(c => c.OnJoinedRoom());
    });

    Task IRoomClient.OnLeftRoom() => OnMain(() =>
    {
        LeaveRoomState();
        // Without a connection the client cannot be ConnectedToMaster, so State follows whether
        // one still exists.
        State = connection == null ? ClientState.Disconnected : ClientState.ConnectedToMaster;
        Notify<IMatchmakingCallbacks>(c => c.OnLeftRoom());
    });

    Task IRoomClient.OnPlayerEntered(PlayerInfo info) => OnMain(() =>
    {
        var player = new NetPlayer(info.ActorNumber, info.Nickname, isLocal: false, info.FirstActorNumber);
        player.Apply(info.Properties);
        players.Add(player);
        Notify<IInRoomCallbacks>(c => c.OnPlayerEnteredRoom(player));
    });

    Task IRoomClient.OnPlayerLeft(PlayerLeft left) => OnMain(() =>
    {
        var player = players.FirstOrDefault(p => p.ActorNumber == left.ActorNumber);
        if (player == null) return;
        players.Remove(player);
        // The leaver's objects stay in the room with owner 0, so IsMine is false for them on this
        // device until ownership changes.
        foreach (var view in views.Values.Where(v => v.OwnerActorNr == left.ActorNumber)) view.OwnerActorNr = 0;
        // Runs after the leaver is removed and before anyone is notified, so OnPlayerLeftRoom
        // listeners already see the new master.
        var newMaster = SwitchMaster(left.MasterActor);
        Notify<IInRoomCallbacks>(c => c.OnPlayerLeftRoom(player));
        if (newMaster != null) Notify<IInRoomCallbacks>(c => c.OnMasterClientSwitched(newMaster));
    });

    Task IRoomClient.OnPlayerPropertiesChanged(PropertiesChanged change) => OnMain(() =>
    {
        var player = players.FirstOrDefault(p => p.ActorNumber == change.ActorNumber);
        if (player == null) return;
        player.Apply(change.Changes);
        var changes = change.Changes.ToDictionary(kv => kv.Key, kv => kv.Value.ToObject());
        Notify<IInRoomCallbacks>(c => c.OnPlayerPropertiesUpdate(player, changes));
    });

    Task IRoomClient.OnNicknameChanged(NicknameChanged change) => OnMain(() =>
    {
        if (players.FirstOrDefault(p => p.ActorNumber == change.ActorNumber) is { } player) player.NickName = change.Nickname;
    });

    Task IRoomClient.OnRoomFlagsChanged(RoomFlags flags) => OnMain(() => CurrentRoom?.ApplyFlags(flags.IsOpen, flags.IsVisible));

    Task IRoomClient.OnInstantiate(NetworkObjectInfo created) => OnMain(() =>
    {
        if (historyLeft > 0) historyLeft--;
        if (views.ContainsKey(created.ViewId)) return;
        CreateNetworkObject(created.ResourcePath, created.ViewId, created.Owner);
    });

    Task IRoomClient.OnDestroy(int viewId) => OnMain(() =>
    {
        // The view is taken out first, so Forget finds nothing left to remove when the object is
        // destroyed. An unknown id is ignored, as after a local Destroy.
        if (views.Remove(viewId, out var view)) device.Destroy(view.gameObject);
    });

    Task IRoomClient.OnOwnershipChanged(OwnershipChanged change) => OnMain(() =>
    {
        if (views.TryGetValue(change.ViewId, out var view)) view.OwnerActorNr = change.Owner;
    });

    Task IRoomClient.OnRpc(RpcEvent call) => OnMain(() =>
    {
        bool history = historyLeft > 0;
        if (history) historyLeft--;
        if (!views.TryGetValue(call.ViewId, out var view) || view.gameObject.IsDestroyed)
        {
            device.Log.Warning($"Remote call {call.Method} for unknown view {call.ViewId}; dropped");
            return;
        }
        if (call.Args.Any(a => !a.IsWellFormed || a.Kind == NetValueKind.None))
        {
            device.Log.Warning($"Remote call {call.Method} with malformed arguments; dropped");
            return;
        }
        var args = call.Args.Select(a => a.ToObject()).ToArray();
        var sender = players.FirstOrDefault(p => p.ActorNumber == call.Sender);
        // The room's history was judged by those who were there when it was sent, against the state of then; its
        // sender may be gone since, and the objects it acted on may have other owners now.
        if (history) dispatcher.Dispatch(view, call.Method, args, sender ?? new NetPlayer(call.Sender, "", isLocal: false));
        else if (dispatcher.Accepts(view, call.Method, args, call.Sender, sender)) dispatcher.Dispatch(view, call.Method, args, sender);
    });

    Task IRoomClient.OnAllObjectsRemoved() => OnMain(DestroyAllNetworkObjects);

    Task IRoomClient.OnLoadScene(string sceneName) => OnMain(() => device.Scenes.LoadScene(sceneName));

    Task IRoomClient.OnServerClosing() => OnMain(() =>
    {
        ServerClosing = true;
        device.Log.Warning("The server is shutting down to restart");
    });

    Task IRoomClient.OnRoomAnnounced(RoomAnnouncement announcement) => OnMain(() =>
    {
        // One may still be on its way when the player has just switched them off.
        if (RoomAnnouncementsWanted) Notify<IRoomAnnouncementCallbacks>(c => c.OnRoomAnnounced(announcement));
    });

    internal void HandleClosed(string cause)
    {
        // True while Connecting as well, so a refused attempt also reaches OnDisconnected. When
        // already Disconnected, the cleanup runs but nobody is notified.
        bool wasConnected = State != ClientState.Disconnected;
        connection?.Dispose();
        connection = null;
        LeaveRoomState();
        State = ClientState.Disconnected;
        if (!wasConnected) return;
        device.Log.Warning($"Disconnected: {cause}");
        Notify<IConnectionCallbacks>(c => c.OnDisconnected(cause));
    }

    internal void ConnectionLost(RoomConnection lost, string cause) => device.MainThread.Post(() =>
    {
        // Compared when the action runs, not when it is posted: a late report from a connection
        // since replaced or given up by Disconnect must not close the current one.
        if (connection == lost) HandleClosed(cause);
    });

    /// <summary>
    /// Moves the master flag and returns the new master, or null when there is nothing to announce.
    /// If master 1 left and masterActor is 2, previous is null, so actor 2 is flagged and returned;
    /// if actor 3 left and 1 stays master, the result is null.
    /// </summary>
    private NetPlayer? SwitchMaster(int masterActor)
    {
        var previous = MasterClient;
        if (previous?.ActorNumber == masterActor) return null;
        foreach (var p in players) p.IsMasterClient = p.ActorNumber == masterActor;
        return MasterClient;
    }

    private GameObject? CreateNetworkObject(string resourcePath, int viewId, int owner)
    {
        if (!device.Resources.HasTemplate(resourcePath))
        {
            device.Log.Warning($"No template '{resourcePath}' for network object {viewId}; dropped");
            return null;
        }
        var obj = device.Resources.Instantiate(resourcePath);
        var view = obj.GetComponent<NetworkView>() ?? obj.AddComponent<NetworkView>();
        // Id and owner are set before Register, which files the view under its id and skips id 0.
        view.ViewId = viewId;
        view.OwnerActorNr = owner;
        Register(view);
        return obj;
    }

    private void DestroyAllNetworkObjects()
    {
        // Scene objects keep their views, since their ids come from the scene and not from a
        // player. ToList copies the selection so that views can change inside the loop.
        foreach (var view in views.Values.Where(v => !ViewIds.IsSceneId(v.ViewId)).ToList())
        {
            views.Remove(view.ViewId);
            device.Destroy(view.gameObject);
        }
    }

    private void LeaveRoomState()
    {
        historyLeft = 0;
        dispatcher.ForgetRefusals();
        players.Clear();
        LocalPlayer = null;
        CurrentRoom = null;
        foreach (var view in views.Values.Where(v => !ViewIds.IsSceneId(v.ViewId)).ToList()) views.Remove(view.ViewId);
    }

    /// <summary>
    /// Leaves out malformed and null values, so callers get only non-null objects.
    /// </summary>
    private static IReadOnlyDictionary<string, object> FromWire(Dictionary<string, NetValue> values) =>
        values.Where(kv => kv.Value.IsWellFormed && kv.Value.ToObject() != null).ToDictionary(kv => kv.Key, kv => kv.Value.ToObject()!);

    /// <summary>
    /// The returned task says only that the action was posted, not that it has run.
    /// </summary>
    private Task OnMain(Action action)
    {
        device.MainThread.Post(action);
        return Task.CompletedTask;
    }
}
