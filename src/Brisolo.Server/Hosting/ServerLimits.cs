namespace Brisolo.Server;

/// <summary>
/// Bounds the server enforces on every client. Bound from the configuration section "Limits"
/// (for example <c>--Limits:CallsPerSecond 100</c> or <c>BRISOLO_Limits__CallsPerSecond=100</c>).
/// </summary>
public sealed class ServerLimits
{
    /// <summary>Largest hub message a client may send; a larger one closes its connection.</summary>
    public int MaxMessageBytes { get; set; } = 16 * 1024;

    /// <summary>Sustained hub calls per second and connection.</summary>
    public int CallsPerSecond { get; set; } = 60;

    /// <summary>Calls a connection may make in a burst above the sustained rate; beyond it the connection is closed.</summary>
    public int CallBurst { get; set; } = 120;

    /// <summary>Notifications waiting for a slow client; beyond it the client is disconnected rather than stall its room.</summary>
    public int MaxPendingMessagesPerConnection { get; set; } = 2048;

    public int MaxNicknameLength { get; set; } = 32;
    public int MaxGameVersionLength { get; set; } = 32;
    public int MaxRoomNameLength { get; set; } = 64;
    public int MaxPasswordLength { get; set; } = 64;
    public int MaxPlayersPerRoom { get; set; } = 4;

    /// <summary>Keys of one actor's properties, or of a room's properties.</summary>
    public int MaxPropertyKeys { get; set; } = 32;
    public int MaxPropertyKeyLength { get; set; } = 64;
    public int MaxPropertyStringLength { get; set; } = 256;

    public int MaxResourcePathLength { get; set; } = 128;
    public int MaxSceneNameLength { get; set; } = 64;
    public int MaxMethodNameLength { get; set; } = 64;
    public int MaxRpcArguments { get; set; } = 16;
    public int MaxRpcStringLength { get; set; } = 1024;

    /// <summary>Buffered instantiations and remote calls one room keeps for later joiners.</summary>
    public int MaxBufferedEventsPerRoom { get; set; } = 5000;

    public int MaxChatMessageLength { get; set; } = 500;
    public int MaxChatChannelsPerClient { get; set; } = 4;
}
