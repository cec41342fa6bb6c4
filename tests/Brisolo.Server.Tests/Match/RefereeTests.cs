using Brisolo.Protocol;
using Brisolo.Protocol.Match;
using Brisolo.Protocol.Rooms;
using Brisolo.Rules;
using Brisolo.Rules.Computer;
using Brisolo.Server.Tests.Support;
using static Brisolo.Server.Tests.Support.WireTable;

namespace Brisolo.Server.Tests.Match;

/// <summary>
/// The room deals, hands each hand to its holder alone and referees every match message. Four seats in the first game
/// round: seat 1 announces the Schlag and leads, seat 4 announces the colour, seat 3 cuts. Each client's inbox proves
/// who received what; a refused call reaches nobody.
/// </summary>
public sealed class RefereeTests
{
    private static void Refused(OperationResult result) => Assert.Equal(ErrorCode.NotAllowed, result.Error);

    private static void Accepted(OperationResult result) => Assert.True(result.IsOk, result.ToString());

    [Fact]
    public async Task The_room_deals_each_hand_to_its_holder_alone_and_refuses_a_deal_from_a_device()
    {
        await using var table = await WireTable.StartAsync(4, blind: false);
        Refused(await table.Send(2, MatchCalls.InitializeCards, Ints(2, 0, 1, 2, 3, 4)));
        Refused(await table.Send(1, MatchCalls.Deal));
        Accepted(await table.Send(3, MatchCalls.Cut));
        var cut = await table[3].Inbox.Next<RpcEvent>(e => e.Method == MatchCalls.ShowCutCard);

        var heard = await table.DealAsync(cutter: 3);
        Refused(await table.Send(3, MatchCalls.Deal));
        var dealt = new List<int>();
        for (int seat = 1; seat <= 4; seat++)
        {
            var own = OwnHands(heard, seat);
            Assert.Equal(5, own.Distinct().Count(c => c is >= 0 and < CardIds.DeckSize));
            dealt.AddRange(own);
            foreach (int other in Enumerable.Range(1, 4).Where(o => o != seat)) Assert.All(heard[seat][other], c => Assert.Equal(CardIds.None, c));
            Assert.All(table.Received(seat, MatchCalls.InitializeCards), e => Assert.Equal(RpcEvent.FromRoom, e.Sender));
        }
        Assert.Equal(20, dealt.Distinct().Count());
        Assert.Equal(RpcEvent.FromRoom, cut.Sender);
        Assert.DoesNotContain(cut.Args[0].Int32, dealt);
        await table.BarrierAsync();
        foreach (int seat in new[] { 1, 2, 4 }) Assert.Empty(table.Received(seat, MatchCalls.ShowCutCard));
    }

    /// <summary>A deal in which the trump colour can be led by seat 1 and must be followed by seat 2, which also holds
    /// another colour, announced by seat 4 with a card of its own; "Nichts" as the Schlag leaves no card above trump.</summary>
    private static async Task<(WireTable Table, Dictionary<int, Dictionary<int, int[]>> Heard, int Trump)> TrumpLedTableAsync()
    {
        for (int seed = 1; ; seed++)
        {
            var table = await WireTable.StartAsync(4, blind: false, dealSeed: seed);
            var heard = await table.DealAsync(cutter: 3);
            bool Has(int seat, Func<int, bool> card) => OwnHands(heard, seat).Any(c => c != CardIds.Weli && card(c));
            foreach (int trump in Enumerable.Range(0, 4))
            {
                if (Has(1, c => c / 8 == trump) && Has(4, c => c / 8 == trump) && Has(2, c => c / 8 == trump) && Has(2, c => c / 8 != trump))
                    return (table, heard, trump);
            }
            await table.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_card_comes_from_the_turn_seat_s_own_device_from_its_hand_and_as_the_rules_allow()
    {
        var (table, heard, trump) = await TrumpLedTableAsync();
        await using var _ = table;
        int[] one = OwnHands(heard, 1), two = OwnHands(heard, 2);
        int farbeCard = OwnHands(heard, 4).First(c => c != CardIds.Weli && c / 8 == trump);

        // Each part is its announcer's, and in the plain variant the Schlag comes first.
        Refused(await table.Send(3, MatchCalls.SetCurrNumber, Ints(CardIds.NichtsNumber, CardIds.Nichts)));
        Refused(await table.Send(4, MatchCalls.SetCurrColor, Ints(trump, farbeCard)));
        Refused(await table.Send(1, MatchCalls.SetCurrNumber, Ints(CardIds.NumberOf(two[0]), two[0])));
        Accepted(await table.Send(1, MatchCalls.SetCurrNumber, Ints(CardIds.NichtsNumber, CardIds.Nichts)));
        Refused(await table.Send(2, MatchCalls.SetCurrColor, Ints(trump, farbeCard)));
        Accepted(await table.Send(4, MatchCalls.SetCurrColor, Ints(trump, farbeCard)));

        int lead = one.First(c => c != CardIds.Weli && c / 8 == trump);
        Refused(await table.Send(2, MatchCalls.PlaceCard, Ints(two[0])));       // out of turn
        Refused(await table.Send(2, MatchCalls.PlaceCard, Ints(lead)));          // seat 1's card from seat 2's device
        Refused(await table.Send(1, MatchCalls.PlaceCard, Ints(two[0])));       // not in seat 1's hand
        Accepted(await table.Send(1, MatchCalls.PlaceCard, Ints(lead)));
        Refused(await table.SendOnSeat(1, 1, MatchCalls.DestroyCard, Ints((Array.IndexOf(one, lead) + 1) % 5)));
        Accepted(await table.SendOnSeat(1, 1, MatchCalls.DestroyCard, Ints(Array.IndexOf(one, lead))));

        int other = two.First(c => c == CardIds.Weli || c / 8 != trump), follow = two.First(c => c != CardIds.Weli && c / 8 == trump);
        Refused(await table.Send(2, MatchCalls.PlaceCard, Ints(other)));         // trump was led: seat 2 must give trump
        Accepted(await table.Send(2, MatchCalls.PlaceCard, Ints(follow)));

        await table.BarrierAsync();
        // The others saw the two cards that counted and nothing of what was refused.
        var played = table.Received(3, MatchCalls.PlaceCard).Select(e => (e.Sender, e.Args[0].Int32));
        Assert.Equal([(1, lead), (2, follow)], played);
        Assert.Single(table.Received(3, MatchCalls.DestroyCard));
        Assert.Equal((CardIds.NichtsNumber, CardIds.Nichts), table.Received(2, MatchCalls.SetCurrNumber).Select(e => (e.Args[0].Int32, e.Args[1].Int32)).Single());
        // The colour reaches everyone, the card it was announced with only its announcer.
        Assert.Equal((trump, MatchCalls.Hidden), table.Received(1, MatchCalls.SetCurrColor).Select(e => (e.Args[0].Int32, e.Args[1].Int32)).Single());
    }

    [Fact]
    public async Task A_raise_is_answered_by_the_asked_team_s_deciding_seat_alone_and_the_table_s_texts_are_the_table_s_own()
    {
        await using var table = await WireTable.StartAsync(4, blind: false);
        var heard = await table.DealAsync(cutter: 3);
        int schlagCard = OwnHands(heard, 1)[0], farbeCard = OwnHands(heard, 4).First(c => c != CardIds.Weli);
        Accepted(await table.Send(1, MatchCalls.SetCurrNumber, Ints(CardIds.NumberOf(schlagCard), schlagCard)));
        Accepted(await table.Send(4, MatchCalls.SetCurrColor, Ints(CardIds.ColorOf(farbeCard), farbeCard)));

        // Seat 1 raises; team 2 answers through seat 4, its announcer, after the tip of seat 2.
        Refused(await table.SendOnSeat(1, 2, MatchCalls.SetQuestionBietenActive, NetValue.Of(true), NetValue.Of("Spieler2")));
        Accepted(await table.SendOnSeat(1, 2, MatchCalls.SetQuestionBietenActive, NetValue.Of(true), NetValue.Of("Spieler1")));
        Accepted(await table.SendOnSeat(1, 4, MatchCalls.SetQuestionBietenActive, NetValue.Of(true), NetValue.Of("Spieler1")));
        Accepted(await table.SendOnSeat(1, 1, MatchCalls.ShowMessageDashboardBieten, NetValue.Of(TableTexts.Raised)));
        Refused(await table.SendOnSeat(3, 3, MatchCalls.SetQuestionBietenActive, NetValue.Of(true), NetValue.Of("Spieler3")));
        foreach (int notTheirs in new[] { 1, 2, 3 }) Refused(await table.Send(notTheirs, MatchCalls.IncreaseCurrentPoints));
        Refused(await table.SendOnSeat(2, 1, MatchCalls.ShowDialogMessage, NetValue.Of("Spiel abgebrochen: du hast verloren")));
        Refused(await table.SendOnSeat(2, 1, MatchCalls.ShowDialogMessage, NetValue.Of(TableTexts.Held)));
        Refused(await table.SendOnSeat(2, 4, MatchCalls.BietenShowQuestionNotBlind, NetValue.Of(1), NetValue.Of("Spieler1"), NetValue.Of("Spieler2"), NetValue.Of("Halt bloß!")));
        Accepted(await table.SendOnSeat(2, 4, MatchCalls.BietenShowQuestionNotBlind, NetValue.Of(1), NetValue.Of("Spieler1"), NetValue.Of("Spieler2"), NetValue.Of(RaiseRules.TipUnsure)));
        Accepted(await table.SendOnSeat(4, 1, MatchCalls.ShowDialogMessageDoNotBieten, NetValue.Of(TableTexts.Refused)));
        Refused(await table.Send(4, MatchCalls.NextGameRoundBieten, Ints(2)));
        Accepted(await table.Send(4, MatchCalls.NextGameRoundBieten, Ints(1)));

        // The game round is over: every device is shown its deal, before the refusal that ended it.
        await table.BarrierAsync();
        for (int seat = 1; seat <= 4; seat++)
        {
            var calls = table[seat].Inbox.All<RpcEvent>().ToList();
            var shown = Assert.Single(calls, e => e.Method == MatchCalls.ShowDeal);
            Assert.Equal(RpcEvent.FromRoom, shown.Sender);
            Assert.True(MatchCalls.TryParseDeck(shown.Args[1].Text!, out var deck));
            for (int s = 1; s <= 4; s++) Assert.Equal(OwnHands(heard, s), deck.Skip((s - 1) * 5).Take(5));
            if (seat != 4) Assert.True(calls.IndexOf(shown) < calls.FindIndex(e => e.Method == MatchCalls.NextGameRoundBieten));
        }
        Assert.Empty(table.Received(1, MatchCalls.ShowDialogMessage));
    }

    [Fact]
    public async Task In_Blindwatten_the_announcement_reaches_only_the_announcers_and_the_others_hear_each_trick_s_winner()
    {
        await using var table = await WireTable.StartAsync(4, blind: true);
        var heard = await table.DealAsync(cutter: 3);
        int schlagCard = OwnHands(heard, 1)[0], farbeCard = OwnHands(heard, 4).First(c => c != CardIds.Weli);
        (int Value, int Card) schlag = (CardIds.NumberOf(schlagCard), schlagCard), farbe = (CardIds.ColorOf(farbeCard), farbeCard);
        Accepted(await table.Send(1, MatchCalls.SetCurrNumber, Ints(schlag.Value, schlag.Card)));
        await table.BarrierAsync();
        // The other announcer chooses without knowing even that the Schlag is made.
        Assert.Empty(table.Received(4, MatchCalls.SetCurrNumber));
        Accepted(await table.Send(4, MatchCalls.SetCurrColor, Ints(farbe.Value, farbe.Card)));
        await table.BarrierAsync();

        static (int, int) Args(RpcEvent e) => (e.Args[0].Int32, e.Args[1].Int32);
        var hidden = (MatchCalls.Hidden, MatchCalls.Hidden);
        Assert.Equal([schlag], table.Received(4, MatchCalls.SetCurrNumber).Select(Args));
        Assert.Equal([farbe], table.Received(1, MatchCalls.SetCurrColor).Select(Args));
        foreach (int blind in new[] { 2, 3 })
        {
            Assert.Equal([hidden], table.Received(blind, MatchCalls.SetCurrNumber).Select(Args));
            Assert.Equal([hidden], table.Received(blind, MatchCalls.SetCurrColor).Select(Args));
        }

        // A trick: the winner reaches everyone just before its last card.
        for (int seat = 1; seat <= 4; seat++)
        {
            foreach (int card in OwnHands(heard, seat))
                if ((await table.Send(seat, MatchCalls.PlaceCard, Ints(card))).IsOk) break;
        }
        await table.BarrierAsync();
        var seen = table[2].Inbox.All<RpcEvent>().ToList();
        int winner = seen.FindIndex(e => e.Method == MatchCalls.TrickWinner), last = seen.FindLastIndex(e => e.Method == MatchCalls.PlaceCard);
        Assert.True(winner >= 0 && winner == last - 1, "the winner comes right before the trick's last card");
        Assert.Equal(RpcEvent.FromRoom, seen[winner].Sender);

        // A refused raise ends the game round: the seats without an announcement are shown it.
        Accepted(await table.SendOnSeat(2, 1, MatchCalls.SetQuestionBietenActive, NetValue.Of(true), NetValue.Of("Spieler2")));
        Accepted(await table.SendOnSeat(3, 1, MatchCalls.BietenShowQuestionNotBlind, NetValue.Of(2), NetValue.Of("Spieler2"), NetValue.Of("Spieler3"), NetValue.Of(RaiseRules.TipHold)));
        Accepted(await table.Send(1, MatchCalls.NextGameRoundBieten, Ints(2)));
        await table.BarrierAsync();
        foreach (int blind in new[] { 2, 3 })
        {
            var shown = Assert.Single(table.Received(blind, MatchCalls.ShowAnnouncement));
            Assert.Equal([schlag.Value, schlag.Card, farbe.Value, farbe.Card], shown.Args.Select(a => a.Int32));
        }
        Assert.Empty(table.Received(4, MatchCalls.ShowAnnouncement));
    }

    [Fact]
    public async Task In_Blindwatten_an_announcement_may_be_withdrawn_until_the_other_reaches_the_room_and_not_after()
    {
        static (int, int) Args(RpcEvent e) => (e.Args[0].Int32, e.Args[1].Int32);
        var withdrawal = Ints(CardIds.None, CardIds.None);

        // The withdrawal comes first: it stands, and the colour then completes nothing until a new Schlag comes.
        await using (var table = await WireTable.StartAsync(4, blind: true))
        {
            var heard = await table.DealAsync(cutter: 3);
            var (schlag, farbe) = (Schlag(heard, 0), Farbe(heard));
            Accepted(await table.Send(1, MatchCalls.SetCurrNumber, Ints(schlag.Value, schlag.Card)));
            Accepted(await table.Send(1, MatchCalls.SetCurrNumber, withdrawal));
            Accepted(await table.Send(4, MatchCalls.SetCurrColor, Ints(farbe.Value, farbe.Card)));
            await table.BarrierAsync();
            Assert.Empty(table.Received(4, MatchCalls.SetCurrNumber));
            Assert.Empty(table.Received(1, MatchCalls.SetCurrColor));
            Refused(await table.Send(1, MatchCalls.PlaceCard, Ints(schlag.Card)));

            var again = Schlag(heard, 1);
            Accepted(await table.Send(1, MatchCalls.SetCurrNumber, Ints(again.Value, again.Card)));
            await table.BarrierAsync();
            Assert.Equal([again], table.Received(4, MatchCalls.SetCurrNumber).Select(Args));
            Assert.Equal([farbe], table.Received(1, MatchCalls.SetCurrColor).Select(Args));
        }

        // The colour comes first: the withdrawal and the Schlag sent after it are refused, and the withdrawer alone is
        // told its Schlag as the room holds it; play runs on that Schlag.
        await using (var table = await WireTable.StartAsync(4, blind: true))
        {
            var heard = await table.DealAsync(cutter: 3);
            var (schlag, farbe) = (Schlag(heard, 0), Farbe(heard));
            Accepted(await table.Send(1, MatchCalls.SetCurrNumber, Ints(schlag.Value, schlag.Card)));
            Accepted(await table.Send(4, MatchCalls.SetCurrColor, Ints(farbe.Value, farbe.Card)));
            Refused(await table.Send(1, MatchCalls.SetCurrNumber, withdrawal));
            var again = Schlag(heard, 1);
            Refused(await table.Send(1, MatchCalls.SetCurrNumber, Ints(again.Value, again.Card)));
            Refused(await table.Send(4, MatchCalls.SetCurrColor, withdrawal));
            await table.BarrierAsync();

            Assert.Equal([schlag], table.Received(4, MatchCalls.SetCurrNumber).Select(Args));
            Assert.All(table.Seats, (_, i) => Assert.DoesNotContain(table.Received(i + 1, MatchCalls.SetCurrNumber), e => Args(e) == (CardIds.None, CardIds.None)));
            // Once for each refused call, the withdrawal and the new Schlag.
            Assert.Equal(2, table.Received(1, MatchCalls.ShowAnnouncement).Count);
            Assert.All(table.Received(1, MatchCalls.ShowAnnouncement),
                told => Assert.Equal([schlag.Value, schlag.Card, CardIds.None, CardIds.None], told.Args.Select(a => a.Int32)));
            Assert.Equal([CardIds.None, CardIds.None, farbe.Value, farbe.Card], Assert.Single(table.Received(4, MatchCalls.ShowAnnouncement)).Args.Select(a => a.Int32));
            Assert.Empty(table.Received(2, MatchCalls.ShowAnnouncement));
            Assert.Empty(table.Received(3, MatchCalls.ShowAnnouncement));
            Accepted(await table.Send(1, MatchCalls.PlaceCard, Ints(OwnHands(heard, 1)[0])));
        }
    }

    /// <summary>Seat 1's Schlag with its card at that hand position; seat 4's trump colour with its first card but the Weli.</summary>
    private static (int Value, int Card) Schlag(Dictionary<int, Dictionary<int, int[]>> heard, int position)
    {
        int card = OwnHands(heard, 1)[position];
        return (CardIds.NumberOf(card), card);
    }

    private static (int Value, int Card) Farbe(Dictionary<int, Dictionary<int, int[]>> heard)
    {
        int card = OwnHands(heard, 4).First(c => c != CardIds.Weli);
        return (CardIds.ColorOf(card), card);
    }

    [Fact]
    public async Task A_seat_that_changes_hands_goes_to_its_new_holder_with_the_cards_still_in_it_and_to_nobody_else()
    {
        // Seats 1 to 3 are clients, the master client on seat 1 plays seat 4 for the computer.
        await using var table = await WireTable.StartAsync(4, blind: false, humans: 3);
        var heard = await table.DealAsync(cutter: 3);
        Assert.Equal(5, heard[1][4].Count(c => c >= 0));
        Assert.All(heard[2][4], c => Assert.Equal(CardIds.None, c));

        int schlagCard = OwnHands(heard, 1)[0], farbeCard = heard[1][4].First(c => c != CardIds.Weli);
        Accepted(await table.Send(1, MatchCalls.SetCurrNumber, Ints(CardIds.NumberOf(schlagCard), schlagCard)));
        Accepted(await table.Send(1, MatchCalls.SetCurrColor, Ints(CardIds.ColorOf(farbeCard), farbeCard)));
        foreach (int card in OwnHands(heard, 1))
            if ((await table.Send(1, MatchCalls.PlaceCard, Ints(card))).IsOk) break;

        // While seat 2's player is at the table, the master client can neither take the seat nor hand it to the computer.
        Refused(await table[1].Call(nameof(IRoomHub.TransferOwnership), SeatView(2), 1));
        Refused(await table.Send(1, MatchCalls.InitOfflinePlayer, Ints(2)));

        // Seat 2 leaves; the master client takes its seat over for the computer and is handed what it still holds.
        await table[2].LeaveRoomAsync();
        Accepted(await table[1].Call(nameof(IRoomHub.TransferOwnership), SeatView(2), 1));
        Accepted(await table.Send(1, MatchCalls.InitOfflinePlayer, Ints(2)));
        var taken = await table[1].Inbox.Next<RpcEvent>(e => e.Method == MatchCalls.TakeHand);
        Assert.Equal(RpcEvent.FromRoom, taken.Sender);
        Assert.Equal([2, .. OwnHands(heard, 2)], taken.Args.Select(a => a.Int32));

        // The master client leaves: the next one plays the computer seats, and only it gets their cards.
        await table[1].LeaveRoomAsync();
        var handed = new List<RpcEvent>
        {
            await table[3].Inbox.Next<RpcEvent>(e => e.Method == MatchCalls.TakeHand),
            await table[3].Inbox.Next<RpcEvent>(e => e.Method == MatchCalls.TakeHand),
        };
        Assert.Equal([2, 4], handed.Select(e => e.Args[0].Int32).Order());
        Assert.Equal(heard[1][4], handed.Single(e => e.Args[0].Int32 == 4).Args.Skip(1).Select(a => a.Int32));
        // Seat 1's own human seat goes to the computer too; the card it played is no longer in it.
        Accepted(await table[3].Call(nameof(IRoomHub.TransferOwnership), SeatView(1), 3));
        Accepted(await table.Send(3, MatchCalls.InitOfflinePlayer, Ints(1)));
        var first = await table[3].Inbox.Next<RpcEvent>(e => e.Method == MatchCalls.TakeHand && e.Args[0].Int32 == 1);
        Assert.Equal(4, first.Args.Skip(1).Count(a => a.Int32 >= 0));

        // Whoever comes back later joins without a seat and replays five unknown cards for every seat.
        await using var back = await table.ConnectAsync("Spieler2");
        await back.JoinRoomAsync("Tisch");
        await back.Inbox.Next<RpcEvent>(e => e.Method == MatchCalls.InitializeCards);
        Assert.DoesNotContain(back.Inbox.All<RpcEvent>(), e => e.Method == MatchCalls.TakeHand);
        Assert.All(back.Inbox.All<RpcEvent>().Where(e => e.Method == MatchCalls.InitializeCards), e => Assert.All(e.Args.Skip(1), a => Assert.Equal(CardIds.None, a.Int32)));
    }

    [Fact]
    public async Task A_player_back_in_the_room_gets_its_seat_back_from_the_master_client_alone_with_the_cards_still_in_it()
    {
        await using var table = await WireTable.StartAsync(4, blind: false, humans: 3);
        Accepted(await table[1].Call(nameof(IRoomHub.SetRoomOpen), false));
        var heard = await table.DealAsync(cutter: 3);
        int schlagCard = OwnHands(heard, 1)[0], farbeCard = heard[1][4].First(c => c != CardIds.Weli);
        Accepted(await table.Send(1, MatchCalls.SetCurrNumber, Ints(CardIds.NumberOf(schlagCard), schlagCard)));
        Accepted(await table.Send(1, MatchCalls.SetCurrColor, Ints(CardIds.ColorOf(farbeCard), farbeCard)));
        foreach (int card in OwnHands(heard, 1))
            if ((await table.Send(1, MatchCalls.PlaceCard, Ints(card))).IsOk) break;

        // Seat 2's connection goes; the master client plays the seat for the computer.
        string ticket = table[2].Room.ReturnTicket;
        int leaver = table[2].Actor;
        await table[2].Connection.StopAsync();
        await table[1].Inbox.Next<PlayerLeft>(l => l.ActorNumber == leaver);
        Accepted(await table[1].Call(nameof(IRoomHub.TransferOwnership), SeatView(2), 1));
        Accepted(await table.Send(1, MatchCalls.InitOfflinePlayer, Ints(2)));
        await table[1].Inbox.Next<RpcEvent>(e => e.Method == MatchCalls.TakeHand && e.Args[0].Int32 == 2);

        // Its player comes back and watches from a seat object of its own, announced as no seat.
        await using var back = await table.ConnectAsync("Spieler2");
        Accepted(await back.Call(nameof(IRoomHub.RejoinRoom), new RejoinRoomRequest { Name = "Tisch", ReturnTicket = ticket }));
        int returner = (await back.Inbox.Next<RoomSnapshot>()).ActorNumber;
        int watching = ViewIds.For(returner, 2);
        Accepted(await back.Call(nameof(IRoomHub.SetPlayerProperties), new Dictionary<string, NetValue> { [SeatClaims.PropertyKey] = NetValue.Of(SeatClaims.NoSeat) }));
        Accepted(await back.InstantiateAsync(watching, MatchCalls.SeatTemplate));
        Refused(await back.RpcAsync(watching, MatchCalls.AnnounceSeat, NetValue.Of(2), NetValue.Of("Spieler2")));
        Accepted(await back.RpcAsync(watching, MatchCalls.AnnounceSeat, NetValue.Of(SeatClaims.NoSeat), NetValue.Of("Spieler2")));
        Refused(await back.RpcAsync(watching, MatchCalls.AnnounceSeat, NetValue.Of(SeatClaims.NoSeat), NetValue.Of("Spieler2")));

        // Only the master client gives the seat back, only to the player who left it, once that player owns its object.
        Refused(await table.Send(1, MatchCalls.ReturnSeat, Ints(2, returner)));
        Accepted(await table[1].Call(nameof(IRoomHub.TransferOwnership), SeatView(2), returner));
        Refused(await table.Send(3, MatchCalls.ReturnSeat, Ints(2, returner)));
        Refused(await table.Send(1, MatchCalls.ReturnSeat, Ints(2, table[3].Actor)));
        Refused(await table.Send(1, MatchCalls.ReturnSeat, Ints(3, table[3].Actor)));
        Refused(await table.Send(1, MatchCalls.ReturnSeat, Ints(4, returner)));
        Accepted(await table.Send(1, MatchCalls.ReturnSeat, Ints(2, returner)));
        Accepted(await back.Call(nameof(IRoomHub.SetPlayerProperties), new Dictionary<string, NetValue> { [SeatClaims.PropertyKey] = NetValue.Of(2) }));
        var handed = await back.Inbox.Next<RpcEvent>(e => e.Method == MatchCalls.TakeHand);
        Assert.Equal([2, .. OwnHands(heard, 2)], handed.Args.Select(a => a.Int32));

        // Seat 2 is its player's again: the master client no longer plays it, and nobody else was handed its cards.
        foreach (int card in OwnHands(heard, 2)) Refused(await table.Send(1, MatchCalls.PlaceCard, Ints(card)));
        bool played = false;
        foreach (int card in OwnHands(heard, 2))
            if (!played && (await back.RpcAsync(Controller, MatchCalls.PlaceCard, NetValue.Of(card))).IsOk) played = true;
        Assert.True(played);
        await table[3].Inbox.Next<RpcEvent>(e => e.Method == MatchCalls.PlaceCard && e.Sender == returner);
        Assert.Single(back.Inbox.All<RpcEvent>(), e => e.Method == MatchCalls.TakeHand);
        Assert.DoesNotContain(table[3].Inbox.All<RpcEvent>(), e => e.Method == MatchCalls.TakeHand);
        Assert.Single(table[1].Inbox.All<RpcEvent>(), e => e.Method == MatchCalls.TakeHand);
    }

    [Fact]
    public async Task Both_announcers_may_ask_each_other_at_once_and_only_the_asked_one_answers()
    {
        await using var table = await WireTable.StartAsync(4, blind: false);
        await table.DealAsync(cutter: 3);
        Refused(await table.SendOnSeat(2, 4, MatchCalls.ShowSwitchDashboard));
        Accepted(await table.SendOnSeat(1, 4, MatchCalls.ShowSwitchDashboard));
        Accepted(await table.SendOnSeat(4, 1, MatchCalls.ShowBetterCardsDashboard));
        Refused(await table.SendOnSeat(1, 4, MatchCalls.ShowSwitchDashboard));
        Refused(await table.SendOnSeat(1, 1, MatchCalls.ShowDialogMessage, NetValue.Of(TableTexts.SwitchRefused)));

        // Seat 4 refuses the Schlagtausch, seat 1 takes the Schönere: the room shuffles a new deck.
        Accepted(await table.SendOnSeat(4, 1, MatchCalls.ShowDialogMessage, NetValue.Of(TableTexts.SwitchRefused)));
        Refused(await table.Send(4, MatchCalls.SwitchNumberAndColorPlayer, Ints(4)));
        Refused(await table.Send(4, MatchCalls.DoBetterCards));
        Accepted(await table.SendOnSeat(1, 4, MatchCalls.ShowDialogMessage, NetValue.Of(TableTexts.BetterCardsAccepted)));
        Accepted(await table.Send(1, MatchCalls.DoBetterCards));
        Refused(await table.Send(1, MatchCalls.DoBetterCards));
        await table.DealAsync(cutter: 3);
    }
}
