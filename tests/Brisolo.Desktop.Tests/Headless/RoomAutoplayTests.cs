/*
 * Plays a two-seat match between two devices on a real server in this process, then has one leave
 * and checks that the other finishes against the computer. Nothing moves by itself: Until ticks
 * the devices it is given, in turn, until a condition holds, so each step of the test is a wait
 * for the next state. Open builds a device with its scenes, settings and autoplay before the first
 * tick.
 */
using Brisolo.Desktop.Hosting;
using Brisolo.Desktop.Hosting.Headless;
using Brisolo.Game;
using Brisolo.Game.Match;
using Brisolo.Game.Match.Offline;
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
        // Port 0 lets the system pick a free port; Open reads the real one from server.Address.
        // The limits are those for virtual time, because the devices' time advances by ticks and
        // not with the clock.
        await using var server = await BrisoloServer.StartAsync("http://127.0.0.1:0", new BrisoloServerOptions
        {
            Accounts = Brisolo.Server.Accounts.AccountSettings.Temporary(),
            ConfigureLogging = l => l.SetMinimumLevel(LogLevel.Warning),
            Limits = HeadlessRun.VirtualTimeLimits,
        });
        using var stayer = Open(server, seat: 1);
        // Not a using declaration, because this device is disposed in the middle of the test.
        var leaver = Open(server, seat: 2);
        Device[] devices = [stayer, leaver];
        Until(devices, () => devices.All(d => d.Scenes.ActiveScene == GameScene.Name && new GameSceneView(d).IsSetUp), "the match starts");
        // Leaving only after the first trick makes sure that a match in progress is taken over,
        // not one that has just been dealt.
        Until(devices, () => new GameSceneView(stayer).Match!.currentRound > 1, "the first trick is played");

        CanvasMessagePlayerLeft.LeaveMatch(leaver);
        // Both devices are still ticked here, so that the leaver gets to complete its departure
        // before it is disposed.
        Until(devices, () => !leaver.Network.InRoom, "the second player leaves");
        leaver.Dispose();
        // The disposed device must drop out of the array, or Until would go on ticking it.
        devices = [stayer];
        Until(devices, () => new GameSceneView(stayer).PlayerLeftMessage != null, "the notice that a player left shows");

        Until(devices, () => new GameSceneView(stayer).GameWon, "the match ends");
        var match = new GameSceneView(stayer).Match!;
        // One player is now played offline, in the place of the one who left.
        Assert.Equal(1, match.offlinePlayersCount);
        Assert.True(match.TeamTotal(match.CheckGameOver()) >= match.maxPoints);
        // Nobody in the test closes the notice; that it is gone shows that the autoplayer did.
        Assert.Null(new GameSceneView(stayer).PlayerLeftMessage);
    }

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
