namespace Brisolo.Server;

/// <summary>
/// Bounds the server enforces on every client. Bound from the configuration section "Limits"
/// (for example <c>--Limits:CallsPerSecond 100</c> or <c>BRISOLO_Limits__CallsPerSecond=100</c>).
/// "Address" means a client's IP address, or for IPv6 its /64 network, which one machine usually has whole;
/// "network" means the /24 of an IPv4 address or the /48 of an IPv6 one, from which one site or one customer of a
/// provider can take as many addresses as it likes.
/// </summary>
public sealed class ServerLimits
{
    /// <summary>
    /// Open connections of the whole server, of every kind together. Unset (the default), the process's limit of open
    /// files decides: all of it but an eighth (at least 256 files) that the process needs besides, since running out
    /// of files stops the server from accepting anyone. When the server holds them all, a new connection closes one
    /// of the network (or address) that holds the most, if that holds at least two more than the newcomer's does:
    /// first one that has not finished a hub handshake, and only for a newcomer whose own network has none of those
    /// waiting, one that has.
    /// </summary>
    public int? MaxConnections { get; set; }

    /// <summary>
    /// The share of <see cref="MaxConnections"/>, in percent, kept for connections that finished a hub handshake: the
    /// others (bare sockets, plain requests, hub connections still opening) may hold only the rest, and beyond it a
    /// new one closes one of them as above, or is closed itself.
    /// </summary>
    public int HubConnectionReservePercent { get; set; } = 25;

    /// <summary>Open connections of one address (a household behind one router shares it); beyond them new ones are closed at once.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 32;

    /// <summary>
    /// Open connections of one network; beyond them a new one closes one of the network's address that holds the most
    /// connections, by the rules of a full server, or is closed itself.
    /// </summary>
    public int MaxConnectionsPerNetwork { get; set; } = 256;

    /// <summary>How long a connection may sit without a request (also before its first) before the server closes it.</summary>
    public int ConnectionIdleSeconds { get; set; } = 30;

    /// <summary>How long a client may take to send a request's headers, or a hub connection its handshake.</summary>
    public int HandshakeSeconds { get; set; } = 10;

    /// <summary>Largest hub message a client may send; a larger one closes its connection.</summary>
    public int MaxMessageBytes { get; set; } = 16 * 1024;

    /// <summary>Sustained hub calls per second and connection.</summary>
    public int CallsPerSecond { get; set; } = 60;

    /// <summary>Calls a connection may make in a burst above the sustained rate; beyond it the connection is closed.</summary>
    public int CallBurst { get; set; } = 120;

    /// <summary>
    /// Sustained bytes per second that one member of a room may make the others read, counted once for every receiver
    /// of what it sends. A whole match sends about 50 KB to each; a reader as slow as 64 KiB/s keeps up with all
    /// others of its room together, so no member can push another out by making it fall behind.
    /// </summary>
    public int FanOutBytesPerSecond { get; set; } = 16 * 1024;

    /// <summary>Bytes a member may make the others read in a burst above the sustained rate; beyond it its connection is closed.</summary>
    public int FanOutBurstBytes { get; set; } = 256 * 1024;

    /// <summary>
    /// Bytes of notifications waiting for one slow connection; beyond them it is disconnected rather than hold up
    /// memory for its room. Enough for a joiner's replay of a full room buffer.
    /// </summary>
    public int MaxPendingBytesPerConnection { get; set; } = 1024 * 1024;

    /// <summary>Bytes of notifications waiting for all connections of one address together.</summary>
    public int MaxPendingBytesPerAddress { get; set; } = 2 * 1024 * 1024;

    /// <summary>Refused calls of one connection written to the log per minute; the rest are counted in one line.</summary>
    public int RefusalLogLinesPerMinute { get; set; } = 10;

    public int MaxNicknameLength { get; set; } = 32;
    public int MaxGameVersionLength { get; set; } = 32;
    public int MaxRoomNameLength { get; set; } = 64;
    public int MaxPasswordLength { get; set; } = 64;
    public int MaxPlayersPerRoom { get; set; } = 4;

    /// <summary>Rooms that connections of one address have created and that still exist.</summary>
    public int MaxRoomsPerAddress { get; set; } = 8;

    /// <summary>Keys of one actor's properties, or of a room's properties.</summary>
    public int MaxPropertyKeys { get; set; } = 32;
    public int MaxPropertyKeyLength { get; set; } = 64;
    public int MaxPropertyStringLength { get; set; } = 256;

    /// <summary>Size on the wire of a room's entry in the lobby list, with its listed properties.</summary>
    public int MaxLobbyListingBytes { get; set; } = 1024;

    /// <summary>
    /// Rooms in the list a client gets on entering the lobby, shared out among the places that opened them (see
    /// <see cref="Rooms.Lobby"/>), and in the answer to a search; later changes reach it whatever the list held.
    /// </summary>
    public int MaxRoomsInLobbyList { get; set; } = 500;

    /// <summary>Size on the wire of one message of that list: a longer list comes in several.</summary>
    public int LobbyPageBytes { get; set; } = 32 * 1024;

    public int MaxResourcePathLength { get; set; } = 128;
    public int MaxSceneNameLength { get; set; } = 64;
    public int MaxMethodNameLength { get; set; } = 64;
    public int MaxRpcArguments { get; set; } = 16;
    public int MaxRpcStringLength { get; set; } = 1024;

    /// <summary>Buffered instantiations and remote calls one room keeps for later joiners.</summary>
    public int MaxBufferedEventsPerRoom { get; set; } = 5000;

    /// <summary>Size on the wire of one room's buffered events.</summary>
    public int MaxBufferedBytesPerRoom { get; set; } = 512 * 1024;

    /// <summary>
    /// Size on the wire of the buffered events every room may keep whatever other rooms keep: counted against the room
    /// alone, never against the budgets below. Enough for a whole match with room to spare: matches to 18 points with
    /// four seats buffered 38 KB in the middle and at most 47.5 KB of 2,000 played.
    /// </summary>
    public int GuaranteedBufferedBytesPerRoom { get; set; } = 64 * 1024;

    /// <summary>
    /// Size on the wire of the buffered events beyond their rooms' guaranteed share that connections of one address
    /// sent, in all their rooms.
    /// </summary>
    public int MaxBufferedBytesPerAddress { get; set; } = 1024 * 1024;

    /// <summary>The same for all addresses of one network.</summary>
    public int MaxBufferedBytesPerNetwork { get; set; } = 4 * 1024 * 1024;

    /// <summary>
    /// Size on the wire of all rooms' buffered events beyond their guaranteed shares together. The shares come on top:
    /// at most one for each room, and a room has at least one connection.
    /// </summary>
    public long MaxBufferedBytesTotal { get; set; } = 256L * 1024 * 1024;

    /// <summary>Wrong room passwords from one address before its tries are refused for a while.</summary>
    public int FreePasswordTriesPerAddress { get; set; } = 5;

    /// <summary>
    /// Wrong passwords for one room, from anyone, before tries on that room are refused for a while: the tries of the
    /// addresses that gave them, and of networks with <see cref="FailedAddressesPerNetwork"/> such addresses.
    /// </summary>
    public int FreePasswordTriesPerRoom { get; set; } = 20;

    /// <summary>
    /// Addresses of one network (an IPv4 /24, an IPv6 /48) that may give a room wrong passwords before its pauses
    /// hold for every address of that network, not only for those.
    /// </summary>
    public int FailedAddressesPerNetwork { get; set; } = 4;

    /// <summary>The first such pause; each wrong password after it doubles the next, up to <see cref="MaxPasswordLockoutSeconds"/>.</summary>
    public int PasswordLockoutSeconds { get; set; } = 1;

    public int MaxPasswordLockoutSeconds { get; set; } = 60;

    public int MaxChatMessageLength { get; set; } = 500;

    /// <summary>Line breaks one chat message keeps; later ones become spaces, so no message fills the others' chat.</summary>
    public int MaxChatLineBreaks { get; set; } = 3;
    public int MaxChatChannelsPerClient { get; set; } = 4;
}
