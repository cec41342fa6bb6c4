using Brisolo.Desktop.Audio;
using Brisolo.Desktop.Rendering;
using Brisolo.Game.Art;
using Brisolo.Game.Sound;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Raylib_cs;

namespace Brisolo.Desktop.Window;

/// <summary>The native window: 1280×720 to start or full screen, resizable, as many frames a second as the player's cap
/// allows, drawing one device's UI letterboxed; with it the sound device.</summary>
public sealed class GameWindow : IDisposable
{
    private readonly Device device;
    private readonly FontLibrary fonts;
    private readonly UiRenderer renderer;
    private readonly RaylibInput input;

    private GameWindow(Device device, FontLibrary fonts)
    {
        this.device = device;
        this.fonts = fonts;
        renderer = UiRenderer.ForWindow(device, fonts);
        input = new RaylibInput(device.Log);
        device.Input.Clipboard = new RaylibClipboard();
        device.Shell.PictureExport = (resourcePath, file) =>
        {
            try
            {
                renderer.Pictures.SavePng(device.Resources, resourcePath, file);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or KeyNotFoundException)
            {
                device.Log.Error($"The picture '{resourcePath}' was not written", e);
                return false;
            }
        };
        // A picture of the window is taken from the next frame drawn, never from the screen around it.
        device.Shell.WindowCapture = path =>
        {
            pendingCapture = path;
            return true;
        };
    }

    private string? pendingCapture;
    private readonly FramePacer pacer = new();
    private RaylibSoundOutput? sound;

    /// <summary>Opens the window and its font; null with a German explanation when either is not possible.</summary>
    public static GameWindow? TryOpen(Device device, out string error)
    {
        error = "";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: under software rendering 4× multisampling made every drawn frame cost two to three times
        // as much, and the edges it smoothed (rounded panels) are drawn smooth without it (RoundedRects).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        // Asking fontconfig for the font files needs no window: it runs while the window opens.
        var fontFiles = Task.Run(() => FontLocator.Locate(FontLocator.FcMatch, File.Exists));
        Raylib.InitWindow(1280, 720, "Brisolo");
        if (!Raylib.IsWindowReady())
        {
            error = "Das Fenster konnte nicht geöffnet werden. Unter Linux braucht Brisolo OpenGL 3.3 (Debian: libgl1-mesa-dri) und eine grafische Sitzung.";
            return null;
        }
        Raylib.SetWindowMinSize(480, 270);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game ("back"), not to closing the window
        Raylib.SetTargetFPS(0); // the loop paces itself and sleeps; raylib's limiter would spin through the end of each frame
        var fonts = FontLibrary.TryLoad(fontFiles.GetAwaiter().GetResult(), out var fontError);
        if (fonts == null)
        {
            Raylib.CloseWindow();
            error = fontError;
            device.Log.Error(fontError);
            return null;
        }
        return new GameWindow(device, fonts);
    }

    /// <summary>A gap this long between two frames means the machine slept (a minimised window only slows down).</summary>
    public const float SleepGapSeconds = 30f;

    /// <summary>Time a frame may spend between frames on pictures that no screen has shown yet.</summary>
    private static readonly TimeSpan PictureBudget = TimeSpan.FromMilliseconds(6);

    /// <summary>Where each frame's tick and drawing times go, for the start-up benchmark; none by default.</summary>
    public FrameTimings? Timings { get; set; }

    /// <summary>
    /// Runs where a person's clicks come in, before the tick: a bot that plays for the player (<c>--autoplay</c>) taps
    /// from here, so the frame times measure the table and not the bot looking at it.
    /// </summary>
    public Action? StandInForPlayer { get; set; }

    /// <summary>
    /// Ticks until the app quits or the window is closed with the game's consent, drawing only the frames whose screen
    /// changed (<see cref="RedrawRule"/>), ticking a screen at rest only now and then (<see cref="RestRule"/>) and
    /// sleeping between frames (<see cref="FramePacer"/>); with a screenshot path, saves one PNG after the scene settled
    /// and ends.
    /// </summary>
    public int RunLoop(string? screenshotPath, int settleFrames)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var redraw = new RedrawRule();
        var rest = new RestRule();
        FollowDisplaySettings();
        device.Display.Changed += FollowDisplaySettings;
        bool picturesQueued = true, wasAttended = true, shown = false;
        Letterbox? lastBox = null;
        double last = 0;
        int frame = 0;
        while (!device.QuitRequested)
        {
            // The close request holds for one frame only: the next frame's events start it afresh, so a game that says
            // "not yet" is asked again only when the player closes the window again.
            if (Raylib.WindowShouldClose())
            {
                if (!Raylib.IsWindowReady() || device.MayClose()) break;
                device.Log.Info("Closing the window was asked for; the game keeps it open");
            }
            // The scenes' area and the banner strip beside it.
            var box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), device.Frame.Bounds);
            bool fed = input.Feed(device.Input, box);
            // F11 switches between window and full screen on every screen, as in most programs; the choice is kept.
            if (input.TakeFullScreenKey()) device.Display.FullScreen = !device.Display.FullScreen;
            try { StandInForPlayer?.Invoke(); }
            catch (Exception e) { device.Log.Error("The bot that plays for the player failed", e); }
            bool exposed = input.TakeExposed();
            // A caret shows only in the window that has the keyboard, and blinks afresh when it comes back.
            bool refocused = device.Input.SetWindowFocused(Raylib.IsWindowFocused());
            // A screenshot run counts its frames to settle, so it never rests.
            bool woken = fed || exposed || refocused || screenshotPath != null || pendingCapture != null || picturesQueued || box != lastBox
                         || !device.MainThread.IsEmpty || device.Scenes.IsLoading;
            lastBox = box;
            double now = clock.Elapsed.TotalSeconds;
            if (rest.ShouldTick(now, woken))
            {
                double elapsed = now - last;
                last = now;
                if (elapsed > SleepGapSeconds) device.ResumeFromSleep();
                device.Tick(Math.Min(elapsed, 0.25)); // a stalled frame must not skip whole timers
                double ticked = clock.Elapsed.TotalSeconds;

                var plan = renderer.Plan(box);
                rest.Ticked(ticked, plan.Look, (device.Input.Focused as InputField)?.CaretChangeIn ?? double.PositiveInfinity);
                bool shoot = screenshotPath != null && ++frame >= settleFrames;
                double? drawMs = null;
                if (redraw.ShouldDraw(plan.Signature, ticked, wanted: shoot || pendingCapture != null || exposed))
                {
                    Draw(plan, shoot ? screenshotPath : null);
                    redraw.Drew(plan.Signature, ticked);
                    drawMs = (clock.Elapsed.TotalSeconds - ticked) * 1000;
                }

                Timings?.Frame((ticked - now) * 1000, drawMs, device.Scenes.ActiveScene);
                if (shoot) return 0;
                // What the first frame does not need waits until it is on screen.
                if (drawMs != null && !shown)
                {
                    shown = true;
                    AfterFirstFrame();
                }

                if (picturesQueued) picturesQueued = renderer.PrepareMorePictures(PictureBudget);
            }

            bool attended = device.Input.WindowFocused && !Raylib.IsWindowMinimized() && !Raylib.IsWindowHidden();
            if (attended != wasAttended)
            {
                device.Log.Info(attended ? $"The window has the player's attention: up to {device.Display.FrameCap} frames a second" : "The window is in the background: a few frames a second");
                wasAttended = attended;
            }
            var wait = pacer.Wait(clock.Elapsed.TotalSeconds, attended);
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            // Events are read after the sleep, right before the next frame uses them: the pointer comes over a queue of
            // its own that is read then, and keys read before the sleep would reach the game after a later click.
            Raylib.PollInputEvents();
        }
        return 0;
    }

    /// <summary>The window mode and the frame-rate cap as the player chose them, at start and after each change.</summary>
    private void FollowDisplaySettings()
    {
        pacer.AttendedInterval = 1.0 / device.Display.FrameCap;
        bool full = device.Display.FullScreen;
        if (full == Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        // Borderless over the whole monitor, not a change of video mode: switching is quick and other windows stay as they are.
        Raylib.ToggleBorderlessWindowed();
        int monitor = Raylib.GetCurrentMonitor();
        device.Log.Info(full ? $"Full screen: {Raylib.GetMonitorWidth(monitor)}×{Raylib.GetMonitorHeight(monitor)}" : "Back in a window");
    }

    /// <summary>The window's icon and the sound device: neither is needed for the first frame, and opening the sound
    /// device can take a moment.</summary>
    private void AfterFirstFrame()
    {
        SetIcon();
        sound = RaylibSoundOutput.TryOpen(GameSounds.All, out var reason);
        if (sound != null)
        {
            device.Sound.Output = sound;
            device.Log.Info("Sound device open");
        }
        else device.Log.Warning($"No sound: {reason}; the game plays without sound");
    }

    /// <summary>The app's icon in the sizes window managers show (title bar, task switcher).</summary>
    private unsafe void SetIcon()
    {
        var images = new List<Raylib_cs.Image>();
        try
        {
            foreach (var size in new[] { 32, 64, 128 }) images.Add(renderer.Pictures.ImageOf(AppIconArt.Draw(size)));
            var array = images.ToArray();
            fixed (Raylib_cs.Image* first = array) Raylib.SetWindowIcons(first, array.Length);
        }
        catch (InvalidOperationException e) { device.Log.Warning($"The window has no icon: {e.Message}"); }
        finally
        {
            foreach (var image in images) Raylib.UnloadImage(image);
        }
    }

    private void Draw(ScreenPlan plan, string? screenshotPath)
    {
        Raylib.BeginDrawing();
        renderer.Draw(plan);
        if (screenshotPath != null) SaveScreenshot(screenshotPath);
        if (pendingCapture != null)
        {
            SaveScreenshot(pendingCapture);
            pendingCapture = null;
        }
        // What raylib's EndDrawing does but its frame limiter and its event poll, which come after the loop's sleep.
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
    }

    private void SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Written beside the target and renamed over it, so nobody ever reads half a picture.
            var partial = full + ".part.png";
            if (!Raylib.ExportImage(image, partial)) device.Log.Error($"Screenshot '{full}' not written");
            else
            {
                File.Move(partial, full, overwrite: true);
                device.Log.Info($"Screenshot written to {full}");
            }
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        device.Display.Changed -= FollowDisplaySettings;
        if (device.Sound.Output == sound) device.Sound.Output = null;
        sound?.Dispose();
        input.Dispose();
        renderer.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
    }
}
