using Brisolo.Platform.Engine;
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;

namespace Brisolo.Platform.Net;

public enum ClientState { Disconnected, Connecting, ConnectedToMaster, InLobby, Joining, InRoom }

/// <summary>
/// This device's side of the room service: connection, lobby, rooms, players and their properties, network objects
/// and remote calls. Every notification is applied on the device's main thread; a device's own remote calls,
/// object creations and scene loads take effect here at once, inside the call.
/// </summary>
public sealed partial class NetworkClient : IDisposable
{
    private readonly Device device;
    private readonly RemoteCallDispatcher dispatcher;
    private readonly Dictionary<int, NetworkView> views = [];
    private readonly List<NetPlayer> players = [];
    private readonly Dictionary<string, RoomInfo> roomList = new(StringComparer.Ordinal);
    private RoomConnection? connection;
    private int nextViewNumber = 1;
    private string nickName = "";
    private RoomReturn? lastRoom;
    private bool rejoining;
    private ClientState stateBeforeEntering;
    /// <summary>Buffered events of the room still to come after entering it: its history.</summary>
    private int historyLeft;
    private double lastReconnectAttempt = double.NegativeInfinity;
    private bool roomAnnouncementsWanted = true;

    /// <summary>Reconnect attempts are spaced so a server that is gone is not hammered every frame.</summary>
    private const double ReconnectInterval = 2.0;

    internal NetworkClient(Device device)
    {
        this.device = device;
        dispatcher = new RemoteCallDispatcher(device.Log);
    }

    public ClientState State { get; private set; }

    /// <summary>The stored password digest of the account whose name this client uses; the service refuses a
    /// registered name without it. Null for a guest.</summary>
    public string? AccountPass { get; set; }

    /// <summary>Why the last connection attempt was refused; None when it was not.</summary>
    public ErrorCode LastRefusal { get; private set; }
    public bool IsConnected => State >= ClientState.ConnectedToMaster;
    public bool InLobby => State == ClientState.InLobby;
    public bool InRoom => State == ClientState.InRoom;
    public string GameVersion { get; private set; } = "";
    public string? ServerUrl { get; private set; }

    public NetPlayer? LocalPlayer { get; private set; }
    public NetRoom? CurrentRoom { get; private set; }
    public IReadOnlyList<NetPlayer> PlayerList => players;
    public NetPlayer? MasterClient => players.FirstOrDefault(p => p.IsMasterClient);
    public bool IsMasterClient => LocalPlayer?.IsMasterClient ?? false;

    /// <summary>Rooms of the lobby by name, as last listed.</summary>
    public IReadOnlyDictionary<string, RoomInfo> RoomList => roomList;
    public int CountOfPlayersOnline { get; private set; }
    public int CountOfRooms { get; private set; }

    /// <summary>When set, entering a room whose master already loaded a scene loads it here too.</summary>
    public bool AutomaticallySyncScene { get; set; } = true;

    public string NickName
    {
        get => nickName;
        set
        {
            nickName = value;
            if (LocalPlayer != null) LocalPlayer.NickName = value;
            if (IsConnected) Send(nameof(IRoomHub.SetNickname), value);
        }
    }

    /// <summary>Whether this device hears of rooms other players open (<see cref="IRoomAnnouncementCallbacks"/>). The
    /// service is told at once when connected, and again after every connect.</summary>
    public bool RoomAnnouncementsWanted
    {
        get => roomAnnouncementsWanted;
        set
        {
            if (roomAnnouncementsWanted == value) return;
            roomAnnouncementsWanted = value;
            if (IsConnected) Send(nameof(IRoomHub.SetRoomAnnouncements), value);
        }
    }

    /// <summary>The room server the app plays on, from the command line, the settings or the embedded server.</summary>
    public string DefaultServerUrl { get; set; } = "http://127.0.0.1:5080";

    public void Connect(string nickname, string gameVersion) => Connect(DefaultServerUrl, nickname, gameVersion);

    internal Task ServerReady => device.ServerReady;

    internal ServerTrust Trust => device.Trust;

    /// <summary>
    /// The server said it is shutting down to restart; true until this device is connected again (to it, restarted,
    /// or to another).
    /// </summary>
    public bool ServerClosing { get; private set; }

    public void Connect(string serverUrl, string nickname, string gameVersion)
    {
        if (State != ClientState.Disconnected)
        {
            device.Log.Warning($"Connect ignored: already {State}");
            return;
        }
        ServerUrl = serverUrl;
        GameVersion = gameVersion;
        nickName = nickname;
        State = ClientState.Connecting;
        var conn = connection = new RoomConnection(serverUrl, device.Log, this);
        LastRefusal = ErrorCode.None;
        conn.Start(new ConnectRequest { GameVersion = gameVersion, Nickname = nickname, AccountPass = AccountPass }, result => device.MainThread.Post(() =>
        {
            if (connection != conn) return;
            if (result.IsOk)
            {
                State = ClientState.ConnectedToMaster;
                ServerClosing = false;
                device.Log.Info($"Connected to {serverUrl} as '{nickname}'");
                if (!roomAnnouncementsWanted) Send(nameof(IRoomHub.SetRoomAnnouncements), false);
                if (rejoining && lastRoom is { } room)
                {
                    rejoining = false;
                    RejoinRoom(room);
                    return;
                }
                Notify<IConnectionCallbacks>(c => c.OnConnectedToMaster());
            }
            else
            {
                LastRefusal = result.Error;
                HandleClosed(result.Message ?? result.Error.ToString());
            }
        }));
    }

    /// <summary>After a lost connection: connects again and rejoins the room this device was in. False when there is
    /// nothing to rejoin, a connection is under way, or the last attempt was too recent.</summary>
    public bool ReconnectAndRejoin()
    {
        if (State != ClientState.Disconnected || ServerUrl == null || lastRoom == null) return false;
        if (device.Time.Now - lastReconnectAttempt < ReconnectInterval) return false;
        lastReconnectAttempt = device.Time.Now;
        rejoining = true;
        Connect(ServerUrl, nickName, GameVersion);
        return true;
    }

    /// <summary>The room this device is in, or that its connection dropped out of; null once it left for good.</summary>
    public RoomReturn? LastRoom => lastRoom;

    /// <summary>Gives up the room a lost connection would rejoin: the next connection, or the one under way, stays outside it.</summary>
    public void ForgetRoom()
    {
        lastRoom = null;
        rejoining = false;
    }

    public void Disconnect()
    {
        if (connection == null) return;
        var conn = connection;
        connection = null;
        conn.Dispose();
        HandleClosed("disconnected by the client");
    }

    public void JoinLobby()
    {
        if (!RequireState(ClientState.ConnectedToMaster, "JoinLobby")) return;
        Send(nameof(IRoomHub.JoinLobby));
    }

    /// <summary>In the lobby: asks the service for the listed rooms whose names contain the text, also those beyond the
    /// list it gave; they arrive as a room list update that adds to <see cref="RoomList"/>.</summary>
    public void SearchRooms(string text)
    {
        if (!RequireState(ClientState.InLobby, "SearchRooms")) return;
        Send(nameof(IRoomHub.SearchRooms), text);
    }

    public void CreateRoom(string name, RoomOptions options)
    {
        if (!CanEnterRoom("CreateRoom")) return;
        BeginEntering();
        var request = new CreateRoomRequest
        {
            Name = name, MaxPlayers = options.MaxPlayers, IsOpen = options.IsOpen, IsVisible = options.IsVisible,
            Password = options.Password, Properties = ToWireProperties(options.CustomRoomProperties),
            LobbyKeys = options.CustomRoomPropertiesForLobby.ToArray(),
        };
        Send(nameof(IRoomHub.CreateRoom), request, failed => { State = Fallback(); Notify<IMatchmakingCallbacks>(c => c.OnCreateRoomFailed(failed.Error, failed.Message ?? "")); });
    }

    public void JoinRoom(string name, string? password = null)
    {
        if (!CanEnterRoom("JoinRoom")) return;
        BeginEntering();
        Send(nameof(IRoomHub.JoinRoom), new JoinRoomRequest { Name = name, Password = password },
            failed => { State = Fallback(); lastRoom = null; Notify<IMatchmakingCallbacks>(c => c.OnJoinRoomFailed(failed.Error, failed.Message ?? "")); });
    }

    /// <summary>Enters again a room this device dropped out of, taking back the place the room kept for it; a failure
    /// comes as <see cref="IMatchmakingCallbacks.OnJoinRoomFailed"/>.</summary>
    public void RejoinRoom(RoomReturn place)
    {
        if (!CanEnterRoom("RejoinRoom")) return;
        BeginEntering();
        Send(nameof(IRoomHub.RejoinRoom), Request(place),
            failed => { State = Fallback(); lastRoom = null; Notify<IMatchmakingCallbacks>(c => c.OnJoinRoomFailed(failed.Error, failed.Message ?? "")); });
    }

    /// <summary>Asks whether the room still keeps this device's place; the answer comes on the main thread, with
    /// <see cref="ErrorCode.NotConnected"/> when the service cannot be asked.</summary>
    public void CanRejoinRoom(RoomReturn place, Action<OperationResult> answer)
    {
        if (connection == null || !IsConnected)
        {
            answer(OperationResult.Fail(ErrorCode.NotConnected, "not connected"));
            return;
        }
        connection.Send(nameof(IRoomHub.CanRejoinRoom), [Request(place)], result => device.MainThread.Post(() => answer(result)));
    }

    private static RejoinRoomRequest Request(RoomReturn place) =>
        new() { Name = place.RoomName, Password = place.Password, ReturnTicket = place.Ticket };

    /// <summary>In the lobby: the service sends that room's entry at once, as a room list update; a room it does not list
    /// is answered on the main thread by <paramref name="notListed"/>.</summary>
    public void LookUpRoom(string roomName, Action<OperationResult> notListed)
    {
        if (!RequireState(ClientState.InLobby, "LookUpRoom")) return;
        Send(nameof(IRoomHub.LookUpRoom), roomName, notListed);
    }

    public void LeaveRoom()
    {
        if (!InRoom) return;
        lastRoom = null; // left for good: nothing to rejoin
        Send(nameof(IRoomHub.LeaveRoom));
    }

    /// <summary>Sets this device's player properties; a null value removes the key. Everyone, this device included, hears the change from the service.</summary>
    public void SetPlayerProperties(IReadOnlyDictionary<string, object?> changes)
    {
        if (!InRoom && !IsConnected) return;
        Send(nameof(IRoomHub.SetPlayerProperties), ToWire(changes));
    }

    /// <summary>Creates a network object owned by this device from a template; the others create their copies.</summary>
    public GameObject? Instantiate(string resourcePath)
    {
        if (!InRoom || LocalPlayer == null)
        {
            device.Log.Error($"Instantiate '{resourcePath}' outside a room");
            return null;
        }
        int viewId = ViewIds.For(LocalPlayer.ActorNumber, nextViewNumber++);
        var obj = CreateNetworkObject(resourcePath, viewId, LocalPlayer.ActorNumber);
        if (obj != null) Send(nameof(IRoomHub.Instantiate), new InstantiateRequest { ViewId = viewId, ResourcePath = resourcePath });
        return obj;
    }

    /// <summary>Destroys a network object here and on every participant, with its buffered creation and calls.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.GetComponent<NetworkView>() is not { } view) { device.Destroy(obj); return; }
        views.Remove(view.ViewId);
        device.Destroy(obj);
        Send(nameof(IRoomHub.Destroy), view.ViewId);
    }

    public void TransferOwnership(NetworkView view, int actorNumber)
    {
        view.OwnerActorNr = actorNumber;
        Send(nameof(IRoomHub.TransferOwnership), view.ViewId, actorNumber);
    }

    /// <summary>Removes the buffered remote calls that one participant sent.</summary>
    public void RemoveRpcs(NetPlayer player) => Send(nameof(IRoomHub.RemoveBufferedRpcs), player.ActorNumber);

    /// <summary>Master client: destroys every network object of the room and empties its buffer.</summary>
    public void DestroyAll()
    {
        DestroyAllNetworkObjects();
        Send(nameof(IRoomHub.RemoveAllObjectsAndRpcs));
    }

    /// <summary>Master client: loads the scene here and for everyone in the room.</summary>
    public void LoadLevel(string scene)
    {
        if (!IsMasterClient)
        {
            device.Log.Warning($"LoadLevel '{scene}' ignored: not the master client");
            return;
        }
        device.Scenes.LoadScene(scene);
        Send(nameof(IRoomHub.LoadScene), scene);
    }

    public NetworkView? GetView(int viewId) => views.GetValueOrDefault(viewId);

    internal void SendRpc(NetworkView view, string method, object[] args, RpcBuffering buffering = RpcBuffering.All)
    {
        var wire = new NetValue[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            if (!NetValue.TryFrom(args[i], out wire[i]) || args[i] == null)
            {
                device.Log.Error($"Remote call {method}: argument {i} is {args[i]?.GetType().Name ?? "null"}, not int, bool or string");
                return;
            }
        }
        dispatcher.Dispatch(view, method, args, LocalPlayer);
        if (InRoom) Send(nameof(IRoomHub.Rpc), new RpcRequest { ViewId = view.ViewId, Method = method, Args = wire, Buffering = buffering });
    }

    internal void SendRoomOpen(bool open) => Send(nameof(IRoomHub.SetRoomOpen), open);
    internal void SendRoomVisible(bool visible) => Send(nameof(IRoomHub.SetRoomVisible), visible);

    internal void Register(NetworkView view)
    {
        if (view.ViewId != 0) views[view.ViewId] = view;
    }

    internal void Forget(NetworkView view)
    {
        if (views.TryGetValue(view.ViewId, out var known) && known == view) views.Remove(view.ViewId);
    }

    private bool RequireState(ClientState wanted, string operation)
    {
        if (State == wanted) return true;
        device.Log.Warning($"{operation} ignored: client is {State}");
        return false;
    }

    private bool CanEnterRoom(string operation)
    {
        if (State is ClientState.ConnectedToMaster or ClientState.InLobby) return true;
        device.Log.Warning($"{operation} ignored: client is {State}");
        return false;
    }

    private void BeginEntering()
    {
        stateBeforeEntering = State;
        State = ClientState.Joining;
    }

    /// <summary>A refused entry leaves the client where it was: the service keeps a client in its lobby until it enters a room.</summary>
    private ClientState Fallback() => connection == null ? ClientState.Disconnected : stateBeforeEntering;

    private void Send(string method, params object[] args) => Send(method, args, null);

    private void Send(string method, object arg, Action<OperationResult>? onFailure) => Send(method, [arg], onFailure);

    private void Send(string method, object[] args, Action<OperationResult>? onFailure)
    {
        if (connection == null)
        {
            device.Log.Warning($"{method} not sent: not connected");
            return;
        }
        connection.Send(method, args, result =>
        {
            if (result.IsOk) return;
            device.Log.Warning($"{method} refused: {result}");
            if (onFailure != null) device.MainThread.Post(() => onFailure(result));
        });
    }

    internal static Dictionary<string, NetValue> ToWire(IReadOnlyDictionary<string, object?> values) =>
        values.ToDictionary(kv => kv.Key, kv => NetValue.TryFrom(kv.Value, out var v) ? v
            : throw new ArgumentException($"Property '{kv.Key}' is {kv.Value!.GetType().Name}, not int, bool or string"));

    private static Dictionary<string, NetValue> ToWireProperties(IReadOnlyDictionary<string, object> values) =>
        ToWire(values.ToDictionary(kv => kv.Key, kv => (object?)kv.Value));

    private void Notify<T>(Action<T> call) where T : class
    {
        foreach (var listener in device.FindObjectsOfType<T>().ToArray())
        {
            try { call(listener); }
            catch (Exception e) { device.Log.Error($"{typeof(T).Name} handler of {listener.GetType().Name} failed", e); }
        }
    }

    public void Dispose() => connection?.Dispose();
}
