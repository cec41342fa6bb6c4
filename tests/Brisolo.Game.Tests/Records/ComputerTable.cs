using Brisolo.Game.Match;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.Records;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net.Offline;
using Brisolo.Refereeing;

namespace Brisolo.Game.Tests.Records;

/// <summary>A match against the computer in the rooms inside the app, dealt from the seed: one device, a bot tapping for
/// its human (raising whenever it may, if asked to), and a record writer into a folder of the test's own.</summary>
internal sealed class ComputerTable : IDisposable
{
    public Device Device { get; }
    public string Folder { get; } = Directory.CreateTempSubdirectory("brisolo-records-").FullName;

    private ComputerTable(int seed)
    {
        Device = new Device(new DeviceOptions { Name = "Spieler", Seed = seed });
        BrisoloGame.Install(Device);
        Device.Network.OfflineRooms = new OfflineRooms(new Dealing(seed));
        MatchRecordWriter.Attach(Device, new RecordStore(Folder, keep: null));
    }

    /// <param name="prepare">Runs on the device before the match is created (the player's stored choices, say).</param>
    /// <param name="afterTick">Looks at the table after every tick of the match, before a search of the computer ends.</param>
    public static ComputerTable Play(MatchSettings settings, int seed, bool raiseOften, Action<Device>? prepare = null,
        Action<GameControll>? afterTick = null)
    {
        var table = new ComputerTable(seed);
        prepare?.Invoke(table.Device);
        // The room's name, which the deals of the seed are drawn from, is the same on every run.
        table.Device.Preferences.SetString(OfflineRoomSettings.DeviceIdKey, $"computer-table-{seed}");
        OfflineMatchStarter.Create(table.Device, settings);
        AutoPlayer.Create(table.Device).raiseOften = raiseOften;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!(table.Device.Scenes.ActiveScene == GameScene.Name && new GameSceneView(table.Device).IsSetUp))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the match did not start");
            table.Device.Tick(0.001);
            Thread.Sleep(1);
        }
        // The one device runs every seat; virtual time runs on while the room deals, as a player would wait.
        for (double t = 0; table.Match.CheckGameOver() == -1; t += 0.25)
        {
            if (t > 6 * 3600) throw new TimeoutException("no winner");
            afterTick?.Invoke(table.Match);
            while (table.Match.SC_GameControllOffline?.IsThinking == true) Thread.Sleep(1);
            // The deal the table asked the room for comes in before the clock moves on, so the seed plays the same match.
            var dealt = DateTime.UtcNow.AddSeconds(60);
            while (table.Match.WaitsForDeal)
            {
                if (DateTime.UtcNow > dealt) throw new TimeoutException("the room does not deal");
                table.Device.MainThread.Pump();
                Thread.Sleep(1);
            }
            table.Device.Tick(0.25);
        }
        table.AwaitLastDealShown();
        return table;
    }

    /// <summary>The room shows the last game round's deals as it ends; the match may be over here before they arrive.</summary>
    private void AwaitLastDealShown()
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (Record().Lines.OfType<DealLine>().Count() > File.ReadLines(Assert.Single(Directory.GetFiles(Folder))).Count(l => l.Contains("\"type\":\"shown\"")))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the last deal was never shown");
            Device.Tick(0);
            Thread.Sleep(1);
        }
    }

    public GameControll Match => new GameSceneView(Device).Match!;

    public MatchRecordFile Record() => RecordReader.Read(Assert.Single(Directory.GetFiles(Folder)));

    public void Dispose()
    {
        Device.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
