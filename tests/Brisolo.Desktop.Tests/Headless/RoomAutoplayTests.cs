using Brisolo.Desktop.Hosting;
using Brisolo.Desktop.Hosting.Headless;
using Brisolo.Game;
using Brisolo.Game.Match;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.Records;
using Brisolo.Game.Scenes;
using Brisolo.Game.TableUI;
using Brisolo.Platform.Engine;
using Brisolo.Server;
using Microsoft.Extensions.Logging;

namespace Brisolo.Desktop.Tests.Headless;

/// <summary>The match of humans that <c>--room NAME --seat N --autoplay</c> plays, each copy with the table's own tapping
/// player, run without windows on a server of the test's own.</summary>
public sealed class RoomAutoplayTests
{
    private const double Frame = 0.1;

    [Fact]
    public async Task When_a_player_leaves_the_other_closes_the_notice_and_plays_the_computer_to_the_end()
    {
        await using var server = await StartServer();
        using var stayer = Open(server, seat: 1);
        var leaver = Open(server, seat: 2);
        Device[] devices = [stayer, leaver];
        Until(devices, () => devices.All(d => d.Scenes.ActiveScene == GameScene.Name && new GameSceneView(d).IsSetUp), "the match starts");
        Until(devices, () => new GameSceneView(stayer).Match!.currentRound > 1, "the first trick is played");

        CanvasMessagePlayerLeft.LeaveMatch(leaver);
        Until(devices, () => !leaver.Network.InRoom, "the second player leaves");
        leaver.Dispose();
        devices = [stayer];
        Until(devices, () => new GameSceneView(stayer).PlayerLeftMessage != null, "the notice that a player left shows");

        Until(devices, () => new GameSceneView(stayer).GameWon, "the match ends");
        var match = new GameSceneView(stayer).Match!;
        Assert.Equal(1, match.offlinePlayersCount);
        Assert.True(match.TeamTotal(match.CheckGameOver()) >= match.maxPoints);
        Assert.Null(new GameSceneView(stayer).PlayerLeftMessage);
    }

    /// <summary>
    /// Two copies at a Blindwatten table, the second slower to announce: the first takes its announcement back in every
    /// game round while the other has still to announce, the second announces "Nichts" wherever it is offered, and the
    /// match still runs to the same end on both.
    /// </summary>
    [Fact]
    public async Task Announcements_taken_back_and_nichts_at_a_table_of_humans_still_end_the_match_alike()
    {
        await using var server = await StartServer();
        using var first = Open(server, seat: 1);
        using var second = Open(server, seat: 2);
        var folder = Directory.CreateTempSubdirectory("brisolo-room-records-").FullName;
        try
        {
            MatchRecordWriter.Attach(first, new RecordStore(folder, keep: null));
            var withdrawing = TablePlayer(first);
            withdrawing.withdrawChance = 1;
            var nichts = TablePlayer(second);
            nichts.nichtsChance = 1;
            nichts.delay = 3 * withdrawing.delay;
            Device[] devices = [first, second];

            Until(devices, () => devices.All(d => new GameSceneView(d).GameWon), "the match ends on both");

            var ends = devices.Select(d => new GameSceneView(d).Match!).Select(m => (m.CheckGameOver(), m.TeamTotal(1), m.TeamTotal(2))).ToList();
            Assert.Equal(ends[0], ends[1]);
            var lines = RecordReader.Read(Assert.Single(Directory.GetFiles(folder))).Lines;
            Assert.Contains(lines, l => l is WithdrawLine { Seat: 1 });
            Assert.Contains(lines, l => l is SchlagLine { Seat: 2, Number: 15 } or FarbeLine { Seat: 2, Color: 4 });
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static GameSceneAutoPlayer TablePlayer(Device device) => device.FindObjectOfType<GameSceneAutoPlayer>()!;

    /// <summary>A match in virtual time sends in milliseconds what players send in minutes: the rate bounds that protect
    /// a shared server would close the connection. This server is the run's own, on loopback.</summary>
    private static ServerLimits VirtualTimeLimits => new()
    {
        CallsPerSecond = 1_000_000,
        CallBurst = 1_000_000,
        FanOutBytesPerSecond = int.MaxValue,
        FanOutBurstBytes = int.MaxValue,
        MaxPendingBytesPerConnection = int.MaxValue,
        MaxPendingBytesPerAddress = int.MaxValue,
        MaxConnectionsPerAddress = 100_000,
        MaxConnectionsPerNetwork = 100_000,
        MaxRoomsPerAddress = 100_000,
        MaxBufferedBytesPerRoom = int.MaxValue,
        MaxBufferedBytesPerAddress = int.MaxValue,
        MaxBufferedBytesPerNetwork = int.MaxValue,
        MaxBufferedEventsPerRoom = 1_000_000,
    };

    private static Task<RunningServer> StartServer() => BrisoloServer.StartAsync("http://127.0.0.1:0", new BrisoloServerOptions
    {
        Accounts = Brisolo.Server.Accounts.AccountSettings.Temporary(),
        ConfigureLogging = l => l.SetMinimumLevel(LogLevel.Warning),
        Limits = VirtualTimeLimits,
    });

    /// <summary>A copy of the app started with <c>--room Stube --seat N --autoplay</c>, whose last settings are a two-seat
    /// match to 11 points.</summary>
    private static Device Open(RunningServer server, int seat)
    {
        // The seeds differ by seat, 41 and 42, so the two copies do not share one.
        var device = new Device(new DeviceOptions { Name = $"seat{seat}", Seed = 40 + seat });
        BrisoloGame.Install(device);
        device.Network.DefaultServerUrl = server.Address.ToString().TrimEnd('/');
        // Stored before RoomMatch.Start, so that the settings are in place when the match is set
        // up.
        OfflineRoomSettings.Store(device.Preferences, new MatchSettings { NumberPlayers = 2, SettingPointsMax = 11 });
        device.Scenes.LoadScene(StartScene.Name);
        RoomMatch.Start(device, "Stube", seat, autoPlay: true, shotsFolder: null);
        return device;
    }

    /// <summary>
    /// The condition is checked before the first tick, so one that already holds costs none. The
    /// deadline is 120 seconds of real time, whatever the devices' own time says, and running out
    /// of it reports each device's scene, time and last eight log lines.
    /// </summary>
    private static void Until(Device[] devices, Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(120);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"never happened: {what}\n" + string.Join("\n", devices.Select(d =>
                    $"{d.Name}: scene={d.Scenes.ActiveScene} t={d.Time.Now:0}\n  " + string.Join("\n  ", d.Log.Recent.TakeLast(8)))));
            foreach (var device in devices) device.Tick(Frame);
            Thread.Sleep(1);
        }
    }
}
