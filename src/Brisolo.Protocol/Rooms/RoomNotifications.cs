using MessagePack;

namespace Brisolo.Protocol.Rooms;

/// <summary>A room as the lobby shows it.</summary>
[MessagePackObject]
public sealed record RoomListing
{
    [Key(0)] public string Name { get; init; } = "";
    [Key(1)] public int PlayerCount { get; init; }
    [Key(2)] public int MaxPlayers { get; init; }

    /// <summary>The room has a password (which the lobby never shows).</summary>
    [Key(3)] public bool IsProtected { get; init; }

    /// <summary>The room left the list: it ended, or it is full, closed or invisible.</summary>
    [Key(4)] public bool Removed { get; init; }

    /// <summary>Only the room's lobby keys.</summary>
    [Key(5)] public Dictionary<string, NetValue> Properties { get; init; } = new();
}

/// <summary>
/// Changes of the room list. Joining the lobby brings the full list (<see cref="IsFullList"/>);
/// after that only rooms that appeared, changed or were removed.
/// </summary>
[MessagePackObject]
public sealed record RoomListUpdate
{
    [Key(0)] public bool IsFullList { get; init; }
    [Key(1)] public RoomListing[] Rooms { get; init; } = [];
}

/// <summary>A room that was just opened and can be joined from the lobby.</summary>
[MessagePackObject]
public sealed record RoomAnnouncement
{
    [Key(0)] public string RoomName { get; init; } = "";
    [Key(1)] public int PlayerCount { get; init; }
    [Key(2)] public int MaxPlayers { get; init; }
}

[MessagePackObject]
public sealed record LobbyStatistics
{
    /// <summary>Clients of this game version connected to the server.</summary>
    [Key(0)] public int PlayersOnline { get; init; }

    /// <summary>Rooms of this game version, listed or not.</summary>
    [Key(1)] public int Rooms { get; init; }
}

[MessagePackObject]
public sealed record PlayerInfo
{
    [Key(0)] public int ActorNumber { get; init; }
    [Key(1)] public string Nickname { get; init; } = "";
    [Key(2)] public Dictionary<string, NetValue> Properties { get; init; } = new();

    /// <summary>
    /// Who the player is across a dropped connection: the actor number it had when it first entered the room. A player
    /// who came back with its return ticket has a new <see cref="ActorNumber"/> and keeps this one; for everyone else
    /// the two are equal.
    /// </summary>
    [Key(3)] public int FirstActorNumber { get; init; }
}

/// <summary>Everything a client knows about its room when it enters it.</summary>
[MessagePackObject]
public sealed record RoomSnapshot
{
    [Key(0)] public string Name { get; init; } = "";

    /// <summary>The receiving client's own actor number.</summary>
    [Key(1)] public int ActorNumber { get; init; }
    [Key(2)] public int MasterActor { get; init; }
    [Key(3)] public int MaxPlayers { get; init; }
    [Key(4)] public bool IsOpen { get; init; }
    [Key(5)] public bool IsVisible { get; init; }

    /// <summary>The room's password, null for an open room. Members only: for invitations.</summary>
    [Key(6)] public string? Password { get; init; }
    [Key(7)] public Dictionary<string, NetValue> Properties { get; init; } = new();
    [Key(8)] public string[] LobbyKeys { get; init; } = [];

    /// <summary>All actors, the receiver included, by ascending actor number.</summary>
    [Key(9)] public PlayerInfo[] Players { get; init; } = [];

    /// <summary>The scene the master client last loaded for the room; null before the first.</summary>
    [Key(10)] public string? Scene { get; init; }

    /// <summary>True for the creator: the room was created by this request.</summary>
    [Key(11)] public bool Created { get; init; }

    /// <summary>Proof of membership for subscribing to this room's chat channel; valid while in the room.</summary>
    [Key(12)] public string ChatTicket { get; init; } = "";

    /// <summary>
    /// The receiver's proof for coming back (<see cref="RejoinRoomRequest"/>) should its connection drop while the room
    /// is closed. Valid for this membership only; a return gets a new one. Never shown to anyone else.
    /// </summary>
    [Key(13)] public string ReturnTicket { get; init; } = "";

    /// <summary>
    /// How many buffered events (instantiations and remote calls) follow the snapshot: the room's history, which the
    /// receiver replays. Their senders may have left the room since, and were judged by those who were there.
    /// </summary>
    [Key(14)] public int BufferedEvents { get; init; }
}

/// <summary>
/// An actor left. Objects it owned now have no owner (0). <see cref="MasterActor"/> is the master client
/// after the leave; when it differs from the previous one the master has switched (the lowest remaining
/// actor number takes over), and a receiver should apply that before acting on the leave.
/// </summary>
[MessagePackObject]
public sealed record PlayerLeft
{
    [Key(0)] public int ActorNumber { get; init; }
    [Key(1)] public int MasterActor { get; init; }
}

/// <summary>Changed player properties; a value of kind None means the key was removed.</summary>
[MessagePackObject]
public sealed record PropertiesChanged
{
    [Key(0)] public int ActorNumber { get; init; }
    [Key(1)] public Dictionary<string, NetValue> Changes { get; init; } = new();
}

[MessagePackObject]
public sealed record NicknameChanged
{
    [Key(0)] public int ActorNumber { get; init; }
    [Key(1)] public string Nickname { get; init; } = "";
}

[MessagePackObject]
public sealed record RoomFlags
{
    [Key(0)] public bool IsOpen { get; init; }
    [Key(1)] public bool IsVisible { get; init; }
}

/// <summary>A network object to create. Replayed to joiners with its current owner (0: none).</summary>
[MessagePackObject]
public sealed record NetworkObjectInfo
{
    [Key(0)] public int ViewId { get; init; }
    [Key(1)] public string ResourcePath { get; init; } = "";
    [Key(2)] public int Owner { get; init; }
}

[MessagePackObject]
public sealed record OwnershipChanged
{
    [Key(0)] public int ViewId { get; init; }
    [Key(1)] public int Owner { get; init; }
}

/// <summary>A remote call as it reaches a member: sent by the actor <see cref="Sender"/>, or by the room itself.</summary>
[MessagePackObject]
public sealed record RpcEvent
{
    /// <summary>The <see cref="Sender"/> of a call the room itself sent: no member can send one.</summary>
    public const int FromRoom = 0;

    [Key(0)] public int Sender { get; init; }
    [Key(1)] public int ViewId { get; init; }
    [Key(2)] public string Method { get; init; } = "";
    [Key(3)] public NetValue[] Args { get; init; } = [];
}
