using MessagePack;

namespace Brisolo.Protocol.Chat;

[MessagePackObject]
public sealed record ChatConnectRequest
{
    /// <summary>Must equal <see cref="Wire.ProtocolVersion"/>.</summary>
    [Key(0)] public int ProtocolVersion { get; init; } = Wire.ProtocolVersion;

    /// <summary>
    /// Names the chat connection (in the server's log). Messages do not carry it: each carries the room
    /// nickname of the member whose ticket subscribed this connection to the channel.
    /// </summary>
    [Key(1)] public string UserId { get; init; } = "";

    /// <summary>
    /// The stored password digest of the account whose user name <see cref="UserId"/> is: a registered name is
    /// refused (<see cref="ErrorCode.NameRegistered"/>) without it. Null for a guest or any unregistered name.
    /// </summary>
    [Key(2)] public string? AccountPass { get; init; }
}

/// <summary>
/// A public message of a channel. The server stamps <see cref="Sender"/>: the nickname, at the time of
/// publishing, of the room member whose chat ticket admitted the publishing connection.
/// </summary>
[MessagePackObject]
public sealed record ChatMessage
{
    [Key(0)] public string Channel { get; init; } = "";
    [Key(1)] public string Sender { get; init; } = "";
    [Key(2)] public string Text { get; init; } = "";

    /// <summary>The sender's actor number in the room: seats and colours follow actors, and a nickname may change meanwhile.</summary>
    [Key(3)] public int SenderActor { get; init; }
}

/// <summary>
/// Calls a client makes on the chat hub (<see cref="Wire.ChatHubPath"/>). A channel is a room's chat:
/// its name is the room's name, and subscribing needs the chat ticket of a current member of that room
/// (<see cref="Rooms.RoomSnapshot.ChatTicket"/>), so a protected room's chat stays among its members. The ticket
/// decides which room's chat it is: a room of the same name in another game version has a chat of its own.
/// </summary>
public interface IChatHub
{
    /// <summary>Must be the first call; calling it again changes the user id.</summary>
    Task<OperationResult> Connect(ChatConnectRequest request);

    Task<OperationResult> Subscribe(string channel, string chatTicket);

    Task<OperationResult> Unsubscribe(string channel);

    /// <summary>Publishes to a subscribed channel; every subscriber receives it, the sender included.</summary>
    Task<OperationResult> Publish(string channel, string text);
}

public interface IChatClient
{
    Task OnMessage(ChatMessage message);
}
