using System.Diagnostics;
using System.Globalization;
using System.Net;
using Brisolo.Bench.Attacks;
using Brisolo.Bench.Rooms;
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Microsoft.AspNetCore.SignalR.Client;

namespace Brisolo.Bench.Lobby;

/// <summary>
/// The lobby's many-address mode (<c>lobby --addresses N</c>): N addresses of the loopback range, spread over a few /24
/// networks, open as many made-up rooms as each may hold and keep closing and reopening them, so that theirs are always
/// the newest (all but the first address's, which a search then looks for); then one player from an address of its own opens a real room, and joiners from other addresses enter the
/// lobby one after another. Reports how many joiners found the real room in their list, how long entering the lobby
/// took, and whether a search found a made-up room their list left out. The server runs with its real per-address bounds.
/// </summary>
internal static class MadeUpRoomsBenchmark
{
    public const string Flag = "--addresses";
    private const string RealRoom = "Echte Stube";
    private const int RoomsPerAddress = 8;
    private const string GameVersion = "bench";

    public static async Task<int> RunAsync(string subcommand, string[] args)
    {
        var addresses = Option(args, "addresses", 63, 240);
        var networks = Option(args, "networks", 7, 40);
        var joiners = Option(args, "joiners", 1000, 5000);
        var churnSeconds = Option(args, "churn-seconds", 2, 60);
        var sharedNetwork = args.Contains("--shared-network");
        var realFrom = sharedNetwork ? Network(0, 250) : FromAddress.Loopback(100);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"lobby, many addresses: {addresses} addresses in {networks} /24 networks open {RoomsPerAddress} made-up rooms each and reopen " +
            $"each every {churnSeconds} s; the real room comes from {realFrom}{(sharedNetwork ? ", in the first of those networks" : "")}; {joiners} joiners"));

        await using var server = await ServerProcess.StartAsync(subcommand, null, Flag);
        var hub = new Uri(server.Address, Wire.RoomHubPath);
        var openers = new List<HubConnection>();
        try
        {
            var setup = Stopwatch.StartNew();
            openers.AddRange(await Parallel(addresses * RoomsPerAddress, async i =>
            {
                var (address, room) = (i / RoomsPerAddress, i % RoomsPerAddress);
                var opener = FromAddress.Hub(hub, Network(address % networks, 2 + address / networks));
                await opener.StartAsync();
                await Expect(opener, nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = GameVersion, Nickname = $"fake{i}" });
                await Expect(opener, nameof(IRoomHub.CreateRoom), Request(FakeName(address, room)));
                return opener;
            }));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{openers.Count} made-up rooms open in {setup.Elapsed.TotalSeconds:F1} s"));

            using var stop = new CancellationTokenSource();
            var churn = new Churn();
            // The first address's rooms stay as they are, for the joiners' search.
            var churning = Task.WhenAll(openers.Select((o, i) => (Opener: o, Address: i / RoomsPerAddress, Room: i % RoomsPerAddress))
                .Where(o => o.Address > 0)
                .Select(o => churn.ReopenAsync(o.Opener, FakeName(o.Address, o.Room), churnSeconds, stop.Token)));
            await Task.Delay(TimeSpan.FromSeconds(churnSeconds));

            await using var real = FromAddress.Hub(hub, realFrom);
            await real.StartAsync();
            await Expect(real, nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = GameVersion, Nickname = "Echt" });
            await Expect(real, nameof(IRoomHub.CreateRoom), Request(RealRoom));

            var cpuBefore = server.CpuTime;
            var window = Stopwatch.StartNew();
            var seen = await Parallel(joiners, i => JoinAsync(hub, Network(networks + 1 + i / 200, 2 + i % 200)), inFlight: 8);
            var measured = window.Elapsed;
            var cpu = server.CpuTime - cpuBefore;
            await stop.CancelAsync();
            await churning;

            var listed = seen.Count(s => s.ListsRealRoom);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"made-up rooms reopened {churn.Reopened} times during the run ({churn.Reopened / (measured.TotalSeconds + churnSeconds):F0}/s), refused {churn.Refused}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"real room listed to {listed} of {seen.Length} joiners; list size {Median(seen.Select(s => (double)s.Listed))} rooms " +
                $"(of {openers.Count + 1} open); its place in the list: median {Median(seen.Where(s => s.ListsRealRoom).Select(s => (double)s.RealRoomAt))}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"entering the lobby until the whole list arrived: p50 {Percentile(seen.Select(s => s.JoinMs), 0.5):F1} ms  " +
                $"p99 {Percentile(seen.Select(s => s.JoinMs), 0.99):F1} ms  max {seen.Max(s => s.JoinMs):F1} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"a search for a made-up room left out of the list found it for {seen.Count(s => s.SearchFound)} of {seen.Count(s => s.Searched)} joiners; " +
                $"answer p50 {Percentile(seen.Where(s => s.SearchFound).Select(s => s.SearchMs), 0.5):F1} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"server CPU {cpu.TotalSeconds:F1} s in {measured.TotalSeconds:F1} s = {100 * cpu / measured:F0}% of one core"));
            return listed == seen.Length ? 0 : 1;
        }
        finally
        {
            await Task.WhenAll(openers.Select(o => o.DisposeAsync().AsTask()));
        }
    }

    /// <summary>What one joiner found: its list, the real room's place in it, and a search for a room it left out.</summary>
    private sealed record Seen(int Listed, bool ListsRealRoom, int RealRoomAt, double JoinMs, bool Searched, bool SearchFound, double SearchMs);

    private static async Task<Seen> JoinAsync(Uri hub, IPAddress from)
    {
        await using var joiner = FromAddress.Hub(hub, from);
        var gate = new Lock();
        var names = new List<string>();
        var statistics = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var answer = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        string? searched = null;
        joiner.On<RoomListUpdate>(nameof(IRoomClient.OnRoomList), update =>
        {
            lock (gate)
            {
                if (!statistics.Task.IsCompleted)
                    names.AddRange(update.Rooms.Where(r => !r.Removed).Select(r => r.Name));
                else if (searched is not null && update.Rooms.Any(r => r.Name == searched))
                    answer.TrySetResult(); // the room searched for never changes: only the answer names it
            }
        });
        joiner.On<LobbyStatistics>(nameof(IRoomClient.OnLobbyStatistics), _ => statistics.TrySetResult());
        await joiner.StartAsync();
        await Expect(joiner, nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = GameVersion, Nickname = "Gast" });

        var join = Stopwatch.StartNew();
        await Expect(joiner, nameof(IRoomHub.JoinLobby));
        await statistics.Task.WaitAsync(TimeSpan.FromSeconds(30));
        var joinMs = join.Elapsed.TotalMilliseconds;
        List<string> listed;
        lock (gate)
            listed = [.. names];
        var at = listed.IndexOf(RealRoom);

        // A room of the first address, which never reopens, that the list left out; when it holds all, none is asked.
        var left = Enumerable.Range(0, RoomsPerAddress).Select(r => FakeName(0, r)).FirstOrDefault(n => !listed.Contains(n));
        if (left is null)
            return new Seen(listed.Count, at >= 0, at + 1, joinMs, false, false, 0);
        lock (gate)
            searched = left;
        var search = Stopwatch.StartNew();
        var result = await joiner.InvokeAsync<OperationResult>(nameof(IRoomHub.SearchRooms), left);
        var found = result.IsOk && await Task.WhenAny(answer.Task, Task.Delay(TimeSpan.FromSeconds(5))) == answer.Task;
        return new Seen(listed.Count, at >= 0, at + 1, joinMs, true, found, search.Elapsed.TotalMilliseconds);
    }

    /// <summary>Each made-up room is closed and opened again, over and over, so that it is always among the newest.</summary>
    private sealed class Churn
    {
        private int _reopened;
        private int _refused;

        public int Reopened => Volatile.Read(ref _reopened);

        public int Refused => Volatile.Read(ref _refused);

        public async Task ReopenAsync(HubConnection opener, string room, int everySeconds, CancellationToken stop)
        {
            // Spread out, so the rooms come back one by one rather than all at once.
            var first = TimeSpan.FromSeconds(everySeconds * Random.Shared.NextDouble());
            try
            {
                await Task.Delay(first, stop);
                using var timer = new PeriodicTimer(TimeSpan.FromSeconds(everySeconds));
                do
                {
                    await opener.InvokeAsync<OperationResult>(nameof(IRoomHub.LeaveRoom), CancellationToken.None);
                    var created = await opener.InvokeAsync<OperationResult>(nameof(IRoomHub.CreateRoom), Request(room), CancellationToken.None);
                    Interlocked.Increment(ref created.IsOk ? ref _reopened : ref _refused);
                }
                while (await timer.WaitForNextTickAsync(stop));
            }
            catch (OperationCanceledException)
            {
                // the run is over
            }
        }
    }

    private static string FakeName(int address, int room) => string.Create(CultureInfo.InvariantCulture, $"Fake {address}-{room}");

    private static CreateRoomRequest Request(string name) => LobbyBenchmark.CreateRequest(0) with { Name = name };

    /// <summary>An address of the loopback network 127.0.(10 + n).0/24.</summary>
    private static IPAddress Network(int n, int host) => new([127, 0, (byte)(10 + n), (byte)host]);

    private static async Task<T[]> Parallel<T>(int count, Func<int, Task<T>> run, int inFlight = 32)
    {
        var all = new T[count];
        using var gate = new SemaphoreSlim(inFlight);
        await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                all[i] = await run(i);
            }
            finally
            {
                gate.Release();
            }
        }));
        return all;
    }

    private static async Task Expect(HubConnection connection, string method, params object[] args)
    {
        var result = await connection.InvokeCoreAsync<OperationResult>(method, args);
        if (!result.IsOk)
            throw new InvalidOperationException($"{method}: {result}");
    }

    private static double Median(IEnumerable<double> values) => Percentile(values, 0.5);

    private static double Percentile(IEnumerable<double> values, double share)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
    }

    private static int Option(string[] args, string name, int fallback, int max)
    {
        var at = Array.IndexOf(args, "--" + name);
        var value = at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
        return Math.Clamp(value, 1, max);
    }
}
