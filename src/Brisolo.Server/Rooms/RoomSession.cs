using Brisolo.Protocol.Rooms;
using Brisolo.Server.Connections;

namespace Brisolo.Server.Rooms;

/// <summary>One connection of the room hub.</summary>
internal sealed class RoomSession(ClientConnection connection, IOutbox<IRoomClient> outbox)
{
    private volatile Room? _room;
    private volatile bool _wantsRoomAnnouncements = true;

    public ClientConnection Connection { get; } = connection;

    public string ConnectionId => Connection.Id;

    public ClientAddress Address => Connection.Address;

    /// <summary>The client's address as the server counts it, the account service's rate limits included.</summary>
    public string RemoteAddress => Address.Key;

    public IOutbox<IRoomClient> Outbox { get; } = outbox;

    /// <summary>Set by Connect; null until then.</summary>
    public string? GameVersion => Space?.GameVersion;

    /// <summary>The rooms and lobby of the session's game version. Set by the store at Connect.</summary>
    public GameSpace? Space { get; set; }

    public string Nickname { get; set; } = "";

    public bool IsConnected => Space is not null;

    /// <summary>The registered account whose digest this connection presented, if any.</summary>
    public long? VerifiedAccount { get; set; }

    /// <summary>False once the client asked not to hear of rooms that other players open.</summary>
    public bool WantsRoomAnnouncements
    {
        get => _wantsRoomAnnouncements;
        set => _wantsRoomAnnouncements = value;
    }

    /// <summary>The room this session is in. Written only by that room, under its lock.</summary>
    public Room? Room
    {
        get => _room;
        set => _room = value;
    }

    public override string ToString() => Connection.ToString();
}
