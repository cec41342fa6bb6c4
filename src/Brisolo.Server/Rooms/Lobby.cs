using System.Runtime.InteropServices;
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Connections;

namespace Brisolo.Server.Rooms;

/// <summary>
/// The lobby of one game version: who is in it, what it lists and the counts it reports.
/// Rooms publish their listing here while holding their own lock; the lobby never calls back into a room.
/// <para>
/// A joiner gets at most <see cref="ServerLimits.MaxRoomsInLobbyList"/> rooms, chosen so that many rooms from a few
/// places cannot hide the others': the networks the rooms were opened from (IPv4 /24, IPv6 /48) take turns, and
/// within a network the addresses do; at each turn the one with fewer rooms goes first, and each gives its newest room
/// not yet chosen. A room newly opened from an address with no other rooms is therefore always among the first. A
/// search reaches every listed room.
/// </para>
/// </summary>
internal sealed class Lobby(ServerLimits limits)
{
    /// <summary>What a room list message takes on the wire besides its listings.</summary>
    private const int PageOverhead = 8;

    private readonly Lock _gate = new();
    private readonly HashSet<RoomSession> _members = [];
    private readonly Dictionary<string, Listed> _listed = new(StringComparer.Ordinal);
    private Listed[]? _ranked;
    private long _arrivals;
    private int _playersOnline;
    private int _rooms;

    /// <summary>
    /// The joiner gets the list in messages of at most <see cref="ServerLimits.LobbyPageBytes"/>: the first is the full
    /// list, the others add to it. The chosen rooms come in the order they entered the list, as later ones follow.
    /// </summary>
    public void Join(RoomSession session)
    {
        lock (_gate)
        {
            _members.Add(session);
            foreach (var page in Pages(Ranked().Take(limits.MaxRoomsInLobbyList), isFullList: true))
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

    /// <summary>
    /// Adds the listed rooms whose names contain <paramref name="text"/> (ignoring case) to the member's list, chosen
    /// and ordered as a joiner's list is; nothing when none does.
    /// </summary>
    public OperationResult Search(RoomSession session, string text)
    {
        lock (_gate)
        {
            if (!_members.Contains(session))
                return OperationResult.Fail(ErrorCode.NotAllowed, "Join the lobby first.");
            var found = Ranked().Where(l => RoomSearch.Matches(l.Listing.Name, text)).Take(limits.MaxRoomsInLobbyList).ToList();
            if (found.Count > 0)
            {
                foreach (var page in Pages(found, isFullList: false))
                    session.Outbox.Post(page);
            }

            return OperationResult.Ok;
        }
    }

    /// <summary>
    /// A room appeared, changed or (with <see cref="RoomListing.Removed"/>) left the list. <paramref name="creatorAddress"/>
    /// is the key (<see cref="AddressKey.Of"/>) of the address that opened it.
    /// </summary>
    public void Publish(RoomListing listing, string creatorAddress)
    {
        lock (_gate)
        {
            var update = new RoomListUpdate { Rooms = [listing] };
            var notice = Notice.Of(update, static (IRoomClient c, RoomListUpdate u) => c.OnRoomList(u));
            if (listing.Removed)
            {
                if (_listed.Remove(listing.Name))
                    _ranked = null;
            }
            else if (_listed.TryGetValue(listing.Name, out var listed))
            {
                (listed.Listing, listed.Bytes) = (listing, notice.Bytes);
            }
            else
            {
                _listed[listing.Name] = new Listed(listing, notice.Bytes, creatorAddress, AddressKey.NetworkOf(creatorAddress), ++_arrivals);
                _ranked = null;
            }

            Broadcast(notice);
        }
    }

    public void CountPlayers(int delta) => Count(ref _playersOnline, delta);

    public void CountRooms(int delta) => Count(ref _rooms, delta);

    /// <summary>Every listed room, those a joiner gets first in front; kept until a room enters or leaves the list.</summary>
    private Listed[] Ranked()
    {
        if (_ranked is not null)
            return _ranked;
        var rooms = _listed.Values.ToArray();
        Array.Sort(rooms, static (a, b) => b.Arrival.CompareTo(a.Arrival));
        TakeTurns(rooms, static l => l.Address);
        TakeTurns(rooms, static l => l.Network);
        return _ranked = rooms;
    }

    /// <summary>
    /// Orders the rooms so that the groups (by <paramref name="groupOf"/>) take turns, each giving its rooms in the
    /// order they stand: at each turn the groups with fewer rooms go first, and among those of as many rooms the newer room.
    /// </summary>
    private static void TakeTurns(Listed[] rooms, Func<Listed, string> groupOf)
    {
        var sizes = new Dictionary<string, int>(StringComparer.Ordinal);
        var turns = new int[rooms.Length];
        for (var i = 0; i < rooms.Length; i++)
        {
            ref var size = ref CollectionsMarshal.GetValueRefOrAddDefault(sizes, groupOf(rooms[i]), out _);
            turns[i] = size++;
        }

        var order = new (int Turn, int Rooms, long Older)[rooms.Length];
        for (var i = 0; i < rooms.Length; i++)
            order[i] = (turns[i], sizes[groupOf(rooms[i])], -rooms[i].Arrival);
        Array.Sort(order, rooms);
    }

    private IEnumerable<Notice<IRoomClient>> Pages(IEnumerable<Listed> chosen, bool isFullList)
    {
        var page = new List<RoomListing>();
        var bytes = PageOverhead;
        foreach (var listed in chosen.OrderBy(l => l.Arrival))
        {
            if (page.Count > 0 && bytes + listed.Bytes > limits.LobbyPageBytes)
            {
                yield return Page(page, isFullList);
                (page, bytes, isFullList) = ([], PageOverhead, false);
            }

            page.Add(listed.Listing);
            bytes += listed.Bytes;
        }

        yield return Page(page, isFullList);
    }

    private static Notice<IRoomClient> Page(List<RoomListing> rooms, bool isFullList) =>
        Notice.Of(new RoomListUpdate { IsFullList = isFullList, Rooms = [.. rooms] }, static (IRoomClient c, RoomListUpdate u) => c.OnRoomList(u));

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

    /// <summary>A listed room: its entry as last published, where it was opened from, and when it entered the list.</summary>
    private sealed class Listed(RoomListing listing, int bytes, string address, string network, long arrival)
    {
        public RoomListing Listing { get; set; } = listing;
        public int Bytes { get; set; } = bytes;
        public string Address { get; } = address;
        public string Network { get; } = network;
        public long Arrival { get; } = arrival;
    }
}
