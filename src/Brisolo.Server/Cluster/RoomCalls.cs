using Orleans;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;

namespace Brisolo.Server.Cluster;

/// <summary>One client notification on its way between nodes: the hub message as the clients' wire protocol frames it.</summary>
[GenerateSerializer, Immutable]
internal sealed record ClientCall([property: Id(0)] byte[] Message);

/// <summary>
/// A notification that a room posted, sent between nodes as the bytes its receivers get: it was serialised once where
/// the room lives, and the receiving node writes those bytes to its connections without reading them. (A client of
/// another hub protocol than the wire's cannot be served a relayed notification; the app speaks only the wire's.)
/// </summary>
internal static class ClientCalls
{
    public static ClientCall[] Of<TClient>(Notice<TClient> notice) where TClient : class =>
        [.. notice.Messages.Select(m => new ClientCall(m.GetSerializedMessage(Notice.WireProtocol).ToArray()))];

    public static Notice<TClient> ToNotice<TClient>(int bytes, ClientCall[] calls) where TClient : class =>
        new(bytes, [.. calls.Select(c => new SerializedHubMessage([new SerializedMessage(Notice.WireProtocol.Name, c.Message)]))]);

    /// <summary>The room list update a message carries, if it is one (messages the room made itself still hold their call).</summary>
    public static RoomListUpdate? RoomListIn(SerializedHubMessage message) => Argument<RoomListUpdate>(message, nameof(IRoomClient.OnRoomList));

    /// <summary>The room snapshot a message carries, if it is one.</summary>
    public static RoomSnapshot? SnapshotIn(SerializedHubMessage message) => Argument<RoomSnapshot>(message, nameof(IRoomClient.OnJoinedRoom));

    private static T? Argument<T>(SerializedHubMessage message, string method) where T : class =>
        message.Message is InvocationMessage { Arguments: [T argument] } invocation && invocation.Target == method ? argument : null;
}
