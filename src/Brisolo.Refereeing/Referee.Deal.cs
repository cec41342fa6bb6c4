using Brisolo.Protocol;
using Brisolo.Protocol.Match;
using Brisolo.Rules;

namespace Brisolo.Refereeing;

/// <summary>
/// The deal: the room shuffles every deck itself; the cutter's device sees the bottom card and then has the room deal,
/// each hand to its holder and five unknown cards to everyone else. When a game round ends, every device is shown all
/// of its deals, so every device's record keeps every hand.
/// </summary>
public sealed partial class Referee
{
    /// <summary>The decks of the running game round that reached the devices, in order (a Schönere deals again).</summary>
    private readonly List<DeckOrder> roundDeals = [];

    /// <summary>The current deck reached the devices.</summary>
    private bool dealt;

    /// <summary>The running game round's deals were shown to every device.</summary>
    private bool roundShown;

    /// <summary>Hands are with their holders: dealt, and the game round still runs.</summary>
    private bool HandsAreOut => dealt && state.Phase is MatchPhase.Announcing or MatchPhase.Playing;

    /// <summary>The cutter's device cuts: it alone sees the bottom card.</summary>
    private Verdict Cut(int sender)
    {
        if (DealRefusal(sender) is { } refused) return refused;
        table.Send([sender], FromRoom(MatchCalls.ShowCutCard, NetValue.Of(state.Deck[DeckOrder.BottomPosition])));
        return Verdict.Routed;
    }

    /// <summary>The cut is over: each seat's hand goes to its holder, five unknown cards to every other member and the buffer.</summary>
    private Verdict Deal(int sender)
    {
        if (DealRefusal(sender) is { } refused) return refused;
        dealt = true;
        roundDeals.Add(state.Deck);
        for (int seat = 1; seat <= PlayerNr; seat++)
        {
            int holder = holders[seat] = Holder(seat);
            var unknown = Hand(MatchCalls.InitializeCards, seat, reveal: false);
            if (holder != 0) table.Send([holder], Hand(MatchCalls.InitializeCards, seat, reveal: true));
            table.SendToAllBut(holder, unknown);
            table.Keep(unknown, sender);
        }
        return Verdict.Routed;
    }

    private Verdict? DealRefusal(int sender)
    {
        if (!Plays(sender, state.Roles.Cutter)) return Verdict.Refuse("only the cutter's device cuts and deals");
        if (dealt || state.Phase != MatchPhase.Announcing) return Verdict.Refuse("no deal is due");
        return null;
    }

    /// <summary>A game round begins: its first deck is due, and nothing of the last one holds any more.</summary>
    private void BeginGameRound()
    {
        roundDeals.Clear();
        roundShown = false;
        switched = false;
        awaitingConfirmation = false;
        confirmed.Clear();
        BeginRaising();
        NewDeal();
    }

    /// <summary>A deck is due, the game round's first or a Schönere's.</summary>
    private void NewDeal()
    {
        dealt = false;
        questions.Clear();
        ClearAnnouncement();
    }

    /// <summary>The game round is over (decided, refused or void): every device is shown each of its deals and, in
    /// Blindwatten, the announcement it did not know.</summary>
    private void ShowGameRound(int payer)
    {
        if (roundShown) return;
        roundShown = true;
        if (Blindwatten) RevealAnnouncement(payer);
        foreach (var deck in roundDeals)
            ToAllAndKept(FromRoom(MatchCalls.ShowDeal, NetValue.Of(state.GameRound), NetValue.Of(MatchCalls.DeckText(deck.ToCardIds()))), payer);
    }

    /// <summary>Every human confirmed the deciding trick: the next game round is dealt, unless the match is over.</summary>
    private void EndGameRound()
    {
        if (state.Phase != MatchPhase.GameRoundOver) return;
        state.NextGameRound(Dealer.Shuffled(random));
        BeginGameRound();
    }

    /// <summary>
    /// The master client deals the running game round again after a seat was taken over. A round decided by its last
    /// trick whose confirmations were still awaited never counted on the devices, so it does not count here either.
    /// </summary>
    private Verdict ReplayGameRound(int sender)
    {
        if (sender != table.Master) return Verdict.Refuse("only the master client deals a game round again");
        if (awaitingConfirmation && state.Phase is MatchPhase.GameRoundOver or MatchPhase.MatchOver) state = beforeDecision;
        if (state.Phase is not (MatchPhase.Announcing or MatchPhase.Playing)) return Verdict.Refuse("the match is over");
        ShowGameRound(sender);
        state.ReplayGameRound(Dealer.Shuffled(random));
        BeginGameRound();
        return Verdict.Pass;
    }
}
