using Orleans;
using Orleans.Runtime;
using Brisolo.Protocol;
using ErrorCode = Brisolo.Protocol.ErrorCode;
using Brisolo.Server.Chat;
using Brisolo.Server.Connections;
using Microsoft.Extensions.Logging;
using Orleans.Placement;

namespace Brisolo.Server.Cluster;

/// <summary>
/// Which room a chat ticket admits to (key: the ticket). Kept beside the room, on its node, from the moment the
/// ticket is issued: a chat connection on any node finds the room's chat through it.
/// </summary>
internal interface IChatTicketGrain : IGrainWithStringKey
{
    Task Bind(string roomKey);

    Task<string?> Room();
}

/// <summary>
/// Which room a chat ticket belongs to. Kept for a day after its last use, not Orleans' usual quarter of an hour: a
/// chat that subscribes again later in a long match must still find its room.
/// </summary>
[PreferLocalPlacement, CollectionAgeLimit(Days = 1)]
internal sealed class ChatTicketGrain : Grain, IChatTicketGrain
{
    private string? _roomKey;

    public Task Bind(string roomKey)
    {
        _roomKey = roomKey;
        return Task.CompletedTask;
    }

    public Task<string?> Room() => Task.FromResult(_roomKey);
}

/// <summary>
/// The chat of one node: each channel is the chat of a room, held by the room's grain with the single server's chat
/// rules; messages come back through the node's relay. Subscriptions of one connection are counted here.
/// </summary>
internal sealed class ClusterChat(IGrainFactory grains, NodeRelayReference relay, ServerLimits limits, ILogger<ClusterChat> log) : IChatChannels
{
    private static readonly OperationResult NotSubscribed = OperationResult.Fail(ErrorCode.NotSubscribed, "Not subscribed to that channel.");
    private static readonly OperationResult NotAMember = OperationResult.Fail(ErrorCode.NotAllowed, "A room's chat is for the members of the room.");

    private readonly Lock _gate = new();
    private readonly Dictionary<ChatSession, Dictionary<string, IRoomGrain>> _subscriptions = [];

    public async ValueTask<OperationResult> SubscribeAsync(ChatSession session, string channel, string ticket)
    {
        var earlier = RoomOf(session, channel);
        if (earlier is null && Count(session) >= limits.MaxChatChannelsPerClient)
            return TextRules.Invalid($"At most {limits.MaxChatChannelsPerClient} channels at a time.");
        try
        {
            if (await grains.GetGrain<IChatTicketGrain>(ticket).Room() is not { } roomKey)
                return NotAMember;
            if (earlier is not null)
                await earlier.UnsubscribeChat(session.Connection.Id, channel);
            var room = grains.GetGrain<IRoomGrain>(roomKey);
            var result = await room.SubscribeChat(new ChatMember(session.Connection.Id, session.Connection.Address.Key, relay.Reference, relay.Node), channel, ticket);
            lock (_gate)
            {
                if (!_subscriptions.TryGetValue(session, out var rooms))
                    _subscriptions[session] = rooms = new Dictionary<string, IRoomGrain>(StringComparer.Ordinal);
                if (result.IsOk)
                    rooms[channel] = room;
                else
                    rooms.Remove(channel);
            }

            return result;
        }
        catch (Exception e)
        {
            return Unreachable(e, session, channel);
        }
    }

    public async ValueTask<OperationResult> UnsubscribeAsync(ChatSession session, string channel)
    {
        IRoomGrain? room;
        lock (_gate)
            room = _subscriptions.TryGetValue(session, out var rooms) && rooms.Remove(channel, out var found) ? found : null;
        return room is null ? NotSubscribed : await CallAsync(session, channel, () => room.UnsubscribeChat(session.Connection.Id, channel));
    }

    public ValueTask<OperationResult> PublishAsync(ChatSession session, string channel, string text) =>
        RoomOf(session, channel) is { } room
            ? CallAsync(session, channel, () => room.PublishChat(session.Connection.Id, channel, text))
            : ValueTask.FromResult(NotSubscribed);

    public async ValueTask DisconnectAsync(ChatSession session)
    {
        Dictionary<string, IRoomGrain>? rooms;
        lock (_gate)
            _subscriptions.Remove(session, out rooms);
        foreach (var (channel, room) in rooms ?? [])
            await CallAsync(session, channel, () => room.UnsubscribeChat(session.Connection.Id, channel));
    }

    private IRoomGrain? RoomOf(ChatSession session, string channel)
    {
        lock (_gate)
            return _subscriptions.TryGetValue(session, out var rooms) && rooms.TryGetValue(channel, out var room) ? room : null;
    }

    private int Count(ChatSession session)
    {
        lock (_gate)
            return _subscriptions.TryGetValue(session, out var rooms) ? rooms.Count : 0;
    }

    private async ValueTask<OperationResult> CallAsync(ChatSession session, string channel, Func<Task<OperationResult>> call)
    {
        try
        {
            return await call();
        }
        catch (Exception e)
        {
            return Unreachable(e, session, channel);
        }
    }

    private OperationResult Unreachable(Exception e, ChatSession session, string channel)
    {
        log.LogWarning(e, "The chat of room \"{Room}\" did not answer {Connection}", channel, session.Connection);
        return OperationResult.Fail(ErrorCode.RoomNotFound, $"The chat of \"{channel}\" cannot be reached.");
    }
}
