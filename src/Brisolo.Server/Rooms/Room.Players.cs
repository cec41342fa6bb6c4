using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Connections;

namespace Brisolo.Server.Rooms;

internal sealed partial class Room
{
    /// <summary>
    /// Applies the sender's own property changes; a value of kind None removes the key. A change is
    /// applied whole or not at all: a seat claim travels with the team and colour of that seat.
    /// </summary>
    public OperationResult SetPlayerProperties(RoomSession session, Dictionary<string, NetValue> changes)
    {
        lock (_gate)
        {
            if (ActorOf(session) is not { } actor)
                return NotInThisRoom;
            if (HolderOfClaimedSeat(actor, changes) is { } holder)
            {
                var seat = changes[SeatClaims.PropertyKey].Int32;
                return OperationResult.Fail(ErrorCode.NotAllowed, $"Seat {seat} is taken by {holder.Nickname} (actor {holder.Number}).");
            }

            var properties = actor.Properties;
            var added = changes.Count(c => c.Value.Kind != NetValueKind.None && !properties.ContainsKey(c.Key));
            var removed = changes.Count(c => c.Value.Kind == NetValueKind.None && properties.ContainsKey(c.Key));
            if (properties.Count + added - removed > Limits.MaxPropertyKeys)
                return TextRules.Invalid($"An actor has at most {Limits.MaxPropertyKeys} properties.");

            foreach (var (key, value) in changes)
            {
                if (value.Kind == NetValueKind.None)
                    properties.Remove(key);
                else
                    properties[key] = value;
            }

            var change = new PropertiesChanged
            {
                ActorNumber = actor.Number,
                Changes = new Dictionary<string, NetValue>(changes, StringComparer.Ordinal),
            };
            ToAll(c => c.OnPlayerPropertiesChanged(change));
            return OperationResult.Ok;
        }
    }

    /// <summary>
    /// Two devices may claim the same free seat before either hears of the other's claim; deciding here,
    /// under the room's lock, lets the first one win and keeps the second from ever reaching anyone.
    /// </summary>
    private Actor? HolderOfClaimedSeat(Actor claimer, Dictionary<string, NetValue> changes)
    {
        if (!changes.TryGetValue(SeatClaims.PropertyKey, out var claim) || !SeatClaims.TakesSeat(claim))
            return null;
        foreach (var other in _actors)
        {
            if (other != claimer && other.Properties.TryGetValue(SeatClaims.PropertyKey, out var held) && held == claim)
                return other;
        }

        return null;
    }

    public OperationResult Rename(RoomSession session, string nickname)
    {
        lock (_gate)
        {
            if (ActorOf(session) is not { } actor)
                return NotInThisRoom;
            actor.Nickname = nickname;
            _space.ChatTickets.Rename(actor.ChatTicket, nickname);
            var change = new NicknameChanged { ActorNumber = actor.Number, Nickname = nickname };
            ToOthers(actor, c => c.OnNicknameChanged(change));
            return OperationResult.Ok;
        }
    }
}
