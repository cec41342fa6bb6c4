using Brisolo.Game.Lobby;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.Scenes;
using Brisolo.Game.Tests.Support;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Brisolo.Server;
using Microsoft.Extensions.Logging;

namespace Brisolo.Game.Tests.Lobby;

/// <summary>A real room server on a loopback port and headless devices that start on the start screens, as the app
/// does, and are driven by taps. Virtual time runs in steps of a tenth of a second between short waits for the network.
/// A table made <see cref="WithoutServer"/> has none of its own: each device is opened on a server it is given.</summary>
internal sealed class LobbyTable : IAsyncDisposable
{
    public const double Frame = 0.1;
    private RunningServer? server;
    private readonly Brisolo.Server.Accounts.AccountSettings? accounts;
    private bool serverStopped;
    private readonly List<Device> devices = [];

    private readonly ServerLimits limits;
    private readonly TlsSettings tls;

    private LobbyTable(RunningServer? server, Brisolo.Server.Accounts.AccountSettings? accounts, ServerLimits limits, TlsSettings? tls = null)
    {
        this.server = server;
        this.accounts = accounts;
        this.limits = limits;
        this.tls = tls ?? new TlsSettings();
    }

    /// <summary>Certificates the copies opened from now on trust besides the system's.</summary>
    public IReadOnlyList<System.Security.Cryptography.X509Certificates.X509Certificate2> Trusted { get; set; } = [];

    /// <summary>Where the server keeps its accounts and, without a mail server, its mails ("outbox").</summary>
    public string AccountFolder => accounts!.DataFolder;

    /// <summary>A table whose devices are each opened on a server started elsewhere, such as a node of a cluster.</summary>
    public static LobbyTable WithoutServer() => new(null, null, Limits());

    private string ServerUrl => server!.Address.ToString().TrimEnd('/');

    /// <summary>The server's account service, for a relay that stands between it and a device.</summary>
    public string AccountBaseUrl => ServerUrl + Brisolo.Protocol.Accounts.AccountPaths.BasePath;

    /// <summary>A table on a new server; <paramref name="limits"/> changes the server's bounds (calls are never limited).</summary>
    public static async Task<LobbyTable> StartAsync(Action<Brisolo.Server.Accounts.AccountSettings>? configure = null, Action<ServerLimits>? limits = null)
    {
        var accounts = Brisolo.Server.Accounts.AccountSettings.Temporary();
        configure?.Invoke(accounts);
        var bounds = Limits();
        limits?.Invoke(bounds);
        return new(await StartServer("http://127.0.0.1:0", accounts, bounds, new TlsSettings()), accounts, bounds);
    }

    /// <summary>A table on a new server that serves only https, with the certificate of <paramref name="tls"/>.</summary>
    public static async Task<LobbyTable> StartHttpsAsync(TlsSettings tls)
    {
        var accounts = Brisolo.Server.Accounts.AccountSettings.Temporary();
        return new(await StartServer("https://127.0.0.1:0", accounts, Limits(), tls), accounts, Limits(), tls);
    }

    /// <summary>The server shuts down as on SIGTERM, with <see cref="GraceSeconds"/> for the matches; completes when it has stopped.</summary>
    public Task ShutDownServerAsync()
    {
        serverStopped = true;
        return server!.ShutDownAsync();
    }

    /// <summary>The server goes away, as when its process ends; the devices run on without it.</summary>
    public async Task StopServerAsync()
    {
        serverStopped = true;
        await server!.DisposeAsync();
    }

    /// <summary>A new server on the same address and with the same accounts, which knows none of the old one's rooms.</summary>
    public async Task StartServerAgainAsync()
    {
        server = await StartServer(server!.Address.ToString(), accounts!, limits, tls);
        serverStopped = false;
    }

    /// <summary>A new copy of the app on this server, opened at a scene of choice with settings of its own.</summary>
    public Device OpenAt(string scene, IReadOnlyDictionary<string, string>? settings = null)
    {
        var device = new Device(new DeviceOptions { Name = $"copy{devices.Count}", Seed = 100 + devices.Count, Settings = settings ?? new Dictionary<string, string>(), TrustedCertificates = Trusted });
        devices.Add(device);
        BrisoloGame.Install(device);
        device.Network.DefaultServerUrl = ServerUrl;
        device.Scenes.LoadScene(scene);
        Step();
        return device;
    }

    private static ServerLimits Limits() => new() { CallsPerSecond = 100_000, CallBurst = 100_000 };

    /// <summary>The grace a shutdown gives the matches under way.</summary>
    public const int GraceSeconds = 3;

    private static Task<RunningServer> StartServer(string url, Brisolo.Server.Accounts.AccountSettings accounts, ServerLimits limits, TlsSettings tls) =>
        BrisoloServer.StartAsync(url, new BrisoloServerOptions
        {
            Accounts = accounts,
            ConfigureLogging = l => l.SetMinimumLevel(LogLevel.Warning),
            Limits = limits,
            Tls = tls,
            Shutdown = new ShutdownSettings { GraceSeconds = GraceSeconds },
        });

    /// <summary>A new copy of the app on its account screen, not yet named.</summary>
    public Device OpenUnnamed()
    {
        var device = Starting(new DeviceOptions { Name = $"copy{devices.Count}", Seed = 100 + devices.Count, TrustedCertificates = Trusted });
        Until(() => Hub(device)?.AccountCanvas?.GO_PanelGuest?.activeSelf == true, $"{device.Name} is asked for a name");
        return device;
    }

    /// <summary>A new copy of the app with options of its own (a data folder, a keyring), at the start of its start scene.</summary>
    public Device Starting(DeviceOptions options)
    {
        var device = new Device(options);
        devices.Add(device);
        BrisoloGame.Install(device);
        device.Network.DefaultServerUrl = ServerUrl;
        device.Scenes.LoadScene(StartScene.Name);
        Step();
        return device;
    }

    /// <summary>A new copy of the app on the start dashboard, connected and in the lobby; <paramref name="settings"/> are
    /// its build's settings.</summary>
    public Device Open(string nickname, IReadOnlyDictionary<string, string>? settings = null) => OpenOn(ServerUrl, nickname, settings);

    /// <summary>A copy of the app that keeps its preferences and secrets in <paramref name="dataFolder"/>, as an installed
    /// app does across its starts: opening it again on the same folder is the same app started again.</summary>
    public Device OpenWithData(string nickname, string dataFolder) => OpenOn(ServerUrl, nickname, null, dataFolder);

    /// <summary><see cref="Open(string, IReadOnlyDictionary{string, string}?)"/> on another server, such as one node of a cluster.</summary>
    public Device Open(string nickname, RunningServer on) => Open(nickname, on.Address);

    /// <summary>The same on the server at <paramref name="on"/>, such as a node in a process of its own.</summary>
    public Device Open(string nickname, Uri on) => OpenOn(on.ToString().TrimEnd('/'), nickname, null);

    private Device OpenOn(string serverUrl, string nickname, IReadOnlyDictionary<string, string>? settings, string? dataFolder = null)
    {
        var device = new Device(new DeviceOptions
        {
            Name = nickname, Seed = 100 + devices.Count, Settings = settings ?? new Dictionary<string, string>(), DataFolder = dataFolder,
            TrustedCertificates = Trusted,
        });
        devices.Add(device);
        BrisoloGame.Install(device);
        device.Network.DefaultServerUrl = serverUrl;
        device.Scenes.LoadScene(StartScene.Name);
        Until(() => Hub(device)?.AccountCanvas?.GO_PanelGuest?.activeSelf == true, $"{nickname} is asked for a name");
        var account = Hub(device).AccountCanvas!;
        account.INPT_GuestPlayerName!.text = nickname;
        device.Input.Tap(account.GO_ButtonGuestLogin!);
        Until(() => device.Network.InLobby, $"{nickname} plays as a guest and reaches the lobby");
        return device;
    }

    public static RoomsCanvases Hub(Device device) => device.FindObjectOfType<RoomsCanvases>()!;

    /// <summary>From the start dashboard through the create form: a room with these settings, optionally protected.</summary>
    public void CreateRoom(Device device, string name, int seats, string? password = null)
    {
        var hub = Hub(device);
        hub.StartOfflineGame(false);
        device.Input.Tap(device.Find("ButtonCreateRoom")!);
        SelectPlayers(hub, seats);
        var form = hub.CreateOrJoinRoomCanvas!._netCreateRoom!;
        form.IF_RoomName!.text = name;
        if (password != null)
        {
            device.Input.Tap(form.TGL_Password!.gameObject);
            form.IF_RoomPass!.text = password;
        }
        device.Input.Tap(hub.CreateRoomCanvas!.BTN_Create!.gameObject);
        Until(() => device.Network.InRoom && hub.CurrentRoomCanvas!.IsShown, $"{device.Name} is in its new room");
    }

    public static void SelectPlayers(RoomsCanvases hub, int seats) =>
        hub.Device.Input.Tap(hub.CreateRoomSettings!.GO_RoomSetting_numberPlayers!.Children[seats == 2 ? 0 : 1]);

    /// <summary>Taps the free seat entry with that seat number.</summary>
    public static void TapSeat(Device device, int seat) =>
        device.Input.Tap(Seats(device).Entries.First(e => e.playerNr == seat).gameObject);

    public static NetPlayerListings Seats(Device device) => Hub(device).CurrentRoomCanvas!._netPlayerListings!;

    /// <summary>Who each shown seat entry shows, by seat number ("" for a free seat).</summary>
    public static string SeatView(Device device) => string.Join(" ", Seats(device).Entries.Where(e => e.gameObject.activeSelf)
        .OrderBy(e => e.playerNr).Select(e => $"{e.playerNr}:{e.Player?.NickName ?? ""}"));

    /// <summary>Lets bots play every device's table.</summary>
    public static void PlayTables(params Device[] players)
    {
        foreach (var d in players) AutoPlayer.Create(d).thinkSeconds = 0.3f;
    }

    public void Until(Func<bool> condition, string what, double wallSeconds = 180)
    {
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"never happened: {what}\n" + string.Join("\n", devices.Select(d =>
                    $"{d.Name}: scene={d.Scenes.ActiveScene} state={d.Network.State} t={d.Time.Now:F1} {TableState.Describe(d)}\n  "
                    + string.Join("\n  ", d.Log.Recent.TakeLast(12)))));
            Step();
        }
    }

    public void Run(double seconds)
    {
        for (double t = 0; t < seconds; t += Frame) Step();
    }

    public void Step()
    {
        foreach (var d in devices.ToArray()) d.Tick(Frame);
        Thread.Sleep(1);
    }

    public void Close(Device device)
    {
        devices.Remove(device);
        device.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var d in devices) d.Dispose();
        if (server != null && !serverStopped) await server.DisposeAsync();
    }
}
