using Brisolo.Game.Cards;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Match;

/// <summary>
/// The match controller of one participant's copy of the match, on the object named and tagged "GameController"
/// beside the deck (<see cref="CardsController"/>). This file holds the match state the card rules read.
/// </summary>
public sealed partial class GameControll : Component
{
    public const string Tag = "GameController";

    /// <summary>Seat whose turn it is.</summary>
    public int currentPlayerNr = 1;
    /// <summary>Number of seats: 2 or 4.</summary>
    public int playerNr = 2;
    /// <summary>With the Weli as Schlag there is a Guter, the 7 of the trump colour.</summary>
    public bool weli_has_gueten;
    /// <summary>No card may be played.</summary>
    public bool gamePaused;
    /// <summary>A led Guter binds the others to play trump.</summary>
    public bool setting_BeiGutenZugeben = true;
    /// <summary>Number of the current trick in the game round, 1..5.</summary>
    public int currentRound = 1;
    /// <summary>The trick table, the object named "CardsPlacings".</summary>
    public CardPlacings? cardPlacings;

    protected override void Awake()
    {
        cardPlacings = Device.Find(CardPlacings.ObjectName)?.GetComponent<CardPlacings>();
        if (cardPlacings == null) Device.Log.Error("GameControll found no trick table");
    }

    /// <summary>Called by the trick table after it recorded a card: the turn passes to the next seat until the trick is complete.</summary>
    public void NextPlayer()
    {
        if (cardPlacings == null || playerNr < 1 || cardPlacings.checkAllCardsPlaced()) return;
        currentPlayerNr = currentPlayerNr % playerNr + 1;
    }

    /// <summary>This device confirms the finished trick: by the confirm button of the won-trick panel or by its countdown.</summary>
    public void OnClickNextRound()
    {
        if (cardPlacings == null)
        {
            Device.Log.Error("OnClickNextRound: no trick table");
            return;
        }
        cardPlacings.StopCounting();
        cardPlacings.HideDashboardWonRoundButton();
    }
}
