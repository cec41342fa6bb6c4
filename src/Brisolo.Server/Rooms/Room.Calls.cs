using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;

namespace Brisolo.Server.Rooms;

internal sealed partial class Room
{
    /// <summary>Buffered instantiations and calls in send order; replayed to every joiner.</summary>
    private readonly List<CachedEvent> _buffer = [];

    /// <summary>A call to all other actors, buffered. Its target is a scene object or an existing network object.</summary>
    public OperationResult Rpc(RoomSession session, RpcRequest request)
    {
        lock (_gate)
        {
            if (ActorOf(session) is not { } actor)
                return NotInThisRoom;
            if (!ViewIds.IsSceneId(request.ViewId) && !_objects.ContainsKey(request.ViewId))
                return OperationResult.Fail(ErrorCode.ObjectNotFound, $"No object with view id {request.ViewId}.");
            var call = new RpcEvent { Sender = actor.Number, ViewId = request.ViewId, Method = request.Method, Args = request.Args };
            var replaced = request.Buffering == RpcBuffering.LatestPerSender ? _buffer.Count(e => IsEarlierLike(e, call)) : 0;
            // A call that replaces an earlier one leaves the buffer no fuller, so it is taken even at the limit.
            if (BufferFull(freed: replaced) is { } full)
                return full;

            if (replaced > 0)
                _buffer.RemoveAll(e => IsEarlierLike(e, call));
            _buffer.Add(new CachedRpc(call));
            ToOthers(actor, c => c.OnRpc(call));
            return OperationResult.Ok;
        }
    }

    /// <summary>Removes the buffered calls of one actor: one's own, or anyone's (also a leaver's) for the master client.</summary>
    public OperationResult RemoveBufferedRpcs(RoomSession session, int actorNumber)
    {
        lock (_gate)
        {
            if (ActorOf(session) is not { } actor)
                return NotInThisRoom;
            if (actorNumber != actor.Number && !IsMaster(actor))
                return OperationResult.Fail(ErrorCode.NotAllowed, "Only the master client removes the calls of others.");
            _buffer.RemoveAll(e => e is CachedRpc && e.Sender == actorNumber);
            return OperationResult.Ok;
        }
    }

    /// <summary>Master client only: every network object is destroyed and the buffer emptied.</summary>
    public OperationResult RemoveAllObjectsAndRpcs(RoomSession session)
    {
        lock (_gate)
        {
            if (ActorOf(session) is not { } actor)
                return NotInThisRoom;
            if (!IsMaster(actor))
                return OperationResult.Fail(ErrorCode.NotAllowed, "Only the master client removes all objects.");
            _objects.Clear();
            _buffer.Clear();
            ToOthers(actor, static c => c.OnAllObjectsRemoved());
            return OperationResult.Ok;
        }
    }

    /// <summary>A buffered call of the same sender, object and method, which a latest-only call replaces.</summary>
    private static bool IsEarlierLike(CachedEvent cached, RpcEvent call) =>
        cached is CachedRpc { Call: var earlier }
        && earlier.Sender == call.Sender && earlier.ViewId == call.ViewId && earlier.Method == call.Method;

    private OperationResult? BufferFull(int freed = 0) =>
        _buffer.Count - freed < Limits.MaxBufferedEventsPerRoom
            ? null
            : OperationResult.Fail(ErrorCode.CacheFull, $"The room buffers at most {Limits.MaxBufferedEventsPerRoom} events.");

    /// <summary>
    /// The buffer as one delivery, taken now: owners are those of this moment, and later changes
    /// reach the joiner after it as ordinary notifications.
    /// </summary>
    private Func<IRoomClient, Task> Replay()
    {
        var events = new List<Func<IRoomClient, Task>>(_buffer.Count);
        foreach (var cached in _buffer)
        {
            if (cached is CachedRpc rpc)
            {
                var call = rpc.Call;
                events.Add(c => c.OnRpc(call));
            }
            else
            {
                var created = _objects[cached.ViewId].ToInfo();
                events.Add(c => c.OnInstantiate(created));
            }
        }

        return async client =>
        {
            foreach (var replay in events)
                await replay(client);
        };
    }
}
