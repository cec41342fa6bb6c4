using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Brisolo.Server.Tests.Support;

/// <summary>
/// Stands in for a callback without arguments: Inbox stores objects and finds them by type, so the
/// event needs a type of its own.
/// </summary>
public sealed record LeftRoom;

/// <summary>
/// Wraps the bare id, so that a test can wait for this event by type instead of for any int.
/// </summary>
public sealed record Destroyed(int ViewId);

public sealed record SceneLoaded(string Name);

public sealed record AllObjectsRemoved;

public sealed record ServerClosing;

/// <summary>One participant: a raw SignalR connection to the room hub with its own inbox.</summary>
public sealed class RoomClient : IRoomClient, IAsyncDisposable
{
    private RoomClient(HubConnection connection, string nickname)
    {
        Connection = connection;
        Nickname = nickname;
        // The handlers must be registered before OpenAsync starts the connection, or early
        // notifications would find none.
        HubBinding.Bind<IRoomClient>(connection, this);
    }

    public HubConnection Connection { get; }

    public string Nickname { get; }

    public Inbox Inbox { get; } = new();

    /// <summary>The snapshot of the room this client entered last.</summary>
    public RoomSnapshot Room { get; private set; } = new();

    /// <summary>
    /// Follows Room, which changes only on creating or joining; after LeaveRoomAsync it still gives
    /// the number from the room just left.
    /// </summary>
    public int Actor => Room.ActorNumber;

    public static Task<RoomClient> ConnectAsync(
        RunningServer server, string nickname, string gameVersion = "0.1.44", System.Net.IPAddress? from = null) =>
        ConnectAsync(server.Address, nickname, gameVersion, from);

    /// <summary>The same, for a server at <paramref name="address"/> (one in another process).</summary>
    public static async Task<RoomClient> ConnectAsync(Uri address, string nickname, string gameVersion = "0.1.44", System.Net.IPAddress? from = null)
    {
        var client = await OpenAsync(address, nickname, from);
        var result = await client.Call(nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = gameVersion, Nickname = nickname });
        // A refused Connect fails the test here, with the result's text as the message; to test a
        // refusal, use OpenAsync and Call.
        Assert.True(result.IsOk, result.ToString());
        return client;
    }

    /// <summary>A connection that has not called Connect yet; from 127.0.0.1 unless <paramref name="from"/> says otherwise.</summary>
    public static Task<RoomClient> OpenAsync(RunningServer server, string nickname, System.Net.IPAddress? from = null) =>
        OpenAsync(server.Address, nickname, from);

    /// <summary>The same, for a server at <paramref name="address"/> (one in another process).</summary>
    public static async Task<RoomClient> OpenAsync(Uri address, string nickname, System.Net.IPAddress? from = null)
    {
        var connection = new HubConnectionBuilder()
            .WithUrl(new Uri(address, Wire.RoomHubPath), o =>
            {
                if (from is not null)
                    FromAddress.Use(o, from);
            })
            .AddMessagePackProtocol(o => o.SerializerOptions = Wire.SerializerOptions)
            .Build();
        var client = new RoomClient(connection, nickname);
        await connection.StartAsync();
        return client;
    }

    /// <summary>
    /// A refusal comes back as a result that is not Ok, so callers must check it; an exception
    /// thrown by the invocation passes through.
    /// </summary>
    public Task<OperationResult> Call(string method, params object?[] args) =>
        Connection.InvokeCoreAsync<OperationResult>(method, args);

    public async Task<RoomSnapshot> CreateRoomAsync(
        string name, int maxPlayers = 4, string? password = null,
        Dictionary<string, NetValue>? properties = null, string[]? lobbyKeys = null, bool isVisible = true)
    {
        var result = await Call(nameof(IRoomHub.CreateRoom), new CreateRoomRequest
        {
            Name = name,
            MaxPlayers = maxPlayers,
            Password = password,
            IsVisible = isVisible,
            Properties = properties ?? new(),
            LobbyKeys = lobbyKeys ?? [],
        });
        Assert.True(result.IsOk, result.ToString());
        // The answer carries only success or failure; the snapshot comes through OnJoinedRoom.
        // Next takes each notification once, so entering a second room waits for a new snapshot
        // rather than finding the first again.
        return Room = await Inbox.Next<RoomSnapshot>();
    }

    /// <summary>
    /// Leaves Room untouched and the snapshot of a successful join untaken in Inbox, so a later
    /// JoinRoomAsync on this client would pick up that older one first.
    /// </summary>
    public Task<OperationResult> TryJoinAsync(string name, string? password = null) =>
        Call(nameof(IRoomHub.JoinRoom), new JoinRoomRequest { Name = name, Password = password });

    public async Task<RoomSnapshot> JoinRoomAsync(string name, string? password = null)
    {
        var result = await TryJoinAsync(name, password);
        Assert.True(result.IsOk, result.ToString());
        return Room = await Inbox.Next<RoomSnapshot>();
    }

    public async Task LeaveRoomAsync()
    {
        var result = await Call(nameof(IRoomHub.LeaveRoom));
        Assert.True(result.IsOk, result.ToString());
        // Waiting for the notification ensures that Inbox already holds it, and whatever arrived
        // before it, when the test goes on.
        await Inbox.Next<LeftRoom>();
    }

    /// <summary>
    /// The arguments travel inside the request, so the hub method receives one parameter however
    /// many values are given.
    /// </summary>
    public Task<OperationResult> RpcAsync(int viewId, string method, params NetValue[] args) =>
        Call(nameof(IRoomHub.Rpc), new RpcRequest { ViewId = viewId, Method = method, Args = args });

    public Task<OperationResult> InstantiateAsync(int viewId, string resourcePath) =>
        Call(nameof(IRoomHub.Instantiate), new InstantiateRequest { ViewId = viewId, ResourcePath = resourcePath });

    public Task<OperationResult> SetPropertiesAsync(Dictionary<string, NetValue> changes) =>
        Call(nameof(IRoomHub.SetPlayerProperties), changes);

    /// <summary>
    /// Closes the connection without calling LeaveRoom first, so a server still holding this player
    /// in a room learns of it only from the disconnect.
    /// </summary>
    public ValueTask DisposeAsync() => Connection.DisposeAsync();

    Task IRoomClient.OnRoomList(RoomListUpdate update) => Record(update);

    Task IRoomClient.OnLobbyStatistics(LobbyStatistics statistics) => Record(statistics);

    Task IRoomClient.OnJoinedRoom(RoomSnapshot room) => Record(room);

    Task IRoomClient.OnLeftRoom() => Record(new LeftRoom());

    Task IRoomClient.OnPlayerEntered(PlayerInfo player) => Record(player);

    Task IRoomClient.OnPlayerLeft(PlayerLeft left) => Record(left);

    Task IRoomClient.OnPlayerPropertiesChanged(PropertiesChanged change) => Record(change);

    Task IRoomClient.OnNicknameChanged(NicknameChanged change) => Record(change);

    Task IRoomClient.OnRoomFlagsChanged(RoomFlags flags) => Record(flags);

    Task IRoomClient.OnInstantiate(NetworkObjectInfo created) => Record(created);

    Task IRoomClient.OnDestroy(int viewId) => Record(new Destroyed(viewId));

    Task IRoomClient.OnOwnershipChanged(OwnershipChanged change) => Record(change);

    Task IRoomClient.OnRpc(RpcEvent call) => Record(call);

    Task IRoomClient.OnAllObjectsRemoved() => Record(new AllObjectsRemoved());

    Task IRoomClient.OnLoadScene(string sceneName) => Record(new SceneLoaded(sceneName));

    Task IRoomClient.OnRoomAnnounced(RoomAnnouncement announcement) => Record(announcement);

    Task IRoomClient.OnServerClosing() => Record(new ServerClosing());

    /// <summary>
    /// Completes synchronously, so notifications enter Inbox in the order in which the handlers
    /// run.
    /// </summary>
    private Task Record(object notification)
    {
        Inbox.Add(notification);
        return Task.CompletedTask;
    }
}
