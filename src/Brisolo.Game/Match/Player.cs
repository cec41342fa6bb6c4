using Brisolo.Game.Cards;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Match;

/// <summary>
/// One seat at the card table, on an object tagged "Player". This file holds what the card rules read of a seat:
/// its number, its hand and whether it is blind.
/// </summary>
public sealed partial class Player : Component
{
    public const string Tag = "Player";

    /// <summary>The deck, found when the seat starts.</summary>
    public CardsController? cardsController;
    /// <summary>Seat number 1..4, or −1 before it is known.</summary>
    public int myPlayerNr = CardIds.None;
    /// <summary>The hand: five card objects in deal order; a played card is deactivated, not removed.</summary>
    public GameObject? cards;
    /// <summary>In Blindwatten the seat does not know the full announcement and is never bound to play trump.</summary>
    public bool isBlind = true;

    protected override void Awake() => InitPlayer();

    protected override void Start() => InitPlayer();

    /// <summary>Finds the deck on the match controller.</summary>
    public void InitPlayer()
    {
        cardsController = Device.FindWithTag(GameControll.Tag)?.GetComponent<CardsController>();
        if (cardsController == null) Device.Log.Warning($"Seat '{name}' found no deck");
    }

    /// <summary>A card still in hand has the trump colour.</summary>
    public bool PlayerCardsHasCurrentColor() =>
        cardsController != null && RemainingCards().Any(c => c.cardColor == cardsController.cardCurrColor);

    /// <summary>Every hand card, played or not.</summary>
    public List<Card> HandCards() =>
        cards?.Children.Select(c => c.GetComponent<Card>()).OfType<Card>().ToList() ?? [];

    /// <summary>The cards still in hand: the hand's active children.</summary>
    public List<Card> RemainingCards() =>
        cards?.Children.Where(c => c.activeSelf).Select(c => c.GetComponent<Card>()).OfType<Card>().ToList() ?? [];
}
