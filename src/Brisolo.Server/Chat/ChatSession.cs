using Brisolo.Protocol.Chat;
using Brisolo.Server.Connections;

namespace Brisolo.Server.Chat;

/// <summary>One connection of the chat hub.</summary>
internal sealed class ChatSession(string connectionId, Outbox<IChatClient> outbox)
{
    public string ConnectionId { get; } = connectionId;

    public Outbox<IChatClient> Outbox { get; } = outbox;

    /// <summary>Set by Connect; null until then.</summary>
    public string? UserId { get; set; }

    /// <summary>Subscribed channels with the room ticket each was admitted with. Guarded by <see cref="ChatChannels"/>.</summary>
    public Dictionary<string, string> Subscriptions { get; } = new(StringComparer.Ordinal);
}
