using Brisolo.Game.Cards;
using Brisolo.Game.TableUI;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;

namespace Brisolo.Game.Match;

/// <summary>
/// The match controller of one participant's copy of the match, on the network object named and tagged
/// "GameController" beside the deck (<see cref="CardsController"/>) and the table's messages (<see cref="ControllerUI"/>).
/// Every copy runs the whole match; the copies stay in step through the match messages, each sent to all and buffered.
/// This file holds the state; the partial files hold set-up, deal, choice, tricks and scoring.
/// </summary>
public sealed partial class GameControll : Component, IRemoteCallSenders
{
    public const string Tag = "GameController";
    public const string ObjectName = "GameController";

    /// <summary>Seat whose turn it is.</summary>
    public int currentPlayerNr = 1;
    /// <summary>Number of seats: 2 or 4.</summary>
    public int playerNr = 2;
    /// <summary>Seat that announces the Schlag in this game round and leads its first trick.</summary>
    public int currentNumberPlayerNr = 1;
    /// <summary>Seat that announces the trump colour in this game round: the seat before the Schlag announcer.</summary>
    public int currentColorPlayerNr = 2;
    /// <summary>Seat that cuts in this game round: the seat before the colour announcer.</summary>
    public int currentLastCardPlayerNr = 1;
    public bool is_blindwatten = true;
    /// <summary>With the Weli as Schlag there is a Guter, the 7 of the trump colour.</summary>
    public bool weli_has_gueten;
    /// <summary>No card may be played.</summary>
    public bool gamePaused;
    /// <summary>An announcement is being chosen.</summary>
    public bool gameChoosing;
    /// <summary>The Weli takes the announced trump colour.</summary>
    public bool weli_is_trumpf;
    /// <summary>"Nichts" may be announced.</summary>
    public bool setting_canChooseNothing = true;
    /// <summary>Points for the raising team when four go and the raise is refused.</summary>
    public int setting_PointsIfNot4 = 3;
    /// <summary>A led Guter binds the others to play trump.</summary>
    public bool setting_BeiGutenZugeben = true;
    /// <summary>Points at stake in this game round.</summary>
    public int currentPoints = StartPoints;
    /// <summary>Number of the current trick in the game round, 1..5.</summary>
    public int currentRound = 1;
    /// <summary>Number of the current game round, counted from 1.</summary>
    public int currentGameRound = 1;
    public int teamsNr = 2;
    /// <summary>Tricks won by each team in this game round, by team index (team number − 1).</summary>
    public Dictionary<int, int> teamsRoundsWon = [];
    /// <summary>Points of every game round each team has won, in order, by team index.</summary>
    public Dictionary<int, List<int>> teamsPoints = [];
    /// <summary>The trick table, the object named "CardsPlacings".</summary>
    public CardPlacings? cardPlacings;
    public ControllerUI? controllerUI;
    private CardsController? cardsController;
    /// <summary>Target points of the match.</summary>
    public int maxPoints = 15;
    /// <summary>Number of computer-controlled seats.</summary>
    public int offlinePlayersCount;
    /// <summary>The seat of the human on this device.</summary>
    public Player? SC_MyPlayer;
    public Player? SC_CurrPlayer;
    public Player? SC_CurrColorPlayer;
    public Player? SC_CurrNumberPlayer;
    public Player? SC_CurrLastCardPlayer;
    /// <summary>The decisions of the computer-controlled seats.</summary>
    public GameControllOffline? SC_GameControllOffline;
    /// <summary>The devices (actor numbers) that confirmed the finished trick.</summary>
    private readonly HashSet<int> nextRoundConfirmedBy = [];
    /// <summary>Four go in this game round: a struck team that leads by four must face a raise to four.</summary>
    public bool esGehenDie4;
    /// <summary>The announcers were switched in this game round, which the next rotation makes up for.</summary>
    private bool IsSwitchChoose;

    /// <summary>Points at stake at the start of every game round.</summary>
    public const int StartPoints = ScoreRules.StartPoints;
    /// <summary>Tricks that win a game round.</summary>
    public const int TricksToWin = ScoreRules.TricksToWin;

    /// <summary>The match controller's network identity, through which its messages go to everyone.</summary>
    private NetworkView? view => GetComponent<NetworkView>();

    private PointsDashboardUI? PointsDashboard => controllerUI?.SC_PointsDashboardUI;
    private InfoDashboardUI? InfoDashboard => controllerUI?.infoDashboardUI;
    private DashboardBieten? Bieten => controllerUI?.SC_DashboardBieten;

    /// <summary>The deck beside this controller.</summary>
    public CardsController? Deck => cardsController;

    /// <summary>A match message from another device runs only when that device may send it.</summary>
    bool IRemoteCallSenders.MaySend(NetPlayer sender, string method, object?[] args) =>
        MatchMessageSenders.MaySendOnController(this, sender, method, args);
}
