using Brisolo.Game.Match;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Protocol;
using Brisolo.Protocol.Match;
using Brisolo.Protocol.Rooms;

namespace Brisolo.Game.Tests.Match;

/// <summary>
/// A hostile player on seat 2 of a room of four humans: its app plays honestly, while a tap on its room connection logs
/// everything the connection carries to it and sends forged match messages as that seat. The other three devices play
/// the match to its end and agree; the hostile seat learns no card of another's hand before it is played, and every
/// forgery is refused by the room without reaching anyone.
/// </summary>
public sealed class HostileClientTests
{
    private const int HostileSeat = 2;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_hostile_seat_learns_no_card_before_it_is_played_and_every_forged_move_is_refused(bool blindwatten)
    {
        await using var table = await MatchTable.StartAsync(new MatchSettings { NumberPlayers = 4, IsBlindWatten = blindwatten },
            autoPlay: false, proxiedSeat: HostileSeat);
        var proxy = table.Proxy!;
        var hostile = table.SeatDevice(HostileSeat);
        var match = MatchTable.MatchOf(hostile);
        int controller = match.GetComponent<NetworkView>()!.ViewId;
        var refused = new List<string>();
        async Task Forge(string what, string method, params NetValue[] args)
        {
            var answer = await proxy.SendAsync(controller, method, args);
            Assert.True(answer.Error == ErrorCode.NotAllowed, $"{what}: {answer}");
            refused.Add(what);
        }

        // Game round 1: seat 1 announces the Schlag, seat 4 the colour, seat 3 cuts. The deal is there, nothing announced.
        table.Player(table.SeatDevice(3)).enabled = true;
        table.Until(() => match.SC_MyPlayer is { HandDealt: true }, "the hostile seat holds its hand");
        int[] own = [.. match.SC_MyPlayer!.HandCards().Select(c => c.cardId)];
        await Forge("a forged deal", MatchCalls.InitializeCards, Ints(1, own[0], own[1], own[2], own[3], own[4]));
        await Forge("another seat's announcement", MatchCalls.SetCurrNumber, Ints(CardIds.NumberOf(own[0]), own[0]));

        // Seat 1 raises as soon as play runs; team 2 answers through seat 4, its announcer, after seat 2's tip.
        table.SetAutoPlay(true);
        table.Player(hostile).enabled = false;
        var raiser = MatchTable.MatchOf(table.SeatDevice(1)).controllerUI!.SC_DashboardBieten!;
        table.Until(() => raiser.GetButtonBietenActive(), "seat 1 may raise");
        raiser.OnClick_SetQuestionBietenActivePlayer(true);
        table.Until(() => MatchTable.View(hostile).RaiseQuestionAnswer != null, "the raise reaches the hostile seat");
        await Forge("a raise answer that is not its own", MatchCalls.IncreaseCurrentPoints);
        table.Player(hostile).enabled = true;

        // Its app plays on; before each of its cards the hostile seat tries what it may not.
        var tried = new HashSet<string>();
        table.Until(() =>
        {
            var view = MatchTable.View(hostile);
            bool running = match.Deck!.HasAnnouncements && !match.gamePaused && view.Hand.Count > 0;
            // Out of turn for certain: its own card reached the room (a later one came back from it), and its turn comes
            // again only after the trick is complete and its own device confirmed it, however far the room is ahead.
            var trick = match.cardPlacings!.placedCards.OrderBy(p => p.Key).Select(p => p.Value.PlayerNr).ToList();
            bool playedToTrick = trick.Count < 4 && trick.IndexOf(HostileSeat) is >= 0 and var at && at < trick.Count - 1;
            if (running && playedToTrick && match.currentPlayerNr != HostileSeat && tried.Add("out of turn"))
                Forge("a card out of turn", MatchCalls.PlaceCard, Ints(view.Hand[0].cardId)).GetAwaiter().GetResult();
            if (!view.MustPlay) return false;
            if (tried.Add("not held"))
                Forge("a card it does not hold", MatchCalls.PlaceCard,
                    Ints(Enumerable.Range(0, CardIds.DeckSize).First(c => view.Hand.All(h => h.cardId != c)))).GetAwaiter().GetResult();
            if (view.Hand.FirstOrDefault(c => !view.PlayableCards.Contains(c)) is { } illegal && tried.Add("illegal"))
                Forge("a card against the rules", MatchCalls.PlaceCard, Ints(illegal.cardId)).GetAwaiter().GetResult();
            return tried.Contains("illegal");
        }, "the hostile seat holds a card the rules do not let it play", wallSeconds: 120);
        table.Until(() => table.Seats.All(d => MatchTable.View(d).GameWon), "the honest match ends", wallSeconds: 120);

        // Every device agrees, and no honest one was refused anything or had anything to drop.
        var totals = table.Seats.Select(d => (MatchTable.MatchOf(d).TeamTotal(1), MatchTable.MatchOf(d).TeamTotal(2))).Distinct();
        Assert.Single(totals);
        Assert.Equal(6, refused.Count);
        foreach (var device in table.Seats)
        {
            var refusals = device.Log.Recent.Where(l => l.Contains("The room refused") || l.Contains(" refused on ") || l.Contains("ERROR")).ToList();
            Assert.True(refusals.Count == 0 && device.Log.ErrorCount == 0, string.Join("\n", refusals));
        }
        Assert.True(MatchTable.MatchOf(table.SeatDevice(1)).currentGameRound >= 3, "many deals");
        AssertNoCardLearnedBeforePlay(proxy.Received, blindwatten);
    }

    private static NetValue[] Ints(params int[] values) => [.. values.Select(NetValue.Of)];

    /// <summary>
    /// Walks the calls in the order they reached the hostile seat: every card id in them is one of its own hand, the
    /// bottom card it cut, a card already played, or of a game round the room has just shown. In Blindwatten, as the
    /// table shows both announced cards to both announcers, an announcer also hears the other's announced card.
    /// </summary>
    private static void AssertNoCardLearnedBeforePlay(IReadOnlyList<RpcEvent> received, bool blindwatten)
    {
        var known = new HashSet<int>();
        int deals = 0;
        foreach (var call in received)
        {
            int[] args = [.. call.Args.Where(a => a.Kind == NetValueKind.Int32).Select(a => a.Int32)];
            IEnumerable<int> cards = [];
            switch (call.Method)
            {
                case MatchCalls.InitializeCards:
                    if (args[0] == 1) known.Clear(); // a new deal begins with seat 1's hand
                    deals++;
                    if (args[0] == HostileSeat) known.UnionWith(args[1..]);
                    else cards = args[1..];
                    break;
                case MatchCalls.TakeHand: cards = args[1..]; break;
                case MatchCalls.ShowCutCard: known.Add(args[0]); break;
                case MatchCalls.PlaceCard: known.Add(args[0]); break;
                case MatchCalls.SetCurrNumber or MatchCalls.SetCurrColor when !blindwatten || args[1] == MatchCalls.Hidden: cards = [args[1]]; break;
                case MatchCalls.ShowDeal:
                    Assert.True(MatchCalls.TryParseDeck(call.Args[1].Text!, out var deck));
                    known.UnionWith(deck);
                    break;
            }
            foreach (int card in cards.Where(c => c is >= 0 and < CardIds.DeckSize))
                Assert.True(known.Contains(card), $"card {card} reached the hostile seat in {call.Method} before it was played");
        }
        Assert.True(deals >= 3 * 4, $"{deals / 4} deals logged");
    }
}
