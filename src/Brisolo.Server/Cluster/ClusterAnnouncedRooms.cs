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
    public Func<ValueTask<RoomAnnouncement?>>? RoomOf(RoomSession creator)
    {
        if (store.RoomOf(creator) is not { } room)
            return null;
        return async () =>
        {
            try
            {
                return await room.Announcement();
            }
            catch (Exception e)
            {
                log.LogWarning(e, "The room of {Connection} did not answer what to announce of it", creator.Connection);
                return null;
            }
        };
    }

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
