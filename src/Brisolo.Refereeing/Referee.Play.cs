using Brisolo.Protocol;
using Brisolo.Protocol.Match;
using Brisolo.Rules;

namespace Brisolo.Refereeing;

/// <summary>
/// The play: a card comes from the device of the seat whose turn it is, from that seat's hand, and as the rules allow;
/// a finished trick waits until every human confirmed it. The trick's winner goes to every device before its last
/// card, so the devices that do not know the announcement can show it too.
/// </summary>
public sealed partial class Referee
{
    /// <summary>The last trick is complete and not yet confirmed by every human.</summary>
    private bool awaitingConfirmation;

    private readonly HashSet<int> confirmed = [];

    /// <summary>The game round as it stood before its deciding card, while that trick waits for confirmation: a seat
    /// taken over meanwhile voids the game round, which the devices have not scored yet.</summary>
    private MatchState beforeDecision;

    /// <summary>The hand slot of each seat's card played last, until that slot leaves the hand on the devices: the next
    /// seat's card may reach the room before it does.</summary>
    private readonly Dictionary<int, int> playedSlots = [];

    private Verdict PlaceCard(int sender, int card)
    {
        if (state.Phase != MatchPhase.Playing || awaitingConfirmation) return Verdict.Refuse("no card is played now");
        if (raise is { FourGo: true }) return Verdict.Refuse("four go: the struck team answers first");
        int seat = state.Turn;
        if (!Plays(sender, seat)) return Verdict.Refuse($"it is seat {seat}'s turn");
        int slot = SlotOf(seat, card);
        if (slot == CardIds.None) return Verdict.Refuse($"card {card} is not in seat {seat}'s hand");
        if (!IsLegal(card)) return Verdict.Refuse($"card {card} may not be played now");
        playedSlots[seat] = slot;
        if (state.TrickCount < PlayerNr - 1)
        {
            state.Play(card);
            return Verdict.Pass;
        }
        var before = state;
        state.Play(card);
        if (Blindwatten) ToAllAndKept(FromRoom(MatchCalls.TrickWinner, NetValue.Of(state.LastTrickWinner)), sender);
        awaitingConfirmation = true;
        confirmed.Clear();
        if (state.Phase != MatchPhase.Playing)
        {
            beforeDecision = before;
            Scored();
            ShowGameRound(sender);
        }
        return Verdict.Pass;
    }

    private int SlotOf(int seat, int card)
    {
        for (int slot = 0; slot < CardIds.HandSize; slot++)
            if (state.HandCard(seat, slot) == card) return slot;
        return CardIds.None;
    }

    private bool IsLegal(int card)
    {
        Span<int> legal = stackalloc int[CardIds.HandSize];
        int count = state.LegalMoves(legal);
        return legal[..count].Contains(card);
    }

    /// <summary>The slot of the card just played leaves its seat's hand everywhere, once.</summary>
    private Verdict DestroyCard(int sender, SeatObject seat, int slot)
    {
        if (!playedSlots.TryGetValue(seat.Number, out int played) || played != slot || !Plays(sender, seat.Number))
            return Verdict.Refuse($"slot {slot} of seat {seat.Number} was not just played");
        playedSlots.Remove(seat.Number);
        return Verdict.Pass;
    }

    /// <summary>A human's device confirms the finished trick, once; with every human's confirmation the next trick, or
    /// the next game round, may begin.</summary>
    private Verdict ConfirmTrick(int sender)
    {
        if (!awaitingConfirmation) return Verdict.Refuse("no trick waits for confirmation");
        if (!HoldsHumanSeat(sender)) return Verdict.Refuse("only a human at the table confirms a trick");
        if (!confirmed.Add(sender)) return Verdict.Refuse("this device confirmed the trick already");
        if (confirmed.Count >= HumanSeats)
        {
            awaitingConfirmation = false;
            EndGameRound();
        }
        return Verdict.Pass;
    }

    /// <summary>Each team that was struck while four went, at the end of some game round (index 1, 2).</summary>
    private readonly bool[] struckWhileFourGo = new bool[3];

    /// <summary>A game round was scored: a team struck while four go is marked so on every device from now on.</summary>
    private void Scored()
    {
        if (!state.FourGo) return;
        for (int team = 1; team <= 2; team++) struckWhileFourGo[team] |= state.IsGestrichen(team);
    }

    /// <summary>Every device marks the seats of a team struck while four go, and the other team's, for the rest of the
    /// match; a device that is behind marks them late.</summary>
    private Verdict MarkStruck(SeatObject seat, bool value, bool ownTeam)
    {
        int team = SeatRules.TeamOf(seat.Number);
        return value && team != 0 && struckWhileFourGo[ownTeam ? team : SeatRules.OtherTeam(team)]
            ? Verdict.Pass : Verdict.Refuse("four never went with that seat's team struck");
    }

    /// <summary>A seat's device names it on the points dashboard, by the name the table knows it by.</summary>
    private Verdict TeamPlayerName(int sender, int team, string name) =>
        NamesPlayedBy(sender, team).Contains(name) ? Verdict.Pass : Verdict.Refuse("a name for a seat this device does not play");
}
