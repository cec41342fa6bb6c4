using System.Diagnostics;
using Brisolo.Bench.Rooms;
using Brisolo.Protocol;
using Brisolo.Protocol.Match;
using Brisolo.Protocol.Rooms;
using Brisolo.Rules;
using Microsoft.AspNetCore.SignalR.Client;

namespace Brisolo.Bench.Matches;

/// <summary>
/// Four scripted clients at one table, playing Watten match after match as the app's devices do on the wire: seat s is
/// actor s, the master client on seat 1 creates the room with the match settings and the match controller, every seat
/// its seat object. Each move comes from the client of the seat whose move it is, one move per tick: the deal, the
/// Schlag, the trump colour, each card (with the removal of its slot from the hand), the four confirmations of a
/// trick. The table keeps the match on the rules library from the hands its clients were dealt, so every card it plays
/// is one the rules allow. With <see cref="Refereed"/> the clients ask the room to deal (it shuffles and hands each hand
/// to its seat alone); without, the room does not referee (the controller comes from a template it does not know) and
/// the cutter's client deals every hand to everyone, as the devices dealt before the room did.
/// </summary>
internal sealed class BenchTable(LoadTarget target, int number, bool refereed, LatencyRecorder cards, BenchTable.Counters counters)
{
    public const int Seats = 4;

    /// <summary>The controller of a table the room does not referee.</summary>
    public const string UnrefereedController = "Prefabs/BenchController";

    private static readonly int Controller = ViewIds.For(1, 1);

    private static readonly MatchRules Rules = MatchRules.Default with { NumberPlayers = Seats, IsBlindWatten = false };

    private readonly HubConnection[] clients = new HubConnection[Seats];

    /// <summary>When each card of the game round was sent, by card id.</summary>
    private readonly long[] sentAt = new long[CardIds.DeckSize];

    /// <summary>The hands each client was dealt in the current deal, by seat; the room's −1 for a hand it does not hold.</summary>
    private readonly Dictionary<int, int[]>[] dealt = [.. Enumerable.Range(0, Seats).Select(_ => new Dictionary<int, int[]>())];

    private TaskCompletionSource everyHandDealt = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private int matches;

    public bool Refereed => refereed;

    /// <summary>What all tables of a run did while the recorders were recording.</summary>
    public sealed class Counters
    {
        public volatile bool Counting;
        public long Cards;
        public long Calls;
        public long Refused;
        public long Matches;

        public void Add(ref long counter)
        {
            if (Counting) Interlocked.Increment(ref counter);
        }
    }

    public async Task ConnectAsync(List<HubConnection> opened)
    {
        for (int seat = 1; seat <= Seats; seat++)
        {
            var client = target.NewConnection();
            int receiver = seat;
            var cardReceived = cards.NewStampReceiver();
            client.On<RpcEvent>(nameof(IRoomClient.OnRpc), call => Received(receiver, call, cardReceived));
            lock (opened) opened.Add(client);
            await client.StartAsync();
            await BrisoloTarget.Expect(client, nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = "bench", Nickname = $"t{number}-{seat}" });
            clients[seat - 1] = client;
        }
    }

    private void Received(int receiver, RpcEvent call, Action<long> cardReceived)
    {
        switch (call.Method)
        {
            case MatchCalls.PlaceCard when call.Args is [var card]:
                cardReceived(Volatile.Read(ref sentAt[card.Int32]));
                break;
            case MatchCalls.InitializeCards when call.Args.Length == 1 + CardIds.HandSize:
                var hands = dealt[receiver - 1];
                lock (hands)
                {
                    hands[call.Args[0].Int32] = [.. call.Args.Skip(1).Select(a => a.Int32)];
                    if (dealt.All(d => d.Count == Seats)) everyHandDealt.TrySetResult();
                }
                break;
        }
    }

    /// <summary>Plays matches until <paramref name="stop"/>, one move per <paramref name="pace"/>; null, or why the
    /// table stopped early.</summary>
    public async Task<string?> PlayAsync(TimeSpan pace, TimeSpan offset, CancellationToken stop)
    {
        try
        {
            await Task.Delay(offset, stop);
            using var timer = new PeriodicTimer(pace);
            while (!stop.IsCancellationRequested)
                await PlayMatchAsync(async () =>
                {
                    if (!await timer.WaitForNextTickAsync(stop)) throw new OperationCanceledException();
                });
            return null;
        }
        catch (Exception) when (stop.IsCancellationRequested)
        {
            return null; // the run is over
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    private async Task PlayMatchAsync(Func<Task> tick)
    {
        await OpenTableAsync($"t{number}-m{++matches}");
        var state = MatchState.Start(Rules, Random.Shared.Next);
        while (state.Phase != MatchPhase.MatchOver)
        {
            await tick();
            foreach (var (seat, hand) in await DealAsync(state)) state.SetHand(seat, hand);
            await tick();
            int schlagCard = AnnouncementCard(state, state.Roles.Schlag);
            await Call(state.Roles.Schlag, Controller, MatchCalls.SetCurrNumber, CardIds.NumberOf(schlagCard), schlagCard);
            await tick();
            int farbeCard = AnnouncementCard(state, state.Roles.Color);
            await Call(state.Roles.Color, Controller, MatchCalls.SetCurrColor, CardIds.ColorOf(farbeCard), farbeCard);
            state.Announce(CardIds.NumberOf(schlagCard), CardIds.ColorOf(farbeCard));
            while (state.Phase == MatchPhase.Playing)
            {
                await tick();
                var (seat, card, slot) = ChooseCard(ref state);
                await PlayCardAsync(seat, card, slot);
                if (state.TrickCount != 0 && state.Phase == MatchPhase.Playing) continue;
                await tick();
                for (int confirming = 1; confirming <= Seats; confirming++) await Call(confirming, Controller, MatchCalls.OnClickNextRound);
            }
            if (state.Phase == MatchPhase.GameRoundOver) state.NextGameRound(Random.Shared.Next);
        }
        counters.Add(ref counters.Matches);
        foreach (var client in clients) await BrisoloTarget.Expect(client, nameof(IRoomHub.LeaveRoom));
    }

    private async Task OpenTableAsync(string room)
    {
        for (int seat = 1; seat <= Seats; seat++)
        {
            var client = clients[seat - 1];
            if (seat == 1)
                await BrisoloTarget.Expect(client, nameof(IRoomHub.CreateRoom), new CreateRoomRequest
                {
                    Name = room, MaxPlayers = Seats,
                    Properties = new() { [MatchSettingKeys.NumberPlayers] = NetValue.Of(Seats), [MatchSettingKeys.IsBlindWatten] = NetValue.Of(false) },
                });
            else await BrisoloTarget.Expect(client, nameof(IRoomHub.JoinRoom), new JoinRoomRequest { Name = room });
            await BrisoloTarget.Expect(client, nameof(IRoomHub.SetPlayerProperties), new Dictionary<string, NetValue> { [SeatClaims.PropertyKey] = NetValue.Of(seat) });
        }
        await BrisoloTarget.Expect(clients[0], nameof(IRoomHub.Instantiate),
            new InstantiateRequest { ViewId = Controller, ResourcePath = refereed ? MatchCalls.ControllerTemplate : UnrefereedController });
        for (int seat = 1; seat <= Seats; seat++)
            await BrisoloTarget.Expect(clients[seat - 1], nameof(IRoomHub.Instantiate), new InstantiateRequest { ViewId = SeatView(seat), ResourcePath = MatchCalls.SeatTemplate });
    }

    private static int SeatView(int seat) => ViewIds.For(seat, 2);

    /// <summary>The hands of the deal. Refereed, the cutter asks the room for the cut card and the deal, and every seat's
    /// hand comes from the room to its client; else the cutter's client deals the table's own shuffle to everyone.</summary>
    private async Task<List<(int Seat, int[] Hand)>> DealAsync(MatchState state)
    {
        int cutter = state.Roles.Cutter;
        var hands = Enumerable.Range(1, Seats).Select(seat => (seat, Hand(state, seat))).ToList();
        if (!refereed)
        {
            foreach (var (seat, hand) in hands)
                await Call(cutter, Controller, MatchCalls.InitializeCards, [seat, .. hand]);
            return hands;
        }
        foreach (var heard in dealt) lock (heard) heard.Clear();
        everyHandDealt = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await Call(cutter, Controller, MatchCalls.Cut);
        await Call(cutter, Controller, MatchCalls.Deal);
        await everyHandDealt.Task.WaitAsync(TimeSpan.FromSeconds(30));
        for (int seat = 1; seat <= Seats; seat++)
            lock (dealt[seat - 1]) hands[seat - 1] = (seat, dealt[seat - 1][seat]);
        return hands;
    }

    private static int[] Hand(MatchState state, int seat) =>
        [.. Enumerable.Range(0, CardIds.HandSize).Select(slot => state.HandCard(seat, slot)).Where(c => c >= 0 && c < CardIds.DeckSize)];

    /// <summary>The first card of the announcer's hand other than the Weli.</summary>
    private static int AnnouncementCard(MatchState state, int seat) => Hand(state, seat).First(c => c != CardIds.Weli);

    /// <summary>The seat whose turn it is plays a card the rules allow, from this slot of its hand.</summary>
    private static (int Seat, int Card, int Slot) ChooseCard(ref MatchState state)
    {
        int seat = state.Turn;
        Span<int> legal = stackalloc int[CardIds.HandSize];
        int card = legal[Random.Shared.Next(state.LegalMoves(legal))];
        int slot = 0;
        while (state.HandCard(seat, slot) != card) slot++;
        state.Play(card);
        return (seat, card, slot);
    }

    /// <summary>The card, and the removal of its slot from the seat's hand.</summary>
    private async Task PlayCardAsync(int seat, int card, int slot)
    {
        counters.Add(ref counters.Cards);
        Volatile.Write(ref sentAt[card], Stopwatch.GetTimestamp());
        await Call(seat, Controller, MatchCalls.PlaceCard, card);
        await Call(seat, SeatView(seat), MatchCalls.DestroyCard, slot);
    }

    private async Task Call(int seat, int viewId, string method, params int[] args)
    {
        counters.Add(ref counters.Calls);
        var result = await clients[seat - 1].InvokeCoreAsync<OperationResult>(nameof(IRoomHub.Rpc),
            [new RpcRequest { ViewId = viewId, Method = method, Args = [.. args.Select(NetValue.Of)] }]);
        if (!result.IsOk)
        {
            Interlocked.Increment(ref counters.Refused);
            throw new InvalidOperationException($"table {number}: {method} from seat {seat} refused: {result}");
        }
    }
}
