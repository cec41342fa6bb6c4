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
            ToAll(Notify(change, static (c, p) => c.OnPlayerPropertiesChanged(p)), from: actor);
            TableChanged();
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

    /// <summary>
    /// Renames the session's actor. A name another actor of the room has already gets a number; then the renamed
    /// one hears its new name as well.
    /// </summary>
    public OperationResult Rename(RoomSession session, string nickname)
    {
        lock (_gate)
        {
            if (ActorOf(session) is not { } actor)
                return NotInThisRoom;
            actor.Nickname = UniqueNickname(nickname, actor);
            if (actor.Nickname == nickname)
                ToOthers(actor, Renamed(actor));
            else
                ToAll(Renamed(actor), from: actor);
            return OperationResult.Ok;
        }
    }

    /// <summary>
    /// The name itself, or when another actor of the room has it (in any letter case) the first free "Name (2)",
    /// "Name (3)", …, shortened to fit the nickname limit: the table and the chat tell players apart by name.
    /// </summary>
    private string UniqueNickname(string wanted, Actor? self)
    {
        bool Taken(string name) =>
            _actors.Exists(a => a != self && string.Equals(a.Nickname, name, StringComparison.OrdinalIgnoreCase));

        if (!Taken(wanted))
            return wanted;
        for (var number = 2; ; number++)
        {
            var suffix = $" ({number})";
            var name = wanted[..Math.Min(wanted.Length, Math.Max(1, Limits.MaxNicknameLength - suffix.Length))] + suffix;
            if (!Taken(name))
                return name;
        }
    }

    private static Notice<IRoomClient> Renamed(Actor actor) =>
        Notify(new NicknameChanged { ActorNumber = actor.Number, Nickname = actor.Nickname }, static (c, n) => c.OnNicknameChanged(n));
}
