using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;

namespace Brisolo.Server.Tests.Support;

internal static class Announcements
{
    /// <summary>
    /// Neither the outsiders nor the creator got an announcement. Each receiver's notifications arrive in the order they
    /// were sent, so whatever comes after the announcement (the lobby's list, the creator's own property change) would
    /// have brought it along.
    /// </summary>
    public static async Task AssertNoneReachedAsync(RoomClient creator, params RoomClient[] outsiders)
    {
        foreach (var outsider in outsiders)
        {
            Assert.True((await outsider.Call(nameof(IRoomHub.JoinLobby))).IsOk);
            await outsider.Inbox.Next<RoomListUpdate>();
            Assert.Empty(outsider.Inbox.All<RoomAnnouncement>());
        }

        Assert.True((await creator.SetPropertiesAsync(new() { ["avatar"] = NetValue.Of("herz_as") })).IsOk);
        await creator.Inbox.Next<PropertiesChanged>();
        Assert.Empty(creator.Inbox.All<RoomAnnouncement>());
    }
}
