using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;

namespace Brisolo.Server.Rooms;

/// <summary>A participant of a room. Guarded by the room's lock, except that the chat reads its nickname.</summary>
internal sealed class Actor(int number, RoomSession session, string nickname)
{
    private volatile string _nickname = nickname;

    public int Number { get; } = number;

    public RoomSession Session { get; } = session;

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
        Properties = new Dictionary<string, NetValue>(Properties, StringComparer.Ordinal),
    };
}
