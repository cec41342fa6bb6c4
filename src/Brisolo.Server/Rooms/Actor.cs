using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;

namespace Brisolo.Server.Rooms;

/// <summary>A participant of a room. Guarded by the room's lock, except that the chat reads its nickname.</summary>
internal sealed class Actor(int number, RoomSession session, string nickname, int firstNumber)
{
    private volatile string _nickname = nickname;

    public int Number { get; } = number;

    public RoomSession Session { get; } = session;

    /// <summary>The number the player had when it first entered the room; its own unless it came back after a drop.</summary>
    public int FirstNumber { get; } = firstNumber;

    /// <summary>Takes this player's place back after a dropped connection (see <see cref="Room.Drop"/>); set once the actor is admitted.</summary>
    public string ReturnTicket { get; set; } = "";

    /// <summary>Proof of this membership for the room's chat; set once the actor is admitted.</summary>
    public string ChatTicket { get; set; } = "";

    /// <summary>Unique in the room; what the room and its chat call this actor.</summary>
    public string Nickname
    {
        get => _nickname;
        set => _nickname = value;
    }

    public Dictionary<string, NetValue> Properties { get; } = new(StringComparer.Ordinal);

    public PlayerInfo ToInfo() => new()
    {
        ActorNumber = Number,
        Nickname = Nickname,
        FirstActorNumber = FirstNumber,
        Properties = new Dictionary<string, NetValue>(Properties, StringComparer.Ordinal),
    };
}
