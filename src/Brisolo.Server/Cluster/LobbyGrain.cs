using Orleans;
using Orleans.Runtime;
using Orleans.Concurrency;
using Brisolo.Protocol.Rooms;

namespace Brisolo.Server.Cluster;

/// <summary>
/// A room's state as the lobby counts it, newer reports with a higher <see cref="Version"/>. <see cref="Listing"/> is
/// null for a room that exists but is not listed (full, closed or hidden).
/// </summary>
[GenerateSerializer, Immutable]
internal sealed record RoomReport(
    [property: Id(0)] string Name, [property: Id(1)] long Version, [property: Id(2)] bool Exists, [property: Id(3)] RoomListing? Listing,
    [property: Id(4)] string CreatorAddress);

/// <summary>A listed room with the key of the address that opened it, which each node's lobby shares its list by.</summary>
[GenerateSerializer, Immutable]
internal sealed record ListedRoom([property: Id(0)] RoomListing Listing, [property: Id(1)] string CreatorAddress);

/// <summary>The lobby of one game version across all nodes.</summary>
[GenerateSerializer, Immutable]
internal sealed record LobbyView([property: Id(0)] ListedRoom[] Rooms, [property: Id(1)] int PlayersOnline, [property: Id(2)] int RoomCount);

/// <summary>The lobby of one game version (key: the version): what the rooms report and what each node counts.</summary>
internal interface ILobbyGrain : IGrainWithStringKey
{
    [OneWay]
    Task Report(RoomReport report);

    /// <summary>Counts a node's players, keeps its relay for announcements, and answers the lobby of all nodes.</summary>
    Task<LobbyView> Exchange(string node, int players, INodeRelay relay);

    /// <summary>Passes a room's announcement to every node that has connections of this game version.</summary>
    [OneWay]
    Task Announce(RoomAnnouncement announcement, string creatorConnection);
}

/// <summary>
/// Holds only what rooms and nodes keep telling it: an entry that is not renewed within its lease goes (its node did),
/// and a lobby that is lost with its node is whole again one report period later.
/// </summary>
internal sealed class LobbyGrain(ClusterSettings settings, TimeProvider clock) : Grain, ILobbyGrain
{
    private readonly Dictionary<string, (RoomReport Report, DateTimeOffset At)> _rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ((int Players, INodeRelay Relay) Node, DateTimeOffset At)> _nodes = new(StringComparer.Ordinal);

    public Task Report(RoomReport report)
    {
        if (!_rooms.TryGetValue(report.Name, out var known) || known.Report.Version < report.Version)
            _rooms[report.Name] = (report, clock.GetUtcNow());
        return Task.CompletedTask;
    }

    public Task<LobbyView> Exchange(string node, int players, INodeRelay relay)
    {
        var now = clock.GetUtcNow();
        _nodes[node] = ((players, relay), now);
        var lease = ClusterTimes.LobbyLease(settings);
        Expire(_rooms, now, lease);
        Expire(_nodes, now, lease);
        var rooms = _rooms.Values.Select(r => r.Report).Where(r => r.Exists).ToList();
        return Task.FromResult(new LobbyView(
            [.. rooms.Where(r => r.Listing is not null).Select(r => new ListedRoom(r.Listing!, r.CreatorAddress))],
            _nodes.Values.Sum(n => n.Node.Players),
            rooms.Count));
    }

    public Task Announce(RoomAnnouncement announcement, string creatorConnection)
    {
        Expire(_nodes, clock.GetUtcNow(), ClusterTimes.LobbyLease(settings));
        var gameVersion = this.GetPrimaryKeyString();
        foreach (var (node, _) in _nodes.Values)
            node.Relay.Announce(announcement, gameVersion, creatorConnection);
        return Task.CompletedTask;
    }

    private static void Expire<T>(Dictionary<string, (T Value, DateTimeOffset At)> entries, DateTimeOffset now, TimeSpan lease)
    {
        foreach (var (key, entry) in entries)
        {
            if (now - entry.At > lease)
                entries.Remove(key);
        }
    }
}

internal static class ClusterTimes
{
    public static TimeSpan LobbyRefresh(ClusterSettings settings) => TimeSpan.FromMilliseconds(Math.Max(50, settings.LobbyRefreshMilliseconds));

    /// <summary>How often a room tells the lobby again that it is there.</summary>
    public static TimeSpan RoomReportPeriod(ClusterSettings settings) => 2 * LobbyRefresh(settings);

    /// <summary>A few missed reports, not one late one, remove a room or a node's players from the lobby.</summary>
    public static TimeSpan LobbyLease(ClusterSettings settings) => 3 * RoomReportPeriod(settings) + LobbyRefresh(settings);
}
