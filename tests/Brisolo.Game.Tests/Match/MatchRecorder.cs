using Brisolo.Game.Match;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Tests.Match;

/// <summary>Writes down what one device shows of the match, frame by frame: every finished trick and every game round's roles.</summary>
internal sealed class MatchRecorder : Component
{
    /// <summary>"round.trick: seat:card … → winner" for every complete trick.</summary>
    public List<string> Tricks { get; } = [];
    /// <summary>(game round, Schlag announcer, colour announcer, cutter) in the order the rounds began.</summary>
    public List<(int Round, int Schlag, int Color, int Cutter)> Roles { get; } = [];

    protected override void Update()
    {
        if (new GameSceneView(Device).Match is not { cardPlacings: { } table, Deck: { } deck } match) return;
        if (Roles.Count == 0 || Roles[^1].Round != match.currentGameRound)
            Roles.Add((match.currentGameRound, match.currentNumberPlayerNr, match.currentColorPlayerNr, match.currentLastCardPlayerNr));
        if (!table.checkAllCardsPlaced()) return;
        string cards = string.Join(" ", table.placedCards.OrderBy(e => e.Key).Select(e => $"{e.Value.PlayerNr}:{e.Value.CardId}"));
        string trick = $"{match.currentGameRound}.{match.currentRound}: {cards} → {deck.checkWinner(table.placedCards)}";
        if (Tricks.Count == 0 || Tricks[^1] != trick) Tricks.Add(trick);
    }
}
