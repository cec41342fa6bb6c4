using Orleans;
using Orleans.Runtime;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Rooms;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Cluster;

/// <summary>What one node's lobby of a game version shows of the other nodes.</summary>
internal sealed class LobbyMirror
{
    public Dictionary<string, ListedRoom> Shown { get; } = new(StringComparer.Ordinal);

    /// <summary>Players on the other nodes.</summary>
    public int OtherPlayers { get; set; }

    public int Rooms { get; set; }
}

/// <summary>
/// Keeps each lobby of this node current with the whole cluster, at the rate the lobby refreshes: it tells the
/// cluster's lobby how many players this node has, and passes on what changed since the last time. The lobby itself
/// stays the single server's, so a joiner gets the whole list and its members every change.
/// </summary>
internal sealed class ClusterLobby(
    ClusterSpaces spaces, IGrainFactory grains, NodeRelayReference relay, ILocalSiloDetails silo, ClusterSettings settings, ILogger<ClusterLobby> log)
    : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var node = silo.SiloAddress.ToParsableString();
        using var timer = new PeriodicTimer(ClusterTimes.LobbyRefresh(settings));
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                foreach (var (space, mirror) in spaces.Current())
                    await RefreshAsync(node, space, mirror);
            }
        }
        catch (OperationCanceledException)
        {
            // the node stops
        }
    }

    private async Task RefreshAsync(string node, GameSpace space, LobbyMirror mirror)
    {
        LobbyView view;
        var players = space.Clients;
        try
        {
            view = await grains.GetGrain<ILobbyGrain>(space.GameVersion).Exchange(node, players, relay.Reference);
        }
        catch (Exception e)
        {
            log.LogWarning(e, "The lobby of game version {Version} did not answer; its list stays as it was", space.GameVersion);
            return;
        }

        Apply(space.Lobby, mirror, view, players);
    }

    private static void Apply(Lobby lobby, LobbyMirror mirror, LobbyView view, int playersHere)
    {
        var listed = view.Rooms.ToDictionary(r => r.Listing.Name, StringComparer.Ordinal);
        foreach (var (name, shown) in mirror.Shown)
        {
            if (listed.ContainsKey(name))
                continue;
            mirror.Shown.Remove(name);
            lobby.Publish(shown.Listing with { Removed = true }, shown.CreatorAddress);
        }

        foreach (var (name, room) in listed)
        {
            if (mirror.Shown.TryGetValue(name, out var shown) && Same(shown.Listing, room.Listing))
                continue;
            mirror.Shown[name] = room;
            lobby.Publish(room.Listing, room.CreatorAddress);
        }

        var otherPlayers = view.PlayersOnline - playersHere;
        if (otherPlayers != mirror.OtherPlayers)
            lobby.CountPlayers(otherPlayers - mirror.OtherPlayers);
        if (view.RoomCount != mirror.Rooms)
            lobby.CountRooms(view.RoomCount - mirror.Rooms);
        (mirror.OtherPlayers, mirror.Rooms) = (otherPlayers, view.RoomCount);
    }

    private static bool Same(RoomListing a, RoomListing b) =>
        a.PlayerCount == b.PlayerCount && a.MaxPlayers == b.MaxPlayers && a.IsProtected == b.IsProtected
        && a.Properties.Count == b.Properties.Count
        && a.Properties.All(p => b.Properties.TryGetValue(p.Key, out var value) && value == p.Value);
}
