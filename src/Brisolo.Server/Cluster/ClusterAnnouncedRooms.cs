using Brisolo.Protocol.Rooms;
using Brisolo.Server.Rooms;
using Microsoft.Extensions.Logging;
using Orleans;

namespace Brisolo.Server.Cluster;

/// <summary>
/// Announcements of a node of the cluster: the creator's room is asked wherever it lives, and the announcement goes
/// through the lobby of its game version to every node with connections of that version, this one included.
/// </summary>
internal sealed class ClusterAnnouncedRooms(ClusterRoomStore store, IGrainFactory grains, ILogger<ClusterAnnouncedRooms> log) : IAnnouncedRooms
{
    public RoomCreation? CreationOf(RoomSession creator, DateTimeOffset at) =>
        store.RoomOf(creator) is { } room
            ? Creation(creator.GameVersion!, room.GetPrimaryKeyString(), creator.ConnectionId, at)
            : null;

    /// <summary>In the cluster's memory: the push request may reach another node than the room connection.</summary>
    public async ValueTask RememberAsync(string address, RoomCreation creation)
    {
        try
        {
            await grains.GetGrain<IRoomCreationGrain>(address).Remember(
                new RememberedCreation(creation.GameVersion, creation.RoomKey, creation.CreatorConnection, creation.At));
        }
        catch (Exception e)
        {
            log.LogWarning(e, "The creation of room {Room} was not remembered for an announcement", creation.RoomKey);
        }
    }

    public async ValueTask<RoomCreation?> TakeAsync(string address)
    {
        try
        {
            return await grains.GetGrain<IRoomCreationGrain>(address).Take() is { } c
                ? Creation(c.GameVersion, c.RoomKey, c.CreatorConnection, c.At)
                : null;
        }
        catch (Exception e)
        {
            log.LogWarning(e, "The latest room creation of an address could not be looked up");
            return null;
        }
    }

    private RoomCreation Creation(string gameVersion, string roomKey, string creatorConnection, DateTimeOffset at) =>
        new(gameVersion, roomKey, creatorConnection, async () =>
        {
            try
            {
                return await grains.GetGrain<IRoomGrain>(roomKey).Announcement();
            }
            catch (Exception e)
            {
                log.LogWarning(e, "The room of {Connection} did not answer what to announce of it", creatorConnection);
                return null;
            }
        }, at);

    public async Task TellAsync(RoomAnnouncement announcement, string gameVersion, string creatorConnection)
    {
        try
        {
            await grains.GetGrain<ILobbyGrain>(gameVersion).Announce(announcement, creatorConnection);
        }
        catch (Exception e)
        {
            log.LogWarning(e, "The announcement of room \"{Room}\" did not reach the lobby of game version {Version}",
                announcement.RoomName, gameVersion);
        }
    }
}

/// <summary>The latest room created from one address, as the cluster remembers it for that address's push request.</summary>
[GenerateSerializer, Immutable]
internal sealed record RememberedCreation(
    [property: Id(0)] string GameVersion, [property: Id(1)] string RoomKey, [property: Id(2)] string CreatorConnection, [property: Id(3)] DateTimeOffset At);

internal interface IRoomCreationGrain : IGrainWithStringKey
{
    Task Remember(RememberedCreation creation);

    /// <summary>The remembered creation, forgotten as it is taken.</summary>
    Task<RememberedCreation?> Take();
}

/// <summary>One address's latest room creation; it goes with the grain when nobody asks for a while.</summary>
internal sealed class RoomCreationGrain : Grain, IRoomCreationGrain
{
    private RememberedCreation? _latest;

    public Task Remember(RememberedCreation creation)
    {
        _latest = creation;
        return Task.CompletedTask;
    }

    public Task<RememberedCreation?> Take()
    {
        var taken = _latest;
        _latest = null;
        return Task.FromResult(taken);
    }
}
