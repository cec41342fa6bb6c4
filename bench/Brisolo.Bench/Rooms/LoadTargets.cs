using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Brisolo.Bench.Rooms;

/// <summary>One server under load: how its clients enter a room and send a call.</summary>
internal abstract class LoadTarget(Uri hub)
{
    public abstract string Name { get; }

    /// <summary>Connects a room's clients; each returned sender sends one call into the room.</summary>
    public async Task<Func<RpcRequest, Task>[]> EnterRoomAsync(int room, LatencyRecorder recorder, List<HubConnection> opened)
    {
        var senders = new Func<RpcRequest, Task>[RoomsBenchOptions.ClientsPerRoom];
        for (var seat = 0; seat < senders.Length; seat++)
        {
            var connection = new HubConnectionBuilder()
                .WithUrl(hub)
                .AddMessagePackProtocol(o => o.SerializerOptions = Wire.SerializerOptions)
                .Build();
            connection.On(nameof(IRoomClient.OnRpc), recorder.NewReceiver());
            await connection.StartAsync();
            lock (opened)
                opened.Add(connection);
            senders[seat] = await EnterAsync(connection, $"room-{room}", seat);
        }

        return senders;
    }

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

    private static async Task Expect(HubConnection connection, string method, object request)
    {
        var result = await connection.InvokeAsync<OperationResult>(method, request);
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
