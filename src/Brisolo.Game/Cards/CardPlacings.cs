using Brisolo.Game.Match;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Cards;

/// <summary>
/// The trick on the table, on the object named "CardsPlacings": one card slot per table position (each a picture with a
/// winning mark as its first child) and the won-trick panel "PanelWonRound". Keeps the trick in placement order, records
/// the led card, marks the winner and counts down to the automatic confirmation of a finished trick.
/// </summary>
public sealed partial class CardPlacings : Component
{
    public const string ObjectName = "CardsPlacings";
    public const string WonRoundPanelName = "PanelWonRound";

    private List<Sprite> cardsSprites = [];
    private CardsController? cardsController;
    private GameControll? gameControll;
    private readonly Dictionary<int, MappedDictionaryCardPlacings> trick = [];
    /// <summary>Seat number → table position on this device, filled by the match set-up; a seat's card lies in that slot.</summary>
    public Dictionary<int, int> placingCardsPlayerPos = [];
    /// <summary>Child 0 holds the text line as its child 0, child 1 is the confirm button, child 2 the waiting state.</summary>
    public GameObject? GO_DashboardWonRound;
    private float wonRoundCounter;
    private bool isWonRoundCounting;
    internal Text? Txt_WonRoundCounter;

    /// <summary>The cards of the current trick by placement order 0, 1, 2, …</summary>
    public IReadOnlyDictionary<int, MappedDictionaryCardPlacings> placedCards => trick;

    protected override void Start()
    {
        // The match may have set the table up already and replayed a running trick onto it (a late joiner); keep that.
        if (gameControll == null) InitCardPlacings();
        if (ConfirmButton() is { } confirm) confirm.onClick += ConfirmTrick;
    }

    /// <summary>Clears the table, finds the match, and keeps one slot per seat of the match.</summary>
    public void InitCardPlacings()
    {
        resetTable();
        var controller = Device.FindWithTag(GameControll.Tag);
        gameControll = controller?.GetComponent<GameControll>();
        cardsController = controller?.GetComponent<CardsController>();
        if (gameControll == null || cardsController == null)
        {
            Device.Log.Error("CardPlacings found no match controller");
            return;
        }
        cardsSprites = cardsController.cardsSprites;
        // Counted over all children from 1; the won-trick panel comes after the slots and is never removed.
        var children = gameObject.Children;
        for (int count = 1; count <= children.Count; count++)
            if (count > gameControll.playerNr && children[count - 1].Name != WonRoundPanelName)
                Device.Destroy(children[count - 1]);
    }

    /// <summary>Puts the card of the seat whose turn it is into that seat's slot and adds it to the trick; the first card
    /// is the led card. Then passes the turn on.</summary>
    public void PlaceCard(int cardId)
    {
        if (gameControll == null || cardsController == null)
        {
            Device.Log.Error($"PlaceCard {cardId}: the trick table has no match");
            return;
        }
        int seatNr = gameControll.currentPlayerNr;
        if (placingCardsPlayerPos.Count == 0)
        {
            // Played before its device heard of a take-over: the game round it belongs to is void and dealt again.
            Device.Log.Info($"PlaceCard {cardId}: seat {seatNr}'s card came while the table is set anew after a take-over");
            return;
        }
        if (!placingCardsPlayerPos.TryGetValue(seatNr, out int position) || SlotPicture(position) is not { } picture)
        {
            Device.Log.Error($"PlaceCard {cardId}: seat {seatNr} has no slot on this table");
            return;
        }
        if (cardsController.GetCard(cardId) is not { } record)
        {
            Device.Log.Error($"PlaceCard: card {cardId} is not in the deck");
            return;
        }
        picture.sprite = cardId < cardsSprites.Count ? cardsSprites[cardId] : null;
        picture.enabled = true;
        picture.gameObject.Rect.LocalRotation = SeatRules.PositionRotation(position) + ThrownTurn(cardId, trick.Count);
        if (trick.Count == 0)
        {
            cardsController.cardFirstColor = record.Color;
            cardsController.cardFirstNumber = record.Number;
        }
        trick[trick.Count] = new MappedDictionaryCardPlacings(seatNr, cardId);
        gameControll.NextPlayer();
    }

    /// <summary>
    /// A played card lies a little askew, as if thrown onto the table: a few degrees either way, the same on every device
    /// for the same card at the same place in the trick.
    /// </summary>
    public static float ThrownTurn(int cardId, int order) => ((cardId * 7 + order * 5) % 11 - 5) * MaxThrownTurn / 5;

    public const float MaxThrownTurn = 6f;

    /// <summary>Every seat of the match has played to this trick.</summary>
    public bool checkAllCardsPlaced() => gameControll != null && trick.Count >= gameControll.playerNr;

    /// <summary>Takes the cards off the table and empties the trick.</summary>
    public void resetTable()
    {
        foreach (var slot in Slots())
            if (slot.GetComponent<Image>() is { } picture) picture.enabled = false;
        trick.Clear();
        winnerToShow = null;
    }

    /// <summary>Clears the table at the start of a game round.</summary>
    public void ResetCardsPlaced() => resetTable();

    /// <summary>The Guter lies on the table (never with the Weli as Schlag unless the Weli has Guter).</summary>
    public bool PlacedCardsHasGueten() => PlacedCardsHave((roles, card) => roles.IsGuter(card.Color, card.Number));

    public bool PlacedCardsHasRechten() => PlacedCardsHave((roles, card) => roles.IsRechter(card.Color, card.Number));

    private bool PlacedCardsHave(Func<CardRoles, MappedDictionaryValue, bool> role)
    {
        if (cardsController == null) return false;
        var roles = cardsController.CurrentRoles;
        return trick.Values.Any(p => cardsController.GetCard(p.CardId) is { } card && role(roles, card));
    }

    /// <summary>The slot where that seat's card lies on this device, or null.</summary>
    public Image? SlotOfSeat(int seatNr) => placingCardsPlayerPos.TryGetValue(seatNr, out int position) ? SlotPicture(position) : null;

    /// <summary>The slots that show a card now.</summary>
    public IEnumerable<Image> ShownSlots() =>
        Slots().Select(s => s.GetComponent<Image>()).OfType<Image>().Where(p => p.enabled && p.sprite != null);

    /// <summary>The card slots in table position order; the won-trick panel is not one.</summary>
    private List<GameObject> Slots() =>
        gameObject.Children.Where(c => c.Name != WonRoundPanelName && !c.IsDestroyed).ToList();

    private Image? SlotPicture(int position)
    {
        var slots = Slots();
        return position >= 0 && position < slots.Count ? slots[position].GetComponent<Image>() : null;
    }
}
