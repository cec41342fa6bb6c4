using System.Globalization;
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Microsoft.AspNetCore.SignalR.Client;

namespace Brisolo.Bench.Attacks;

/// <summary>
/// Who comes from elsewhere while an attack runs: a look at /health twice a second, each on a connection of its own,
/// and every two seconds a new player who connects, opens a room and goes again. Counts how many got in.
/// </summary>
internal sealed class Bystanders
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private int _looks;
    private int _looksAnswered;
    private int _newcomers;
    private int _newcomersIn;
    private string? _firstFailure;

    /// <summary>Watches until <paramref name="end"/>; the counts come when every look and newcomer has finished.</summary>
    public static async Task<Bystanders> WatchAsync(Uri server, CancellationToken end)
    {
        var bystanders = new Bystanders();
        await Task.WhenAll(bystanders.LookAsync(server, end), bystanders.ComeAsync(server, end));
        return bystanders;
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"from elsewhere during the attack: /health answered {_looksAnswered} of {_looks}, {_newcomersIn} of {_newcomers} new players got in{(_firstFailure is null ? "" : $" (first failure: {_firstFailure})")}");

    private async Task LookAsync(Uri server, CancellationToken end)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(500));
        while (await Tick(timer, end))
        {
            _looks++;
            try
            {
                using var http = new HttpClient(new SocketsHttpHandler
                {
                    ConnectCallback = async (context, cancel) =>
                        new System.Net.Sockets.NetworkStream(await FromAddress.TcpAsync(server, FromAddress.Players, cancel), ownsSocket: true),
                }) { Timeout = Patience };
                if (await http.GetStringAsync(new Uri(server, "/health"), CancellationToken.None) == "ok")
                    _looksAnswered++;
            }
            catch (Exception e)
            {
                _firstFailure ??= $"/health: {e.GetType().Name}: {e.Message}";
            }
        }
    }

    private async Task ComeAsync(Uri server, CancellationToken end)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(2));
        while (await Tick(timer, end))
        {
            var number = ++_newcomers;
            try
            {
                await using var player = FromAddress.Hub(new Uri(server, Wire.RoomHubPath), FromAddress.Players);
                using var patience = new CancellationTokenSource(Patience);
                await player.StartAsync(patience.Token);
                await Expect(player, nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = "bench", Nickname = $"newcomer-{number}" }, patience.Token);
                await Expect(player, nameof(IRoomHub.CreateRoom), new CreateRoomRequest { Name = $"newcomer-{number}", MaxPlayers = 2 }, patience.Token);
                _newcomersIn++;
            }
            catch (Exception e)
            {
                _firstFailure ??= $"newcomer: {e.GetType().Name}: {e.Message}";
            }
        }
    }

    private static async Task<bool> Tick(PeriodicTimer timer, CancellationToken end)
    {
        try
        {
            return await timer.WaitForNextTickAsync(end);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private static async Task Expect(HubConnection connection, string method, object request, CancellationToken cancel)
    {
        var result = await connection.InvokeAsync<OperationResult>(method, request, cancel);
        if (!result.IsOk)
            throw new InvalidOperationException($"{method}: {result}");
    }
}
