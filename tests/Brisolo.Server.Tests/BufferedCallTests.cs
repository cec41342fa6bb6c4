using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Tests.Support;
using Microsoft.AspNetCore.SignalR.Client;

namespace Brisolo.Server.Tests;

public sealed class BufferedCallTests
{
    /// <summary>
    /// Belongs to actor 1, the number the first member of a new room gets, so party[0] is the one
    /// who can instantiate it.
    /// </summary>
    private static readonly int Controller = ViewIds.For(1, 1);
    /// <summary>
    /// Must equal the name sent by WritingMarker at the end, because the expected replay is
    /// compared with this constant.
    /// </summary>
    private const string WritingMethod = "RPC_SetPlayerInfoIsWritingActive";

    [Fact]
    public async Task Calls_reach_the_others_in_send_order_and_never_the_sender()
    {
        await using var server = await TestServer.StartAsync();
        await using var party = await Party.GatherAsync(server, "order", 3);
        Assert.True((await party[0].InstantiateAsync(Controller, "Prefabs/Board")).IsOk);

        const int count = 100; // within the default call burst
        var sends = Enumerable.Range(0, count)
            .Select(i => party[0].Connection.SendAsync(nameof(IRoomHub.Rpc),
                new RpcRequest { ViewId = Controller, Method = "RPC_PlaceCard", Args = [NetValue.Of(i)] }));
        await Task.WhenAll(sends);

        foreach (var receiver in new[] { party[1], party[2] })
        {
            await receiver.Inbox.Next<RpcEvent>(c => c.Args[0].Int32 == count - 1);
            Assert.Equal(Enumerable.Range(0, count), receiver.Inbox.All<RpcEvent>().Select(c => c.Args[0].Int32));
        }

        Assert.Empty(party[0].Inbox.All<RpcEvent>());
    }

    [Fact]
    public async Task A_late_joiner_replays_creations_and_calls_in_send_order_with_typed_arguments()
    {
        await using var server = await TestServer.StartAsync();
        await using var party = await Party.GatherAsync(server, "replay", 2);
        var seat = ViewIds.For(2, 1);
        Assert.True((await party[0].InstantiateAsync(Controller, "Prefabs/Board")).IsOk);
        Assert.True((await party[0].RpcAsync(Controller, "RPC_PreStartGame", NetValue.Of(false))).IsOk);
        Assert.True((await party[1].InstantiateAsync(seat, "Prefabs/Piece")).IsOk);
        Assert.True((await party[1].RpcAsync(seat, "RPC_SetAvatar", NetValue.Of("avatar_3"))).IsOk);
        Assert.True((await party[0].RpcAsync(Controller, "RPC_InitializeCards",
            NetValue.Of(1), NetValue.Of(0), NetValue.Of(9), NetValue.Of(17), NetValue.Of(25), NetValue.Of(32))).IsOk);

        await using var late = await RoomClient.ConnectAsync(server, "late");
        await late.JoinRoomAsync("replay");

        var created = await late.Inbox.Next<NetworkObjectInfo>(o => o.ViewId == seat);
        Assert.Equal(("Prefabs/Piece", 2), (created.ResourcePath, created.Owner));
        var last = await late.Inbox.Next<RpcEvent>(c => c.Method == "RPC_InitializeCards");
        Assert.Equal([1, 0, 9, 17, 25, 32], last.Args.Select(a => a.Int32));
        Assert.Equal(["RPC_PreStartGame", "RPC_SetAvatar", "RPC_InitializeCards"], late.Inbox.All<RpcEvent>().Select(c => c.Method));
        Assert.Equal(NetValue.Of(false), late.Inbox.All<RpcEvent>()[0].Args[0]);
        Assert.Equal(NetValue.Of("avatar_3"), late.Inbox.All<RpcEvent>()[1].Args[0]);
        Assert.Equal([Controller, seat], late.Inbox.All<NetworkObjectInfo>().Select(o => o.ViewId));
    }

    [Fact]
    public async Task A_leavers_calls_stay_for_joiners_until_removed_and_then_never_reach_them()
    {
        await using var server = await TestServer.StartAsync();
        var party = await Party.GatherAsync(server, "leaver", 3);
        Assert.True((await party[0].InstantiateAsync(Controller, "Prefabs/Board")).IsOk);
        Assert.True((await party[1].RpcAsync(Controller, "RPC_FromLeaver")).IsOk);
        Assert.True((await party[0].RpcAsync(Controller, "RPC_FromMaster")).IsOk);
        var leaver = party[1].Actor;
        await party[1].LeaveRoomAsync();

        await using var kept = await RoomClient.ConnectAsync(server, "kept");
        await kept.JoinRoomAsync("leaver");
        await kept.Inbox.Next<RpcEvent>(c => c.Method == "RPC_FromMaster");
        Assert.Equal(["RPC_FromLeaver", "RPC_FromMaster"], kept.Inbox.All<RpcEvent>().Select(c => c.Method));

        var notMaster = await party[2].Call(nameof(IRoomHub.RemoveBufferedRpcs), leaver);
        Assert.Equal(ErrorCode.NotAllowed, notMaster.Error);
        Assert.True((await party[0].Call(nameof(IRoomHub.RemoveBufferedRpcs), leaver)).IsOk);

        await using var later = await RoomClient.ConnectAsync(server, "later");
        await later.JoinRoomAsync("leaver");
        await later.Inbox.Next<RpcEvent>(c => c.Method == "RPC_FromMaster");
        Assert.Equal(["RPC_FromMaster"], later.Inbox.All<RpcEvent>().Select(c => c.Method));
        await party.DisposeAsync();
    }

    [Fact]
    public async Task Destroying_an_object_drops_its_creation_and_calls_and_removing_all_empties_the_buffer()
    {
        await using var server = await TestServer.StartAsync();
        await using var party = await Party.GatherAsync(server, "cleanup", 2);
        var seat = ViewIds.For(1, 2);
        Assert.True((await party[0].InstantiateAsync(Controller, "Prefabs/Board")).IsOk);
        Assert.True((await party[0].InstantiateAsync(seat, "Prefabs/Piece")).IsOk);
        Assert.True((await party[0].RpcAsync(seat, "RPC_OnSeat")).IsOk);
        Assert.True((await party[0].RpcAsync(Controller, "RPC_OnController")).IsOk);

        Assert.Equal(ErrorCode.NotAllowed, (await party[1].Call(nameof(IRoomHub.Destroy), seat)).Error);
        Assert.True((await party[0].Call(nameof(IRoomHub.Destroy), seat)).IsOk);
        await party[1].Inbox.Next<Destroyed>(d => d.ViewId == seat);
        Assert.Equal(ErrorCode.ObjectNotFound, (await party[0].RpcAsync(seat, "RPC_OnSeat")).Error);

        await using var joiner = await RoomClient.ConnectAsync(server, "joiner");
        await joiner.JoinRoomAsync("cleanup");
        await joiner.Inbox.Next<RpcEvent>(c => c.Method == "RPC_OnController");
        Assert.Equal([Controller], joiner.Inbox.All<NetworkObjectInfo>().Select(o => o.ViewId));
        Assert.Equal(["RPC_OnController"], joiner.Inbox.All<RpcEvent>().Select(c => c.Method));

        Assert.Equal(ErrorCode.NotAllowed, (await party[1].Call(nameof(IRoomHub.RemoveAllObjectsAndRpcs))).Error);
        Assert.True((await party[0].Call(nameof(IRoomHub.RemoveAllObjectsAndRpcs))).IsOk);
        await party[1].Inbox.Next<AllObjectsRemoved>();
        await joiner.Inbox.Next<AllObjectsRemoved>();

        await using var fresh = await RoomClient.ConnectAsync(server, "fresh");
        await fresh.JoinRoomAsync("cleanup");
        Assert.True((await party[0].RpcAsync(ViewIds.For(0, 7), "RPC_UnsetPlayerListItem", NetValue.Of(3))).IsOk);
        await fresh.Inbox.Next<RpcEvent>();
        Assert.Empty(fresh.Inbox.All<NetworkObjectInfo>());
        Assert.Single(fresh.Inbox.All<RpcEvent>());
    }

    [Fact]
    public async Task A_latest_only_call_replaces_the_senders_earlier_one_and_leaves_the_rest_of_the_buffer_in_order()
    {
        await using var server = await TestServer.StartAsync();
        await using var party = await Party.GatherAsync(server, "writing", 2);
        Assert.True((await party[0].InstantiateAsync(Controller, "Prefabs/Board")).IsOk);
        Assert.True((await party[0].RpcAsync(Controller, "RPC_PreStartGame", NetValue.Of(false))).IsOk);
        Assert.True((await party[1].Writing(Controller, true, 2)).IsOk);
        for (var i = 0; i < 100; i++)
        {
            Assert.True((await party[0].Writing(Controller, i % 2 == 0, 1)).IsOk);
            if (i == 50)
                Assert.True((await party[0].RpcAsync(Controller, "RPC_PlaceCard", NetValue.Of(17))).IsOk);
        }

        Assert.True((await party[0].RpcAsync(Controller, "RPC_Ping")).IsOk);

        // The present actor hears every call, as with any other.
        await party[1].Inbox.Next<RpcEvent>(c => c.Method == "RPC_Ping");
        Assert.Equal(103, party[1].Inbox.All<RpcEvent>().Count);

        await using var late = await RoomClient.ConnectAsync(server, "late");
        await late.JoinRoomAsync("writing");
        await late.Inbox.Next<RpcEvent>(c => c.Method == "RPC_Ping");
        var (first, second) = (party[0].Actor, party[1].Actor);
        Assert.Equal(
            [("RPC_PreStartGame", first, "false"), (WritingMethod, second, "true"), ("RPC_PlaceCard", first, "17"),
             (WritingMethod, first, "false"), ("RPC_Ping", first, "none")],
            late.Inbox.All<RpcEvent>().Select(c => (c.Method, c.Sender, c.Args.FirstOrDefault().ToString())));
    }

    [Fact]
    public async Task Latest_only_calls_do_not_fill_the_buffer_but_a_new_one_at_the_limit_is_refused()
    {
        await using var server = await TestServer.StartAsync(new ServerLimits { MaxBufferedEventsPerRoom = 3 });
        await using var party = await Party.GatherAsync(server, "full", 2);
        Assert.True((await party[0].InstantiateAsync(Controller, "Prefabs/Board")).IsOk);
        Assert.True((await party[0].RpcAsync(Controller, "RPC_PreStartGame", NetValue.Of(false))).IsOk);
        Assert.True((await party[0].Writing(Controller, true, 1)).IsOk);

        for (var i = 0; i < 20; i++)
            Assert.True((await party[0].Writing(Controller, i % 2 == 0, 1)).IsOk);

        Assert.Equal(ErrorCode.CacheFull, (await party[0].RpcAsync(Controller, "RPC_PlaceCard", NetValue.Of(17))).Error);
        Assert.Equal(ErrorCode.CacheFull, (await party[1].Writing(Controller, true, 2)).Error);
        var onAnotherObject = ViewIds.For(0, 5);
        Assert.Equal(ErrorCode.CacheFull, (await party[0].Writing(onAnotherObject, true, 1)).Error);
    }

    [Fact]
    public async Task Instantiation_takes_ids_only_from_the_senders_own_range()
    {
        await using var server = await TestServer.StartAsync();
        await using var party = await Party.GatherAsync(server, "ranges", 2);

        Assert.Equal(ErrorCode.InvalidArgument, (await party[1].InstantiateAsync(ViewIds.For(1, 5), "Prefabs/Piece")).Error);
        Assert.Equal(ErrorCode.InvalidArgument, (await party[1].InstantiateAsync(7, "Prefabs/Piece")).Error);
        Assert.True((await party[1].InstantiateAsync(ViewIds.For(2, 5), "Prefabs/Piece")).IsOk);
        Assert.Equal(ErrorCode.ViewIdInUse, (await party[1].InstantiateAsync(ViewIds.For(2, 5), "Prefabs/Piece")).Error);
    }
}

/// <summary>
/// File-scoped helper that lets the tests send the marker as if it were a RoomClient method.
/// LatestPerSender is what makes the room replace the earlier entry; without it the markers would
/// pile up in the buffer like ordinary calls.
/// </summary>
file static class WritingMarker
{
    /// <summary>The match's "is writing" marker, sent so that the room keeps only the sender's latest.</summary>
    public static Task<OperationResult> Writing(this RoomClient client, int viewId, bool active, int playerNumber) =>
        client.Call(nameof(IRoomHub.Rpc), new RpcRequest
        {
            ViewId = viewId,
            Method = "RPC_SetPlayerInfoIsWritingActive",
            Args = [NetValue.Of(active), NetValue.Of(playerNumber)],
            Buffering = RpcBuffering.LatestPerSender,
        });
}
