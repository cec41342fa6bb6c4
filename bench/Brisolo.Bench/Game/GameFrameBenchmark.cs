using System.Diagnostics;
using Brisolo.Bench.Frames;
using Brisolo.Game;
using Brisolo.Game.Cards;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Brisolo.Rules;

namespace Brisolo.Bench.Game;

/// <summary>
/// Frame time of the card table while a game against the computer is played (tick and draw) against an empty Raylib
/// loop, in one window, uncapped. The room is the app's own, as in every game against the computer, and a bot taps for the
/// human with a short think time, between the measured frames, so cards are dealt, played and taken all through the run.
/// </summary>
public static class GameFrameBenchmark
{
    /// <summary>Every frame advances the table by one frame of the app window, however fast it is drawn here, so each
    /// measured frame shows what a player's frame shows at that moment of play.</summary>
    private const double FrameSeconds = 1 / 60.0;
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);

    public static Task<int> RunAsync(string[] args)
    {
        int frames = Math.Max(1, BenchWindow.Option(args, "frames", 3600));
        int seats = BenchWindow.Option(args, "seats", 4) == 2 ? 2 : 4;
        float think = BenchWindow.Option(args, "think", 0.1f);
        int seed = BenchWindow.Option(args, "seed", 1);

        return Task.FromResult(Run(frames, seats, think, seed));
    }

    private static int Run(int frames, int seats, float think, int seed)
    {
        using var window = BenchWindow.TryOpen(out var error);
        if (window == null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        using var device = new Device(new DeviceOptions { Name = "bench", Seed = seed });
        BrisoloGame.Install(device);
        device.Scenes.LoadScene(BrisoloGame.FirstScene);
        var renderer = window.RendererFor(device);
        var box = BenchWindow.Box;
        void Frame()
        {
            device.Tick(FrameSeconds);
            renderer.Draw(renderer.Plan(box));
        }

        // What --vs-computer N --autoplay starts, without the moment log that only recordings of demos need.
        var settings = OfflineRoomSettings.FromPreferences(device.Preferences) with { NumberPlayers = seats };
        OfflineMatchStarter.Create(device, settings);
        var bot = AutoPlayer.Create(device);
        bot.thinkSeconds = think;
        if (!WaitForPlay(device, Frame))
        {
            Console.Error.WriteLine($"play did not start within {StartLimit.TotalSeconds:0} s; last log lines:");
            foreach (var line in device.Log.Recent.TakeLast(10)) Console.Error.WriteLine("  " + line);
            return 1;
        }

        var view = new GameSceneView(device);
        int moving = 0;
        // The bot taps between the measured frames: what is timed is the table's frame, not the stand-in for a person.
        var lookAndTap = bot.TapFromOutside();
        void BetweenFrames(bool counted)
        {
            lookAndTap();
            if (counted && view.Messages?.SC_TableAnimations is { IsMoving: true }) moving++;
        }
        double from = device.Time.Now;
        int taps = bot.Taps;
        var (empty, game) = BenchWindow.Compare(frames, Frame, BetweenFrames);

        BenchWindow.Report(Console.Out, frames, "game", empty, game);
        Console.WriteLine($"{seats} seats, bot think {think:0.###} s: {device.Time.Now - from:0} s of play, {bot.Taps - taps} bot taps, "
            + $"cards in motion in {(double)moving / frames:P0} of measured frames"
            + (view.GameWon ? ", the game ended during the run" : "")
            + (device.Log.ErrorCount > 0 ? $", {device.Log.ErrorCount} errors logged" : ""));
        return 0;
    }

    /// <summary>Draws frames until the table is set and the own hand holds dealt cards.</summary>
    private static bool WaitForPlay(Device device, Action frame)
    {
        var clock = Stopwatch.StartNew();
        var view = new GameSceneView(device);
        while (!(device.Scenes.ActiveScene == GameScene.Name && view.IsSetUp
                 && view.OwnSeat?.HandCards().Any(c => c.cardId != CardIds.None) == true))
        {
            if (clock.Elapsed > StartLimit) return false;
            BenchWindow.Time(frame);
        }
        return true;
    }
}
