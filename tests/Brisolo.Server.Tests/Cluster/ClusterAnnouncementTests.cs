using Brisolo.Protocol;
using Brisolo.Protocol.Accounts;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Accounts;
using Brisolo.Server.Tests.Support;

namespace Brisolo.Server.Tests.Cluster;

/// <summary>A room opened on one node is announced to the players of every node.</summary>
public sealed class ClusterAnnouncementTests
{
    [Fact]
    public async Task A_room_opened_on_one_node_is_announced_on_every_node_but_not_to_its_creator_nor_who_switched_it_off()
    {
        await using var nodes = await ClusterNodes.StartAsync(2);
        await using var creator = await RoomClient.ConnectAsync(nodes[0], "Anna");
        await using var sameNode = await RoomClient.ConnectAsync(nodes[0], "Bert");
        await using var otherNode = await RoomClient.ConnectAsync(nodes[1], "Cora");
        await using var quiet = await RoomClient.ConnectAsync(nodes[1], "Dora");
        Assert.True((await quiet.Call(nameof(IRoomHub.SetRoomAnnouncements), false)).IsOk);
        await using var older = await RoomClient.ConnectAsync(nodes[1], "Emil", gameVersion: "0.1.43");
        // Both nodes have told the lobby of their players, so it knows where to pass an announcement.
        Assert.True((await otherNode.Call(nameof(IRoomHub.JoinLobby))).IsOk);
        await otherNode.Inbox.Next<LobbyStatistics>(s => s.PlayersOnline == 4);

        // A room with a password is not for everybody: the trigger is refused, after asking the room on its node.
        await creator.CreateRoomAsync("Nur Freunde", password: "geheim1");
        Assert.Equal(9, await PushAsync(nodes[0]));
        Assert.True((await creator.Call(nameof(IRoomHub.LeaveRoom))).IsOk);

        await creator.CreateRoomAsync("Stube Nord");
        Assert.Equal(0, await PushAsync(nodes[0]));
        var expected = new RoomAnnouncement { RoomName = "Stube Nord", PlayerCount = 1, MaxPlayers = 4 };
        Assert.Equal(expected, await sameNode.Inbox.Next<RoomAnnouncement>());
        Assert.Equal(expected, await otherNode.Inbox.Next<RoomAnnouncement>());

        await Announcements.AssertNoneReachedAsync(creator, quiet, older);

        // Behind a load balancer the push request may reach another node than the room connection; it is taken once.
        await using var south = await RoomClient.ConnectAsync(nodes[0], "Fritz");
        await south.CreateRoomAsync("Stube Süd");
        Assert.Equal(0, await PushAsync(nodes[1]));
        Assert.Equal("Stube Süd", (await otherNode.Inbox.Next<RoomAnnouncement>()).RoomName);
        Assert.Equal(9, await PushAsync(nodes[0]));
    }

    private static async Task<int> PushAsync(RunningServer node)
    {
        using var http = new HttpClient { BaseAddress = new Uri(node.Address, AccountPaths.BasePath) };
        var token = Uri.EscapeDataString(AccountSecrets.Defaults.PushTokenOf(DateTime.UtcNow.Month));
        return int.Parse(await http.GetStringAsync($"{AccountPaths.Push}?players_online=3&token={token}"));
    }
}
