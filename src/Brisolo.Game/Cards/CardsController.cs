using System.Collections.Frozen;
using Brisolo.Game.Match;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Brisolo.Protocol.Match;

namespace Brisolo.Game.Cards;

/// <summary>
/// The cards of one participant's copy of the match, with the current announcement and the led card of the current trick.
/// Lives on the match controller object beside <see cref="GameControll"/>. The room shuffles and deals; every copy agrees
/// on what a card id means because the records never change but for the Weli's colour.
/// </summary>
public sealed partial class CardsController : Component
{
    /// <summary>Card faces by card id, then the card back (33) and the "Nichts" picture (34).</summary>
    public List<Sprite> cardsSprites = [];
    /// <summary>Colour symbols 0..3, then the "Nichts" symbol (4).</summary>
    public List<Sprite> colorsSprites = [];
    /// <summary>Every card's record, by card id.</summary>
    public Dictionary<int, MappedDictionaryValue> cardsList = [];

    /// <summary>The names players read for each Schlag number, 15 being "Nichts".</summary>
    public static readonly IReadOnlyDictionary<int, string> cardNumberNames = new Dictionary<int, string>
    {
        [6] = "Weli", [7] = "Sieben", [8] = "Acht", [9] = "Neun", [10] = "Zehn",
        [11] = "Unter", [12] = "Ober", [13] = "König", [14] = "Ass", [15] = "Nichts",
    }.ToFrozenDictionary();

    public int cardCurrNumber = CardIds.None;
    public int cardCurrColor = CardIds.None;
    public int cardFirstColor = CardIds.None;
    public int cardFirstNumber = CardIds.None;
    /// <summary>Kept across game rounds, unlike <see cref="cardCurrColor"/>, so the last announcement can still be shown.</summary>
    public int lastCurrColor = CardIds.None;
    public int lastCurrNumber = CardIds.None;
    public int currColorCardId = CardIds.None;
    public int currNumberCardId = CardIds.None;
    /// <summary>The hand card that won the last evaluated trick; found only on the device that holds the winner's hand.</summary>
    public Card? lastWinnerCard;
    /// <summary>All 33 cards, most important first under the current announcement; see <see cref="SortCardsByImportance"/>.</summary>
    public List<MappedDictionaryValue> cardsListImportance = [];

    public const int CardPicturesCount = 35;
    public const int ColorSymbolsCount = 5;

    protected override void Awake()
    {
        cardsSprites = Device.Resources.LoadAll<Sprite>(GameResources.CardPictures).ToList();
        colorsSprites = Device.Resources.LoadAll<Sprite>(GameResources.ColorSymbols).ToList();
        if (cardsSprites.Count != CardPicturesCount || colorsSprites.Count != ColorSymbolsCount)
            Device.Log.Warning($"Deck pictures incomplete: {cardsSprites.Count} of {CardPicturesCount} cards, {colorsSprites.Count} of {ColorSymbolsCount} colours");
        cardsList = Enumerable.Range(0, CardIds.DeckSize).ToDictionary(id => id, MappedDictionaryValue.New);
    }

    protected override void Start()
    {
        if (MatchController == null) Device.Log.Warning("CardsController has no GameControll beside it; the Weli has no Guter");
    }

    /// <summary>The deck record of that card id, or null for an id that is no card (the "Nichts" id 34, or −1).</summary>
    public MappedDictionaryValue? GetCard(int cardId) => cardsList.GetValueOrDefault(cardId);

    /// <summary>Records the announced Schlag (15 for "Nichts", −1 when withdrawn) and the card it was announced with.</summary>
    public void AnnounceNumber(int number, int cardId)
    {
        cardCurrNumber = number;
        currNumberCardId = cardId;
        lastCurrNumber = number;
    }

    /// <summary>Records the announced trump colour (4 for "Nichts", −1 when withdrawn) and the card it was announced with.</summary>
    public void AnnounceColor(int color, int cardId)
    {
        cardCurrColor = color;
        currColorCardId = cardId;
        lastCurrColor = color;
    }

    /// <summary>Under the weliIsTrumpf rule the Weli's record carries the announced trump colour until the next announcement.</summary>
    public void SetWeliColor(int color)
    {
        if (GetCard(CardIds.Weli) is { } weli) weli.Color = color;
    }

    /// <summary>Forgets the announcement of the game round; <see cref="lastCurrNumber"/> and <see cref="lastCurrColor"/> stay.</summary>
    public void ClearAnnouncements()
    {
        cardCurrNumber = CardIds.None;
        cardCurrColor = CardIds.None;
    }

    /// <summary>Forgets the led card, after a trick and at a new game round.</summary>
    public void ClearLedCard()
    {
        cardFirstColor = CardIds.None;
        cardFirstNumber = CardIds.None;
    }

    /// <summary>Schlag and trump colour are both recorded.</summary>
    public bool HasAnnouncements => cardCurrNumber != CardIds.None && cardCurrColor != CardIds.None;

    /// <summary>In Blindwatten a device without an announcer's seat hears that a part was announced, not what: the room
    /// tells it each trick's winner, and the announcement when the game round is over.</summary>
    public bool AnnouncementHidden => cardCurrNumber == MatchCalls.Hidden || cardCurrColor == MatchCalls.Hidden;

    /// <summary>The winner of the current trick as the room told it, for a device that does not know the announcement; −1 before.</summary>
    public int toldTrickWinner = CardIds.None;

    /// <summary>The roles of the cards under the current announcement.</summary>
    public CardRoles CurrentRoles => new(cardCurrNumber, cardCurrColor, MatchController?.weli_has_gueten ?? false);

    private GameControll? MatchController => GetComponent<GameControll>();
}
