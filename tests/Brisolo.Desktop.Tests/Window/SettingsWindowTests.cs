using Brisolo.Server;
using Microsoft.Extensions.Logging;

namespace Brisolo.Desktop.Tests.Window;

/// <summary>The settings that the window itself carries out, in the real program on a virtual display.</summary>
public sealed class SettingsWindowTests : IClassFixture<WindowInputTests.Display>, IDisposable
{
    private readonly VirtualDisplay screen;
    private readonly string folder = Directory.CreateTempSubdirectory("brisolo-settings-window-").FullName;

    public SettingsWindowTests(WindowInputTests.Display display) => screen = display.Screen;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // Window pixels of the 1280×720 window (two thirds of the screens' 1920×1080 layout).
    private static readonly (int X, int Y) Settings = (173, 523), FullScreen = (609, 316);

    private static Task<RunningServer> StartServer() => BrisoloServer.StartAsync("http://127.0.0.1:0", new BrisoloServerOptions
    {
        Accounts = Brisolo.Server.Accounts.AccountSettings.Temporary(), ConfigureLogging = l => l.SetMinimumLevel(LogLevel.Warning),
    });

    private string Geometry(ulong window) =>
        screen.Xdotool("getwindowgeometry", window).Split('\n').First(l => l.Contains("Geometry")).Split(':')[1].Trim();

    [Fact]
    public async Task Full_screen_comes_by_the_settings_screen_and_by_F11_and_the_next_start_comes_back_in_it()
    {
        await using var server = await StartServer();
        string url = server.Address.ToString().TrimEnd('/');
        using (var app = new RunningDesktop(screen, folder, "--server", url))
        {
            var window = screen.WaitForWindow(app.Id);
            app.AcceptConsent(screen, window);
            app.WaitForLog("VERSION:");
            screen.Xdotool("type", "--window", window, "Vollbildgast");
            screen.Xdotool("key", "--window", window, "Return");
            app.WaitForLog("CONNETED TO SERVER");

            screen.Xdotool("mousemove", "--window", window, Settings.X, Settings.Y, "click", 1);
            screen.Xdotool("mousemove", "--window", window, FullScreen.X, FullScreen.Y, "click", 1);
            app.WaitForLog("Full screen: 1920×1080");
            Assert.Equal("1920x1080", Geometry(window));

            screen.Xdotool("key", "--window", window, "F11");
            app.WaitForLog("Back in a window");
            Assert.Equal("1280x720", Geometry(window));
            screen.Xdotool("key", "--window", window, "F11");
            app.WaitForLog("Full screen: 1920×1080", count: 2);
        }

        using var again = new RunningDesktop(screen, folder, "--server", url);
        var shown = screen.WaitForWindow(again.Id);
        again.WaitForLog("Full screen: 1920×1080", count: 3);
        Assert.Equal("1920x1080", Geometry(shown));
    }

    [Fact]
    public async Task At_the_table_without_a_sound_device_the_game_plays_on_in_silence_and_says_so_once()
    {
        await using var server = await StartServer();
        string records = Path.Combine(folder, "records");
        using var app = new RunningDesktop(screen, folder, "--server", server.Address.ToString().TrimEnd('/'),
            "--vs-computer", "2", "--autoplay", "--record", records);
        app.WaitForLog("Scene 'Game' loaded");
        // Its record holds each moment as it happens: once cards were played, the deal and the cards were sounded.
        var until = DateTime.UtcNow.AddMinutes(2);
        while (!Directory.Exists(records) || !Directory.GetFiles(records).Any(f => ReadShared(f).Contains("\"type\":\"card\"")))
        {
            Assert.False(app.HasExited, app.Output);
            Assert.True(DateTime.UtcNow < until, "no card was played");
            Thread.Sleep(100);
        }

        var lines = app.LogLines();
        int silent = lines.Count(l => l.Contains("No sound:")), open = lines.Count(l => l.Contains("Sound device open"));
        Assert.Equal(1, silent + open);
        Assert.DoesNotContain(lines, l => l.Contains("The sound output failed"));
        Assert.DoesNotContain("ALSA lib", app.Output);
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}
