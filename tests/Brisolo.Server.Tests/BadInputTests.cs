using System.Net.WebSockets;
using System.Text;
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Tests.Support;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;

namespace Brisolo.Server.Tests;

/// <summary>Hostile or broken clients lose their own connection at most; the server and other rooms go on.</summary>
public sealed class BadInputTests
{
    /// <summary>
    /// SignalR ends its JSON handshake message with this byte, so whether and where it occurs
    /// decides when the server regards the handshake as complete.
    /// </summary>
    private const byte RecordSeparator = 0x1e;

    /// <summary>
    /// The test picks its branches by comparing these exact strings, so a label changed here must
    /// be changed there too.
    /// </summary>
    public static TheoryData<string> Garbage => ["random bytes", "random bytes after a handshake", "endless handshake"];

    [Theory]
    [MemberData(nameof(Garbage))]
    public async Task Garbage_on_the_websocket_closes_that_socket_only(string kind)
    {
        await using var server = await TestServer.StartAsync();
        await using var bystanders = await Party.GatherAsync(server, "bystanders", 2);
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri($"ws://{server.Address.Authority}{Wire.RoomHubPath}"), CancellationToken.None);
        // The fixed seed yields the same bytes on each run, so a failure can be repeated.
        var random = new Random(7);

        // With a valid handshake out of the way, the noise reaches the MessagePack message parser
        // instead of the handshake parser.
        if (kind == "random bytes after a handshake")
            await SendAsync(socket, [.. Encoding.UTF8.GetBytes("{\"protocol\":\"messagepack\",\"version\":1}"), RecordSeparator]);
        var noise = new byte[kind == "endless handshake" ? 64 * 1024 : 4096];
        random.NextBytes(noise);
        // Chance separators are replaced with 0 so that the noise cannot end the handshake early.
        // "random bytes" then gets one as its last byte and is parsed as one complete, nonsensical
        // handshake, while "endless handshake" keeps 64 KiB without an end.
        noise = [.. noise.Select(b => b == RecordSeparator ? (byte)0 : b)];
        if (kind == "random bytes")
            noise[^1] = RecordSeparator;
        await SendAsync(socket, noise);

        await ClosedAsync(socket);
        await AssertStillServing(server, bystanders);
    }

    [Fact]
    public async Task An_oversized_message_closes_that_connection_only()
    {
        await using var server = await TestServer.StartAsync();
        await using var bystanders = await Party.GatherAsync(server, "bystanders", 2);
        await using var big = await Party.GatherAsync(server, "big", 2);
        var closed = new TaskCompletionSource();
        big[0].Connection.Closed += _ => { closed.TrySetResult(); return Task.CompletedTask; };

        // The task is dropped because the connection is expected to close instead of answering;
        // the Closed event is what the test waits for.
        _ = big[0].RpcAsync(ViewIds.For(0, 1), "RPC_Big", NetValue.Of(new string('x', 20_000)));

        await closed.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // Waiting for the other member to hear of the departure comes first, so that the empty
        // inbox below means the message was not relayed, not that it was still on its way.
        await big[1].Inbox.Next<PlayerLeft>();
        Assert.Empty(big[1].Inbox.All<RpcEvent>());
        await AssertStillServing(server, bystanders);
    }

    [Fact]
    public async Task Unknown_methods_and_mistyped_arguments_fail_the_call_and_keep_the_connection()
    {
        await using var server = await TestServer.StartAsync();
        await using var party = await Party.GatherAsync(server, "typos", 2);

        // Three ways for a call to miss the hub's signature: an unknown name, arguments of the
        // wrong shape and a missing argument. They surface as a HubException, not as an
        // OperationResult with an error code. Using the same party in the final check shows that
        // the connection survived.
        await Assert.ThrowsAsync<HubException>(() => party[0].Call("NoSuchMethod", 1));
        await Assert.ThrowsAsync<HubException>(() => party[0].Call(nameof(IRoomHub.Rpc), "RPC_PlaceCard", 5));
        await Assert.ThrowsAsync<HubException>(() => party[0].Call(nameof(IRoomHub.Destroy)));

        await AssertStillServing(server, party);
    }

    [Fact]
    public async Task Calls_aimed_at_another_rooms_objects_find_nothing_and_leave_that_room_untouched()
    {
        await using var server = await TestServer.StartAsync();
        await using var victims = await Party.GatherAsync(server, "victims", 2);
        await using var intruder = await Party.GatherAsync(server, "intruder", 1);
        var target = ViewIds.For(victims[0].Actor, 1);
        Assert.True((await victims[0].InstantiateAsync(target, "Prefabs/Board")).IsOk);
        await victims[1].Inbox.Next<NetworkObjectInfo>();

        Assert.Equal(ErrorCode.ObjectNotFound, (await intruder[0].RpcAsync(target, "RPC_PlaceCard", NetValue.Of(1))).Error);
        Assert.Equal(ErrorCode.ObjectNotFound, (await intruder[0].Call(nameof(IRoomHub.Destroy), target)).Error);
        Assert.Equal(ErrorCode.ObjectNotFound,
            (await intruder[0].Call(nameof(IRoomHub.TransferOwnership), target, intruder[0].Actor)).Error);
        Assert.Equal(ErrorCode.AlreadyInRoom, (await intruder[0].TryJoinAsync("victims")).Error);

        await AssertStillServing(server, victims);
        Assert.Equal(["RPC_Ping"], victims[1].Inbox.All<RpcEvent>().Select(c => c.Method));
        Assert.Empty(victims[1].Inbox.All<Destroyed>());
        Assert.Empty(victims[1].Inbox.All<OwnershipChanged>());
    }

    [Fact]
    public async Task A_flooding_connection_is_closed_and_its_room_goes_on()
    {
        // Low limits make the flood short: 40 calls sent without waiting exceed a burst of 20 that
        // refills at 10 per second.
        await using var server = await TestServer.StartAsync(new ServerLimits { CallBurst = 20, CallsPerSecond = 10 });
        await using var party = await Party.GatherAsync(server, "flood", 3);
        var closed = new TaskCompletionSource();
        party[0].Connection.Closed += _ => { closed.TrySetResult(); return Task.CompletedTask; };

        // Send tasks are not awaited, as those still pending when the server cuts the connection
        // may fail. The loop stops early once the closing has been noticed.
        for (var i = 0; i < 40 && !closed.Task.IsCompleted; i++)
            _ = party[0].Connection.SendAsync(nameof(IRoomHub.Rpc), new RpcRequest { ViewId = 1, Method = "RPC_Spam" });

        await closed.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // The flooder was the room's master, so the departure notice must also name the successor,
        // here the next member, party[1].
        Assert.Equal(party[1].Actor, (await party[2].Inbox.Next<PlayerLeft>()).MasterActor);
        // How many calls get through before the cut is a matter of timing, so the count is bounded
        // by the burst size instead of being fixed.
        Assert.InRange(party[2].Inbox.All<RpcEvent>().Count, 0, 20);
        // AssertStillServing sends from index 0, which was the closed connection, so the two
        // remaining members are wrapped in a new party.
        await AssertStillServing(server, new Party([party[1], party[2]]));
    }

    public static TheoryData<string, object, ErrorCode> BadRequests => new()
    {
        { nameof(IRoomHub.CreateRoom), new CreateRoomRequest { Name = "   ", MaxPlayers = 2 }, ErrorCode.InvalidArgument },
        { nameof(IRoomHub.CreateRoom), new CreateRoomRequest { Name = new string('r', 65), MaxPlayers = 2 }, ErrorCode.InvalidArgument },
        { nameof(IRoomHub.CreateRoom), new CreateRoomRequest { Name = "tab\tname", MaxPlayers = 2 }, ErrorCode.InvalidArgument },
        { nameof(IRoomHub.CreateRoom), new CreateRoomRequest { Name = "zero", MaxPlayers = 0 }, ErrorCode.InvalidArgument },
        { nameof(IRoomHub.CreateRoom), new CreateRoomRequest { Name = "many", MaxPlayers = 5 }, ErrorCode.InvalidArgument },
        { nameof(IRoomHub.CreateRoom), new CreateRoomRequest { Name = "emptypass", MaxPlayers = 2, Password = "" }, ErrorCode.InvalidArgument },
        { nameof(IRoomHub.CreateRoom), new CreateRoomRequest { Name = "keys", MaxPlayers = 2, LobbyKeys = ["a", "a"] }, ErrorCode.InvalidArgument },
        { nameof(IRoomHub.SetNickname), new string('n', 33), ErrorCode.NameTooLong },
        { nameof(IRoomHub.SetNickname), "", ErrorCode.NameBlank },
        { nameof(IRoomHub.LoadScene), "", ErrorCode.InvalidArgument },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task Requests_beyond_the_bounds_are_refused(string method, object request, ErrorCode refused)
    {
        await using var server = await TestServer.StartAsync();
        await using var client = await RoomClient.ConnectAsync(server, "client");

        Assert.Equal(refused, (await client.Call(method, request)).Error);
    }

    /// <summary>
    /// The first value is a label for the failure message. Among the rows are 17 arguments, a
    /// string of 1025 characters, an argument whose kind says String but which carries none, and a
    /// buffering value cast from 7.
    /// </summary>
    public static TheoryData<string, RpcRequest> BadCalls => new()
    {
        { "no method", new RpcRequest { ViewId = 1, Method = "" } },
        { "long method", new RpcRequest { ViewId = 1, Method = new string('m', 65) } },
        { "too many arguments", new RpcRequest { ViewId = 1, Method = "m", Args = [.. Enumerable.Repeat(NetValue.Of(1), 17)] } },
        { "untyped argument", new RpcRequest { ViewId = 1, Method = "m", Args = [NetValue.None] } },
        { "malformed argument", new RpcRequest { ViewId = 1, Method = "m", Args = [new NetValue { Kind = NetValueKind.String }] } },
        { "long string", new RpcRequest { ViewId = 1, Method = "m", Args = [NetValue.Of(new string('s', 1025))] } },
        { "unknown buffering", new RpcRequest { ViewId = 1, Method = "m", Buffering = (RpcBuffering)7 } },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public async Task Malformed_calls_are_refused_and_reach_nobody(string why, RpcRequest call)
    {
        await using var server = await TestServer.StartAsync();
        await using var party = await Party.GatherAsync(server, "calls", 2);

        Assert.Equal(ErrorCode.InvalidArgument, (await party[0].Call(nameof(IRoomHub.Rpc), call)).Error);

        await AssertStillServing(server, party);
        // The one call in the inbox is the ping just sent by AssertStillServing; a second would
        // mean that the malformed call had been relayed.
        Assert.True(party[1].Inbox.All<RpcEvent>().Count == 1, why);
    }

    [Fact]
    public async Task Nothing_works_before_connect_and_an_old_protocol_is_refused()
    {
        await using var server = await TestServer.StartAsync();
        // OpenAsync sets up the connection without sending Connect, unlike ConnectAsync, which is
        // what makes the NotConnected state reachable here.
        await using var client = await RoomClient.OpenAsync(server, "anon");

        Assert.Equal(ErrorCode.NotConnected, (await client.Call(nameof(IRoomHub.JoinLobby))).Error);
        Assert.Equal(ErrorCode.NotConnected, (await client.TryJoinAsync("any")).Error);
        var old = new ConnectRequest { ProtocolVersion = Wire.ProtocolVersion - 1, GameVersion = "0.1.44", Nickname = "anon" };
        Assert.Equal(ErrorCode.ProtocolMismatch, (await client.Call(nameof(IRoomHub.Connect), old)).Error);
        // The refused Connect must leave no half-connected state behind, so the call from the
        // beginning is repeated and has to fail in the same way.
        Assert.Equal(ErrorCode.NotConnected, (await client.Call(nameof(IRoomHub.JoinLobby))).Error);
    }

    /// <summary>The server answers and a room's calls still flow between its members.</summary>
    private static async Task AssertStillServing(RunningServer server, Party party)
    {
        using var http = new HttpClient();
        Assert.Equal("ok", await http.GetStringAsync(new Uri(server.Address, "/health")));
        // The id comes from range 0, which accepts calls without an object having been
        // instantiated, so this works in a freshly gathered room. The ping stays in the inbox's
        // history, and callers that count calls have to include it.
        Assert.True((await party[0].RpcAsync(ViewIds.For(0, 1), "RPC_Ping")).IsOk);
        await party[1].Inbox.Next<RpcEvent>(c => c.Method == "RPC_Ping");
    }

    private static Task SendAsync(ClientWebSocket socket, byte[] bytes) =>
        socket.SendAsync(bytes, WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None);

    /// <summary>
    /// Reads and discards whatever the server still sends, such as a handshake answer, until a
    /// close frame arrives. If none comes within 20 seconds, the cancelled receive throws an
    /// exception that is not caught here, and the test fails.
    /// </summary>
    private static async Task ClosedAsync(ClientWebSocket socket)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var buffer = new byte[4096];
        try
        {
            while ((await socket.ReceiveAsync(buffer, timeout.Token)).MessageType != WebSocketMessageType.Close)
            {
            }
        }
        catch (WebSocketException)
        {
            // the server dropped the socket without a close handshake: closed as well
        }
    }
}
