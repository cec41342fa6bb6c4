using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Brisolo.Bench.Lobby;
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server;
using Microsoft.AspNetCore.SignalR.Client;

namespace Brisolo.Bench.Attacks;

/// <summary>
/// Password guessing, from one address or spread over many (<c>--addresses N</c>, in <c>--networks M</c> /24
/// networks): wrong passwords on a protected room (<c>--target room</c>, the default) or wrong log-ins at one account
/// (<c>--target account</c>, see <see cref="AccountGuessing"/>), as fast as the server answers. Meanwhile the players the
/// guessing aims to keep out try to get in: for a room, a friend from a fresh address with the right password every
/// second. Reports the tries the server checked, the answers it gave, and how the honest players fared.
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

        var options = GuessingOptions.Parse(args);
        await using var server = await ServerProcess.StartAsync(Name);
        return options.Target == "account"
            ? await AccountGuessing.RunAsync(server, options)
            : await GuessRoomAsync(server, options);
    }

    private static async Task<int> GuessRoomAsync(ServerProcess server, GuessingOptions options)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Name}: {options.Connections} connections from {options.Describe()} guess the password of one room for {options.Seconds} s"));
        var hub = new Uri(server.Address, Wire.RoomHubPath);
        await using var host = await ConnectAsync(hub, FromAddress.Players, "host");
        await Expect(host, nameof(IRoomHub.CreateRoom), new CreateRoomRequest { Name = Room, MaxPlayers = 4, Password = Password });

        var guessers = new List<HubConnection>();
        for (var i = 0; i < options.Connections; i++)
        {
            try
            {
                guessers.Add(await ConnectAsync(hub, options.Address(i), $"guesser-{i}"));
            }
            catch (Exception)
            {
                // the server refused this connection
            }
        }

        Console.WriteLine($"guessing connections: {guessers.Count} of {options.Connections} accepted");
        var answers = new ConcurrentDictionary<ErrorCode, int>();
        var friends = new List<(OperationResult Result, double Milliseconds)>();
        var clock = Stopwatch.StartNew();
        using (var end = new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds)))
        {
            await Task.WhenAll([.. guessers.Select((g, i) => GuessAsync(g, i, answers, end.Token)), FriendsAsync(hub, friends, end.Token)]);
        }

        var elapsed = clock.Elapsed.TotalSeconds;
        var checkedTries = answers.GetValueOrDefault(ErrorCode.WrongPassword);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"answers: {string.Join(", ", answers.OrderBy(a => a.Key).Select(a => $"{a.Key} {a.Value}"))}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"passwords checked: {checkedTries} in {elapsed:F1} s = {checkedTries / elapsed:F1} tries/s from {options.Describe()}"));
        var joined = friends.Count(f => f.Result.IsOk);
        var times = friends.Count == 0 ? "" : string.Create(CultureInfo.InvariantCulture,
            $", answers in {friends.Min(f => f.Milliseconds):F0}-{friends.Max(f => f.Milliseconds):F0} ms");
        var refusal = friends.FirstOrDefault(f => !f.Result.IsOk).Result is { } refused ? $"; refused: {refused}" : "";
        Console.WriteLine($"friends from fresh addresses with the right password during the run: {joined} of {friends.Count} got in{times}{refusal}");
        var guesser = await guessers[0].InvokeAsync<OperationResult>(nameof(IRoomHub.JoinRoom), new JoinRoomRequest { Name = Room, Password = Password });
        Console.WriteLine($"a guessing address with the right password: {guesser}");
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

    /// <summary>Every second a friend from an address nobody has used (127.0.1.x) joins with the right password, and leaves.</summary>
    private static async Task FriendsAsync(Uri hub, List<(OperationResult, double)> friends, CancellationToken end)
    {
        using var pace = new PeriodicTimer(TimeSpan.FromSeconds(1));
        try
        {
            for (var friend = 0; friend < FromAddress.AttackersPerNetwork && await pace.WaitForNextTickAsync(end); friend++)
            {
                await using var connection = await ConnectAsync(hub, new IPAddress([127, 0, 1, (byte)(2 + friend)]), $"friend-{friend}");
                var clock = Stopwatch.StartNew();
                var result = await connection.InvokeAsync<OperationResult>(nameof(IRoomHub.JoinRoom),
                    new JoinRoomRequest { Name = Room, Password = Password }, CancellationToken.None);
                friends.Add((result, clock.Elapsed.TotalMilliseconds));
            }
        }
        catch (OperationCanceledException)
        {
            // the time is up
        }
    }

    private static async Task<HubConnection> ConnectAsync(Uri hub, IPAddress source, string nickname)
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
}

/// <summary>What a guessing run attacks, from where, and for how long.</summary>
internal sealed record GuessingOptions(string Target, int Addresses, int Networks, int Connections, int Seconds, bool Spray, TimeSpan? Pace)
{
    /// <summary>The one guessing address of a run from one address, as before there were many.</summary>
    private static readonly IPAddress Single = FromAddress.Loopback(4);

    public static GuessingOptions Parse(string[] args)
    {
        var target = Text(args, "target", "room");
        if (target is not ("room" or "account"))
            throw new ArgumentException($"--target is room or account, not {target}");
        var networks = Option(args, "networks", 1, 256);
        var addresses = Option(args, "addresses", 1, networks * FromAddress.AttackersPerNetwork);
        return new GuessingOptions(target, addresses, networks,
            Option(args, "connections", addresses == 1 ? 40 : addresses, 4096), Option(args, "seconds", 10, 120), args.Contains("--spray"),
            args.Contains("--pace-ms") ? TimeSpan.FromMilliseconds(Option(args, "pace-ms", 20, 60_000)) : null);
    }

    /// <summary>The address of the <paramref name="index"/>th guessing connection or client.</summary>
    public IPAddress Address(int index) => Addresses == 1 ? Single : FromAddress.Attacker(index % Addresses, Networks);

    public string Describe() =>
        Addresses == 1 ? $"one address ({Single})" : $"{Addresses} addresses in {Networks} /24 network{(Networks == 1 ? "" : "s")} (127.100.x.x)";

    private static string Text(string[] args, string name, string fallback)
    {
        var at = Array.IndexOf(args, "--" + name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
    }

    private static int Option(string[] args, string name, int fallback, int max) =>
        Math.Clamp(int.Parse(Text(args, name, fallback.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture), 1, max);
}
