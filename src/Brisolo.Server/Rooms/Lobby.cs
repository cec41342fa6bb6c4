using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Connections;

namespace Brisolo.Server.Rooms;

/// <summary>
/// The lobby of one game version: who is in it, what it lists and the counts it reports.
/// Rooms publish their listing here while holding their own lock; the lobby never calls back into a room.
/// </summary>
internal sealed class Lobby(ServerLimits limits)
{
    /// <summary>What a room list message takes on the wire besides its listings.</summary>
    private const int PageOverhead = 8;

    private readonly Lock _gate = new();
    private readonly HashSet<RoomSession> _members = [];
    private readonly Dictionary<string, (RoomListing Listing, int Bytes)> _listed = new(StringComparer.Ordinal);
    private int _playersOnline;
    private int _rooms;

    /// <summary>
    /// The joiner gets the list, at most <see cref="ServerLimits.MaxRoomsInLobbyList"/> rooms of it, in messages of
    /// at most <see cref="ServerLimits.LobbyPageBytes"/>: the first is the full list, the others add to it.
    /// </summary>
    public void Join(RoomSession session)
    {
        lock (_gate)
        {
            _members.Add(session);
            foreach (var page in ListPages())
                session.Outbox.Post(page);
            session.Outbox.Post(Notice.Of(Statistics(), static (IRoomClient c, LobbyStatistics s) => c.OnLobbyStatistics(s)));
        }
    }

    /// <summary>A member of the lobby gets the listing of one room at once, as a change of its list.</summary>
    public OperationResult Show(RoomSession session, string roomName)
    {
        lock (_gate)
        {
            if (!_members.Contains(session))
                return OperationResult.Fail(ErrorCode.NotAllowed, "Join the lobby first.");
            if (!_listed.TryGetValue(roomName, out var listed))
                return OperationResult.Fail(ErrorCode.RoomNotFound, $"The lobby lists no room named \"{roomName}\".");
            session.Outbox.Post(Notice.Of(new RoomListUpdate { Rooms = [listed.Listing] }, static (IRoomClient c, RoomListUpdate u) => c.OnRoomList(u)));
            return OperationResult.Ok;
        }
    }

    public void Leave(RoomSession session)
    {
        lock (_gate)
            _members.Remove(session);
    }

    /// <summary>A room appeared, changed or (with <see cref="RoomListing.Removed"/>) left the list.</summary>
    public void Publish(RoomListing listing)
    {
        lock (_gate)
        {
            var update = new RoomListUpdate { Rooms = [listing] };
            var notice = Notice.Of(update, static (IRoomClient c, RoomListUpdate u) => c.OnRoomList(u));
            if (listing.Removed)
                _listed.Remove(listing.Name);
            else
                _listed[listing.Name] = (listing, notice.Bytes);
            Broadcast(notice);
        }
    }

    public void CountPlayers(int delta) => Count(ref _playersOnline, delta);

    public void CountRooms(int delta) => Count(ref _rooms, delta);

    private IEnumerable<Notice<IRoomClient>> ListPages()
    {
        var page = new List<RoomListing>();
        var bytes = PageOverhead;
        var isFirst = true;
        foreach (var (listing, size) in _listed.Values.Take(limits.MaxRoomsInLobbyList))
        {
            if (page.Count > 0 && bytes + size > limits.LobbyPageBytes)
            {
                yield return Page(page, isFirst);
                (page, bytes, isFirst) = ([], PageOverhead, false);
            }

            page.Add(listing);
            bytes += size;
        }

        yield return Page(page, isFirst);
    }

    private static Notice<IRoomClient> Page(List<RoomListing> rooms, bool isFirst) =>
        Notice.Of(new RoomListUpdate { IsFullList = isFirst, Rooms = [.. rooms] }, static (IRoomClient c, RoomListUpdate u) => c.OnRoomList(u));

    private void Count(ref int counter, int delta)
    {
        lock (_gate)
        {
            counter += delta;
            Broadcast(Notice.Of(Statistics(), static (IRoomClient c, LobbyStatistics s) => c.OnLobbyStatistics(s)));
        }
    }

    private LobbyStatistics Statistics() => new() { PlayersOnline = _playersOnline, Rooms = _rooms };

    private void Broadcast(Notice<IRoomClient> notice)
    {
        foreach (var member in _members)
            member.Outbox.Post(notice);
    }
}
