using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;

namespace Brisolo.Server.Rooms;

/// <summary>A participant of a room. Guarded by the room's lock.</summary>
internal sealed class Actor(int number, RoomSession session, string chatTicket)
{
    public int Number { get; } = number;

    public RoomSession Session { get; } = session;

    public string ChatTicket { get; } = chatTicket;

    public string Nickname { get; set; } = session.Nickname;

    public Dictionary<string, NetValue> Properties { get; } = new(StringComparer.Ordinal);

    public PlayerInfo ToInfo() => new()
    {
        ActorNumber = Number,
        Nickname = Nickname,
        Properties = new Dictionary<string, NetValue>(Properties, StringComparer.Ordinal),
    };
}
