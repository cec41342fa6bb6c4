using System.Globalization;
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Microsoft.AspNetCore.SignalR.Client;

namespace Brisolo.Bench.Attacks;

/// <summary>
/// A running 4-seat room of well-behaved players from the players' address. The seats take turns sending numbered
/// calls at a steady rate; every receiver checks that it gets each sender's calls complete and in order.
/// </summary>
internal sealed class WatchedRoom : IAsyncDisposable
{
    private const int Seats = 4;
    private readonly HubConnection[] _seats;
    private readonly int[] _sent = new int[Seats];
    private readonly int[,] _received = new int[Seats, Seats];
    private readonly int[,] _lastSeen = new int[Seats, Seats];
    private int _reordered;
    private int _closed;

    private WatchedRoom(HubConnection[] seats) => _seats = seats;

    public int Sent => _sent.Sum();

    /// <summary>Calls some other seat should have got and did not.</summary>
    public int Lost
    {
        get
        {
            var lost = 0;
            for (var sender = 0; sender < Seats; sender++)
            for (var receiver = 0; receiver < Seats; receiver++)
            {
                if (receiver != sender)
                    lost += Volatile.Read(ref _sent[sender]) - Volatile.Read(ref _received[receiver, sender]);
            }

            return lost;
        }
    }

    public int Reordered => Volatile.Read(ref _reordered);

    /// <summary>Seats whose connection closed during the run.</summary>
    public int Closed => Volatile.Read(ref _closed);

    public static async Task<WatchedRoom> StartAsync(Uri server, string name)
    {
        var connections = new HubConnection[Seats];
        var room = new WatchedRoom(connections);
        for (var seat = 0; seat < Seats; seat++)
        {
            var receiver = seat;
            var connection = FromAddress.Hub(new Uri(server, Wire.RoomHubPath), FromAddress.Players);
            connection.On<RpcEvent>(nameof(IRoomClient.OnRpc), call => room.Receive(receiver, call));
            connection.Closed += _ => { Interlocked.Increment(ref room._closed); return Task.CompletedTask; };
            await connection.StartAsync();
            connections[seat] = connection;
            await Expect(connection, nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = "bench", Nickname = $"{name}-{seat}" });
            await Expect(connection, seat == 0 ? nameof(IRoomHub.CreateRoom) : nameof(IRoomHub.JoinRoom), seat == 0
                ? new CreateRoomRequest { Name = name, MaxPlayers = Seats }
                : new JoinRoomRequest { Name = name });
        }

        return room;
    }

    /// <summary>Plays until <paramref name="stop"/>: the seats in turn, <paramref name="rate"/> calls a second in all.</summary>
    public async Task PlayAsync(int rate, CancellationToken stop)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1.0 / rate));
        try
        {
            for (var turn = 0; await timer.WaitForNextTickAsync(stop); turn++)
            {
                var seat = turn % Seats;
                var number = _sent[seat] + 1;
                try
                {
                    await _seats[seat].SendAsync(nameof(IRoomHub.Rpc),
                        new RpcRequest { ViewId = 1, Method = "RPC_Numbered", Args = [NetValue.Of(number)] }, stop);
                    Volatile.Write(ref _sent[seat], number);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // a closed seat sends nothing more; the receivers' counts show what was lost
                }
            }
        }
        catch (OperationCanceledException)
        {
            // the run is over
        }
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"room: {Sent} calls sent, {Lost} lost, {Reordered} out of order, {Closed} of {Seats} seats disconnected");

    public async ValueTask DisposeAsync()
    {
        foreach (var seat in _seats)
        {
            if (seat is not null)
                await seat.DisposeAsync();
        }
    }

    private void Receive(int receiver, RpcEvent call)
    {
        // Actor numbers follow the join order, 1 for the creator.
        var sender = call.Sender - 1;
        var number = call.Args[0].Int32;
        if (number <= _lastSeen[receiver, sender])
            Interlocked.Increment(ref _reordered);
        else
            _lastSeen[receiver, sender] = number;
        Interlocked.Increment(ref _received[receiver, sender]);
    }

    private static async Task Expect(HubConnection connection, string method, object request)
    {
        var result = await connection.InvokeAsync<OperationResult>(method, request);
        if (!result.IsOk)
            throw new InvalidOperationException($"{method}: {result}");
    }
}
