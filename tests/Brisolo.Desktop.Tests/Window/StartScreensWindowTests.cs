/*
 * Drives the desktop program as a separate process on a virtual display, with xdotool supplying
 * pointer and keys. One test starts a real server and goes from the guest name to the game table,
 * waiting for log lines to learn that a step took effect. The other starts a second process on the
 * same data folder and expects it to pass its link on and end.
 */
using Brisolo.Server;
using Microsoft.Extensions.Logging;

namespace Brisolo.Desktop.Tests.Window;

/// <summary>The start screens in the real window, clicked through as a player would: lobby, create form, room, table.</summary>
public sealed class StartScreensWindowTests : IClassFixture<WindowInputTests.Display>, IDisposable
{
    private readonly VirtualDisplay screen;
    private readonly string folder = Directory.CreateTempSubdirectory("brisolo-start-").FullName;

    /// <summary>
    /// The fixture owns the display and outlives each test, so Dispose removes only the folder.
    /// </summary>
    public StartScreensWindowTests(WindowInputTests.Display display) => screen = display.Screen;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // Window pixels of the 1280×720 window (two thirds of the screens' 1920×1080 layout).
    private static readonly (int X, int Y) Online = (640, 327), CreateRoom = (1033, 150), TwoPlayers = (563, 183),
        RoomName = (300, 567), Create = (1066, 670), FirstSeat = (537, 347), StartWithComputer = (627, 597);

    [Fact]
    public async Task Clicks_lead_from_the_dashboard_through_the_lobby_and_a_new_room_to_the_table()
    {
        // Port 0 lets the system pick a free port; the address really in use is read back from
        // server.Address.
        await using var server = await BrisoloServer.StartAsync("http://127.0.0.1:0",
            new BrisoloServerOptions
        {
            Accounts = Brisolo.Server.Accounts.AccountSettings.Temporary(), ConfigureLogging = l => l.SetMinimumLevel(LogLevel.Warning) });
        using var app = new RunningDesktop(screen, folder, "--server", server.Address.ToString().TrimEnd('/'));
        var window = screen.WaitForWindow(app.Id);
        app.AcceptConsent(screen, window);
        app.WaitForLog("VERSION:");

        // The account screen comes first: a guest name, typed into the focused input and confirmed with Enter.
        screen.Xdotool("type", "--window", window, "Fenstergast");
        screen.Xdotool("key", "--window", window, "Return");
        // The clicks go to fixed pixels whatever is shown there, so the connection must be logged
        // before the first one.
        app.WaitForLog("CONNETED TO SERVER");

        void Click((int X, int Y) at) => screen.Xdotool("mousemove", "--window", window, at.X, at.Y, "click", 1);
        Click(Online);
        Click(CreateRoom);
        Click(TwoPlayers);
        Click(RoomName);
        screen.Xdotool("type", "--window", window, "Fenster");
        Click(Create);
        app.WaitForLog("ROOM CREATED");
        Click(FirstSeat);
        app.WaitForLog("Seat 1 taken");
        Click(StartWithComputer);
        app.WaitForLog("Scene 'Game' loaded");
    }

    [Fact]
    public void A_second_launch_with_a_link_hands_it_to_the_running_copy_and_ends()
    {
        using var app = new RunningDesktop(screen, folder, "--server", "http://127.0.0.1:9");
        app.AcceptConsent(screen, screen.WaitForWindow(app.Id));

        var (exit, output) = DesktopProcess.Run(TimeSpan.FromMinutes(1), "--data", folder, "--link", "brisolo://einladung?room=Stube&pass=geheim1");

        Assert.Equal(0, exit);
        Assert.Contains("Die Einladung ging an das Brisolo, das schon läuft.", output);
        app.WaitForLog("An invitation link arrived");
        // The link's password must stay out of the log. This is checked only after the arrival
        // line, because before it the log could lack the password simply for want of a link.
        Assert.DoesNotContain(app.LogLines(), l => l.Contains("geheim1"));
    }
}
