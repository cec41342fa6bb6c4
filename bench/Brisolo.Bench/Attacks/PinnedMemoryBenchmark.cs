using System.Globalization;
using System.Net;
using Brisolo.Bench.Lobby;
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server;
using MessagePack;
using Microsoft.AspNetCore.SignalR.Client;
using SilentReader = Brisolo.Server.Tests.Support.SilentReader;

namespace Brisolo.Bench.Attacks;

/// <summary>
/// How much of the server's memory one address can hold. From one address an attacker, all within the call rate:
/// connects with thousands of made-up game versions; opens as many connections as it may, each creating a room with
/// the most properties and lobby listing allowed; fills the rooms' buffers with the largest calls; and sits in its
/// rooms with connections that never read. Reports the server's managed heap (after a full collection) before, at
/// the end while the attacker is still connected, and after it left, and the room list one lobby joiner receives.
/// With <c>--addresses N</c> it pins buffers from many addresses instead (<see cref="SpreadPinning"/>).
/// </summary>
internal static class PinnedMemoryBenchmark
{
    private const string Name = "pinned";
    private const string Version = "bench";

    public static async Task<int> RunAsync(string[] args)
    {
        if (args.Contains(ServerProcess.ServeFlag))
            return await ServerProcess.ServeAsync(args.Contains(SpreadPinning.Flag) ? SpreadPinning.ServerLimits(args) : new ServerLimits());
        var addresses = Option(args, "addresses", 1, 65_536);
        if (addresses > 1)
        {
            return await SpreadPinning.RunAsync(Name, FromAddress.Attackers(addresses, Option(args, "networks", 1, 256)),
                Option(args, "rooms-per-address", new ServerLimits().MaxRoomsPerAddress, 1000), args);
        }

        var connections = Option(args, "connections", 64, 1000);
        var silent = Option(args, "silent", 16, 1000);
        var versions = Option(args, "versions", 2000, 100_000);
        var seconds = Option(args, "seconds", 20, 120);
        var attacker = FromAddress.Loopback(3);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Name}: from {attacker}: {versions} made-up game versions, {connections} connections with a room each, " +
            $"{silent} connections that never read, {seconds} s of the largest calls"));

        await using var server = await ServerProcess.StartAsync(Name);
        var hub = new Uri(server.Address, Wire.RoomHubPath);
        var before = await server.HeapBytesAsync();

        var versionsTaken = await VersionsAsync(hub, attacker, versions);
        var (creators, roomsRefused) = await RoomsAsync(hub, attacker, connections);
        var readers = await SilentReadersAsync(server.Address, attacker, creators.Count, silent);
        var (calls, callsRefused) = await FillAsync(creators, seconds);
        var lobby = await LobbyAsync(hub);
        var during = await server.HeapBytesAsync();

        foreach (var reader in readers)
            await reader.DisposeAsync();
        foreach (var (connection, _) in creators)
            await connection.DisposeAsync();
        await Task.Delay(TimeSpan.FromSeconds(2));
        var after = await server.HeapBytesAsync();

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"attack: {versionsTaken} game versions connected; {creators.Count} rooms created, {roomsRefused} connections or rooms refused; " +
            $"{readers.Count} silent readers in the rooms; {calls} calls buffered, {callsRefused} refused"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"lobby joiner: {lobby.Messages} room-list messages, {lobby.Rooms} rooms, {Mb(lobby.Bytes)} MB in all, largest message {Mb(lobby.Largest)} MB"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"server heap: {Mb(before)} MB before, {Mb(during)} MB with the attacker connected (+{Mb(during - before)} MB pinned by one address), " +
            $"{Mb(after)} MB after it left (+{Mb(after - before)} MB kept)"));
        Console.WriteLine(server.HasExited ? $"server: DIED with exit code {server.ExitCode}" : "server: up");
        return 0;
    }

    /// <summary>Connects and leaves again, each time with a game version nobody else uses.</summary>
    private static async Task<int> VersionsAsync(Uri hub, IPAddress attacker, int count)
    {
        var taken = 0;
        using var gate = new SemaphoreSlim(8);
        await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                await using var connection = FromAddress.Hub(hub, attacker);
                await connection.StartAsync();
                var result = await connection.InvokeAsync<OperationResult>(nameof(IRoomHub.Connect),
                    new ConnectRequest { GameVersion = $"v{i}", Nickname = $"v{i}" });
                if (result.IsOk)
                    Interlocked.Increment(ref taken);
            }
            catch (Exception)
            {
                // refused: counts as not taken
            }
            finally
            {
                gate.Release();
            }
        }));
        return taken;
    }

    private static async Task<(List<(HubConnection Connection, string Room)> Creators, int Refused)> RoomsAsync(
        Uri hub, IPAddress attacker, int count)
    {
        var properties = Enumerable.Range(0, 32).ToDictionary(
            k => $"k{k:D2}" + new string('k', 61), k => NetValue.Of(new string((char)('a' + k % 26), 256)));
        var listed = properties.Count;
        var creators = new List<(HubConnection, string)>();
        var refused = 0;
        for (var i = 0; i < count; i++)
        {
            var connection = FromAddress.Hub(hub, attacker);
            try
            {
                await connection.StartAsync();
                await connection.InvokeAsync<OperationResult>(nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = Version, Nickname = $"a{i}" });
                var room = $"pinned-{i}-" + new string('r', 50);
                OperationResult result;
                // As many listed properties as the lobby takes.
                while ((result = await connection.InvokeAsync<OperationResult>(nameof(IRoomHub.CreateRoom), new CreateRoomRequest
                       {
                           Name = room, MaxPlayers = 4, Password = new string('p', 64), Properties = properties,
                           LobbyKeys = [.. properties.Keys.Take(listed)],
                       })).Error == ErrorCode.InvalidArgument && listed > 0)
                {
                    listed /= 2;
                }

                if (!result.IsOk)
                    throw new InvalidOperationException(result.ToString());
                creators.Add((connection, room));
            }
            catch (Exception)
            {
                refused++;
                await connection.DisposeAsync();
            }
        }

        Console.WriteLine($"rooms list {listed} of their {properties.Count} properties in the lobby");
        return (creators, refused);
    }

    private static async Task<List<SilentReader>> SilentReadersAsync(Uri server, IPAddress attacker, int rooms, int count)
    {
        var readers = new List<SilentReader>();
        for (var i = 0; i < count && rooms > 0; i++)
        {
            try
            {
                var reader = await SilentReader.ConnectAsync(server, attacker);
                await reader.SendAsync(nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = Version, Nickname = $"s{i}" });
                await reader.SendAsync(nameof(IRoomHub.JoinRoom),
                    new JoinRoomRequest { Name = $"pinned-{i % rooms}-" + new string('r', 50), Password = new string('p', 64) });
                readers.Add(reader);
            }
            catch (Exception)
            {
                // refused
            }
        }

        return readers;
    }

    /// <summary>Each creator sends the largest calls there are, just within the call rate, until the time is up.</summary>
    private static async Task<(int Buffered, int Refused)> FillAsync(List<(HubConnection Connection, string Room)> creators, int seconds)
    {
        var args = Enumerable.Range(0, 15).Select(a => NetValue.Of(new string((char)('A' + a), 1000))).ToArray();
        var call = new RpcRequest { ViewId = 1, Method = "RPC_" + new string('m', 60), Args = args };
        var buffered = 0;
        var refused = 0;
        using var end = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        await Task.WhenAll(creators.Select(async creator =>
        {
            using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(20));
            try
            {
                while (await timer.WaitForNextTickAsync(end.Token))
                {
                    var result = await creator.Connection.InvokeAsync<OperationResult>(nameof(IRoomHub.Rpc), call, CancellationToken.None);
                    Interlocked.Increment(ref result.IsOk ? ref buffered : ref refused);
                }
            }
            catch (OperationCanceledException)
            {
                // the time is up
            }
            catch (Exception)
            {
                Interlocked.Increment(ref refused); // the server closed this connection
            }
        }));
        return (buffered, refused);
    }

    private sealed record LobbyView(int Messages, int Rooms, long Bytes, long Largest);

    /// <summary>A player from another address enters the lobby: what does it receive?</summary>
    private static async Task<LobbyView> LobbyAsync(Uri hub)
    {
        var view = new LobbyView(0, 0, 0, 0);
        var gate = new Lock();
        await using var player = FromAddress.Hub(hub, FromAddress.Players);
        player.On<RoomListUpdate>(nameof(IRoomClient.OnRoomList), update =>
        {
            var bytes = MessagePackSerializer.Serialize(update, Wire.SerializerOptions).Length;
            lock (gate)
                view = new LobbyView(view.Messages + 1, view.Rooms + update.Rooms.Length, view.Bytes + bytes, Math.Max(view.Largest, bytes));
        });
        await player.StartAsync();
        await player.InvokeAsync<OperationResult>(nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = Version, Nickname = "player" });
        await player.InvokeAsync<OperationResult>(nameof(IRoomHub.JoinLobby));
        await Task.Delay(TimeSpan.FromSeconds(3));
        lock (gate)
            return view;
    }

    private static string Mb(long bytes) => (bytes / 1024.0 / 1024.0).ToString("F1", CultureInfo.InvariantCulture);

    private static int Option(string[] args, string name, int fallback, int max)
    {
        var at = Array.IndexOf(args, "--" + name);
        var value = at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
        return Math.Clamp(value, 1, max);
    }
}
