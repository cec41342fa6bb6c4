using Brisolo.Protocol.Rooms;

namespace Brisolo.Server.Rooms;

/// <summary>
/// The lobby of one game version: who is in it, what it lists and the counts it reports.
/// Rooms publish their listing here while holding their own lock; the lobby never calls back into a room.
/// </summary>
internal sealed class Lobby
{
    private readonly Lock _gate = new();
    private readonly HashSet<RoomSession> _members = [];
    private readonly Dictionary<string, RoomListing> _listed = new(StringComparer.Ordinal);
    private int _playersOnline;
    private int _rooms;

    public void Join(RoomSession session)
    {
        lock (_gate)
        {
            _members.Add(session);
            var full = new RoomListUpdate { IsFullList = true, Rooms = [.. _listed.Values] };
            var statistics = Statistics();
            session.Outbox.Post(c => c.OnRoomList(full));
            session.Outbox.Post(c => c.OnLobbyStatistics(statistics));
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
            if (listing.Removed)
                _listed.Remove(listing.Name);
            else
                _listed[listing.Name] = listing;
            var update = new RoomListUpdate { Rooms = [listing] };
            Broadcast(c => c.OnRoomList(update));
        }
    }

    public void CountPlayers(int delta) => Count(ref _playersOnline, delta);

    public void CountRooms(int delta) => Count(ref _rooms, delta);

    private void Count(ref int counter, int delta)
    {
        lock (_gate)
        {
            counter += delta;
            var statistics = Statistics();
            Broadcast(c => c.OnLobbyStatistics(statistics));
        }
    }

    private LobbyStatistics Statistics() => new() { PlayersOnline = _playersOnline, Rooms = _rooms };

    private void Broadcast(Func<IRoomClient, Task> delivery)
    {
        foreach (var member in _members)
            member.Outbox.Post(delivery);
    }
}
