using MessagePack;

namespace Brisolo.Protocol.Rooms;

/// <summary>First call of every room connection.</summary>
[MessagePackObject]
public sealed record ConnectRequest
{
    /// <summary>Must equal <see cref="Wire.ProtocolVersion"/>.</summary>
    [Key(0)] public int ProtocolVersion { get; init; } = Wire.ProtocolVersion;

    /// <summary>Clients of different game versions never see each other's rooms.</summary>
    [Key(1)] public string GameVersion { get; init; } = "";

    [Key(2)] public string Nickname { get; init; } = "";

    /// <summary>
    /// The stored password digest of the account whose user name <see cref="Nickname"/> is: a registered name is
    /// refused (<see cref="ErrorCode.NameRegistered"/>) without it. Null for a guest or any unregistered name.
    /// </summary>
    [Key(3)] public string? AccountPass { get; init; }
}

/// <summary>
/// Creates a room and enters it as its first actor and master client.
/// Rooms always behave as follows: a disconnected actor leaves at once (player time-to-live 0),
/// the room ends with its last actor (empty-room time-to-live 0), and the buffered events of an actor
/// who left stay in the room until someone removes them.
/// </summary>
[MessagePackObject]
public sealed record CreateRoomRequest
{
    [Key(0)] public string Name { get; init; } = "";
    [Key(1)] public int MaxPlayers { get; init; }
    [Key(2)] public bool IsOpen { get; init; } = true;
    [Key(3)] public bool IsVisible { get; init; } = true;

    /// <summary>
    /// Null for a room everyone may join. The server checks it at join; the lobby only shows that
    /// a room is protected; members of the room receive it (to pass it on in an invitation).
    /// </summary>
    [Key(4)] public string? Password { get; init; }

    /// <summary>Room properties, fixed for the room's life.</summary>
    [Key(5)] public Dictionary<string, NetValue> Properties { get; init; } = new();

    /// <summary>Keys of <see cref="Properties"/> that the lobby shows, in this order.</summary>
    [Key(6)] public string[] LobbyKeys { get; init; } = [];
}

[MessagePackObject]
public sealed record JoinRoomRequest
{
    [Key(0)] public string Name { get; init; } = "";

    /// <summary>Needed only for a protected room; compared exactly (case-sensitive).</summary>
    [Key(1)] public string? Password { get; init; }
}

/// <summary>
/// Enters a room again after the client's connection to it dropped. While the room is closed (a match runs in it) it
/// keeps the place of everyone who dropped out; the <see cref="ReturnTicket"/> of that membership
/// (<see cref="RoomSnapshot.ReturnTicket"/>) takes the place back, even though the room is closed and hidden.
/// An open room takes the returner as any joiner.
/// </summary>
[MessagePackObject]
public sealed record RejoinRoomRequest
{
    [Key(0)] public string Name { get; init; } = "";

    /// <summary>Needed for a protected room as at any join: coming back is no way around the password.</summary>
    [Key(1)] public string? Password { get; init; }

    [Key(2)] public string ReturnTicket { get; init; } = "";
}

/// <summary>Creates a network object owned by the sender; itself a buffered event.</summary>
[MessagePackObject]
public sealed record InstantiateRequest
{
    /// <summary>An unused id from the sender's own range (<see cref="ViewIds"/>).</summary>
    [Key(0)] public int ViewId { get; init; }

    /// <summary>The template every device instantiates, for example "Prefabs/Player".</summary>
    [Key(1)] public string ResourcePath { get; init; } = "";
}

/// <summary>A remote call by method name on a network object, to all other actors, buffered.</summary>
[MessagePackObject]
public sealed record RpcRequest
{
    [Key(0)] public int ViewId { get; init; }
    [Key(1)] public string Method { get; init; } = "";
    [Key(2)] public NetValue[] Args { get; init; } = [];

    /// <summary>What the room keeps of this call for later joiners; clients that do not send it buffer every call.</summary>
    [Key(3)] public RpcBuffering Buffering { get; init; } = RpcBuffering.All;
}

/// <summary>How a remote call stays in the room's buffer. Either way it reaches the present actors at once.</summary>
public enum RpcBuffering
{
    /// <summary>Every call stays, in send order.</summary>
    All = 0,

    /// <summary>
    /// A state only the latest call matters for, such as a "writing" marker: the call replaces the sender's
    /// buffered calls of the same method on the same object, and goes to the end of the buffer.
    /// </summary>
    LatestPerSender = 1,
}
