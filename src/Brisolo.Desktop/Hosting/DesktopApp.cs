using Brisolo.Desktop.Hosting.Headless;
using Brisolo.Desktop.Window;
using Brisolo.Game;
using Brisolo.Game.Lobby;
using Brisolo.Game.Match.Offline;
using Brisolo.Platform.Engine;
using Brisolo.Server;

namespace Brisolo.Desktop.Hosting;

/// <summary>Runs one device in a window: parse the command line, open the window, tick and draw until it closes.</summary>
public static class DesktopApp
{
    public static int Run(string[] args)
    {
        var (options, error) = LaunchOptions.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (options.Headless) return HeadlessRun.Run(options, Console.Out);
        if (options.RegisterLinks) return RegisterLinks();

        var dataFolder = options.DataFolder ?? DefaultDataFolder();
        if (options.Link is { } handed && LinkHandOver.TryHandOver(dataFolder, handed))
        {
            Console.WriteLine("Die Einladung ging an das Brisolo, das schon läuft.");
            return 0;
        }
        var settings = AppSettings.Load(dataFolder);
        using var device = new Device(new DeviceOptions
        {
            Name = "desktop", DataFolder = dataFolder, Seed = options.Seed, LogToConsole = true, Settings = settings.ForDevice(),
        });
        BrisoloGame.Install(device);
        device.Shell.Opener = SystemOpener.Open;
        using var notifier = FreedesktopNotifier.OnSessionBus(device.Log);
        device.Shell.Notifier = notifier;
        if (options.Link is { } link) ProcessDeepLinkMngr.Of(device).onDeepLinkActivated(link);
        using var handOver = LinkHandOver.Listen(dataFolder, device);
        var configured = options.ServerUrl ?? settings.ServerUrl;
        var embedded = string.IsNullOrWhiteSpace(configured) ? StartEmbedded(device, Path.Combine(dataFolder, "accounts")) : null;
        try { return RunWindow(device, options, embedded?.Url ?? configured); }
        finally { embedded?.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
    }

    private static int RunWindow(Device device, LaunchOptions options, string serverUrl)
    {
        device.Log.Info($"Room server: {serverUrl}");
        device.Network.DefaultServerUrl = serverUrl;

        using var window = GameWindow.TryOpen(device, out var windowError);
        if (window == null)
        {
            Console.Error.WriteLine(windowError);
            return 1;
        }

        var scene = options.Gallery ? BrisoloGame.GalleryScene : options.Scene ?? BrisoloGame.FirstScene;
        if (!device.Scenes.Has(scene))
        {
            Console.Error.WriteLine($"Die Szene \"{scene}\" gibt es nicht.");
            return 2;
        }
        device.Scenes.LoadScene(scene);
        if (options.VsComputer is { } seats) VsComputer.Start(device, seats, options.AutoPlay);
        else if (options.Room is { } room) RoomMatch.Start(device, room, options.Seat, options.AutoPlay, options.ShotsFolder);
        else if (options.AutoPlay)
        {
            // Plays every table the player reaches.
            var bot = AutoPlayer.Create(device);
            bot.thinkSeconds = VsComputer.WindowThinkSeconds;
            bot.raiseOften = options.RaiseOften;
        }
        return window.RunLoop(options.ScreenshotPath, options.SettleFrames);
    }

    private static EmbeddedServer? StartEmbedded(Device device, string accountFolder)
    {
        try { return EmbeddedServer.StartOrJoinAsync(BrisoloServer.DefaultUrl, accountFolder, device.Log).GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            // The game against the computer and the card table still work; online play reports its own failure.
            device.Log.Error("The embedded room server did not start", e);
            return null;
        }
    }

    private static int RegisterLinks()
    {
        var (entry, error) = LinkRegistration.Register(Environment.ProcessPath ?? "Brisolo.Desktop");
        if (entry == null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        Console.WriteLine($"brisolo://-Links öffnen jetzt Brisolo ({entry}).");
        return 0;
    }

    /// <summary>The user's config folder (XDG on Linux, AppData on Windows, Library on macOS).</summary>
    private static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "Brisolo");
}
