using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Connections;

namespace Brisolo.Server.Rooms;

internal sealed partial class Room
{
    private readonly Dictionary<int, NetworkObject> _objects = [];

    /// <summary>Creates an object owned by the sender, with an id from the sender's own range.</summary>
    public OperationResult Instantiate(RoomSession session, InstantiateRequest request)
    {
        lock (_gate)
        {
            if (ActorOf(session) is not { } actor)
                return NotInThisRoom;
            var viewId = request.ViewId;
            if (ViewIds.ActorOf(viewId) != actor.Number || viewId % ViewIds.PerActor == 0)
                return TextRules.Invalid($"View id {viewId} is not in the range of actor {actor.Number}.");
            if (_objects.ContainsKey(viewId))
                return OperationResult.Fail(ErrorCode.ViewIdInUse, $"View id {viewId} is in use.");
            if (MatchObjectRefusal(actor, request) is { } refused)
                return refused;

            var created = new NetworkObject(viewId, request.ResourcePath, actor.Number);
            var notice = Notify(created.ToInfo(), static (c, info) => c.OnInstantiate(info));
            if (Buffer(new CachedInstantiate(actor.Number, viewId, notice.Bytes, session.Address), NoneReplaced) is { } full)
                return full;
            _objects.Add(viewId, created);
            ToOthers(actor, notice);
            MatchObjectCreated(created);
            return OperationResult.Ok;
        }
    }

    /// <summary>Destroys an object with its buffered creation and calls; the owner or the master client may.</summary>
    public OperationResult Destroy(RoomSession session, int viewId)
    {
        lock (_gate)
        {
            if (ActorOf(session) is not { } actor)
                return NotInThisRoom;
            if (ControlledObject(actor, viewId, out var target) is { } refused)
                return refused;
            _objects.Remove(target.ViewId);
            Unbuffer(e => e.ViewId == viewId);
            ToOthers(actor, Notify(viewId, static (c, id) => c.OnDestroy(id)));
            MatchObjectDestroyed(viewId);
            return OperationResult.Ok;
        }
    }

    /// <summary>Gives an object to another actor; the owner or the master client may (also for an ownerless object).</summary>
    public OperationResult TransferOwnership(RoomSession session, int viewId, int newOwner)
    {
        lock (_gate)
        {
            if (ActorOf(session) is not { } actor)
                return NotInThisRoom;
            if (ControlledObject(actor, viewId, out var target) is { } refused)
                return refused;
            if (!IsActor(newOwner))
                return TextRules.Invalid($"Actor {newOwner} is not in the room.");
            if (_referee?.TransferRefusal(viewId, newOwner) is { } refusal)
                return OperationResult.Fail(ErrorCode.NotAllowed, refusal);
            target.Owner = newOwner;
            ToOthers(actor, Notify(new OwnershipChanged { ViewId = viewId, Owner = newOwner }, static (c, change) => c.OnOwnershipChanged(change)));
            TableChanged();
            return OperationResult.Ok;
        }
    }

    /// <summary>
    /// Null means the actor may act on the object; only then should the target be used, as it is
    /// null for an unknown id. Actor numbers start at 1, so an object with owner 0 passes for the
    /// master client alone.
    /// </summary>
    private OperationResult? ControlledObject(Actor actor, int viewId, out NetworkObject target)
    {
        if (!_objects.TryGetValue(viewId, out target!))
            return OperationResult.Fail(ErrorCode.ObjectNotFound, $"No object with view id {viewId}.");
        if (target.Owner != actor.Number && !IsMaster(actor))
            return OperationResult.Fail(ErrorCode.NotAllowed, $"Object {viewId} belongs to actor {target.Owner}.");
        return null;
    }

    /// <summary>The objects of an actor who left stay in the room without an owner.</summary>
    private void OrphanObjectsOf(int actorNumber)
    {
        // Runs under the lock Leave holds. No ownership notice is posted; the others get only
        // OnPlayerLeft.
        foreach (var networkObject in _objects.Values)
        {
            if (networkObject.Owner == actorNumber)
                networkObject.Owner = 0;
        }
    }
}
