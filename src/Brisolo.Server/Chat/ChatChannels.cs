using Brisolo.Protocol;
using Brisolo.Protocol.Chat;
using Brisolo.Server.Connections;
using Brisolo.Server.Rooms;

namespace Brisolo.Server.Chat;

/// <summary>
/// Who listens to which channel. A channel is a room's chat: only current members of that room get in,
/// and a subscriber who left the room stops receiving even before it unsubscribes.
/// </summary>
internal sealed class ChatChannels(ChatTickets tickets, ServerLimits limits)
{
    private static readonly OperationResult NotSubscribed =
        OperationResult.Fail(ErrorCode.NotSubscribed, "Not subscribed to that channel.");

    private readonly Lock _gate = new();
    private readonly Dictionary<string, HashSet<ChatSession>> _subscribers = new(StringComparer.Ordinal);

    public OperationResult Subscribe(ChatSession session, string channel, string ticket)
    {
        if (!tickets.Admits(ticket, channel))
            return OperationResult.Fail(ErrorCode.NotAllowed, "A room's chat is for the members of the room.");
        lock (_gate)
        {
            if (!session.Subscriptions.ContainsKey(channel) && session.Subscriptions.Count >= limits.MaxChatChannelsPerClient)
                return TextRules.Invalid($"At most {limits.MaxChatChannelsPerClient} channels at a time.");
            session.Subscriptions[channel] = ticket;
            if (!_subscribers.TryGetValue(channel, out var subscribers))
                _subscribers[channel] = subscribers = [];
            subscribers.Add(session);
            return OperationResult.Ok;
        }
    }

    public OperationResult Unsubscribe(ChatSession session, string channel)
    {
        lock (_gate)
        {
            if (!session.Subscriptions.Remove(channel))
                return NotSubscribed;
            RemoveSubscriber(channel, session);
            return OperationResult.Ok;
        }
    }

    /// <summary>Sends to every admitted subscriber of the channel, the sender included.</summary>
    public OperationResult Publish(ChatSession sender, string channel, string text)
    {
        lock (_gate)
        {
            if (!sender.Subscriptions.TryGetValue(channel, out var ticket))
                return NotSubscribed;
            // The ticket, not the claimed user id, says who speaks: it names the member it was issued to.
            if (tickets.HolderOf(ticket, channel) is not { } holder)
                return OperationResult.Fail(ErrorCode.NotAllowed, "Left the room of that channel.");
            var message = new ChatMessage { Channel = channel, Sender = holder.Nickname, SenderActor = holder.Actor, Text = text };
            foreach (var subscriber in _subscribers[channel])
            {
                if (tickets.Admits(subscriber.Subscriptions[channel], channel))
                    subscriber.Outbox.Post(c => c.OnMessage(message));
            }

            return OperationResult.Ok;
        }
    }

    public void Disconnect(ChatSession session)
    {
        lock (_gate)
        {
            foreach (var channel in session.Subscriptions.Keys)
                RemoveSubscriber(channel, session);
            session.Subscriptions.Clear();
        }
    }

    private void RemoveSubscriber(string channel, ChatSession session)
    {
        var subscribers = _subscribers[channel];
        subscribers.Remove(session);
        if (subscribers.Count == 0)
            _subscribers.Remove(channel);
    }
}
