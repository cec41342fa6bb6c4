using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Brisolo.Bench.Rooms;
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Brisolo.Bench.Lobby;

/// <summary>
/// N clients sit in the lobby while creators open rooms at a steady rate and leave each after its
/// lifetime, so a few hundred rooms are listed at any time. Measures, for every room that appeared or
/// disappeared in the measured window, the delay from just before the creator's call to the listing's
/// arrival at each lobby client, the updates that never arrived, and the server's CPU time.
/// </summary>
internal static class LobbyBenchmark
{
    private const string Name = "lobby";
    private const string RoomPrefix = "lobby-";

    /// <summary>
    /// Requests in flight at the same time share this one dictionary, so it must not change once
    /// rooms are being created.
    /// </summary>
    private static readonly Dictionary<string, NetValue> RoomSettings = new()
    {
        ["isBlindWatten"] = NetValue.Of(false),
        ["numberPlayers"] = NetValue.Of(4),
        ["settingPointsMax"] = NetValue.Of(15),
    };

    public static async Task<int> RunAsync(string[] args)
    {
        // The many-address mode runs the server with its real bounds of one address; the load's clients share one.
        if (args.Contains(ServerProcess.ServeFlag))
            return await ServerProcess.ServeAsync(args.Contains(MadeUpRoomsBenchmark.Flag) ? new Brisolo.Server.ServerLimits() : BenchServer.FromOneAddress(new Brisolo.Server.ServerLimits()));
        if (args.Contains(MadeUpRoomsBenchmark.Flag))
            return await MadeUpRoomsBenchmark.RunAsync(Name, args);

        var options = LobbyBenchOptions.Parse(args);
        Console.WriteLine($"{Name}: {options.Clients} lobby clients, {options.RoomsPerSecond} rooms/s created, each removed after " +
                          $"{options.LifetimeSeconds} s; {options.WarmupSeconds} s warm-up + {options.Seconds} s measured");

        await using var server = await ServerProcess.StartAsync(Name);
        var hub = new Uri(server.Address, Wire.RoomHubPath);
        var timeline = new RoomTimeline(options.MaxRooms);
        var created = new LatencyRecorder();
        var removed = new LatencyRecorder();
        var connections = new List<HubConnection>();
        var dropped = 0;
        try
        {
            var setup = Stopwatch.StartNew();
            var watchers = await ConnectAllAsync(options.Clients, async i =>
            {
                var watcher = new LobbyWatcher(timeline, created.NewStampReceiver(), removed.NewStampReceiver());
                var connection = Open(hub, connections);
                connection.On<RoomListUpdate>(nameof(IRoomClient.OnRoomList), watcher.OnRoomList);
                connection.On<LobbyStatistics>(nameof(IRoomClient.OnLobbyStatistics), watcher.OnStatistics);
                connection.Closed += _ => { Interlocked.Increment(ref dropped); return Task.CompletedTask; };
                await connection.StartAsync();
                await Expect(connection, nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = "bench", Nickname = $"watcher-{i}" });
                await Expect(connection, nameof(IRoomHub.JoinLobby));
                return watcher;
            });
            var creators = await ConnectAllAsync(options.Creators, async i =>
            {
                var connection = Open(hub, connections);
                await connection.StartAsync();
                await Expect(connection, nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = "bench", Nickname = $"creator-{i}" });
                return connection;
            });
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"connected {watchers.Length} lobby clients and {creators.Length} creators in {setup.Elapsed.TotalSeconds:F1} s"));

            var churn = new Churn(timeline, creators, options.LifetimeSeconds);
            using var runEnd = new CancellationTokenSource();
            var driving = churn.DriveAsync(options.RoomsPerSecond, runEnd.Token);

            await Task.Delay(TimeSpan.FromSeconds(options.WarmupSeconds));
            var listedAtStart = churn.Live;
            var serverCpuBefore = server.CpuTime;
            using var self = Process.GetCurrentProcess();
            var benchCpuBefore = self.TotalProcessorTime;
            created.Start();
            removed.Start();
            timeline.Measuring = true;
            var window = Stopwatch.StartNew();
            await Task.Delay(TimeSpan.FromSeconds(options.Seconds));
            timeline.Measuring = false;
            var measured = window.Elapsed;
            var serverCpu = server.CpuTime - serverCpuBefore;
            self.Refresh();
            var benchCpu = self.TotalProcessorTime - benchCpuBefore;
            var listedAtEnd = churn.Live;
            await runEnd.CancelAsync();
            await driving;

            var drained = await DrainAsync(timeline, watchers, TimeSpan.FromSeconds(10));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rooms listed: {listedAtStart} at the window's start, {listedAtEnd} at its end; creations {churn.Created} " +
                $"({churn.Created / (options.WarmupSeconds + measured.TotalSeconds):F1}/s), refused {churn.Refused}, " +
                $"not started for want of a free creator {churn.Skipped}"));
            Print("created", timeline.MeasuredCreations, created.Summarise(measured), watchers.Sum(w => w.MissedCreations()), watchers.Length);
            Print("removed", timeline.MeasuredRemovals, removed.Summarise(measured), watchers.Sum(w => w.MissedRemovals()), watchers.Length);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"lobby statistics received: {watchers.Sum(w => w.Statistics)} in all; waited {drained.TotalSeconds:F1} s for late updates; " +
                $"connections closed during the run: {Volatile.Read(ref dropped)}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"server CPU {serverCpu.TotalSeconds:F1} s in {measured.TotalSeconds:F1} s = {100 * serverCpu / measured:F0}% of one core " +
                $"({100 * serverCpu / measured / Environment.ProcessorCount:F1}% of {Environment.ProcessorCount}); " +
                $"clients' process {100 * benchCpu / measured:F0}% of one core"));
            return 0;
        }
        finally
        {
            await Task.WhenAll(connections.Select(c => c.DisposeAsync().AsTask()));
        }
    }

    private static HubConnection Open(Uri hub, List<HubConnection> opened)
    {
        var connection = new HubConnectionBuilder()
            .WithUrl(hub)
            .AddMessagePackProtocol(o => o.SerializerOptions = Wire.SerializerOptions)
            .Build();
        // Up to 32 connects run at once and List is not thread-safe. Adding before the start means
        // a connection that fails to start is disposed as well.
        lock (opened)
            opened.Add(connection);
        return connection;
    }

    private static async Task<T[]> ConnectAllAsync<T>(int count, Func<int, Task<T>> connect)
    {
        var all = new T[count];
        // At most 32 connects are under way at a time, so thousands of handshakes do not hit the
        // server together. Each task writes its own slot, so results stand in index order whatever
        // order they finish in.
        using var gate = new SemaphoreSlim(32);
        await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                all[i] = await connect(i);
            }
            finally
            {
                gate.Release();
            }
        }));
        return all;
    }

    /// <summary>Waits until every lobby client has heard of every measured change, or gives up.</summary>
    private static async Task<TimeSpan> DrainAsync(RoomTimeline timeline, LobbyWatcher[] watchers, TimeSpan patience)
    {
        var waited = Stopwatch.StartNew();
        // A stamped change counts as missed until its client has seen it, so the sum falls to zero
        // as late updates arrive. Whatever is still missing when patience runs out is reported as
        // lost.
        while (waited.Elapsed < patience && watchers.Any(w => w.MissedCreations() + w.MissedRemovals() > 0))
            await Task.Delay(100);
        return waited.Elapsed;
    }

    /// <summary>
    /// Each measured change is expected once at each client: 600 rooms and 1000 clients make 600000
    /// expected updates.
    /// </summary>
    private static void Print(string change, int rooms, LatencyRecorder.Result result, long lost, int clients) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{change}: {rooms} rooms, {result.Deliveries} updates delivered ({result.DeliveriesPerSecond:F0}/s)  " +
            $"p50 {result.P50Ms:F2} ms  p99 {result.P99Ms:F2} ms  max {result.MaxMs:F2} ms  lost {lost} of {(long)rooms * clients}"));

    /// <summary>
    /// The hub reports a refusal in its result, not as an exception. During setup a refusal would
    /// falsify the load, so it is turned into an exception that ends the run.
    /// </summary>
    private static async Task Expect(HubConnection connection, string method, params object[] args)
    {
        var result = await connection.InvokeCoreAsync<OperationResult>(method, args);
        if (!result.IsOk)
            throw new InvalidOperationException($"{method}: {result}");
    }

    internal static string RoomName(int id) => RoomPrefix + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reverses RoomName: 17 becomes "lobby-17" and is read back as 17. A listed room with another
    /// kind of name makes the parse throw.
    /// </summary>
    internal static int RoomId(string name) => int.Parse(name.AsSpan(RoomPrefix.Length), CultureInfo.InvariantCulture);

    internal static CreateRoomRequest CreateRequest(int id) => new()
    {
        Name = RoomName(id),
        MaxPlayers = 4,
        Properties = RoomSettings,
        LobbyKeys = [.. RoomSettings.Keys],
    };

    /// <summary>
    /// When each room's creation and removal were sent, by room number. Only changes sent while
    /// <see cref="Measuring"/> get a stamp; 0 means "not measured".
    /// </summary>
    internal sealed class RoomTimeline(int maxRooms)
    {
        /// <summary>
        /// Indexed by room number. Churn's tasks write while the watchers' handlers read, hence the
        /// volatile access to the elements.
        /// </summary>
        private readonly long[] _createdAt = new long[maxRooms];
        private readonly long[] _removedAt = new long[maxRooms];
        private volatile bool _measuring;
        private int _measuredCreations;
        private int _measuredRemovals;

        /// <summary>
        /// Sizes the watchers' tables and stops Churn from handing out further numbers, which keeps
        /// each room number inside the arrays.
        /// </summary>
        public int Capacity => maxRooms;

        public bool Measuring
        {
            get => _measuring;
            set => _measuring = value;
        }

        public int MeasuredCreations => Volatile.Read(ref _measuredCreations);

        public int MeasuredRemovals => Volatile.Read(ref _measuredRemovals);

        public void Creating(int id) => Stamp(_createdAt, id, ref _measuredCreations);

        public void Removing(int id) => Stamp(_removedAt, id, ref _measuredRemovals);

        public long CreatedAt(int id) => Volatile.Read(ref _createdAt[id]);

        public long RemovedAt(int id) => Volatile.Read(ref _removedAt[id]);

        private void Stamp(long[] stamps, int id, ref int measured)
        {
            // The moment of sending decides: a room created in the warm-up and removed in the
            // window gets a removal stamp but no creation stamp.
            if (!_measuring)
                return;
            Volatile.Write(ref stamps[id], Stopwatch.GetTimestamp());
            Interlocked.Increment(ref measured);
        }
    }

    /// <summary>One lobby client: what it heard of each room. Its handlers run one at a time.</summary>
    private sealed class LobbyWatcher(RoomTimeline timeline, Action<long> createdDelay, Action<long> removedDelay)
    {
        /// <summary>
        /// The handlers write these while RunAsync reads them from another thread during the drain,
        /// so elements are accessed through Volatile.
        /// </summary>
        private readonly bool[] _sawCreated = new bool[timeline.Capacity];
        private readonly bool[] _sawRemoved = new bool[timeline.Capacity];
        private int _statistics;

        public int Statistics => Volatile.Read(ref _statistics);

        public void OnRoomList(RoomListUpdate update)
        {
            foreach (var listing in update.Rooms)
            {
                var id = RoomId(listing.Name);
                // The full list on joining shows rooms made before this client came: no change to time.
                if (update.IsFullList)
                {
                    // Marked as seen without a delay, so a later update about the same room is not
                    // timed as its creation.
                    Volatile.Write(ref _sawCreated[id], true);
                }
                else if (!listing.Removed)
                {
                    FirstSight(_sawCreated, id, timeline.CreatedAt(id), createdDelay);
                }
                else
                {
                    FirstSight(_sawRemoved, id, timeline.RemovedAt(id), removedDelay);
                }
            }
        }

        /// <summary>
        /// Times only the first listing of a change; a repeat, such as a changed room listed again,
        /// is ignored. The delay is handed over before the mark is set, so once the drain sees
        /// nothing missing, the recorder has been given the delays.
        /// </summary>
        private static void FirstSight(bool[] saw, int id, long sentAt, Action<long> delay)
        {
            if (Volatile.Read(ref saw[id]))
                return;
            if (sentAt != 0)
                delay(sentAt);
            Volatile.Write(ref saw[id], true);
        }

        public void OnStatistics(LobbyStatistics statistics) => Interlocked.Increment(ref _statistics);

        public int MissedCreations() => Missed(_sawCreated, timeline.CreatedAt);

        public int MissedRemovals() => Missed(_sawRemoved, timeline.RemovedAt);

        private int Missed(bool[] saw, Func<int, long> sentAt)
        {
            var missed = 0;
            for (var id = 0; id < saw.Length; id++)
            {
                // Numbers without a stamp are passed over, so warm-up rooms and unused numbers do
                // not count. With 600 stamped and 598 of those seen, the result is 2.
                if (sentAt(id) != 0 && !Volatile.Read(ref saw[id]))
                    missed++;
            }

            return missed;
        }
    }

    /// <summary>Opens rooms at a steady rate from a pool of creators; each room ends when its creator leaves.</summary>
    private sealed class Churn(RoomTimeline timeline, HubConnection[] creators, int lifetimeSeconds)
    {
        /// <summary>
        /// Holds the creators that are in no room. One is taken out before its create call and put
        /// back after a refusal or an answered leave.
        /// </summary>
        private readonly ConcurrentQueue<HubConnection> _free = new(creators);
        private readonly List<Task> _rooms = [];
        private int _live;
        private int _created;
        private int _refused;
        private int _skipped;

        public int Live => Volatile.Read(ref _live);

        public int Created => Volatile.Read(ref _created);

        public int Refused => Volatile.Read(ref _refused);

        public int Skipped => Volatile.Read(ref _skipped);

        public async Task DriveAsync(int perSecond, CancellationToken stop)
        {
            // 20 rooms per second give a tick every 50 ms.
            using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1.0 / perSecond));
            var next = 0;
            try
            {
                while (next < timeline.Capacity && await timer.WaitForNextTickAsync(stop))
                {
                    if (_free.TryDequeue(out var creator))
                        _rooms.Add(LiveAsync(creator, next++, stop));
                    else
                        Interlocked.Increment(ref _skipped);
                }
            }
            catch (OperationCanceledException)
            {
                // the run is over; rooms still open end when their creators disconnect
            }

            await Task.WhenAll(_rooms);
        }

        private async Task LiveAsync(HubConnection creator, int id, CancellationToken stop)
        {
            // Stamped before the call, so the delay includes the creator's own request and no
            // listing can arrive ahead of its stamp.
            timeline.Creating(id);
            // The call ignores the stop signal, so a creation under way at the end is still
            // counted as created or refused.
            var result = await creator.InvokeAsync<OperationResult>(nameof(IRoomHub.CreateRoom), CreateRequest(id), CancellationToken.None);
            if (!result.IsOk)
            {
                Interlocked.Increment(ref _refused);
                _free.Enqueue(creator);
                return;
            }

            Interlocked.Increment(ref _created);
            Interlocked.Increment(ref _live);
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(lifetimeSeconds), stop);
            }
            catch (OperationCanceledException)
            {
                // The creator is still in its room, so it does not go back to the queue, and no
                // removal is stamped.
                return;
            }

            timeline.Removing(id);
            await creator.InvokeAsync<OperationResult>(nameof(IRoomHub.LeaveRoom), CancellationToken.None);
            Interlocked.Decrement(ref _live);
            // Free again only after the leave call has been answered, so its next create call
            // cannot overtake it.
            _free.Enqueue(creator);
        }
    }
}
