using MessagePack;
using MessagePack.Resolvers;

namespace Brisolo.Protocol;

/// <summary>What client and server must agree on before they exchange a single message.</summary>
public static class Wire
{
    /// <summary>
    /// Version of the messages below. A client sends it with its first call; the server refuses
    /// other versions, so an old client fails at connect instead of misreading messages later.
    /// </summary>
    public const int ProtocolVersion = 1;

    /// <summary>Path of the room hub on the server.</summary>
    public const string RoomHubPath = "/hubs/rooms";

    /// <summary>Path of the chat hub on the server.</summary>
    public const string ChatHubPath = "/hubs/chat";

    /// <summary>
    /// MessagePack options for both ends. Enums travel as numbers and the reader is hardened
    /// against hostile input (hash flooding, deep nesting).
    /// </summary>
    public static MessagePackSerializerOptions SerializerOptions { get; } =
        MessagePackSerializerOptions.Standard
            .WithResolver(StandardResolver.Instance)
            .WithSecurity(MessagePackSecurity.UntrustedData);
}
