using System.Collections;
using Brisolo.Game.Cards;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Match;

/// <summary>The cut: the cutter sees the bottom card of the room's deck for three seconds, then the room deals.</summary>
public sealed class LastCard : Component
{
    public const float ShowSeconds = 3f;

    /// <summary>The card picture shown to the cutter.</summary>
    public Image? lastCard;
    public Button? buttonAbehebn;
    /// <summary>The cut panel holding both.</summary>
    public GameObject? lastCardParent;
    private CardsController? cardsController;
    private GameControll? gameController;
    private List<Sprite> cardsSprites = [];
    /// <summary>The first deal of the match has been made on this device.</summary>
    private bool gamePrestarted;

    protected override void Awake()
    {
        if (buttonAbehebn != null) buttonAbehebn.onClick += ShowLastCard;
    }

    protected override void Start() => FindMatch();

    private bool FindMatch()
    {
        if (gameController != null && cardsController != null) return true;
        var controller = Device.FindWithTag(GameControll.Tag);
        gameController = controller?.GetComponent<GameControll>();
        cardsController = controller?.GetComponent<CardsController>();
        if (cardsController != null) cardsSprites = cardsController.cardsSprites;
        if (gameController != null && cardsController != null) return true;
        Device.Log.Error("The cut found no match controller");
        return false;
    }

    public bool IsShowing => lastCardParent?.activeSelf == true;

    /// <summary>Shows the cut panel with the card back and the cut button, or hides it.</summary>
    public void SetLastCardDashboardActive(bool active)
    {
        lastCardParent?.SetActive(active);
        if (!active || !FindMatch()) return;
        ShowPicture(CardIds.CardBack);
        lastCard?.gameObject.SetActive(true);
        buttonAbehebn?.gameObject.SetActive(true);
    }

    /// <summary>The cut button: the room shows the bottom card of its deck, and the deal follows after three seconds.</summary>
    public void ShowLastCard()
    {
        if (!FindMatch()) return;
        gameController!.Cut();
        buttonAbehebn?.gameObject.SetActive(false);
        StartCoroutine(ShowHideLastCard());
    }

    /// <summary>The room's answer to the cut: the bottom card, while the cut panel still shows.</summary>
    public void ShowCutCard(int cardId)
    {
        if (IsShowing && lastCard?.gameObject.activeSelf == true) ShowPicture(cardId);
    }

    /// <summary>A computer-controlled cutter cuts without showing anything.</summary>
    public void StartAutomaticCut() => StartCoroutine(ShowHideLastCard());

    public IEnumerator ShowHideLastCard()
    {
        yield return new WaitForSeconds(ShowSeconds);
        // Dealing before every seat has been placed would leave a seat without a hand.
        yield return new WaitUntil(() => gameController == null || gameController.SeatsPlaced);
        HideLastCard();
        if (gameController == null) yield break;
        if (gamePrestarted) yield break;
        gameController.UpdateCurrentPlayerScript();
        gamePrestarted = true;
    }

    /// <summary>Hides the panel, clears the waiting message everywhere and has the room deal.</summary>
    public void HideLastCard()
    {
        lastCardParent?.SetActive(false);
        if (!FindMatch()) return;
        gameController!.GetComponent<Brisolo.Platform.Net.NetworkView>()?.RPC("RPC_HideMessageDashboard");
        gameController.InitializeCards();
        lastCard?.gameObject.SetActive(false);
        buttonAbehebn?.gameObject.SetActive(true);
    }

    private void ShowPicture(int picture)
    {
        if (lastCard != null && picture >= 0 && picture < cardsSprites.Count) lastCard.sprite = cardsSprites[picture];
    }
}
