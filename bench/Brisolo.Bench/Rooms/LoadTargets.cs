using System.Globalization;
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Brisolo.Bench.Rooms;

/// <summary>
/// One server, or several nodes of one cluster, under load: how its clients enter a room and send a call. With several
/// nodes a room's seats connect to different nodes, and the rooms take turns at which node their first seat uses.
/// </summary>
internal abstract class LoadTarget(IReadOnlyList<Uri> hubs)
{
    public abstract string Name { get; }

    public int Nodes => hubs.Count;

    /// <summary>The node whose hub a room's seat connects to.</summary>
    public int NodeOf(int room, int seat) => (room + seat) % hubs.Count;

    /// <summary>A client of a node's hub, WebSockets without negotiation, as the app connects.</summary>
    public HubConnection NewConnection(int node = 0) => new HubConnectionBuilder()
        .WithUrl(hubs[node], o =>
        {
            o.SkipNegotiation = true;
            o.Transports = HttpTransportType.WebSockets;
        })
        .AddMessagePackProtocol(o => o.SerializerOptions = Wire.SerializerOptions)
        .Build();

    /// <summary>
    /// Connects a room's clients; each returned sender sends one call into the room. <paramref name="recorderOf"/>
    /// tells which recorder takes the latency of a delivery from a sender's seat to a receiver's seat.
    /// </summary>
    public async Task<Func<RpcRequest, Task>[]> EnterRoomAsync(
        int room, Func<int, int, LatencyRecorder> recorderOf, DeliveryLedger ledger, List<HubConnection> opened, Action dropped)
    {
        var senders = new Func<RpcRequest, Task>[RoomsBenchOptions.ClientsPerRoom];
        for (var seat = 0; seat < senders.Length; seat++)
        {
            var connection = NewConnection(NodeOf(room, seat));
            var receiverSeat = seat;
            var latency = Enumerable.Range(0, senders.Length).Select(sender => recorderOf(sender, receiverSeat).NewStampReceiver()).ToArray();
            var receiver = ledger.NewReceiver(room, seat);
            connection.On<RpcEvent>(nameof(IRoomClient.OnRpc), call =>
            {
                var sender = call.Args[1].Int32;
                latency[sender](long.Parse(call.Args[0].Text!, CultureInfo.InvariantCulture));
                receiver.Saw(sender, call.Args[2].Int32);
            });
            connection.Closed += _ =>
            {
                dropped();
                return Task.CompletedTask;
            };
            lock (opened)
                opened.Add(connection);
            await connection.StartAsync();
            senders[seat] = await EnterAsync(connection, $"room-{room}", seat);
        }

        return senders;
    }

    /// <summary>The call every sender sends: its send time, its seat, and its own count of its calls.</summary>
    public static RpcRequest Call(int seat, int number) => new()
    {
        ViewId = 1, Method = "RPC_PlaceCard", Args = [LatencyRecorder.Stamp(), NetValue.Of(seat), NetValue.Of(number)],
    };

    protected abstract Task<Func<RpcRequest, Task>> EnterAsync(HubConnection connection, string room, int seat);
}

internal sealed class BrisoloTarget(string name, params Uri[] servers) : LoadTarget([.. servers.Select(s => new Uri(s, Wire.RoomHubPath))])
{
    public BrisoloTarget(Uri server)
        : this("Brisolo room hub", server)
    {
    }

    public override string Name => name;

    protected override async Task<Func<RpcRequest, Task>> EnterAsync(HubConnection connection, string room, int seat)
    {
        await Expect(connection, nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = "bench", Nickname = $"{room}-{seat}" });
        if (seat == 0)
            await Expect(connection, nameof(IRoomHub.CreateRoom), new CreateRoomRequest { Name = room, MaxPlayers = RoomsBenchOptions.ClientsPerRoom });
        else
            await Expect(connection, nameof(IRoomHub.JoinRoom), new JoinRoomRequest { Name = room });
        return call => connection.SendAsync(nameof(IRoomHub.Rpc), call);
    }

    public static async Task Expect(HubConnection connection, string method, params object?[] arguments)
    {
        var result = await connection.InvokeCoreAsync<OperationResult>(method, arguments);
        if (!result.IsOk)
            throw new InvalidOperationException($"{method}: {result}");
    }
}

internal sealed class RelayTarget(Uri server) : LoadTarget([new Uri(server, RelayHub.Path)])
{
    public override string Name => "SignalR relay (baseline)";

    protected override async Task<Func<RpcRequest, Task>> EnterAsync(HubConnection connection, string room, int seat)
    {
        await connection.InvokeAsync(nameof(RelayHub.Join), room);
        return call => connection.SendAsync(nameof(RelayHub.Relay), room, call);
    }
}
