namespace Brisolo.Desktop.Tests.Window;

/// <summary>The real program on a display of its own, driven the way a player's touchpad and keyboard drive it.</summary>
public sealed class WindowInputTests : IClassFixture<WindowInputTests.Display>, IDisposable
{
    public sealed class Display : IDisposable
    {
        internal VirtualDisplay Screen { get; } = VirtualDisplay.Start();
        public void Dispose() => Screen.Dispose();
    }

    // The consent screen's "Zustimmen" button, in window pixels of the 1280×720 window.
    private const int AcceptButtonX = 860, AcceptButtonY = 627;
    private const string NoServer = "http://127.0.0.1:9";

    private readonly VirtualDisplay screen;
    private readonly string folder = Directory.CreateTempSubdirectory("brisolo-input-").FullName;

    public WindowInputTests(Display display) => screen = display.Screen;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_press_and_release_inside_one_frame_is_a_click_and_a_key_tap_is_a_key()
    {
        using var app = new RunningDesktop(screen, folder, "--server", NoServer);
        var window = screen.WaitForWindow(app.Id);
        app.WaitForLog("Scene 'Privacy' loaded");
        app.WaitForLog("Pointer input: every event of X11 window");

        // One xdotool call sends press and release back to back, so both reach the window between two frames.
        screen.Xdotool("mousemove", "--window", window, AcceptButtonX, AcceptButtonY, "mousedown", 1, "mouseup", 1);
        app.WaitForLog("Scene 'Start' loaded");

        // Without a server the start screen offers another try, which Enter presses.
        app.WaitForLog("The version check failed");
        screen.Xdotool("keydown", "Return", "keyup", "Return");
        app.WaitForLog("The version check failed", count: 2);
    }

    [Fact]
    public void The_close_button_ends_the_program_when_nothing_holds_it()
    {
        using var app = new RunningDesktop(screen, folder, "--server", NoServer);
        var window = screen.WaitForWindow(app.Id);
        app.WaitForLog("Scene 'Privacy' loaded");

        screen.RequestClose(window);
        Assert.Equal(0, app.WaitForExit());
    }
}
