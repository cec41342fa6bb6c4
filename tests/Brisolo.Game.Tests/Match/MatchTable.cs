using Brisolo.Game.Cards;
using Brisolo.Game.Match;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Server;
using Microsoft.Extensions.Logging;

namespace Brisolo.Game.Tests.Match;

/// <summary>
/// A real room server on a loopback port and one headless device per seat, each with the whole app installed, seated
/// in one room and taken into the "Game" scene by the master client. The devices run on stepped virtual time; each
/// has a player that taps as a person would, which a test may switch off to tap by hand.
/// </summary>
internal sealed class MatchTable : IAsyncDisposable
{
    public const double Frame = 0.1;
    private readonly List<Device> devices = [];
    /// <summary>Taps the room connection of one seat's device, when the table was started with one.</summary>
    public WireProxy? Proxy { get; private set; }
    private int? proxiedSeat;
    private readonly Dictionary<Device, GameSceneAutoPlayer> players = [];
    private readonly RunningServer server;
    private readonly MatchSettings settings;

    private readonly bool autoPlay;

    private MatchTable(RunningServer server, MatchSettings settings, bool autoPlay)
    {
        this.server = server;
        this.settings = settings;
        this.autoPlay = autoPlay;
    }

    public string RoomName { get; } = "Stube";
    /// <summary>Seat s at index s − 1.</summary>
    public List<Device> Seats { get; } = [];
    public IReadOnlyList<Device> Devices => devices;

    /// <summary>Seats everyone and starts the match; without <paramref name="autoPlay"/> nobody taps until the test does.</summary>
    public static async Task<MatchTable> StartAsync(MatchSettings settings, int spectators = 0, bool autoPlay = true, int? proxiedSeat = null)
    {
        // Virtual time runs some fifty times faster than the wall clock, so the per-second call limit grows with it.
        var server = await BrisoloServer.StartAsync("http://127.0.0.1:0", new BrisoloServerOptions
        {
            Accounts = Brisolo.Server.Accounts.AccountSettings.Temporary(),
            ConfigureLogging = l => l.SetMinimumLevel(LogLevel.Warning),
            Limits = new ServerLimits { CallsPerSecond = 3000, CallBurst = 6000 },
            RepeatableDealsSeed = 1,
        });
        var table = new MatchTable(server, settings, autoPlay);
        if (proxiedSeat is { } seat)
        {
            table.Proxy = await WireProxy.StartAsync(server.Address);
            table.proxiedSeat = seat;
        }
        table.Seat(settings.NumberPlayers + spectators);
        return table;
    }

    private string Url => server.Address.ToString().TrimEnd('/');

    private void Seat(int maxPlayers)
    {
        for (int seat = 1; seat <= settings.NumberPlayers; seat++)
        {
            var device = Connect($"Spieler{seat}", seat, seat == proxiedSeat ? Proxy!.Url : Url);
            if (seat == 1)
                device.Network.CreateRoom(RoomName, new RoomOptions { MaxPlayers = maxPlayers, CustomRoomProperties = settings.ToRoomProperties() });
            else device.Network.JoinRoom(RoomName);
            Until(() => device.Network.InRoom, $"seat {seat} enters the room");
            device.Network.SetPlayerProperties(new Dictionary<string, object?>
            {
                [SeatProperties.MyPlayerNumber] = seat, [SeatProperties.MyTeamNumber] = SeatRules.TeamOf(seat),
            });
            Seats.Add(device);
        }
        Until(() => Seats.All(d => d.Network.PlayerList.Count == Seats.Count
            && d.Network.PlayerList.All(p => p.CustomProperties.ContainsKey(SeatProperties.MyPlayerNumber))), "everyone sees every seat");
        var host = Seats[0].Network;
        host.DestroyAll();
        host.CurrentRoom!.IsOpen = maxPlayers > Seats.Count;
        host.LoadLevel(GameScene.Name);
        Until(() => Seats.All(d => new GameSceneView(d).IsSetUp), "every device places the seats");
    }

    /// <summary>A device with the app, connected, with a tapping player that survives the scene loads.</summary>
    private Device Connect(string nickname, int seed, string? url = null)
    {
        var device = new Device(new DeviceOptions { Name = nickname, Seed = seed });
        devices.Add(device);
        BrisoloGame.Install(device);
        device.Scenes.LoadScene(StartScene.Name);
        var player = device.CreateObject("AutoPlayer");
        device.DontDestroyOnLoad(player);
        // The recorder looks at each frame before the player's tap can move the table on.
        player.AddComponent<MatchRecorder>();
        var tapper = player.AddComponent<GameSceneAutoPlayer>();
        tapper.delay = 0.3f;
        tapper.enabled = autoPlay;
        players[device] = tapper;
        device.Network.Connect(url ?? Url, nickname, "test-1");
        Until(() => device.Network.IsConnected, $"{nickname} connects");
        return device;
    }

    /// <summary>A participant without a seat who joins the running match and catches up from the buffered messages.</summary>
    public Device JoinAsSpectator()
    {
        var device = Connect("Zuschauer", 99);
        Player(device).enabled = false;
        device.Network.JoinRoom(RoomName);
        Until(() => device.Network.InRoom && new GameSceneView(device).IsSetUp, "the spectator catches up");
        return device;
    }

    public GameSceneAutoPlayer Player(Device device) => players[device];

    public static MatchRecorder Recorder(Device device) => device.Roots.Select(r => r.GetComponent<MatchRecorder>()).OfType<MatchRecorder>().First();

    public void SetAutoPlay(bool on)
    {
        foreach (var device in Seats) Player(device).enabled = on;
    }

    public static GameControll MatchOf(Device device) => new GameSceneView(device).Match!;
    public static GameSceneView View(Device device) => new(device);
    public Device SeatDevice(int seat) => Seats[seat - 1];

    /// <summary>Steps every device a frame at a time until the condition holds; fails after a generous wall-clock bound.</summary>
    public void Until(Func<bool> condition, string what, double wallSeconds = 30) => Until(condition, what, wallSeconds, held: null);

    /// <summary>Like <see cref="Until(Func{bool}, string, double)"/>, but the held device gets no frames meanwhile: what
    /// reaches it waits unread, as behind a slow link.</summary>
    public void UntilWhileHeld(Device held, Func<bool> condition, string what) => Until(condition, what, 30, held);

    private void Until(Func<bool> condition, string what, double wallSeconds, Device? held)
    {
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"never happened: {what}\n{States()}\n{Logs()}");
            Step(held);
        }
    }

    /// <summary>Runs the devices for that much virtual time.</summary>
    public void Run(double seconds)
    {
        for (double t = 0; t < seconds; t += Frame) Step();
    }

    /// <summary>Lets what is in flight arrive without anyone acting.</summary>
    public void Settle(int milliseconds = 200)
    {
        var end = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < end)
        {
            foreach (var d in devices.ToArray()) d.Tick(0);
            Thread.Sleep(2);
        }
    }

    private void Step(Device? held = null)
    {
        foreach (var d in devices.ToArray())
            if (d != held) d.Tick(Frame);
        Thread.Sleep(1);
    }

    /// <summary>Taps through the device's input, exactly as a click would.</summary>
    public static void Tap(Device device, Brisolo.Platform.Engine.GameObject? target)
    {
        Assert.NotNull(target);
        device.Input.Tap(target);
    }

    /// <summary>One line per device of what its table shows, for failure messages.</summary>
    public string States() => string.Join("\n", devices.Select(d =>
    {
        var view = View(d);
        if (view.Match is not { Deck: { } deck } m) return $"{d.Name}: no match ({d.Scenes.ActiveScene})";
        return $"{d.Name}: t={d.Time.Now:F1} round {m.currentGameRound}.{m.currentRound} turn {m.currentPlayerNr} paused={m.gamePaused} "
            + $"choosing={m.gameChoosing} schlag={deck.cardCurrNumber} farbe={deck.cardCurrColor} message='{view.MessageText}' "
            + $"choose='{(view.ChoosePanel != null ? view.ChooseText : "")}' dialog={view.Dialog != null} points={view.PointsDashboard != null} "
            + $"info={view.InfoDashboard != null} won={view.GameWon} totals={m.TeamTotal(1)}:{m.TeamTotal(2)} next={Player(d).NextTap(view)?.Name}";
    }));

    public string Logs() => string.Join("\n", devices.SelectMany(d => d.Log.Recent.Where(l => !l.Contains(" INFO ")).TakeLast(10).Select(l => $"{d.Name}: {l}")));

    public async ValueTask DisposeAsync()
    {
        foreach (var d in devices) d.Dispose();
        if (Proxy != null) await Proxy.DisposeAsync();
        await server.DisposeAsync();
    }
}
