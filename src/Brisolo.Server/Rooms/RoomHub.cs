using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Accounts;
using Brisolo.Server.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;
using static Brisolo.Server.Connections.TextRules;

namespace Brisolo.Server.Rooms;

/// <summary>The room hub: finds the caller's session, checks the request, hands it to the store.</summary>
internal sealed class RoomHub(
    IRoomStore store,
    SessionRegistry<RoomSession> sessions,
    ClientConnections connections,
    ServerLimits limits,
    RegisteredNames registeredNames,
    RoomAnnouncements announcements,
    ServerShutdown shutdown,
    Metrics.ServerMetrics metrics,
    ILogger<RoomHub> log) : Hub<IRoomClient>, IRoomHub
{
    private static readonly OperationResult Closing =
        OperationResult.Fail(ErrorCode.ServerClosing, "The server is shutting down; it is back shortly.");

    private static readonly OperationResult NotConnected =
        OperationResult.Fail(ErrorCode.NotConnected, "Call Connect first.");

    public override Task OnConnectedAsync()
    {
        var connection = connections.Open("Room", Context);
        var outbox = new Outbox<IRoomClient>(metrics.Counting(HubConnections.WriterOf<IRoomClient>(Context)), connection, limits.MaxPendingBytesPerConnection, log);
        sessions.Add(connection.Id, new RoomSession(connection, outbox));
        return Task.CompletedTask;
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        if (!sessions.TryRemove(Context.ConnectionId, out var session))
            return;
        await store.DisconnectAsync(session);
        session.Outbox.Close();
        connections.Closed(session.Connection, exception);
    }

    public async Task<OperationResult> Connect(ConnectRequest request)
    {
        if (!sessions.TryGet(Context.ConnectionId, out var session))
            return NotConnected;
        request = RoomRequestRules.Normalised(request);
        long? verified = null;
        var refused = RoomRequestRules.Check(request, limits);
        if (refused is null)
            (refused, verified) = await registeredNames.CheckAsync(request.Nickname, request.AccountPass, session.Address.Key, Context.ConnectionAborted);
        if (refused is not null)
            return Logged(nameof(Connect), refused);
        var result = await store.ConnectAsync(session, request);
        if (result.IsOk)
            session.VerifiedAccount = verified;
        return Logged(nameof(Connect), result);
    }

    public async Task<OperationResult> SetNickname(string nickname)
    {
        nickname = PlayerNames.Normal(nickname);
        var invalid = RoomRequestRules.Nickname(nickname, limits);
        if (invalid is null && sessions.TryGet(Context.ConnectionId, out var session) && session.IsConnected)
            invalid = registeredNames.CheckRename(nickname, session.VerifiedAccount);
        return await Run(nameof(SetNickname), invalid, s => store.SetNicknameAsync(s, nickname));
    }

    public Task<OperationResult> JoinLobby() => Run(nameof(JoinLobby), null, store.JoinLobbyAsync);

    public Task<OperationResult> SearchRooms(string text) =>
        Run(nameof(SearchRooms), Name(text, limits.MaxRoomNameLength, "Search text"),
            s => ValueTask.FromResult(s.Space!.Lobby.Search(s, text)));

    public Task<OperationResult> CreateRoom(CreateRoomRequest request) =>
        Run(nameof(CreateRoom), shutdown.IsClosing ? Closing : RoomRequestRules.Check(request, limits), s => CreateRoomAsync(s, request));

    public Task<OperationResult> JoinRoom(JoinRoomRequest request) =>
        Run(nameof(JoinRoom), RoomRequestRules.Check(request, limits), s => store.JoinRoomAsync(s, request));

    public Task<OperationResult> RejoinRoom(RejoinRoomRequest request) =>
        Run(nameof(RejoinRoom), RoomRequestRules.Check(request, limits), s => store.RejoinRoomAsync(s, request));

    public Task<OperationResult> CanRejoinRoom(RejoinRoomRequest request) =>
        Run(nameof(CanRejoinRoom), RoomRequestRules.Check(request, limits), s => store.CanRejoinRoomAsync(s, request));

    public Task<OperationResult> LookUpRoom(string roomName) =>
        Run(nameof(LookUpRoom), RoomRequestRules.RoomName(roomName, limits), s => store.LookUpRoomAsync(s, roomName));

    public Task<OperationResult> LeaveRoom() => Run(nameof(LeaveRoom), null, store.LeaveRoomAsync);

    public Task<OperationResult> SetPlayerProperties(Dictionary<string, NetValue> changes) =>
        Run(nameof(SetPlayerProperties), RoomRequestRules.Properties(changes, limits, allowRemoval: true),
            s => store.SetPlayerPropertiesAsync(s, changes));

    public Task<OperationResult> SetRoomOpen(bool isOpen) =>
        Run(nameof(SetRoomOpen), null, s => store.SetRoomOpenAsync(s, isOpen));

    public Task<OperationResult> SetRoomVisible(bool isVisible) =>
        Run(nameof(SetRoomVisible), null, s => store.SetRoomVisibleAsync(s, isVisible));

    public Task<OperationResult> Instantiate(InstantiateRequest request) =>
        Run(nameof(Instantiate), RoomRequestRules.Check(request, limits), s => store.InstantiateAsync(s, request));

    public Task<OperationResult> Destroy(int viewId) => Run(nameof(Destroy), null, s => store.DestroyAsync(s, viewId));

    public Task<OperationResult> TransferOwnership(int viewId, int newOwner) =>
        Run(nameof(TransferOwnership), null, s => store.TransferOwnershipAsync(s, viewId, newOwner));

    public Task<OperationResult> Rpc(RpcRequest request) =>
        Run(nameof(Rpc), RoomRequestRules.Check(request, limits), s => store.RpcAsync(s, request));

    public Task<OperationResult> RemoveBufferedRpcs(int actorNumber) =>
        Run(nameof(RemoveBufferedRpcs), null, s => store.RemoveBufferedRpcsAsync(s, actorNumber));

    public Task<OperationResult> RemoveAllObjectsAndRpcs() =>
        Run(nameof(RemoveAllObjectsAndRpcs), null, store.RemoveAllObjectsAndRpcsAsync);

    public Task<OperationResult> LoadScene(string sceneName) =>
        Run(nameof(LoadScene), RoomRequestRules.SceneName(sceneName, limits), s => store.LoadSceneAsync(s, sceneName));

    public Task<OperationResult> SetRoomAnnouncements(bool wanted) =>
        Run(nameof(SetRoomAnnouncements), null, s =>
        {
            s.WantsRoomAnnouncements = wanted;
            return ValueTask.FromResult(OperationResult.Ok);
        });

    private async ValueTask<OperationResult> CreateRoomAsync(RoomSession session, CreateRoomRequest request)
    {
        var result = await store.CreateRoomAsync(session, request);
        if (result.IsOk)
            await announcements.RoomCreatedAsync(session);
        return result;
    }

    private async Task<OperationResult> Run(
        string operation, OperationResult? invalid, Func<RoomSession, ValueTask<OperationResult>> apply)
    {
        if (!sessions.TryGet(Context.ConnectionId, out var session) || !session.IsConnected)
            return Logged(operation, NotConnected);
        return Logged(operation, invalid ?? await apply(session));
    }

    private OperationResult Logged(string operation, OperationResult result) =>
        connections.Refused(ClientConnection.Of(Context), operation, result);
}
