using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Tests.Support;

namespace Brisolo.Server.Tests;

public sealed class MasterClientTests
{
    [Fact]
    public async Task When_the_master_leaves_the_lowest_actor_takes_over_and_may_claim_the_ownerless_objects()
    {
        await using var server = await TestServer.StartAsync();
        var party = await Party.GatherAsync(server, "switch", 3);
        var (master, second, third) = (party[0], party[1], party[2]);
        var controller = ViewIds.For(master.Actor, 1);
        Assert.True((await master.InstantiateAsync(controller, "Prefabs/Board")).IsOk);
        await third.Inbox.Next<NetworkObjectInfo>();

        Assert.Equal(ErrorCode.NotAllowed, (await third.Call(nameof(IRoomHub.TransferOwnership), controller, third.Actor)).Error);
        await master.LeaveRoomAsync();

        foreach (var remaining in new[] { second, third })
        {
            var left = await remaining.Inbox.Next<PlayerLeft>();
            Assert.Equal((master.Actor, second.Actor), (left.ActorNumber, left.MasterActor));
        }

        await using var joiner = await RoomClient.ConnectAsync(server, "joiner");
        await joiner.JoinRoomAsync("switch");
        Assert.Equal(second.Actor, joiner.Room.MasterActor);
        Assert.Equal(0, (await joiner.Inbox.Next<NetworkObjectInfo>()).Owner);

        Assert.Equal(ErrorCode.NotAllowed, (await third.Call(nameof(IRoomHub.TransferOwnership), controller, third.Actor)).Error);
        Assert.True((await second.Call(nameof(IRoomHub.TransferOwnership), controller, second.Actor)).IsOk);
        var claimed = await third.Inbox.Next<OwnershipChanged>();
        Assert.Equal((controller, second.Actor), (claimed.ViewId, claimed.Owner));
        Assert.Empty(second.Inbox.All<OwnershipChanged>());

        // The new owner controls it now; the master's own buffered calls can be dropped as a hand-over does.
        Assert.True((await second.RpcAsync(controller, "RPC_PrevGameRound")).IsOk);
        Assert.True((await second.Call(nameof(IRoomHub.RemoveBufferedRpcs), second.Actor)).IsOk);
        await party.DisposeAsync();
    }

    [Fact]
    public async Task A_dropped_connection_leaves_at_once()
    {
        await using var server = await TestServer.StartAsync();
        var party = await Party.GatherAsync(server, "drop", 2);

        await party[0].DisposeAsync();

        var left = await party[1].Inbox.Next<PlayerLeft>();
        // The first member to enter has actor number 1, and the other one takes over as master.
        Assert.Equal((1, party[1].Actor), (left.ActorNumber, left.MasterActor));
        await party[1].DisposeAsync();
    }

    [Fact]
    public async Task A_scene_load_of_the_master_reaches_every_participant_and_later_joiners()
    {
        await using var server = await TestServer.StartAsync();
        await using var party = await Party.GatherAsync(server, "scene", 3);

        Assert.Equal(ErrorCode.NotAllowed, (await party[1].Call(nameof(IRoomHub.LoadScene), "Game")).Error);
        Assert.True((await party[0].Call(nameof(IRoomHub.LoadScene), "Game")).IsOk);

        Assert.Equal("Game", (await party[1].Inbox.Next<SceneLoaded>()).Name);
        Assert.Equal("Game", (await party[2].Inbox.Next<SceneLoaded>()).Name);
        // The master asked for the scene itself, so it is not told to load it again.
        Assert.Empty(party[0].Inbox.All<SceneLoaded>());
        await using var joiner = await RoomClient.ConnectAsync(server, "joiner");
        Assert.Equal("Game", (await joiner.JoinRoomAsync("scene")).Scene);
    }
}
