using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Connections;
using Brisolo.Refereeing;
using Microsoft.AspNetCore.SignalR;

namespace Brisolo.Server.Rooms;

internal sealed partial class Room
{
    /// <summary>Buffered instantiations and calls in send order; replayed to every joiner.</summary>
    private readonly List<CachedEvent> _buffer = [];

    /// <summary>What an event that replaces nothing replaces; never changed.</summary>
    private static readonly List<CachedEvent> NoneReplaced = [];

    /// <summary>Bytes of <see cref="_buffer"/>.</summary>
    private readonly BufferBudget _bufferBytes;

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
            // A match message meets the referee first: refused, it reaches nobody and is not buffered.
            bool refereed = _referee?.Follows(call.ViewId) == true;
            if (refereed)
            {
                var verdict = _referee!.Take(actor.Number, call);
                if (verdict.Kind == Verdict.Kinds.Refused)
                    return OperationResult.Fail(ErrorCode.NotAllowed, $"{call.Method} refused: {verdict.Reason}.");
                if (verdict.Kind == Verdict.Kinds.Routed)
                    return OperationResult.Ok;
            }

            var notice = Notify(call, static (c, e) => c.OnRpc(e));
            // A call that replaces earlier ones takes only what it adds to them, so it fits even in a full buffer
            // unless it is larger than they were.
            var replaced = request.Buffering == RpcBuffering.LatestPerSender ? _buffer.FindAll(e => IsEarlierLike(e, call)) : NoneReplaced;
            var wire = notice.Messages[0].GetSerializedMessage(Notice.WireProtocol);
            // The referee took the call into the match already: it goes out even when the buffers are full.
            if (Buffer(new CachedRpc(call.Sender, call.ViewId, call.Method, wire, notice.Bytes, session.Address), replaced) is { } full && !refereed)
                return full;

            ToOthers(actor, notice);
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
            Unbuffer(e => e is CachedRpc && e.Sender == actorNumber);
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
            _referee = null;
            Unbuffer(static _ => true);
            ToOthers(actor, Notice.Bare<IRoomClient>(static c => c.OnAllObjectsRemoved()));
            return OperationResult.Ok;
        }
    }

    /// <summary>A buffered call of the same sender, object and method, which a latest-only call replaces.</summary>
    private static bool IsEarlierLike(CachedEvent cached, RpcEvent call) =>
        cached is CachedRpc earlier
        && earlier.Sender == call.Sender && earlier.ViewId == call.ViewId && earlier.Method == call.Method;

    /// <summary>
    /// Adds an event to the buffer in place of <paramref name="replaced"/> (the sender's own earlier events), or
    /// answers why it does not fit: too many events, or too many bytes (<see cref="BufferBudget"/>).
    /// </summary>
    private OperationResult? Buffer(CachedEvent added, List<CachedEvent> replaced)
    {
        if (_buffer.Count - replaced.Count >= Limits.MaxBufferedEventsPerRoom)
            return OperationResult.Fail(ErrorCode.CacheFull, $"The room buffers at most {Limits.MaxBufferedEventsPerRoom} events.");
        if (_bufferBytes.TryTake(added, replaced) is { } full)
            return full;
        if (replaced.Count > 0)
            _buffer.RemoveAll(replaced.Contains);
        _buffer.Add(added);
        return null;
    }

    /// <summary>Removes events from the buffer and gives their bytes back.</summary>
    private void Unbuffer(Predicate<CachedEvent> match)
    {
        _buffer.RemoveAll(e =>
        {
            if (!match(e))
                return false;
            _bufferBytes.Give(e);
            return true;
        });
    }

    /// <summary>
    /// The buffer as one delivery, taken now: owners are those of this moment, and later changes
    /// reach the joiner after it as ordinary notifications.
    /// </summary>
    private Notice<IRoomClient> Replay()
    {
        var messages = new SerializedHubMessage[_buffer.Count];
        for (var i = 0; i < messages.Length; i++)
        {
            messages[i] = _buffer[i] is CachedRpc rpc
                ? Notice.OnWire(rpc.Wire)
                : Notify(_objects[_buffer[i].ViewId].ToInfo(), static (c, created) => c.OnInstantiate(created)).Messages[0];
        }

        return new Notice<IRoomClient>((int)_bufferBytes.Used, messages);
    }
}
