using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;

namespace Brisolo.Platform.Net.Offline;

/// <summary>A client's way into the <see cref="OfflineRooms"/>: each call is applied at once, inside the send.</summary>
internal sealed class OfflineLink(OfflineRooms rooms, IRoomClient client) : IRoomLink
{
    private OfflineSession? session;

    public void Start(ConnectRequest request, Action<OperationResult> done)
    {
        session = rooms.Open(client);
        done(Apply(h => h.Connect(request)));
    }

    public void Send(string method, object[] args, Action<OperationResult> done) => done(Apply(hub => method switch
    {
        nameof(IRoomHub.SetNickname) => hub.SetNickname((string)args[0]),
        nameof(IRoomHub.JoinLobby) => hub.JoinLobby(),
        nameof(IRoomHub.SearchRooms) => hub.SearchRooms((string)args[0]),
        nameof(IRoomHub.CreateRoom) => hub.CreateRoom((CreateRoomRequest)args[0]),
        nameof(IRoomHub.JoinRoom) => hub.JoinRoom((JoinRoomRequest)args[0]),
        nameof(IRoomHub.RejoinRoom) => hub.RejoinRoom((RejoinRoomRequest)args[0]),
        nameof(IRoomHub.CanRejoinRoom) => hub.CanRejoinRoom((RejoinRoomRequest)args[0]),
        nameof(IRoomHub.LookUpRoom) => hub.LookUpRoom((string)args[0]),
        nameof(IRoomHub.LeaveRoom) => hub.LeaveRoom(),
        nameof(IRoomHub.SetPlayerProperties) => hub.SetPlayerProperties((Dictionary<string, NetValue>)args[0]),
        nameof(IRoomHub.SetRoomOpen) => hub.SetRoomOpen((bool)args[0]),
        nameof(IRoomHub.SetRoomVisible) => hub.SetRoomVisible((bool)args[0]),
        nameof(IRoomHub.Instantiate) => hub.Instantiate((InstantiateRequest)args[0]),
        nameof(IRoomHub.Destroy) => hub.Destroy((int)args[0]),
        nameof(IRoomHub.TransferOwnership) => hub.TransferOwnership((int)args[0], (int)args[1]),
        nameof(IRoomHub.Rpc) => hub.Rpc((RpcRequest)args[0]),
        nameof(IRoomHub.RemoveBufferedRpcs) => hub.RemoveBufferedRpcs((int)args[0]),
        nameof(IRoomHub.RemoveAllObjectsAndRpcs) => hub.RemoveAllObjectsAndRpcs(),
        nameof(IRoomHub.LoadScene) => hub.LoadScene((string)args[0]),
        nameof(IRoomHub.SetRoomAnnouncements) => hub.SetRoomAnnouncements((bool)args[0]),
        _ => Task.FromResult(OperationResult.Fail(ErrorCode.InvalidArgument, $"No operation {method}.")),
    }));

    private OperationResult Apply(Func<IRoomHub, Task<OperationResult>> call)
    {
        if (session == null) return OperationResult.Fail(ErrorCode.NotConnected, "Not connected.");
        // The session's answers are complete when they return: nothing here waits.
        lock (rooms.Gate) return call(session).Result;
    }

    /// <summary>Closing the link leaves the room, as a dropped connection would, but no room here keeps a place for it.</summary>
    public void Dispose()
    {
        if (session is not { } closing) return;
        session = null;
        rooms.Closed(closing);
    }
}
