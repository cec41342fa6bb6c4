using Brisolo.Game.Match;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.Scenes;
using Brisolo.Game.Tests.Support;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Server;
using Microsoft.Extensions.Logging;

namespace Brisolo.Game.Tests.Leaving;

/// <summary>
/// A real room server on a loopback port and a headless device for each human seat; the master client fills the other
/// seats with computer-controlled ones. Every device has a bot that taps for its human. The devices run on stepped
/// virtual time, a frame each between short waits for the network.
/// </summary>
internal sealed class MixedTable : IAsyncDisposable
{
    public const double Frame = 0.1;
    private readonly RunningServer server;
    private readonly List<Device> devices = [];

    private MixedTable(RunningServer server) => this.server = server;

    /// <summary>The device of each human seat, by seat number.</summary>
    public Dictionary<int, Device> Humans { get; } = [];

    public static Task<MixedTable> StartAsync(MatchSettings settings, params int[] humanSeats) =>
        StartAsync(settings, _ => { }, humanSeats);

    /// <summary>Like <see cref="StartAsync(MatchSettings, int[])"/>, with <paramref name="prepare"/> run on each human's
    /// device before the match begins: on a busy machine the first cards can be dealt before the start returns.</summary>
    public static async Task<MixedTable> StartAsync(MatchSettings settings, Action<Device> prepare, params int[] humanSeats)
    {
        var server = await BrisoloServer.StartAsync("http://127.0.0.1:0", new BrisoloServerOptions
        {
            Accounts = Brisolo.Server.Accounts.AccountSettings.Temporary(),
            ConfigureLogging = l => l.SetMinimumLevel(LogLevel.Warning),
            Limits = new ServerLimits { CallsPerSecond = 100_000, CallBurst = 100_000 },
        });
        var table = new MixedTable(server);
        table.Seat(settings, humanSeats, prepare);
        return table;
    }

    private void Seat(MatchSettings settings, int[] humanSeats, Action<Device> prepare)
    {
        foreach (int seat in humanSeats)
        {
            var device = new Device(new DeviceOptions { Name = $"Spieler{seat}", Seed = 10 + seat });
            devices.Add(device);
            BrisoloGame.Install(device);
            AutoPlayer.Create(device).thinkSeconds = 0.3f;
            prepare(device);
            device.Network.Connect(server.Address.ToString().TrimEnd('/'), $"Spieler{seat}", "test-1");
            Until(() => device.Network.IsConnected, $"seat {seat} connects");
            if (Humans.Count == 0)
                device.Network.CreateRoom("Stube", new RoomOptions { MaxPlayers = settings.NumberPlayers, CustomRoomProperties = settings.ToRoomProperties() });
            else device.Network.JoinRoom("Stube");
            Until(() => device.Network.InRoom, $"seat {seat} enters the room");
            device.Network.SetPlayerProperties(new Dictionary<string, object?>
            {
                [SeatProperties.MyPlayerNumber] = seat, [SeatProperties.MyTeamNumber] = SeatRules.TeamOf(seat),
            });
            Humans[seat] = device;
        }
        Until(() => devices.All(d => d.Network.PlayerList.Count == devices.Count
            && d.Network.PlayerList.All(p => p.CustomProperties.ContainsKey(SeatProperties.MyPlayerNumber))), "everyone sees every seat");
        devices[0].Network.LoadLevel(GameScene.Name);
        Until(() => devices.All(d => new GameSceneView(d).IsSetUp), "every device places the seats");
        // What the devices still send each other at the start arrives before the match runs on.
        var settled = DateTime.UtcNow.AddMilliseconds(300);
        while (DateTime.UtcNow < settled)
        {
            foreach (var d in devices) d.Tick(0);
            Thread.Sleep(2);
        }
    }

    public static GameControll MatchOf(Device device) => new GameSceneView(device).Match!;

    /// <summary>Gives both teams these totals, as if earlier game rounds had scored them (before the first cut).</summary>
    public static void SetTotals(GameControll match, int team1, int team2)
    {
        var points = match.controllerUI!.SC_PointsDashboardUI!;
        match.teamsPoints[0].Add(team1);
        match.teamsPoints[1].Add(team2);
        points.TotalTeam1 = team1;
        points.TotalTeam2 = team2;
        points.CheckGestrichen();
    }

    /// <summary>Steps every device still here until the condition holds; fails after a generous wall-clock bound.</summary>
    public void Until(Func<bool> condition, string what, double wallSeconds = 180) => Until(condition, what, wallSeconds, held: null);

    /// <summary>Like <see cref="Until"/>, but the held device gets no frames meanwhile: it falls behind as a busy machine
    /// would, and what the others send it waits for it.</summary>
    public void UntilWhileHeld(Device held, Func<bool> condition, string what, double wallSeconds = 60) =>
        Until(condition, what, wallSeconds, held);

    private void Until(Func<bool> condition, string what, double wallSeconds, Device? held)
    {
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"never happened: {what}\n{States()}");
            Step(held);
        }
    }

    public void Run(double seconds)
    {
        for (double t = 0; t < seconds; t += Frame) Step();
    }

    private void Step(Device? held = null)
    {
        foreach (var d in devices.ToArray())
            if (d != held) d.Tick(Frame);
        Thread.Sleep(1);
    }

    /// <summary>The device's bot, found while it is enabled.</summary>
    public static AutoPlayer Bot(Device device) => device.FindObjectOfType<AutoPlayer>()!;

    /// <summary>The human of that seat leaves the room for good; its device is gone.</summary>
    public void Leave(int seat)
    {
        var device = Humans[seat];
        device.Network.LeaveRoom();
        Until(() => !device.Network.InRoom, $"seat {seat} leaves");
        devices.Remove(device);
        Humans.Remove(seat);
        device.Dispose();
    }

    public string States() => string.Join("\n", devices.Select(d => $"{d.Name}: t={d.Time.Now:F1} " + TableState.Describe(d)
        + "\n" + string.Join("\n", d.Log.Recent.Where(l => !l.Contains(" INFO ")).TakeLast(8))));

    public async ValueTask DisposeAsync()
    {
        foreach (var d in devices) d.Dispose();
        await server.DisposeAsync();
    }
}
