using System.Collections;
using Brisolo.Game.Cards;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.TableUI;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Match;

/// <summary>
/// The brain of the computer-controlled seats, on the object tagged "GameControllerOffline". It decides on the master
/// client, which owns every computer-controlled seat, and feeds each decision back through the operations a tap uses.
/// The rules themselves are pure functions beside this file; this component gathers their inputs and waits their delays.
/// </summary>
public sealed partial class GameControllOffline : Component
{
    public const string Tag = "GameControllerOffline";

    public CardsController? SC_cardsController;
    public GameControll? SC_gameControll;
    /// <summary>The computer-controlled seats this component plays.</summary>
    public List<Player> L_PlayersOffline = [];
    public List<string> L_Nicknames = [.. TableTexts.ComputerNames];
    /// <summary>Seat number of a computer-controlled seat whose card is still due after a raise; −1 = none.</summary>
    public int placeCardAfterBieten = CardIds.None;
    /// <summary>A raise made by a computer-controlled seat is still unanswered.</summary>
    public bool isDuringBieten;
    /// <summary>The seats raise whenever they may (soak runs that must raise on most rounds).</summary>
    public bool raiseOften;

    private RandomRange Random => Device.Random.Range;

    protected override void Start()
    {
        FindMatch();
        if (SC_gameControll == null) return;
        // Made by the master client when the one the match used went with the participant who owned it.
        if (SC_gameControll.SC_GameControllOffline is not { gameObject.activeInHierarchy: true }) SC_gameControll.SC_GameControllOffline = this;
        foreach (var seat in SC_gameControll.Seats())
            if (seat.isOfflinePlayer) AddOfflinePlayer(seat);
    }

    /// <summary>From now on this component plays the seat (also for a seat taken over from a human who left).</summary>
    public void AddOfflinePlayer(Player seat)
    {
        if (!L_PlayersOffline.Contains(seat)) L_PlayersOffline.Add(seat);
    }

    /// <summary>A name for a new computer-controlled seat; two seats may draw the same.</summary>
    public string GetRandomNickname() => L_Nicknames.Count == 0 ? "" : L_Nicknames[Random(0, L_Nicknames.Count)];

    /// <summary>A routine that hands the card whose number the computer-controlled seat announces as Schlag to <paramref name="announce"/>.</summary>
    public IEnumerator GetCurrentNumberCard(int playerNr, Action<MappedDictionaryValue?> announce) => ChooseAnnouncement(playerNr, schlag: true, announce);

    /// <summary>A routine that hands the card whose colour the computer-controlled seat announces as Farbe to <paramref name="announce"/>.</summary>
    public IEnumerator GetCurrentColorCard(int playerNr, Action<MappedDictionaryValue?> announce) => ChooseAnnouncement(playerNr, schlag: false, announce);

    private MappedDictionaryValue? Announce(int playerNr, Func<IReadOnlyList<KnownCard>, KnownCard?> choose)
    {
        FindMatch();
        // Only the master client holds a computer seat's hand, once it is dealt; without one the deck's card 0 stands in.
        if (OfflineSeat(playerNr) is not { } seat || choose(FullHand(seat)) is not { } card || SC_cardsController?.GetCard(card.CardId) is not { } record)
        {
            Device.Log.Warning($"No announcement for computer-controlled seat {playerNr}: the deck's card 0 stands in");
            return SC_cardsController?.GetCard(0);
        }
        return record;
    }

    /// <summary>The card any seat of this device would announce with by the computer's rule (the Schlag or the Farbe).</summary>
    public MappedDictionaryValue? AnnouncementCard(Player seat, bool schlag)
    {
        FindMatch();
        var card = schlag ? AnnouncementChoice.SchlagCard(FullHand(seat)) : AnnouncementChoice.FarbeCard(FullHand(seat));
        return card is { } c ? SC_cardsController?.GetCard(c.CardId) : null;
    }

    /// <summary>All five cards dealt to the seat, played ones included.</summary>
    private static List<KnownCard> FullHand(Player seat) => seat.HandCards().Select(c => c.Known).ToList();

    private Player? OfflineSeat(int playerNr) => L_PlayersOffline.FirstOrDefault(s => s.myPlayerNr == playerNr);

    /// <summary>The seat's role in an exchange: which of the two announcers it is.</summary>
    private AnnouncerRole RoleOf(Player seat) =>
        SC_gameControll == null ? AnnouncerRole.None
        : seat.myPlayerNr == SC_gameControll.currentNumberPlayerNr ? AnnouncerRole.Schlag
        : seat.myPlayerNr == SC_gameControll.currentColorPlayerNr ? AnnouncerRole.Farbe
        : AnnouncerRole.None;

    /// <summary>The strength of a team's cards as this device knows them: every seat of the team, the other team's
    /// seats included (the computer sees what the master client holds).</summary>
    private int TeamScore(int teamNr)
    {
        if (SC_gameControll == null || SC_cardsController == null) return 0;
        var roles = SC_cardsController.CurrentRoles;
        return SC_gameControll.TableSeats().Where(s => s.myTeamNr == teamNr)
            .Sum(s => HandMeasures.HandScore(CommandedCards(s), roles));
    }

    /// <summary>The cards still in the seat's hand and its card in the current trick.</summary>
    private IEnumerable<KnownCard> CommandedCards(Player seat)
    {
        foreach (var card in seat.RemainingCards()) yield return card.Known;
        foreach (var placed in TableCards().Where(p => p.Seat == seat.myPlayerNr)) yield return placed.Card;
    }

    /// <summary>The current trick in placement order, as the deck knows its cards.</summary>
    private List<(int Seat, KnownCard Card)> TableCards()
    {
        var table = SC_gameControll?.cardPlacings;
        if (table == null || SC_cardsController == null) return [];
        return table.placedCards.OrderBy(e => e.Key)
            .Select(e => (e.Value.PlayerNr, Record: SC_cardsController.GetCard(e.Value.CardId)))
            .Where(e => e.Record != null).Select(e => (e.PlayerNr, e.Record!.Known)).ToList();
    }

    private static int OtherTeam(int teamNr) => teamNr == 1 ? 2 : 1;

    private DashboardBieten? Bieten => SC_gameControll?.controllerUI?.SC_DashboardBieten;

    private void FindMatch()
    {
        if (SC_gameControll != null && SC_cardsController != null) return;
        var controller = Device.FindWithTag(GameControll.Tag);
        SC_gameControll = controller?.GetComponent<GameControll>();
        SC_cardsController = controller?.GetComponent<CardsController>();
        if (SC_gameControll == null) Device.Log.Warning("GameControllOffline found no match controller");
    }
}
