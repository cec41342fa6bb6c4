using Brisolo.Desktop.Hosting.Headless;
using Brisolo.Desktop.Window;
using Brisolo.Game;
using Brisolo.Game.Lobby;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.Records;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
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
        if (options is { Headless: true, Engine: true }) return EngineRun.Run(options, Console.Out);
        if (options.Headless) return HeadlessRun.Run(options, Console.Out);
        if (options.RegisterLinks || options.DesktopEntry) return RegisterLinks(menu: options.DesktopEntry);
        if (options.RemoveDesktopEntry) return RemoveDesktopEntry();
        if (options.IconsFolder is { } icons) return IconExport.Run(icons, Console.Out, Console.Error);

        var dataFolder = options.DataFolder ?? DefaultDataFolder();
        if (options.Link is { } handed && LinkHandOver.TryHandOver(dataFolder, handed))
        {
            Console.WriteLine("Die Einladung ging an das Brisolo, das schon läuft.");
            return 0;
        }
        var settings = AppSettings.Load(dataFolder, out var settingsProblem);
        if (settingsProblem != null) Console.Error.WriteLine(settingsProblem);
        var trusted = settings.TrustedCertificates(out var certificateError);
        if (certificateError != null) Console.Error.WriteLine(certificateError + " Die App vertraut nur den Zertifikaten des Systems.");
        // Outlives the device, whose credentials may still be on their way into the keyring while it closes.
        using var bus = SessionBus.OfThisSession();
        using var device = new Device(new DeviceOptions
        {
            Name = "desktop", DataFolder = dataFolder, Seed = options.Seed, LogToConsole = true, Settings = settings.ForDevice(),
            Keyring = new SecretServiceKeyring(bus, Path.GetFullPath(dataFolder)),
            TrustedCertificates = trusted,
        });
        // The embedded room server starts beside the window and the first screen, each of which takes a good part of the
        // time to the first frame. Its address is known before it listens (a copy of the app that runs it already is
        // joined at the same address); what talks to it before it listens waits for it (Device.ServerReady).
        using var own = new OwnServer(device, Path.Combine(dataFolder, "accounts"));
        var choice = new DesktopServerChoice(dataFolder, options.ServerUrl ?? AppSettings.EnvironmentServerUrl(), own);
        device.Shell.ServerChoice = choice;
        if (settingsProblem != null) device.Log.Error($"{AppSettings.UserFileName} of the data folder is no valid JSON; the start passes over it");
        device.Network.DefaultServerUrl = choice.Use(options.ServerUrl ?? settings.ServerUrl);
        device.Log.Info($"Room server: {device.Network.DefaultServerUrl}");
        // Then, while the first screen is shown, the wire formatters are built. Fire and forget: one it has not built
        // yet is built by its first message instead.
        _ = device.ServerReady.ContinueWith(_ => WireWarmUp.Run(device.Log), TaskScheduler.Default);
        BrisoloGame.Install(device);
        MatchRecordWriter.Attach(device, options.RecordFolder is { } records ? new RecordStore(records, keep: null) : RecordStore.InDataFolder(dataFolder));
        device.Shell.Opener = url => SystemOpener.Open(url, () => device.MainThread.Post(() => device.Shell.ReportOpenFailed(url)));
        using var notifier = new FreedesktopNotifier(device.Log, bus);
        device.Shell.Notifier = notifier;
        if (options.Link is { } link) ProcessDeepLinkMngr.Of(device).onDeepLinkActivated(link);
        using var handOver = LinkHandOver.Listen(dataFolder, device);
        return RunWindow(device, options);
    }

    private static int RunWindow(Device device, LaunchOptions options)
    {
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
        using var timings = OpenTimings(options.TimingsPath, device);
        window.Timings = timings;
        if (options.ReplayFile is { } replay) ReplayScene.Open(device, replay);
        else device.Scenes.LoadScene(scene);
        if (options.VsComputer is { } seats && VsComputer.Start(device, seats, options.AutoPlay) is { } moments && timings != null)
            moments.Reported += timings.Mark;
        else if (options.Room is { } room) RoomMatch.Start(device, room, options.Seat, options.AutoPlay, options.ShotsFolder);
        else if (options.AutoPlay)
        {
            // Plays every table the player reaches.
            var bot = AutoPlayer.Create(device);
            bot.thinkSeconds = VsComputer.WindowThinkSeconds;
            bot.raiseOften = options.RaiseOften;
        }
        if (device.Roots.Select(r => r.GetComponent<AutoPlayer>()).OfType<AutoPlayer>().FirstOrDefault() is { } autoPlayer)
            window.StandInForPlayer = autoPlayer.TapFromOutside();
        return window.RunLoop(options.ScreenshotPath, options.SettleFrames);
    }

    private static FrameTimings? OpenTimings(string? path, Device device)
    {
        if (path == null) return null;
        var timings = FrameTimings.TryOpen(path, out var error, device.Log);
        if (timings == null)
        {
            device.Log.Error($"Frame times not written to {path}: {error}");
            Console.Error.WriteLine($"Die Zeiten können nicht nach \"{path}\" geschrieben werden: {error}");
        }
        return timings;
    }

    private static int RegisterLinks(bool menu)
    {
        var (entry, error) = LinkRegistration.Register(Environment.ProcessPath ?? "Brisolo.Desktop", menu, DesktopFolders.OfUser());
        if (entry == null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        Console.WriteLine(menu ? $"Brisolo steht jetzt im Menü und öffnet brisolo://-Links ({entry})." : $"brisolo://-Links öffnen jetzt Brisolo ({entry}).");
        return 0;
    }

    private static int RemoveDesktopEntry()
    {
        if (LinkRegistration.Unregister(DesktopFolders.OfUser()) is { } error)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        Console.WriteLine("Brisolo steht nicht mehr im Menü und öffnet keine brisolo://-Links mehr.");
        return 0;
    }

    /// <summary>The user's config folder (XDG on Linux, AppData on Windows, Library on macOS).</summary>
    internal static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "Brisolo");
}
