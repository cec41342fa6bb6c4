using Brisolo.Protocol;
using Brisolo.Protocol.Chat;
using Brisolo.Server.Connections;
using Brisolo.Server.Rooms;

namespace Brisolo.Server.Chat;

/// <summary>
/// Who listens to which channel. A channel is a room's chat: clients name it by the room's name, and the server
/// knows it by the room's identity, so two rooms of one name (in two game versions) never share a chat. Only
/// current members of the room get in, and a subscriber who left the room stops receiving even before it
/// unsubscribes.
/// </summary>
internal sealed class ChatChannels(ChatTickets tickets, ServerLimits limits) : IChatChannels
{
    private static readonly OperationResult NotSubscribed =
        OperationResult.Fail(ErrorCode.NotSubscribed, "Not subscribed to that channel.");

    private readonly Lock _gate = new();
    private readonly Dictionary<long, HashSet<ChatSession>> _subscribers = [];

    public OperationResult Subscribe(ChatSession session, string channel, string ticket)
    {
        if (tickets.HolderOf(ticket, channel) is not { } holder)
            return OperationResult.Fail(ErrorCode.NotAllowed, "A room's chat is for the members of the room.");
        lock (_gate)
        {
            if (session.Subscriptions.TryGetValue(channel, out var earlier))
                RemoveSubscriber(earlier.Room, session);
            else if (session.Subscriptions.Count >= limits.MaxChatChannelsPerClient)
                return TextRules.Invalid($"At most {limits.MaxChatChannelsPerClient} channels at a time.");
            session.Subscriptions[channel] = new ChatSubscription(ticket, holder.RoomId);
            if (!_subscribers.TryGetValue(holder.RoomId, out var subscribers))
                _subscribers[holder.RoomId] = subscribers = [];
            subscribers.Add(session);
            return OperationResult.Ok;
        }
    }

    public OperationResult Unsubscribe(ChatSession session, string channel)
    {
        lock (_gate)
        {
            if (!session.Subscriptions.Remove(channel, out var subscription))
                return NotSubscribed;
            RemoveSubscriber(subscription.Room, session);
            return OperationResult.Ok;
        }
    }

    /// <summary>Sends to every admitted subscriber of the channel's room, the sender included.</summary>
    public OperationResult Publish(ChatSession sender, string channel, string text)
    {
        lock (_gate)
        {
            if (!sender.Subscriptions.TryGetValue(channel, out var subscription))
                return NotSubscribed;
            // The ticket, not the claimed user id, says who speaks: it names the member it was issued to.
            if (tickets.HolderOf(subscription.Ticket, channel) is not { Actor: var actor })
                return OperationResult.Fail(ErrorCode.NotAllowed, "Left the room of that channel.");
            var message = new ChatMessage
            {
                Channel = channel,
                Sender = actor.Nickname,
                SenderActor = actor.Number,
                Text = TextRules.WithLineBreaks(text, limits.MaxChatLineBreaks),
            };
            var notice = Notice.Of(message, static (IChatClient c, ChatMessage m) => c.OnMessage(m));
            foreach (var subscriber in _subscribers[subscription.Room])
            {
                if (tickets.Admits(subscriber.Subscriptions[channel].Ticket, channel))
                    subscriber.Outbox.Post(notice);
            }

            return OperationResult.Ok;
        }
    }

    public void Disconnect(ChatSession session)
    {
        lock (_gate)
        {
            foreach (var subscription in session.Subscriptions.Values)
                RemoveSubscriber(subscription.Room, session);
            session.Subscriptions.Clear();
        }
    }

    private void RemoveSubscriber(long room, ChatSession session)
    {
        var subscribers = _subscribers[room];
        subscribers.Remove(session);
        if (subscribers.Count == 0)
            _subscribers.Remove(room);
    }

    ValueTask<OperationResult> IChatChannels.SubscribeAsync(ChatSession session, string channel, string ticket) =>
        ValueTask.FromResult(Subscribe(session, channel, ticket));

    ValueTask<OperationResult> IChatChannels.UnsubscribeAsync(ChatSession session, string channel) =>
        ValueTask.FromResult(Unsubscribe(session, channel));

    ValueTask<OperationResult> IChatChannels.PublishAsync(ChatSession session, string channel, string text) =>
        ValueTask.FromResult(Publish(session, channel, text));

    ValueTask IChatChannels.DisconnectAsync(ChatSession session)
    {
        Disconnect(session);
        return ValueTask.CompletedTask;
    }
}
