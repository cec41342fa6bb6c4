using Brisolo.Game.Cards;
using Brisolo.Game.Match;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Tests.Match;

/// <summary>Writes down what one device shows of the match, frame by frame: every finished trick and every game round's
/// roles; and of the device's own seat its hand, the announcement and which cards it may play at each of its turns.</summary>
internal sealed class MatchRecorder : Component
{
    /// <summary>Game round → the own seat and its five dealt cards.</summary>
    public Dictionary<int, (int Seat, int[] Cards)> Hands { get; } = [];
    /// <summary>Game round → Schlag and trump colour.</summary>
    public Dictionary<int, (int Schlag, int Trumpf)> Announcements { get; } = [];
    /// <summary>(game round, trick, cards on the table) → the own seat's playable cards at its turn.</summary>
    public Dictionary<(int Round, int Trick, int OnTable), int[]> Playable { get; } = [];
    /// <summary>Game round → four went in it (the struck team was asked to hold four).</summary>
    public HashSet<int> EsGehenDie4 { get; } = [];
    /// <summary>Every game round's result as the totals grew: game round, team, points.</summary>
    public List<(int Round, int Team, int Points)> Results { get; } = [];
    private readonly int[] totals = [0, 0];

    /// <summary>Every complete trick: game round, trick, (seat, card) in placement order, winner.</summary>
    public List<(int Round, int Trick, (int Seat, int Card)[] Cards, int Winner)> TrickCards { get; } = [];

    /// <summary>"round.trick: seat:card … → winner" for every complete trick.</summary>
    public List<string> Tricks { get; } = [];
    /// <summary>(game round, Schlag announcer, colour announcer, cutter) in the order the rounds began.</summary>
    public List<(int Round, int Schlag, int Color, int Cutter)> Roles { get; } = [];

    protected override void Update()
    {
        if (new GameSceneView(Device).Match is not { cardPlacings: { } table, Deck: { } deck } match) return;
        if (Roles.Count == 0 || Roles[^1].Round != match.currentGameRound)
            Roles.Add((match.currentGameRound, match.currentNumberPlayerNr, match.currentColorPlayerNr, match.currentLastCardPlayerNr));
        ObserveOwnSeat(match, table, deck);
        if (match.esGehenDie4) EsGehenDie4.Add(match.currentGameRound);
        for (int team = 1; team <= 2; team++)
        {
            int total = match.TeamTotal(team);
            // The total grows at the end of the game round, as the next one begins.
            if (total != totals[team - 1]) Results.Add((match.currentGameRound - (match.CheckGameOver() == CardIds.None ? 1 : 0), team, total - totals[team - 1]));
            totals[team - 1] = total;
        }
        // A device that does not know the announcement knows the winner once the room told it.
        if (!table.checkAllCardsPlaced() || deck.checkWinner(table.placedCards) is not (>= 1 and var winner)) return;
        string cards = string.Join(" ", table.placedCards.OrderBy(e => e.Key).Select(e => $"{e.Value.PlayerNr}:{e.Value.CardId}"));
        string trick = $"{match.currentGameRound}.{match.currentRound}: {cards} → {winner}";
        if (Tricks.Count != 0 && Tricks[^1] == trick) return;
        Tricks.Add(trick);
        // After game over the last trick stays on the table while the announcement is forgotten.
        if (TrickCards.Count > 0 && TrickCards[^1].Round == match.currentGameRound && TrickCards[^1].Trick == match.currentRound) return;
        TrickCards.Add((match.currentGameRound, match.currentRound,
            table.placedCards.OrderBy(e => e.Key).Select(e => (e.Value.PlayerNr, e.Value.CardId)).ToArray(), winner));
    }

    private void ObserveOwnSeat(GameControll match, CardPlacings table, CardsController deck)
    {
        if (match.SC_MyPlayer is not { } me || !deck.HasAnnouncements) return;
        int round = match.currentGameRound;
        Announcements[round] = (deck.cardCurrNumber, deck.cardCurrColor);
        if (!Hands.ContainsKey(round)) Hands[round] = (me.SeatNumber, me.HandCards().Select(c => c.cardId).ToArray());
        if (match.currentPlayerNr != me.SeatNumber || match.gamePaused || table.checkAllCardsPlaced()) return;
        Playable[(round, match.currentRound, table.placedCards.Count)] = me.RemainingCards()
            .Where(c => c.GetComponent<Brisolo.Platform.UI.Button>() is { interactable: true }).Select(c => c.cardId).Order().ToArray();
    }
}
