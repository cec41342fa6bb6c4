using Brisolo.Protocol;

namespace Brisolo.Server.Chat;

/// <summary>The chat hub's channels: those of this server, or of rooms anywhere in a cluster.</summary>
internal interface IChatChannels
{
    ValueTask<OperationResult> SubscribeAsync(ChatSession session, string channel, string ticket);

    ValueTask<OperationResult> UnsubscribeAsync(ChatSession session, string channel);

    ValueTask<OperationResult> PublishAsync(ChatSession session, string channel, string text);

    ValueTask DisconnectAsync(ChatSession session);
}
