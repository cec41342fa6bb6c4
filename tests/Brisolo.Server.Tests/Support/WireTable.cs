using Brisolo.Protocol;
using Brisolo.Protocol.Match;
using Brisolo.Protocol.Rooms;
using Brisolo.Rules;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Tests.Support;

/// <summary>
/// A match on a real server played by raw wire clients, one per seat (seat s is actor s): the master client on seat 1
/// creates the room with the match settings and the match controller, every seat creates its seat object, and then the
/// test sends the match messages itself. Each client's inbox proves what reached whom.
/// </summary>
public sealed class WireTable : IAsyncDisposable
{
    public static readonly int Controller = ViewIds.For(1, 1);

    private readonly RunningServer server;

    private WireTable(RunningServer server, List<RoomClient> seats, MatchRules rules)
    {
        this.server = server;
        Seats = seats;
        Rules = rules;
    }

    /// <summary>Seat s at index s − 1.</summary>
    public List<RoomClient> Seats { get; }

    public MatchRules Rules { get; }

    public RoomClient this[int seat] => Seats[seat - 1];

    /// <summary>The seat object of seat s: created by its actor, or for a computer seat by the master client.</summary>
    public static int SeatView(int seat) => ViewIds.For(seat, 2);

    public static int ComputerView(int seat) => ViewIds.For(1, 10 + seat);

    /// <summary>Waits until every client got what was sent before: a pass-through call sent after it reached them all.
    /// A client never hears its own, so seat 1's mark is waited for by the others and seat 2's by seat 1.</summary>
    public async Task BarrierAsync()
    {
        foreach (int marker in Seats.Count > 1 ? [1, 2] : new[] { 1 })
        {
            int Marks(RoomClient c) => c.Inbox.All<RpcEvent>().Count(e => e.Method == MatchCalls.PreStartGame && e.Sender == marker);
            var before = Seats.Select(Marks).ToList();
            Assert.True((await Send(marker, MatchCalls.PreStartGame, NetValue.Of(false))).IsOk);
            await Eventually.Holds(() => Assert.All(Seats, (c, i) => Assert.True(i + 1 == marker || Marks(c) > before[i])));
        }
    }

    /// <summary>The calls of that method the client received so far.</summary>
    public List<RpcEvent> Received(int seat, string method) => [.. this[seat].Inbox.All<RpcEvent>().Where(e => e.Method == method)];

    /// <summary>Seats 1..<paramref name="humans"/> are clients; the master client gives the others to the computer.</summary>
    public static async Task<WireTable> StartAsync(int players, bool blind, int dealSeed = 1, int? humans = null, LogCapture? log = null)
    {
        var server = await BrisoloServer.StartAsync("http://127.0.0.1:0", new BrisoloServerOptions
        {
            Accounts = Brisolo.Server.Accounts.AccountSettings.Temporary(),
            RepeatableDealsSeed = dealSeed,
            ConfigureLogging = l =>
            {
                l.ClearProviders();
                if (log is not null) l.AddProvider(log);
            },
        });
        var rules = MatchRules.Default with { NumberPlayers = players, IsBlindWatten = blind };
        var seats = new List<RoomClient>();
        for (int seat = 1; seat <= (humans ?? players); seat++)
        {
            var client = await RoomClient.ConnectAsync(server, $"Spieler{seat}");
            if (seat == 1)
                await client.CreateRoomAsync("Tisch", maxPlayers: 4, properties: new()
                {
                    [MatchSettingKeys.NumberPlayers] = NetValue.Of(players), [MatchSettingKeys.IsBlindWatten] = NetValue.Of(blind),
                });
            else await client.JoinRoomAsync("Tisch");
            Assert.True((await client.SetPropertiesAsync(new() { [SeatClaims.PropertyKey] = NetValue.Of(seat) })).IsOk);
            seats.Add(client);
        }
        var table = new WireTable(server, seats, rules);
        Assert.True((await table[1].InstantiateAsync(Controller, MatchCalls.ControllerTemplate)).IsOk);
        for (int seat = 1; seat <= seats.Count; seat++)
            Assert.True((await table[seat].InstantiateAsync(SeatView(seat), MatchCalls.SeatTemplate)).IsOk);
        for (int seat = seats.Count + 1; seat <= players; seat++)
        {
            Assert.True((await table[1].InstantiateAsync(ComputerView(seat), MatchCalls.SeatTemplate)).IsOk);
            Assert.True((await table.Send(1, MatchCalls.SetOfflinePlayerInfo, NetValue.Of(ComputerView(seat)), NetValue.Of(seat), NetValue.Of("Zita"))).IsOk);
        }
        return table;
    }

    public Task<RoomClient> ConnectAsync(string nickname) => RoomClient.ConnectAsync(server, nickname);

    /// <summary>A call on the match controller from the seat's client.</summary>
    public Task<OperationResult> Send(int seat, string method, params NetValue[] args) => this[seat].RpcAsync(Controller, method, args);

    /// <summary>A call on another seat's object from the seat's client.</summary>
    public Task<OperationResult> SendOnSeat(int seat, int onSeat, string method, params NetValue[] args) =>
        this[seat].RpcAsync(SeatView(onSeat), method, args);

    public static NetValue[] Ints(params int[] values) => [.. values.Select(NetValue.Of)];

    /// <summary>The cutter has the room deal; every client's hands of the deal, by seat, as each heard them.</summary>
    public async Task<Dictionary<int, Dictionary<int, int[]>>> DealAsync(int cutter)
    {
        Assert.True((await Send(cutter, MatchCalls.Deal)).IsOk);
        var heard = new Dictionary<int, Dictionary<int, int[]>>();
        for (int seat = 1; seat <= Seats.Count; seat++)
        {
            var hands = new Dictionary<int, int[]>();
            for (int i = 0; i < Rules.NumberPlayers; i++)
            {
                var dealt = await this[seat].Inbox.Next<RpcEvent>(e => e.Method == MatchCalls.InitializeCards);
                hands[dealt.Args[0].Int32] = [.. dealt.Args.Skip(1).Select(a => a.Int32)];
            }
            heard[seat] = hands;
        }
        return heard;
    }

    /// <summary>The seat's own hand as the room dealt it to its client.</summary>
    public static int[] OwnHands(Dictionary<int, Dictionary<int, int[]>> heard, int seat) => heard[seat][seat];

    public async ValueTask DisposeAsync()
    {
        foreach (var client in Seats) await client.DisposeAsync();
        await server.DisposeAsync();
    }
}
