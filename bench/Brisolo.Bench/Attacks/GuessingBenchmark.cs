using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Brisolo.Bench.Lobby;
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server;
using Microsoft.AspNetCore.SignalR.Client;

namespace Brisolo.Bench.Attacks;

/// <summary>
/// Password guessing: one address tries wrong passwords on a protected room as fast as the server answers, from
/// several connections at once. Reports the tries per second that the server checked, the answers it gave, and
/// whether a player who knows the password still gets in afterwards.
/// </summary>
internal static class GuessingBenchmark
{
    private const string Name = "guessing";
    private const string Room = "guarded";
    private const string Password = "Geheim42";

    public static async Task<int> RunAsync(string[] args)
    {
        if (args.Contains(ServerProcess.ServeFlag))
            return await ServerProcess.ServeAsync(new ServerLimits());

        var connections = Option(args, "connections", 40, 200);
        var seconds = Option(args, "seconds", 10, 60);
        var attacker = FromAddress.Loopback(4);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Name}: {connections} connections from {attacker} guess the password of one room for {seconds} s"));

        await using var server = await ServerProcess.StartAsync(Name);
        var hub = new Uri(server.Address, Wire.RoomHubPath);
        await using var host = await ConnectAsync(hub, FromAddress.Players, "host");
        await Expect(host, nameof(IRoomHub.CreateRoom), new CreateRoomRequest { Name = Room, MaxPlayers = 4, Password = Password });

        var guessers = new List<HubConnection>();
        for (var i = 0; i < connections; i++)
        {
            try
            {
                guessers.Add(await ConnectAsync(hub, attacker, $"guesser-{i}"));
            }
            catch (Exception)
            {
                // the server refused this connection
            }
        }

        Console.WriteLine($"guessing connections: {guessers.Count} of {connections} accepted");
        var answers = new ConcurrentDictionary<ErrorCode, int>();
        var clock = Stopwatch.StartNew();
        using (var end = new CancellationTokenSource(TimeSpan.FromSeconds(seconds)))
        {
            await Task.WhenAll(guessers.Select((g, i) => GuessAsync(g, i, answers, end.Token)));
        }

        var elapsed = clock.Elapsed.TotalSeconds;
        var checkedTries = answers.GetValueOrDefault(ErrorCode.WrongPassword);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"answers: {string.Join(", ", answers.OrderBy(a => a.Key).Select(a => $"{a.Key} {a.Value}"))}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"passwords checked: {checkedTries} in {elapsed:F1} s = {checkedTries / elapsed:F1} tries/s from one address"));

        await using var friend = await ConnectAsync(hub, FromAddress.Loopback(5), "friend");
        var joined = await friend.InvokeAsync<OperationResult>(nameof(IRoomHub.JoinRoom), new JoinRoomRequest { Name = Room, Password = Password });
        Console.WriteLine($"a player from another address with the right password: {joined}");
        var guesser = await guessers[0].InvokeAsync<OperationResult>(nameof(IRoomHub.JoinRoom), new JoinRoomRequest { Name = Room, Password = Password });
        Console.WriteLine($"the guessing address with the right password: {guesser}");
        foreach (var g in guessers)
            await g.DisposeAsync();
        return 0;
    }

    /// <summary>Guesses as fast as the answers come, but within the call rate, which would close the connection.</summary>
    private static async Task GuessAsync(HubConnection guesser, int index, ConcurrentDictionary<ErrorCode, int> answers, CancellationToken end)
    {
        using var pace = new PeriodicTimer(TimeSpan.FromMilliseconds(20));
        try
        {
            for (var guess = 0; await pace.WaitForNextTickAsync(end); guess++)
            {
                var wrong = $"x{index}y{guess}";
                var result = await guesser.InvokeAsync<OperationResult>(nameof(IRoomHub.JoinRoom),
                    new JoinRoomRequest { Name = Room, Password = wrong }, CancellationToken.None);
                answers.AddOrUpdate(result.Error, 1, (_, n) => n + 1);
            }
        }
        catch (OperationCanceledException)
        {
            // the time is up
        }
    }

    private static async Task<HubConnection> ConnectAsync(Uri hub, System.Net.IPAddress source, string nickname)
    {
        var connection = FromAddress.Hub(hub, source);
        await connection.StartAsync();
        await Expect(connection, nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = "bench", Nickname = nickname });
        return connection;
    }

    private static async Task Expect(HubConnection connection, string method, object request)
    {
        var result = await connection.InvokeAsync<OperationResult>(method, request);
        if (!result.IsOk)
            throw new InvalidOperationException($"{method}: {result}");
    }

    private static int Option(string[] args, string name, int fallback, int max)
    {
        var at = Array.IndexOf(args, "--" + name);
        var value = at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
        return Math.Clamp(value, 1, max);
    }
}
