using Brisolo.Game.Match;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Cards;

/// <summary>One slot of a seat's hand: the card dealt into it, and whether it may be played now (its button and dimming).</summary>
public sealed partial class Card : Component
{
    /// <summary>Keeps −1 on devices that do not hold this seat's hand: only the owner learns the dealt ids.</summary>
    public int cardId = CardIds.None;
    /// <summary>Copied from the deck when dealt; the Weli's follows the trump colour under the weliIsTrumpf rule.</summary>
    public int cardColor = CardIds.None;
    public int cardNumber = CardIds.None;
    private GameControll? gameControll;
    /// <summary>The seat that holds this slot.</summary>
    public Player? cards;
    /// <summary>The seat's object, through which <see cref="SC_Player"/> is found.</summary>
    public GameObject? player;
    private Player? SC_Player;
    private CardsController? cardsController;

    private Image? picture;
    private Button? button;

    /// <summary>Dimmed cards are drawn at this opacity.</summary>
    public const float DisabledOpacity = 0.7f;

    protected override void Awake()
    {
        FindMatchController();
        picture = GetComponent<Image>();
        button = GetComponent<Button>();
        // The card's own opacity is its dimming; the button must not tint it a second time.
        if (button != null) button.disabledTint = Rgba.White;
    }

    protected override void Start()
    {
        FindMatchController();
        if (gameControll == null || cardsController == null) Device.Log.Warning($"Card '{name}' found no match controller");
        SC_Player = player?.GetComponent<Player>();
        if (SC_Player == null) Device.Log.Warning($"Card '{name}' has no seat");
    }

    private void FindMatchController()
    {
        var controller = Device.FindWithTag(GameControll.Tag);
        gameControll = controller?.GetComponent<GameControll>();
        cardsController = controller?.GetComponent<CardsController>();
    }

    /// <summary>The card in this slot as the rules see it.</summary>
    public KnownCard Known => new(cardId, cardColor, cardNumber);

    /// <summary>Puts the dealt card into this slot, with the colour and number of its deck record.</summary>
    public void SetCard(int cardId)
    {
        this.cardId = cardId;
        if (cardsController?.GetCard(cardId) is not { } record)
        {
            Device.Log.Error($"SetCard: card {cardId} is not in the deck");
            return;
        }
        cardColor = record.Color;
        cardNumber = record.Number;
    }
}
