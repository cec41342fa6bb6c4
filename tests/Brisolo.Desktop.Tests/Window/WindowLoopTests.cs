using System.Numerics;
using System.Runtime.InteropServices;
using Brisolo.Desktop.Window;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Raylib_cs;

namespace Brisolo.Desktop.Tests.Window;

/// <summary>
/// The window loop in this process, on a display of its own, where the test sees every UI event and answers the close
/// request itself. Raylib has one window per process, so these run apart from every other collection.
/// </summary>
[Collection(WindowLoopCollection.Name)]
public sealed class WindowLoopTests(WindowLoopCollection.OwnDisplay display)
{
    private readonly VirtualDisplay screen = display.Screen;
    private volatile bool loopEnded;

    [Fact]
    public void Pointer_events_arrive_in_order_at_their_own_positions()
    {
        using var device = new Device(new DeviceOptions { Name = "window-test" });
        var pad = Ui.Panel(Ui.Canvas(device, "Canvas").gameObject, "Pad", new Rgba(0.2f, 0.3f, 0.2f)).gameObject.AddComponent<PointerProbe>();

        // Window pixels; the 1280×720 window shows the 1920×1080 reference at two thirds, so reference = window × 1.5.
        RunWindow(device, window =>
        {
            screen.Xdotool("mousemove", "--window", window, 100, 100, "mousedown", 1, "mouseup", 1);
            screen.Xdotool("mousemove", "--window", window, 400, 300, "click", 5, "click", 4);
            screen.Xdotool("mousemove", "--window", window, 200, 200, "mousedown", 1, "mousemove", "--window", window, 260, 240, "mouseup", 1);
            WaitUntil(() => pad.Seen.Count >= 8); // what did arrive shows below
        });

        Assert.Equal(
        [
            "down 150,150", "up 150,150", "click 150,150",
            "scroll 600,450 -1", "scroll 600,450 1",
            "down 300,300", "drag 390,360 by 90,60", "up 390,360", // a drag is no click
        ], pad.Seen.ToArray());
    }

    [Fact]
    public void A_close_request_the_game_declines_keeps_the_loop_running_until_the_game_quits()
    {
        using var device = new Device(new DeviceOptions { Name = "window-test" });
        var frames = device.CreateObject("Frames").AddComponent<FrameCounter>();
        int asked = 0, frameOfFirstNo = int.MaxValue;
        device.CloseRequested = () =>
        {
            // The game asks the player first; the second request stands for the confirmed one.
            if (++asked == 1) frameOfFirstNo = frames.Count;
            else device.Quit();
            return false;
        };

        RunWindow(device, window =>
        {
            screen.RequestClose(window);
            Assert.True(WaitUntil(() => Volatile.Read(ref asked) == 1 && frames.Count > Volatile.Read(ref frameOfFirstNo) + 30),
                $"the loop did not run on after the first answer (asked {Volatile.Read(ref asked)}×, loop ended: {loopEnded})");
            screen.RequestClose(window);
            Assert.True(WaitUntil(() => device.QuitRequested), "the second request did not reach the game");
        });

        Assert.Equal(2, asked); // once per request: the request does not stay set in the frames after it
        Assert.Contains(device.Log.Recent, l => l.Contains("the game keeps it open"));
    }

    [Fact]
    public void An_unchanged_screen_is_not_drawn_again_while_the_loop_ticks_on_and_a_turning_element_is_drawn_every_frame()
    {
        using var device = new Device(new DeviceOptions { Name = "window-test" });
        var canvas = Ui.Canvas(device, "Canvas").gameObject;
        Ui.Label(Ui.Panel(canvas, "Pad", new Rgba(0.2f, 0.3f, 0.2f)).gameObject, "Title", "Grüß Gott");
        var turning = Ui.Panel(canvas, "Spinner", Rgba.White, Placement.Center(new Vector2(80, 80))).gameObject.AddComponent<AnimRotate>();
        turning.enabled = false;
        var frames = device.CreateObject("Frames").AddComponent<FrameCounter>();
        var file = Path.Combine(Directory.CreateTempSubdirectory("brisolo-timings-").FullName, "timings.txt");
        using (var timings = FrameTimings.TryOpen(file, out var error) ?? throw new InvalidOperationException(error))
        {
            RunWindow(device, _ =>
            {
                WaitUntil(() => frames.Count > 120);
                device.MainThread.Post(() =>
                {
                    timings.Mark("turning");
                    turning.enabled = true;
                });
                int from = frames.Count;
                WaitUntil(() => frames.Count > from + 120);
            }, timings);
        }

        var lines = File.ReadAllLines(file).Select(l => l.Split(' ')).ToList();
        int mark = lines.FindIndex(l => l[0] == "mark");
        bool Drawn(string[] l) => l[0] == "frame" && l[3] != "-1.000";
        var still = lines.Take(mark).Where(l => l[0] == "frame").Skip(30).ToList(); // the first frames settle and make pictures
        var moving = lines.Skip(mark + 2).Where(l => l[0] == "frame").ToList();
        Assert.True(still.Count > 60 && still.Count(Drawn) <= 1, $"{still.Count(Drawn)} of {still.Count} frames of a still screen were drawn");
        Assert.True(moving.Count > 60 && moving.All(Drawn), $"{moving.Count(Drawn)} of {moving.Count} frames of a turning element were drawn");
    }

    /// <summary>Runs the window loop on this thread while <paramref name="drive"/> works the window from another; the loop ends when the driver is done.</summary>
    private void RunWindow(Device device, Action<ulong> drive, FrameTimings? timings = null)
    {
        using var window = GameWindow.TryOpen(device, out var error) ?? throw new InvalidOperationException(error);
        window.Timings = timings;
        // Raylib keeps its window flags across windows of one process, also the hidden flag of the rendering tests' window.
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Exception? failure = null;
        var driver = Task.Run(() =>
        {
            try { drive(WindowLoopCollection.OwnWindow()); }
            catch (Exception e) { failure = e; }
            finally { device.MainThread.Post(device.Quit); }
        });
        window.RunLoop(null, 0);
        loopEnded = true;
        driver.Wait();
        if (failure != null) throw new Xunit.Sdk.XunitException($"driving the window failed: {failure}");
    }

    /// <summary>False once the loop has ended or a minute has passed without the condition.</summary>
    private bool WaitUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddMinutes(1);
        while (!condition())
        {
            if (loopEnded || DateTime.UtcNow > until) return condition();
            Thread.Sleep(20);
        }
        return true;
    }

    private sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IScrollHandler, IDragHandler
    {
        private readonly List<string> seen = [];

        public IReadOnlyList<string> Seen { get { lock (seen) return seen.ToArray(); } }

        public void OnPointerDown(PointerEvent e) => Add($"down {At(e.Position)}");
        public void OnPointerUp(PointerEvent e) => Add($"up {At(e.Position)}");
        public void OnPointerClick(PointerEvent e) => Add($"click {At(e.Position)}");
        public void OnScroll(PointerEvent e) => Add($"scroll {At(e.Position)} {e.Wheel}");
        public void OnDrag(PointerEvent e) => Add($"drag {At(e.Position)} by {At(e.Delta)}");

        private void Add(string what) { lock (seen) seen.Add(what); }
        private static string At(Vector2 p) => FormattableString.Invariant($"{p.X:0},{p.Y:0}");
    }

    private sealed class FrameCounter : Component
    {
        private int count;
        public int Count => Volatile.Read(ref count);
        protected override void Update() => Interlocked.Increment(ref count);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowLoopCollection : ICollectionFixture<WindowLoopCollection.OwnDisplay>
{
    public const string Name = "Window loop in this process";

    private static VirtualDisplay? current;

    /// <summary>The shown window of this process on the collection's display.</summary>
    public static ulong OwnWindow() => current!.WaitForWindow(Environment.ProcessId);

    /// <summary>Points this process's DISPLAY, which the window library reads natively, at a display of its own for the collection.</summary>
    public sealed class OwnDisplay : IDisposable
    {
        private readonly string? previous = Environment.GetEnvironmentVariable("DISPLAY");

        public OwnDisplay()
        {
            Screen = VirtualDisplay.Start();
            if (setenv("DISPLAY", Screen.Name, 1) != 0) throw new InvalidOperationException("DISPLAY not set for the virtual display");
            current = Screen;
        }

        internal VirtualDisplay Screen { get; }

        public void Dispose()
        {
            current = null;
            if (previous != null) setenv("DISPLAY", previous, 1); else unsetenv("DISPLAY");
            Screen.Dispose();
        }
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);
}
