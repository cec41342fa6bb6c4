using Brisolo.Game;
using Brisolo.Game.Match;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net.Offline;
using Brisolo.Refereeing;

namespace Brisolo.Desktop.Hosting.Headless;

/// <summary>
/// One whole match against the computer without a window: a device with the bot for its human plays in virtual time in
/// the rooms inside the app (<paramref name="dealsSeed"/> makes their deals repeat) or, given <paramref name="serverUrl"/>,
/// on that room server, and a second device watches the same room and must end with the same score.
/// </summary>
public sealed class HeadlessMatch(int matchNumber, int seed, MatchSettings settings, bool withObserver, bool raiseOften = false,
    string? recordFolder = null, string computerLevel = OfflineRoomSettings.LevelNormal, int? dealsSeed = null, string? serverUrl = null)
{
    /// <summary>The player's and the observer's rooms, when they play inside the app.</summary>
    private readonly OfflineRooms rooms = new(new Dealing(dealsSeed));

    /// <summary>Virtual time per frame; every wait of the match is a whole number of seconds or a multiple of this.</summary>
    public const double Step = 0.25;
    /// <summary>A match that has not ended after this much virtual time is stuck.</summary>
    public const double VirtualLimit = 6 * 3600;
    private static readonly TimeSpan NetworkLimit = TimeSpan.FromSeconds(20);

    public MatchRecord Play()
    {
        using var player = NewDevice($"match{matchNumber}", seed);
        Device? observer = null;
        try
        {
            var recorder = player.Build(() =>
            {
                var obj = player.CreateObject(nameof(MatchRecorder));
                player.DontDestroyOnLoad(obj);
                return obj.AddComponent<MatchRecorder>();
            });
            if (recordFolder != null) Brisolo.Game.Records.MatchRecordWriter.Attach(player, new(recordFolder, keep: null));
            // The room's name, which the deals of a seed are drawn from, is the same on every run.
            player.Preferences.SetString(OfflineRoomSettings.DeviceIdKey, $"headless-{matchNumber}-{seed}");
            OfflineRoomSettings.StoreComputerLevel(player.Preferences, computerLevel);
            OfflineMatchStarter.Create(player, settings, serverUrl);
            AutoPlayer.Create(player).raiseOften = raiseOften;
            if (!WaitForNetwork([player], () => IsSetUp(player)))
                return Failed(recorder, player, "the match did not start");
            if (withObserver)
            {
                observer = Observe(player);
                if (observer == null) return Failed(recorder, player, "the observer could not join");
            }
            if (!FastForward(player, () => recorder.Match!.CheckGameOver() != -1))
                return Failed(recorder, player, $"no winner after {player.Time.Now:0} virtual seconds: {TableSnapshot.Describe(player)}");
            recorder.Observe();
            string? failure = Check(player, recorder);
            bool agreed = false;
            if (failure == null && observer != null)
            {
                failure = CompareWithObserver(recorder.Match!, observer);
                agreed = failure == null;
            }
            return Record(recorder, player, failure) with { ObserverAgreed = agreed };
        }
        catch (Exception e)
        {
            return new MatchRecord { Match = matchNumber, Seed = seed, Failure = "exception: " + e };
        }
        finally
        {
            observer?.Dispose();
        }
    }

    /// <summary>Every seat of the device's table has its place.</summary>
    private static bool IsSetUp(Device device) =>
        device.Scenes.ActiveScene == GameScene.Name && new GameSceneView(device).IsSetUp;

    private Device NewDevice(string name, int deviceSeed)
    {
        var device = new Device(new DeviceOptions { Name = name, Seed = deviceSeed });
        BrisoloGame.Install(device);
        device.Network.OfflineRooms = rooms;
        return device;
    }

    /// <summary>A second device joins the room and sets up its copy of the table before the match runs on, so that
    /// nothing it sends at its start arrives in the middle of the fast-forwarded match.</summary>
    private Device? Observe(Device player)
    {
        var observer = NewDevice($"observer{matchNumber}", seed + 1_000_003);
        if (serverUrl != null) observer.Network.Connect(serverUrl, "Zuschauer", Brisolo.Game.Lobby.NetConnect.GameVersion);
        else observer.Network.ConnectOffline("Zuschauer", Brisolo.Game.Lobby.NetConnect.GameVersion);
        if (!WaitForNetwork([player, observer], () => observer.Network.IsConnected)) return null;
        observer.Network.JoinRoom(player.Network.CurrentRoom!.Name);
        if (!WaitForNetwork([player, observer], () => observer.Network.InRoom)) return null;
        // The room's buffered messages are taken in at once, as a device that joined a while ago would find them.
        Thread.Sleep(SettleTime);
        if (!WaitForNetwork([player, observer], () => IsSetUp(observer))) return null;
        var settled = DateTime.UtcNow + SettleTime;
        WaitForNetwork([player, observer], () => DateTime.UtcNow > settled);
        return observer;
    }

    /// <summary>What the devices still exchange at the start settles within this.</summary>
    private static readonly TimeSpan SettleTime = TimeSpan.FromMilliseconds(300);

    /// <summary>The watching device, once it caught up, holds the same game rounds and the same winner.</summary>
    private static string? CompareWithObserver(GameControll expected, Device observer)
    {
        GameControll? Copy() => observer.FindWithTag(GameControll.Tag)?.GetComponent<GameControll>();
        bool Same() => Copy() is { } copy && copy.CheckGameOver() == expected.CheckGameOver()
            && copy.TeamTotal(1) == expected.TeamTotal(1) && copy.TeamTotal(2) == expected.TeamTotal(2);
        if (WaitForNetwork([observer], Same)) return null;
        var copy = Copy();
        return copy == null ? "the observer has no match"
            : $"the observer ends at {copy.TeamTotal(1)}:{copy.TeamTotal(2)} (winner {copy.CheckGameOver()}), the player at "
              + $"{expected.TeamTotal(1)}:{expected.TeamTotal(2)} (winner {expected.CheckGameOver()})";
    }

    /// <summary>Ticks the devices with the wall clock while the network is to answer; their virtual time hardly moves.</summary>
    private static bool WaitForNetwork(Device[] devices, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + NetworkLimit;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            foreach (var device in devices) device.Tick(NetworkStep);
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Virtual time per frame while waiting for the network.</summary>
    private const double NetworkStep = 0.001;

    /// <summary>Ticks the device in virtual time as fast as it goes until the condition holds. A deal the table asked the
    /// room for comes in before the next tick, so the same seed plays the same match. A computer seat's search takes real
    /// time: the clock waits for it, or the table's timers would run ahead of the decision.</summary>
    private static bool FastForward(Device device, Func<bool> condition)
    {
        double deadline = device.Time.Now + VirtualLimit;
        while (!condition())
        {
            if (device.Time.Now > deadline || !AwaitDeal(device)) return false;
            while (new GameSceneView(device).Match?.SC_GameControllOffline?.IsThinking == true) Thread.Sleep(1);
            device.Tick(Step);
        }
        return true;
    }

    /// <summary>Takes in what arrives, without a frame, until the hands the table waits for are there; false if they never
    /// come. A frame would move routines on by a step, however short, and the match would depend on the network's speed.</summary>
    private static bool AwaitDeal(Device device)
    {
        if (new GameSceneView(device).Match is not { WaitsForDeal: true } match) return true;
        var deadline = DateTime.UtcNow + NetworkLimit;
        while (match.WaitsForDeal)
        {
            if (DateTime.UtcNow > deadline) return false;
            device.MainThread.Pump();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>What must hold at the end of every match.</summary>
    private static string? Check(Device player, MatchRecorder recorder)
    {
        var match = recorder.Match!;
        int winner = match.CheckGameOver();
        var rounds = recorder.Rounds();
        if (player.Log.ErrorCount > 0) return $"{player.Log.ErrorCount} errors logged: {player.Log.Recent.LastOrDefault(l => l.Contains("ERROR"))}";
        for (int team = 1; team <= 2; team++)
        {
            int sum = rounds.Where(r => r.Team == team).Sum(r => r.Points);
            if (sum != match.TeamTotal(team)) return $"team {team}: game rounds add up to {sum}, the total is {match.TeamTotal(team)}";
            int shown = team == 1 ? match.controllerUI?.SC_PointsDashboardUI?.TotalTeam1 ?? -1 : match.controllerUI?.SC_PointsDashboardUI?.TotalTeam2 ?? -1;
            if (shown != match.TeamTotal(team)) return $"team {team}: the points dashboard shows {shown}, the total is {match.TeamTotal(team)}";
        }
        if (match.TeamTotal(winner) < match.maxPoints || match.TeamTotal(3 - winner) >= match.maxPoints)
            return $"winner {winner} at {match.TeamTotal(1)}:{match.TeamTotal(2)} with target {match.maxPoints}";
        if (rounds.Any(r => r.Points < 2)) return "a game round scored less than 2 points";
        return null;
    }

    private MatchRecord Failed(MatchRecorder recorder, Device player, string failure) => Record(recorder, player, failure);

    public const int LogLinesOnFailure = 25;

    private MatchRecord Record(MatchRecorder recorder, Device player, string? failure)
    {
        var match = recorder.Match;
        return new MatchRecord
        {
            Log = failure == null ? null : player.Log.Recent.TakeLast(LogLinesOnFailure).ToList(),
            Match = matchNumber,
            Seed = seed,
            Ok = failure == null,
            Failure = failure,
            ComputerLevel = computerLevel,
            Seats = recorder.Seats,
            Settings = match == null ? null : new SettingsRecord(match.playerNr, match.is_blindwatten, match.maxPoints,
                match.weli_has_gueten, match.setting_PointsIfNot4, match.setting_BeiGutenZugeben, match.weli_is_trumpf,
                match.setting_canChooseNothing),
            Rounds = recorder.Rounds(),
            Totals = match == null ? [0, 0] : [match.TeamTotal(1), match.TeamTotal(2)],
            Winner = match?.CheckGameOver() ?? -1,
            Raises = recorder.Count(MatchEvent.Raise),
            RaisesHeld = recorder.Count(MatchEvent.RaiseHeld),
            RaisesRefused = recorder.Count(MatchEvent.RaiseRefused),
            EsGehenDie4 = recorder.Count(MatchEvent.EsGehenDie4),
            SwitchesAsked = recorder.Count(MatchEvent.SwitchAsked),
            SwitchesAccepted = recorder.Count(MatchEvent.SwitchAccepted),
            BetterCardsAsked = recorder.Count(MatchEvent.BetterCardsAsked),
            BetterCardsAccepted = recorder.Count(MatchEvent.BetterCardsAccepted),
            VirtualSeconds = player.Time.Now,
        };
    }
}
