using System.Globalization;
using Brisolo.Bench.Frames;
using Brisolo.Game.Accounts;
using Brisolo.Game.Lobby;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Bench.Startup;

/// <summary>
/// The app against a bare Raylib-cs program (same window size, 60 fps loop clearing and drawing a rectangle), each
/// started as its own process several times, taking turns: time to the first frame (the app with its picture cache
/// filled and with an empty data folder), resident memory and CPU use on the unchanged start dashboard, resident memory
/// once a first start has drawn its pictures, resident memory at the end of the first round of a game against the
/// computer, and the ticks of that round; then CPU use at rest on each screen a player may leave open (guest name, start
/// dashboard, lobby, room, a table waiting for the other player), with the window focused and in the background, on
/// a room server of the benchmark's own. Run it under xvfb-run.
/// </summary>
public static class StartupBenchmark
{
    private static readonly TimeSpan FirstFrameLimit = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan RoundLimit = TimeSpan.FromMinutes(4);
    private const double HitchMs = 16;

    public static Task<int> RunAsync(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup needs a display: run it under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
            return Task.FromResult(2);
        }
        int runs = Math.Clamp(BenchWindow.Option(args, "runs", 5), 1, 50);
        var settle = TimeSpan.FromSeconds(BenchWindow.Option(args, "settle", 3.0));
        var idle = TimeSpan.FromSeconds(BenchWindow.Option(args, "idle", 5.0));
        var work = Directory.CreateTempSubdirectory("brisolo-startup-");
        try
        {
            var publish = Path.Combine(PublishedPrograms.RepositoryRoot(), "bench", "Brisolo.Bench", "bin", "startup");
            var app = BenchWindow.Option<string>(args, "app", "") is { Length: > 0 } a ? a
                : PublishedPrograms.Publish("src/Brisolo.Desktop/Brisolo.Desktop.csproj", Path.Combine(publish, "app"), "Brisolo.Desktop", Console.Out);
            var bare = BenchWindow.Option<string>(args, "bare", "") is { Length: > 0 } b ? b
                : PublishedPrograms.Publish("bench/Brisolo.Bare/Brisolo.Bare.csproj", Path.Combine(publish, "bare"), "Brisolo.Bare", Console.Out);
            if (app == null || bare == null) return Task.FromResult(1);
            var programs = new Programs(app, bare, work.FullName, EnvironmentOf(args));
            return Task.FromResult(Run(programs, runs, settle, idle, restOnly: args.Contains("--rest-only"), noRest: args.Contains("--no-rest")));
        }
        finally { work.Delete(recursive: true); }
    }

    /// <summary>Each <c>--app-env NAME=VALUE</c>: a runtime setting to try on the app (the bare program runs without it).</summary>
    private static Dictionary<string, string> EnvironmentOf(string[] args)
    {
        var environment = new Dictionary<string, string> { ["BRISOLO_HouseAds"] = "on" };
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] != "--app-env") continue;
            var pair = args[i + 1].Split('=', 2);
            if (pair.Length != 2) throw new ArgumentException($"--app-env expects NAME=VALUE, not \"{args[i + 1]}\"");
            environment[pair[0]] = pair[1];
        }
        return environment;
    }

    private sealed record Programs(string App, string Bare, string Work, IReadOnlyDictionary<string, string> AppEnvironment)
    {
        public string Warm => Path.Combine(Work, "warm");
        public string Timings => Path.Combine(Work, "timings.txt");
        public string NewDataFolder() => Directory.CreateTempSubdirectory("brisolo-startup-cold-").FullName;
    }

    private sealed class Figures
    {
        public readonly List<double> BareFirst = [], BareRss = [], BareCpu = [];
        public readonly List<double> WarmFirst = [], ColdFirst = [], StartRss = [], ColdRss = [], StartCpu = [];
        public readonly List<double> GameRss = [], RoundMaxTick = [], RoundHitches = [], RoundFrames = [], GameDrawMs = [];
        public readonly List<string> Notes = [];
        /// <summary>CPU share at rest per screen and focus, e.g. "lobby, focused".</summary>
        public readonly Dictionary<string, List<double>> RestCpu = [];

        public void Rest(string screen, double share)
        {
            if (!RestCpu.TryGetValue(screen, out var shares)) RestCpu[screen] = shares = [];
            shares.Add(share);
        }
    }

    /// <param name="restOnly">Only the bare program and the screens at rest.</param>
    /// <param name="noRest">All but the screens at rest.</param>
    private static int Run(Programs programs, int runs, TimeSpan settle, TimeSpan idle, bool restOnly, bool noRest)
    {
        Console.WriteLine($"startup: {runs} runs each, taking turns; app {programs.App}, bare {programs.Bare}; settle {settle.TotalSeconds:0.#} s, idle window {idle.TotalSeconds:0.#} s; "
                          + $"app environment {string.Join(' ', programs.AppEnvironment.Select(e => e.Key + "=" + e.Value))}");
        var figures = new Figures();
        ReturningGuest(programs.Warm);
        // Not counted: fills the warm data folder's picture cache and brings both programs' files into the page cache.
        StartScreen(programs, programs.Warm, settle, TimeSpan.Zero, new Figures());
        Bare(programs, settle, TimeSpan.Zero, new Figures());
        for (int run = 1; run <= runs; run++)
        {
            Bare(programs, settle, idle, figures);
            if (!restOnly)
            {
                StartScreen(programs, programs.Warm, settle, idle, figures);
                var cold = programs.NewDataFolder();
                try { ColdStart(programs, cold, settle + idle, figures); }
                finally { Directory.Delete(cold, recursive: true); }
                Game(programs, figures);
            }
            if (!noRest) RestScreens(programs, settle, idle, figures);
            Console.WriteLine($"run {run}/{runs} done");
        }
        Report(figures, Console.Out);
        return 0;
    }

    /// <summary>A player who chose a guest name before finds it in the name form, and Enter leads to the start dashboard.</summary>
    private static void ReturningGuest(string data)
    {
        using var device = new Device(new DeviceOptions { Name = "bench", DataFolder = data });
        device.Preferences.SetString(NetConnect.NicknameKey, "Messgast");
        device.Preferences.SetInt(AccountCanvas.GuestKey, 1);
    }

    private static void Bare(Programs programs, TimeSpan settle, TimeSpan idle, Figures figures)
    {
        using var bare = WatchedProcess.Start(programs.Bare, [], programs.Timings);
        if (!bare.WaitFor(() => bare.FirstFrameMs != null, FirstFrameLimit)) throw new InvalidOperationException("the bare program drew no frame");
        figures.BareFirst.Add(bare.FirstFrameMs!.Value);
        Thread.Sleep(settle);
        if (idle > TimeSpan.Zero) figures.BareCpu.Add(bare.CpuShare(idle));
        figures.BareRss.Add(bare.RssMb());
    }

    /// <summary>The start screen of a returning guest: the name form, confirmed with Enter, then the start dashboard.</summary>
    private static void StartScreen(Programs programs, string data, TimeSpan settle, TimeSpan idle, Figures figures)
    {
        using var app = StartApp(programs, data, ["--scene", "Start", "--seed", "2"]);
        if (!app.WaitFor(() => app.FirstFrameMs != null, FirstFrameLimit)) throw new InvalidOperationException("the app drew no frame");
        figures.WarmFirst.Add(app.FirstFrameMs!.Value);
        Thread.Sleep(TimeSpan.FromSeconds(1));
        if (!app.PressKey("Return")) figures.Notes.Add("Enter did not reach the app (xdotool missing?): measured on the name form");
        Thread.Sleep(settle);
        if (idle > TimeSpan.Zero) figures.StartCpu.Add(app.CpuShare(idle));
        figures.StartRss.Add(app.RssMb());
        NoteServer(data, figures);
    }

    /// <summary>A first start: the pictures are drawn after the first frame, and what drawing them took stays measured.</summary>
    private static void ColdStart(Programs programs, string data, TimeSpan settle, Figures figures)
    {
        using var app = StartApp(programs, data, ["--scene", "Start"]);
        if (!app.WaitFor(() => app.FirstFrameMs != null, FirstFrameLimit)) throw new InvalidOperationException("the app drew no frame");
        figures.ColdFirst.Add(app.FirstFrameMs!.Value);
        Thread.Sleep(settle);
        figures.ColdRss.Add(app.RssMb());
    }

    /// <summary>A game against the computer, a bot tapping for the player, until the points of the first round show.</summary>
    private static void Game(Programs programs, Figures figures)
    {
        using var app = StartApp(programs, programs.Warm, ["--vs-computer", "4", "--autoplay"]);
        if (!app.WaitFor(() => app.MarkAt("round-over") != null, RoundLimit))
        {
            figures.Notes.Add("a game did not finish its first round in time");
            return;
        }
        figures.GameRss.Add(app.RssMb());
        NoteServer(programs.Warm, figures);
        double end = app.MarkAt("round-over")!.Value;
        var round = app.Frames().Where(f => f.Scene == "Game" && f.At <= end).ToList();
        figures.RoundMaxTick.Add(round.Max(f => f.TickMs));
        figures.RoundHitches.Add(round.Count(f => f.TickMs > HitchMs));
        figures.RoundFrames.Add(round.Count);
        figures.GameDrawMs.Add(Median(round.Where(f => f.DrawMs != null).Select(f => f.DrawMs!.Value).ToList()));
    }

    private static WatchedProcess StartApp(Programs programs, string data, string[] args, string? timings = null) =>
        WatchedProcess.Start(programs.App, args.Concat(["--data", data]), timings ?? programs.Timings, programs.AppEnvironment);

    /// <summary>
    /// The screens a player may leave open, each measured for <paramref name="idle"/> with its window focused and then in
    /// the background, on a room server of the benchmark's own: the name form, the start dashboard, the lobby, a room
    /// with the player's seat taken, and a table of two where one of them is to announce (both windows are measured:
    /// the one that waits, and the one that is asked).
    /// </summary>
    private static void RestScreens(Programs programs, TimeSpan settle, TimeSpan idle, Figures figures)
    {
        var server = Brisolo.Bench.Rooms.BenchServer.StartAsync(new Brisolo.Server.ServerLimits()).GetAwaiter().GetResult();
        string url = server.Address.ToString().TrimEnd('/');
        var data = programs.NewDataFolder();
        try
        {
            ReturningGuest(data);
            using (var app = StartApp(programs, data, ["--scene", "Start", "--server", url]))
            {
                if (!app.WaitFor(() => app.FirstFrameMs != null, FirstFrameLimit)) throw new InvalidOperationException("the app drew no frame");
                Thread.Sleep(settle);
                Rest(app, "guest name", idle, figures, caret: true);
                app.PressKey("Return");
                Thread.Sleep(settle);
                Rest(app, "start dashboard", idle, figures);
                // The banner's button comes first, online play second.
                app.PressKey("Tab");
                app.PressKey("Tab");
                app.PressKey("Return");
                Thread.Sleep(settle);
                Rest(app, "lobby", idle, figures);
            }
            using (var app = StartApp(programs, data, ["--server", url, "--room", "Ruhe", "--seat", "1"]))
            {
                Thread.Sleep(settle + settle);
                Rest(app, "room", idle, figures);
            }
            var other = programs.NewDataFolder();
            try
            {
                TwoSeats(data);
                TwoSeats(other);
                using var first = StartApp(programs, data, ["--server", url, "--room", "Tisch", "--seat", "1", "--seed", "3"]);
                using var second = StartApp(programs, other, ["--server", url, "--room", "Tisch", "--seat", "2", "--seed", "4"], programs.Timings + ".2");
                // The countdown of the room, the cut and the deal: then one of them is to announce.
                Thread.Sleep(TimeSpan.FromSeconds(25));
                Rest(first, "table (seat 1)", idle, figures);
                Rest(second, "table (seat 2)", idle, figures);
            }
            finally { Directory.Delete(other, recursive: true); }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static void TwoSeats(string data)
    {
        using var device = new Device(new DeviceOptions { Name = "bench", DataFolder = data });
        device.Preferences.SetInt(Brisolo.Game.Match.Offline.OfflineRoomSettings.NumberPlayersKey, 2);
    }

    /// <param name="caret">The screen has a focused text field: its caret blinks for a while after the window comes to
    /// the front, measured by itself, and the screen is at rest once the caret stays lit.</param>
    private static void Rest(WatchedProcess app, string screen, TimeSpan idle, Figures figures, bool caret = false)
    {
        if (!app.Focus(true)) figures.Notes.Add("the window could not be focused (xdotool missing?)");
        var focused = System.Diagnostics.Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(1));
        if (caret)
        {
            var blinking = TimeSpan.FromSeconds(InputField.BlinkingSeconds);
            if (focused.Elapsed + idle < blinking) figures.Rest(screen + ", focused, caret blinking", app.CpuShare(idle));
            var still = blinking + TimeSpan.FromSeconds(1) - focused.Elapsed;
            if (still > TimeSpan.Zero) Thread.Sleep(still);
        }
        figures.Rest(screen + ", focused", app.CpuShare(idle));
        app.Focus(false);
        Thread.Sleep(TimeSpan.FromSeconds(1));
        figures.Rest(screen + ", background", app.CpuShare(idle));
        app.Focus(true);
    }

    /// <summary>Another program on the embedded server's port would leave this app without its server, and lighter.</summary>
    private static void NoteServer(string data, Figures figures)
    {
        var log = Path.Combine(data, "brisolo.log");
        if (File.Exists(log) && File.ReadLines(log).Any(l => l.Contains("is in use; joining", StringComparison.Ordinal)))
            figures.Notes.Add("an app joined a room server that was already running: its memory lacks the embedded server");
    }

    private static void Report(Figures f, TextWriter output)
    {
        output.WriteLine();
        output.WriteLine($"{"",-52} {"app",12} {"bare",12} {"app/bare",10}  (medians; ratio: median of the runs' ratios)");
        Row(output, "first frame, picture cache filled", f.WarmFirst, f.BareFirst, "ms");
        Row(output, "first frame, empty data folder", f.ColdFirst, f.BareFirst, "ms");
        Row(output, "RSS on the start screen", f.StartRss, f.BareRss, "MB");
        Row(output, "RSS on a first start's name form", f.ColdRss, f.BareRss, "MB");
        Row(output, "RSS at the end of the first round", f.GameRss, f.BareRss, "MB");
        Row(output, "CPU on an unchanged start screen", f.StartCpu.Select(c => c * 100).ToList(), f.BareCpu.Select(c => c * 100).ToList(), "%");
        foreach (var (screen, shares) in f.RestCpu)
            Row(output, "CPU at rest: " + screen, shares.Select(c => c * 100).ToList(), f.BareCpu.Select(c => c * 100).ToList(), "%");
        if (f.RoundMaxTick.Count > 0)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"first round: longest tick {Median(f.RoundMaxTick):F1} ms (worst run {f.RoundMaxTick.Max():F1} ms), ticks over {HitchMs:0} ms {Median(f.RoundHitches):0} of {Median(f.RoundFrames):0} frames, "
                + $"drawing a Game frame {Median(f.GameDrawMs):F2} ms"));
        foreach (var note in f.Notes.Distinct()) output.WriteLine("note: " + note);
    }

    private static void Row(TextWriter output, string name, List<double> app, List<double> bare, string unit)
    {
        if (app.Count == 0) return;
        var ratios = app.Zip(bare, (a, b) => a / b).ToList();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-52} {Median(app),9:F1} {unit,-2} {Median(bare),9:F1} {unit,-2} {Median(ratios),9:F2}x  [{ratios.Min():F2}–{ratios.Max():F2}]"));
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
