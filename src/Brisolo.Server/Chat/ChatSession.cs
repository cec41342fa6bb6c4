using Brisolo.Protocol.Chat;
using Brisolo.Server.Connections;

namespace Brisolo.Server.Chat;

/// <summary>One connection of the chat hub.</summary>
internal sealed class ChatSession(ClientConnection connection, IOutbox<IChatClient> outbox)
{
    public ClientConnection Connection { get; } = connection;

    public IOutbox<IChatClient> Outbox { get; } = outbox;

    /// <summary>Set by Connect; null until then.</summary>
    public string? UserId { get; set; }

    /// <summary>Subscribed channels by name, each with the ticket it was admitted with. Guarded by <see cref="ChatChannels"/>.</summary>
    public Dictionary<string, ChatSubscription> Subscriptions { get; } = new(StringComparer.Ordinal);
}

/// <summary>A channel subscription: the room member's ticket, and the room it admits to.</summary>
internal readonly record struct ChatSubscription(string Ticket, long Room);
