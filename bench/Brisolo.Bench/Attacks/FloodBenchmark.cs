using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Brisolo.Bench.Lobby;
using Brisolo.Server;

namespace Brisolo.Bench.Attacks;

/// <summary>
/// A connection flood: one address (or with <c>--addresses N</c> that many, spread over <c>--networks M</c> /24s)
/// opens up to N bare TCP connections that never send a byte, many at a time, while a 4-seat room of other players
/// goes on, /health is asked from elsewhere twice a second and a new player from elsewhere comes every two seconds.
/// Reports how the server answered the attempts (refused at once, closed later, still held), whether it is still up,
/// what the room lost or got out of order meanwhile, and how many looks and newcomers got in.
/// The server gets a lower limit of open files (<c>--server-files</c>) than the flooding process has, so that the
/// flooder can outlast it: <c>dotnet run -c Release --project bench/Brisolo.Bench -- flood [--addresses 256 [--networks 256]]</c>.
/// </summary>
internal static class FloodBenchmark
{
    private const string Name = "flood";

    /// <summary>A connection the server closes this soon after it opened was refused rather than timed out.</summary>
    private static readonly TimeSpan RefusedWithin = TimeSpan.FromSeconds(1);

    public static async Task<int> RunAsync(string[] args)
    {
        if (args.Contains(ServerProcess.ServeFlag))
            return await ServerProcess.ServeAsync(new ServerLimits());

        var attempts = Option(args, "attempts", 50_000, 10_000_000);
        var inFlight = Option(args, "in-flight", 18_000, 60_000);
        var seconds = Option(args, "seconds", 90, 180);
        var serverFiles = Option(args, "server-files", 10_000, 1_000_000);
        var attackers = FromAddress.Attackers(Option(args, "addresses", 1, 65_536), Option(args, "networks", 1, 256));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Name}: {attempts} silent connections from {FromAddress.Describe(attackers)}, at most {inFlight} open at a time, " +
            $"for at most {seconds} s; the server may open {serverFiles} files"));

        await using var server = await ServerProcess.StartAsync(Name, serverFiles);
        await using var room = await WatchedRoom.StartAsync(server.Address, "flood-room");
        using var stop = new CancellationTokenSource();
        var playing = room.PlayAsync(rate: 20, stop.Token);

        var tally = new Tally();
        var clock = Stopwatch.StartNew();
        using (var attackEnd = new CancellationTokenSource(TimeSpan.FromSeconds(seconds)))
        {
            var bystanders = Bystanders.WatchAsync(server.Address, attackEnd.Token);
            await AttackAsync(server.Address, attackers, attempts, inFlight, tally, attackEnd.Token);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"attack: {tally.Attempted} attempted in {tally.AttemptSeconds:F0} s (run {clock.Elapsed.TotalSeconds:F0} s); {tally.Connected} connected, " +
                $"{tally.RefusedAtConnect} refused at connect ({tally.ConnectErrors()}), {tally.ClosedAtOnce} closed by the server within " +
                $"{RefusedWithin.TotalSeconds:F0} s, {tally.ClosedLater} closed by it later, {tally.StillOpen} still open at the end"));
            Console.WriteLine((await bystanders).Summary());
        }

        await Task.Delay(TimeSpan.FromSeconds(2));
        await stop.CancelAsync();
        await playing;
        await Task.Delay(TimeSpan.FromSeconds(1));
        Console.WriteLine(room.Summary());
        Console.WriteLine(await ServerStateAsync(server));
        return 0;
    }

    private static async Task AttackAsync(Uri address, IPAddress[] attackers, int attempts, int inFlight, Tally tally, CancellationToken end)
    {
        using var slots = new SemaphoreSlim(inFlight);
        var clock = Stopwatch.StartNew();
        var open = new ConcurrentDictionary<Socket, bool>();
        var running = new List<Task>();
        try
        {
            for (var i = 0; i < attempts; i++)
            {
                await slots.WaitAsync(end);
                running.Add(OneAsync(address, attackers[i % attackers.Length], tally, open, slots, end));
                if (running.Count > 4096)
                    running.RemoveAll(t => t.IsCompleted);
            }

            tally.AttemptSeconds = clock.Elapsed.TotalSeconds;
            await Task.Delay(Timeout.Infinite, end);
        }
        catch (OperationCanceledException)
        {
            // the attack's time is up
        }

        if (tally.AttemptSeconds == 0)
            tally.AttemptSeconds = clock.Elapsed.TotalSeconds;
        tally.StillOpen = open.Count;
        foreach (var socket in open.Keys)
            FromAddress.Reset(socket);
        await Task.WhenAll(running);
    }

    private static async Task OneAsync(
        Uri address, IPAddress attacker, Tally tally, ConcurrentDictionary<Socket, bool> open, SemaphoreSlim slots, CancellationToken end)
    {
        Interlocked.Increment(ref tally.Attempted);
        Socket socket;
        try
        {
            socket = await FromAddress.TcpAsync(address, attacker, end);
        }
        catch (SocketException e)
        {
            tally.ConnectFailed(e.SocketErrorCode);
            slots.Release();
            return;
        }
        catch (OperationCanceledException)
        {
            slots.Release();
            return;
        }

        Interlocked.Increment(ref tally.Connected);
        open[socket] = true;
        var opened = Stopwatch.StartNew();
        try
        {
            var buffer = new byte[256];
            while (await socket.ReceiveAsync(buffer, SocketFlags.None, end) > 0)
            {
                // the server said something (an error page): keep listening for its close
            }
        }
        catch (SocketException)
        {
            // reset by the server: closed as well
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
        {
            return; // still open when the attack ended
        }

        if (open.TryRemove(socket, out _))
        {
            Interlocked.Increment(ref opened.Elapsed < RefusedWithin ? ref tally.ClosedAtOnce : ref tally.ClosedLater);
            FromAddress.Reset(socket);
            slots.Release();
        }
    }

    private static async Task<string> ServerStateAsync(ServerProcess server)
    {
        if (server.HasExited)
            return $"server: DIED with exit code {server.ExitCode}";
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        try
        {
            return $"server: up, /health answers \"{await http.GetStringAsync(new Uri(server.Address, "/health"))}\"";
        }
        catch (Exception e)
        {
            return $"server: process alive but /health fails ({e.GetType().Name}: {e.Message})";
        }
    }

    private static int Option(string[] args, string name, int fallback, int max)
    {
        var at = Array.IndexOf(args, "--" + name);
        var value = at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
        return Math.Clamp(value, 1, max);
    }

    private sealed class Tally
    {
        private readonly ConcurrentDictionary<SocketError, int> _connectErrors = new();
        public int Attempted;
        public int Connected;
        public int RefusedAtConnect;
        public int ClosedAtOnce;
        public int ClosedLater;
        public int StillOpen;
        public double AttemptSeconds;

        public void ConnectFailed(SocketError error)
        {
            Interlocked.Increment(ref RefusedAtConnect);
            _connectErrors.AddOrUpdate(error, 1, (_, n) => n + 1);
        }

        public string ConnectErrors() =>
            _connectErrors.IsEmpty ? "none" : string.Join(", ", _connectErrors.Select(e => $"{e.Key} {e.Value}"));
    }
}
