using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Brisolo.Bench.Lobby;
using Brisolo.Desktop.Hosting.Headless;
using Brisolo.Game.Match;
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server;
using Microsoft.AspNetCore.SignalR.Client;

namespace Brisolo.Bench.Attacks;

/// <summary>
/// The pinned run's many-address mode (<c>pinned --addresses 256 [--networks 256] [--rooms-per-address 8]</c>): every
/// address opens as many rooms as it may and fills their buffers with the largest calls until the server refuses them,
/// then with ever smaller ones to the last byte, and stays. Then a bystander from elsewhere plays a whole match against the computer to 18 points with four seats,
/// watched by a second device, on the same server. Reports what the attack buffered, the server's heap, and whether the
/// match played to its end. The match runs in virtual time, so the server's call rate and fan-out bounds are lifted
/// (the attack keeps to them anyway); <c>--share BYTES</c> sets the rooms' guaranteed share (0: none, as before it had one).
/// </summary>
internal static class SpreadPinning
{
    public const string Flag = "--spread";
    private const string ShareOption = "--share";
    private const string Version = "bench";

    /// <summary>The child's bounds: the defaults, lifted for a match in virtual time, with the share asked for.</summary>
    public static ServerLimits ServerLimits(string[] args)
    {
        var limits = new ServerLimits
        {
            CallsPerSecond = 1_000_000, CallBurst = 1_000_000, FanOutBytesPerSecond = int.MaxValue, FanOutBurstBytes = int.MaxValue,
        };
        var at = Array.IndexOf(args, ShareOption);
        if (at >= 0)
            limits.GuaranteedBufferedBytesPerRoom = int.Parse(args[at + 1], CultureInfo.InvariantCulture);
        return limits;
    }

    public static async Task<int> RunAsync(string name, IPAddress[] attackers, int roomsPerAddress, string[] args)
    {
        var shareAt = Array.IndexOf(args, ShareOption);
        string[] serverArgs = shareAt >= 0 ? [Flag, ShareOption, args[shareAt + 1]] : [Flag];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {roomsPerAddress} rooms from each of {FromAddress.Describe(attackers)}, filled with the largest calls; " +
            $"then a whole match from elsewhere (rooms' share: {(shareAt >= 0 ? args[shareAt + 1] + " bytes" : "the default")})"));

        await using var server = await ServerProcess.StartAsync(name, fileLimit: null, serverArgs);
        var hub = new Uri(server.Address, Wire.RoomHubPath);
        var before = await server.HeapBytesAsync();
        var clock = Stopwatch.StartNew();
        var (rooms, refusedRooms, calls, bytes) = await PinAsync(hub, attackers, roomsPerAddress);
        // A room's creator may have been closed later to make room for another: its room has ended with it.
        var held = rooms.Count(r => r.State == HubConnectionState.Connected);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"attack: {rooms.Count} rooms filled, {held} of them still held, {refusedRooms} refused; {calls} calls buffered " +
            $"({bytes / 1024.0 / 1024.0:F0} MB) until every room was refused, in {clock.Elapsed.TotalSeconds:F0} s"));
        var pinned = await server.HeapBytesAsync();

        clock.Restart();
        var settings = new MatchSettings { NumberPlayers = 4, SettingPointsMax = 18 };
        var match = await Task.Run(() => new HeadlessMatch(1, seed: 27, settings, withObserver: true, serverUrl: server.Address.ToString().TrimEnd('/')).Play());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bystander match: {(match.Ok ? "played to its end" : "FAILED: " + match.Failure)}, {match.GameRounds} game rounds, " +
            $"{match.Totals[0]}:{match.Totals[1]}, observer agreed: {match.ObserverAgreed}, in {clock.Elapsed.TotalSeconds:F1} s"));

        foreach (var room in rooms)
            await room.DisposeAsync();
        await Task.Delay(TimeSpan.FromSeconds(2));
        var after = await server.HeapBytesAsync();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"server heap: {Mb(before)} MB before, {Mb(pinned)} MB pinned by the attack, {Mb(after)} MB after it left"));
        Console.WriteLine(server.HasExited ? $"server: DIED with exit code {server.ExitCode}" : "server: up");
        return match.Ok ? 0 : 1;
    }

    /// <summary>Every address's rooms, 64 at a time, each filled until the server refuses even the smallest call.</summary>
    private static async Task<(List<HubConnection> Rooms, int Refused, long Calls, long Bytes)> PinAsync(Uri hub, IPAddress[] attackers, int roomsPerAddress)
    {
        RpcRequest[] sizes =
        [
            new() { ViewId = 1, Method = "RPC_" + new string('m', 60), Args = [.. Enumerable.Range(0, 15).Select(a => NetValue.Of(new string((char)('A' + a), 1000)))] },
            new() { ViewId = 1, Method = "RPC_Kilobyte", Args = [NetValue.Of(new string('K', 1000))] },
            new() { ViewId = 1, Method = "RPC_Small", Args = [NetValue.Of(new string('S', 60))] },
            new() { ViewId = 1, Method = "RPC_" },
        ];
        var rooms = new ConcurrentBag<HubConnection>();
        var refused = 0;
        long calls = 0, bytes = 0;
        using var gate = new SemaphoreSlim(64);
        await Task.WhenAll(attackers.SelectMany(a => Enumerable.Range(0, roomsPerAddress).Select(r => (Address: a, Room: r))).Select(async pin =>
        {
            await gate.WaitAsync();
            var connection = FromAddress.Hub(hub, pin.Address);
            try
            {
                await connection.StartAsync();
                await Expect(connection, nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = Version, Nickname = $"p{pin.Room}" });
                await Expect(connection, nameof(IRoomHub.CreateRoom), new CreateRoomRequest { Name = $"pin-{pin.Address}-{pin.Room}", MaxPlayers = 4 });
                foreach (var call in sizes)
                {
                    var callBytes = MessagePack.MessagePackSerializer.Serialize(call, Wire.SerializerOptions).Length;
                    while ((await connection.InvokeAsync<OperationResult>(nameof(IRoomHub.Rpc), call)).IsOk)
                    {
                        Interlocked.Increment(ref calls);
                        Interlocked.Add(ref bytes, callBytes);
                    }
                }

                rooms.Add(connection);
            }
            catch (Exception)
            {
                Interlocked.Increment(ref refused);
                await connection.DisposeAsync();
            }
            finally
            {
                gate.Release();
            }
        }));
        return ([.. rooms], refused, calls, bytes);
    }

    private static async Task Expect(HubConnection connection, string method, object request)
    {
        var result = await connection.InvokeAsync<OperationResult>(method, request);
        if (!result.IsOk)
            throw new InvalidOperationException($"{method}: {result}");
    }

    private static string Mb(long bytes) => (bytes / 1024.0 / 1024.0).ToString("F1", CultureInfo.InvariantCulture);
}
