using Brisolo.Protocol;
using Brisolo.Protocol.Match;
using Brisolo.Protocol.Rooms;
using Brisolo.Rules;
using Brisolo.Server.Connections;
using Brisolo.Refereeing;

namespace Brisolo.Server.Rooms;

/// <summary>
/// The room's one tie to the card game: while a match runs (from the master client's creation of the match controller
/// until the controller goes), its referee judges the calls on the controller and the seats, and the room delivers what
/// the referee decides. Every other call, and the room itself, stays generic.
/// </summary>
internal sealed partial class Room : IMatchTable
{
    private Referee? _referee;

    /// <summary>The referee of the running match, for tests; null between matches.</summary>
    internal Referee? Referee => _referee;

    /// <summary>Only the master client starts a match: a controller made by anyone else would be a second table.</summary>
    private OperationResult? MatchObjectRefusal(Actor actor, InstantiateRequest request) =>
        request.ResourcePath == MatchCalls.ControllerTemplate && !IsMaster(actor)
            ? OperationResult.Fail(ErrorCode.NotAllowed, "Only the master client creates the match controller.")
            : null;

    private void MatchObjectCreated(NetworkObject created)
    {
        if (created.ResourcePath == MatchCalls.ControllerTemplate)
        {
            _referee = new Referee(this, RoomMatchRules.Of(_properties), created.ViewId, _space.Services.Dealing.For(Name));
            foreach (var seat in _objects.Values.Where(o => o.ResourcePath == MatchCalls.SeatTemplate))
                _referee.SeatObjectCreated(seat.ViewId);
        }
        else if (created.ResourcePath == MatchCalls.SeatTemplate)
            _referee?.SeatObjectCreated(created.ViewId);
    }

    private void MatchObjectDestroyed(int viewId)
    {
        if (_referee?.ControllerView == viewId) _referee = null;
        else _referee?.ObjectDestroyed(viewId);
    }

    /// <summary>Members, owners, the master or seat claims changed: the referee looks who holds each seat now.</summary>
    private void TableChanged() => _referee?.TableChanged();

    int IMatchTable.Master => _master;

    IReadOnlyList<int> IMatchTable.Members => _actors.ConvertAll(a => a.Number);

    int IMatchTable.OwnerOf(int viewId) => _objects.TryGetValue(viewId, out var o) ? o.Owner : 0;

    int IMatchTable.SeatClaimOf(int actor) =>
        ActorNumbered(actor)?.Properties.GetValueOrDefault(SeatClaims.PropertyKey) is { } claim && SeatClaims.TakesSeat(claim)
            ? claim.Int32 : SeatClaims.NoSeat;

    string IMatchTable.NicknameOf(int actor) => ActorNumbered(actor)?.Nickname ?? "";

    int IMatchTable.FirstNumberOf(int actor) => ActorNumbered(actor)?.FirstNumber ?? actor;

    void IMatchTable.Send(IEnumerable<int> actors, RpcEvent call)
    {
        Notice<IRoomClient>? notice = null;
        foreach (int number in actors)
        {
            if (ActorNumbered(number) is not { } actor) continue;
            notice ??= Notify(call, static (c, e) => c.OnRpc(e));
            actor.Session.Outbox.Post(notice.Value);
        }
    }

    void IMatchTable.SendToAllBut(int except, RpcEvent call)
    {
        var notice = Notify(call, static (c, e) => c.OnRpc(e));
        foreach (var actor in _actors)
        {
            if (actor.Number != except)
                actor.Session.Outbox.Post(notice);
        }
    }

    /// <summary>What the room itself buffers for joiners; when the buffers are full a joiner misses it, the play goes on.</summary>
    void IMatchTable.Keep(RpcEvent call, int payer)
    {
        var notice = Notify(call, static (c, e) => c.OnRpc(e));
        var wire = notice.Messages[0].GetSerializedMessage(Notice.WireProtocol);
        var address = ActorNumbered(payer)?.Session.Address ?? _creatorAddress;
        Buffer(new CachedRpc(call.Sender, call.ViewId, call.Method, wire, notice.Bytes, address), NoneReplaced);
    }

    private Actor? ActorNumbered(int number)
    {
        foreach (var actor in _actors)
        {
            if (actor.Number == number)
                return actor;
        }

        return null;
    }
}
