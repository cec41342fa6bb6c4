using System.Globalization;
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Brisolo.Bench.Rooms;

/// <summary>One server under load: how its clients enter a room and send a call.</summary>
internal abstract class LoadTarget(Uri hub)
{
    public abstract string Name { get; }

    /// <summary>A client of the hub, WebSockets without negotiation, as the app connects.</summary>
    public HubConnection NewConnection() => new HubConnectionBuilder()
        .WithUrl(hub, o =>
        {
            o.SkipNegotiation = true;
            o.Transports = HttpTransportType.WebSockets;
        })
        .AddMessagePackProtocol(o => o.SerializerOptions = Wire.SerializerOptions)
        .Build();

    /// <summary>Connects a room's clients; each returned sender sends one call into the room.</summary>
    public async Task<Func<RpcRequest, Task>[]> EnterRoomAsync(
        int room, LatencyRecorder recorder, DeliveryLedger ledger, List<HubConnection> opened, Action dropped)
    {
        var senders = new Func<RpcRequest, Task>[RoomsBenchOptions.ClientsPerRoom];
        for (var seat = 0; seat < senders.Length; seat++)
        {
            var connection = NewConnection();
            var latency = recorder.NewStampReceiver();
            var receiver = ledger.NewReceiver(room, seat);
            connection.On<RpcEvent>(nameof(IRoomClient.OnRpc), call =>
            {
                latency(long.Parse(call.Args[0].Text!, CultureInfo.InvariantCulture));
                receiver.Saw(call.Args[1].Int32, call.Args[2].Int32);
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

internal sealed class BrisoloTarget(Uri server) : LoadTarget(new Uri(server, Wire.RoomHubPath))
{
    public override string Name => "Brisolo room hub";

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

internal sealed class RelayTarget(Uri server) : LoadTarget(new Uri(server, RelayHub.Path))
{
    public override string Name => "SignalR relay (baseline)";

    protected override async Task<Func<RpcRequest, Task>> EnterAsync(HubConnection connection, string room, int seat)
    {
        await connection.InvokeAsync(nameof(RelayHub.Join), room);
        return call => connection.SendAsync(nameof(RelayHub.Relay), room, call);
    }
}
