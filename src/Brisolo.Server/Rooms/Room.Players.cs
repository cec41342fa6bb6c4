using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Connections;

namespace Brisolo.Server.Rooms;

internal sealed partial class Room
{
    /// <summary>Applies the sender's own property changes; a value of kind None removes the key.</summary>
    public OperationResult SetPlayerProperties(RoomSession session, Dictionary<string, NetValue> changes)
    {
        lock (_gate)
        {
            if (ActorOf(session) is not { } actor)
                return NotInThisRoom;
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

    public OperationResult Rename(RoomSession session, string nickname)
    {
        lock (_gate)
        {
            if (ActorOf(session) is not { } actor)
                return NotInThisRoom;
            actor.Nickname = nickname;
            var change = new NicknameChanged { ActorNumber = actor.Number, Nickname = nickname };
            ToOthers(actor, c => c.OnNicknameChanged(change));
            return OperationResult.Ok;
        }
    }
}
