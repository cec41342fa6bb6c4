using Brisolo.Bench.Frames;
using Brisolo.Game;
using Brisolo.Game.Lobby;
using Brisolo.Game.Match;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;

namespace Brisolo.Bench.Lobby;

/// <summary>
/// Frame time of the lobby listing many rooms (tick and draw), against the start dashboard in the same window: once
/// while the list scrolls every frame, once while an update of 100 rooms (new, changed and removed) arrives every few
/// frames. The rooms are handed to the list as the room service would hand them, without a server, so the figures are the
/// screen's own.
/// </summary>
public static class LobbyFrameBenchmark
{
    private const double FrameSeconds = 1 / 60.0;
    private const int UpdateSize = 100;

    public static Task<int> RunAsync(string[] args)
    {
        int frames = Math.Max(1, BenchWindow.Option(args, "frames", 1800));
        int rooms = Math.Max(1, BenchWindow.Option(args, "rooms", 2000));
        int every = Math.Max(1, BenchWindow.Option(args, "update-every", 10));
        return Task.FromResult(Run(frames, rooms, every));
    }

    private static int Run(int frames, int rooms, int every)
    {
        using var window = BenchWindow.TryOpen(out var error);
        if (window == null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        using var dashboard = StartDevice("dashboard");
        using var lobby = StartDevice("lobby");
        var hub = lobby.FindObjectOfType<RoomsCanvases>()!;
        hub.StartOfflineGame(false);
        var listings = hub.CreateOrJoinRoomCanvas!.NetRoomListings!;
        listings.OnRoomListUpdate(Enumerable.Range(0, rooms).Select(i => Room(i, 1)).ToList());
        var list = listings._content!;

        Action FrameOf(Device device)
        {
            var renderer = window.RendererFor(device);
            return () =>
            {
                device.Tick(FrameSeconds);
                renderer.Draw(renderer.Plan(BenchWindow.Box));
            };
        }
        var dashboardFrame = FrameOf(dashboard);
        var lobbyFrame = FrameOf(lobby);
        float step = 37;
        void Scrolling()
        {
            if (list.ScrollOffset + step > list.MaxScrollOffset || list.ScrollOffset + step < 0) step = -step;
            list.ScrollOffset += step;
            lobbyFrame();
        }
        int frame = 0, next = rooms;
        void Updating()
        {
            if (++frame % every == 0)
            {
                // A third new, a third changed occupancy, a third removed: what a busy lobby sends.
                var update = new List<RoomInfo>(UpdateSize);
                for (int i = 0; i < UpdateSize / 3; i++) update.Add(Room(next++, 1));
                for (int i = 0; i < UpdateSize / 3; i++) update.Add(Room(next - rooms + i, 2));
                for (int i = 0; update.Count < UpdateSize; i++) update.Add(Room(next - rooms - UpdateSize + i, 0, removed: true));
                listings.OnRoomListUpdate(update);
            }
            lobbyFrame();
        }

        var (emptyA, start) = BenchWindow.Compare(frames, dashboardFrame);
        var (emptyB, scroll) = BenchWindow.Compare(frames, Scrolling);
        var (emptyC, updates) = BenchWindow.Compare(frames, Updating);
        BenchWindow.Report(Console.Out, frames, "start", emptyA, start);
        BenchWindow.Report(Console.Out, frames, "scrolling", emptyB, scroll);
        BenchWindow.Report(Console.Out, frames, "updating", emptyC, updates);
        Console.WriteLine($"{rooms} rooms listed ({listings.RoomListItems.Count} at the end), an update of {UpdateSize} rooms every {every} frames");
        Console.WriteLine($"ratio scrolling/start: mean {scroll.Mean / start.Mean:F2}x  p99 {scroll.P99 / start.P99:F2}x");
        Console.WriteLine($"ratio updating/start:  mean {updates.Mean / start.Mean:F2}x  p99 {updates.P99 / start.P99:F2}x");
        return 0;
    }

    private static Device StartDevice(string name)
    {
        var device = new Device(new DeviceOptions { Name = name });
        BrisoloGame.Install(device);
        device.Network.DefaultServerUrl = "http://127.0.0.1:9"; // no server: the screens alone are measured
        device.Scenes.LoadScene(StartScene.Name);
        device.Tick(FrameSeconds);
        return device;
    }

    private static RoomInfo Room(int i, int players, bool removed = false) => new($"Stube {i}", players, 4, i % 3 == 0, removed,
        new Dictionary<string, object> { [MatchSettings.NumberPlayersKey] = 4, [MatchSettings.IsBlindWattenKey] = i % 2 == 0 });
}
