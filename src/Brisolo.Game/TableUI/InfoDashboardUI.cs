using Brisolo.Game.Cards;
using Brisolo.Game.Match;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.TableUI;

/// <summary>The info dashboard: the announced Schlag and trump colour (in Blindwatten the two announced cards), the first
/// trick of the game round with its winner, and the room's name and settings. Its sections stack in two columns, and the
/// dashboard takes the size of what it shows, so a section that is hidden leaves no empty space behind.</summary>
public sealed partial class InfoDashboardUI : Component
{
    /// <summary>The dashboard; the first child of its parent's parent is its backdrop.</summary>
    public GameObject? InfoDashboard;
    /// <summary>Children 0..3 are the card pictures at the four table positions, each with a winner mark as its first
    /// child; child 5 is the winner text.</summary>
    public GameObject? FirstRoundCards;
    /// <summary>The section with the announced Schlag and trump colour.</summary>
    public GameObject? CurrentCards;
    /// <summary>In Blindwatten the two announced cards: children 0 and 1, each with its card picture as child 1.</summary>
    public GameObject? OtherPlayerCard;
    public Text? Txt_CurrentNumber;
    public Image? Img_CurrentColor;
    public CardsController? cardsController;
    /// <summary>The room's name and settings; their common parent is the room section.</summary>
    public Text? Txt_RoomInfoName;
    public Text? Txt_RoomInfoSettings;

    private const int WinnerTextIndex = 5;

    protected override void Awake()
    {
        cardsController ??= Device.FindWithTag(GameControll.Tag)?.GetComponent<CardsController>();
        HideFirstRoundCards();
        SetCurrentCardsActive(false);
        SetDashboardActive(false);
        UpdateRoomInfoText();
    }

    public bool IsShowing => InfoDashboard?.activeSelf == true;

    /// <summary>Opens or closes the dashboard. The announced cards stay for the rest of the game round: an announcer who
    /// opens it again still sees what was announced.</summary>
    public void SetDashboardActive(bool active)
    {
        if (InfoDashboard?.Parent?.Parent is { Children.Count: > 0 } outer) outer.Children[0].SetActive(active);
        if (active)
        {
            RefreshDashboard();
            Arrange();
        }
        InfoDashboard?.SetActive(active);
    }

    public void RefreshDashboard()
    {
        if (cardsController == null) return;
        if (Img_CurrentColor != null)
        {
            Img_CurrentColor.enabled = true;
            int color = cardsController.cardCurrColor;
            Img_CurrentColor.sprite = color >= 0 && color < cardsController.colorsSprites.Count ? cardsController.colorsSprites[color] : null;
        }
        if (Txt_CurrentNumber != null) Txt_CurrentNumber.text = CardsController.cardNumberNames.GetValueOrDefault(cardsController.cardCurrNumber, "");
    }

    /// <summary>In Blindwatten fills the two announced cards for an announcer, its own first, for when it opens the dashboard.</summary>
    public void ShowAnnouncedCards()
    {
        var match = Device.FindWithTag(GameControll.Tag)?.GetComponent<GameControll>();
        if (match is { is_blindwatten: true } && cardsController != null && OtherPlayerCard is { Children.Count: >= 2 } slots)
        {
            int ownSeat = match.OwnSeat()?.SeatNumber ?? CardIds.None;
            (int first, int second) = ownSeat == match.currentColorPlayerNr
                ? (cardsController.currColorCardId, cardsController.currNumberCardId)
                : (cardsController.currNumberCardId, cardsController.currColorCardId);
            ShowAnnouncedCard(slots.Children[0], first);
            ShowAnnouncedCard(slots.Children[1], second);
            slots.SetActive(true);
        }
        Arrange();
    }

    public void HideAnnouncedCards()
    {
        OtherPlayerCard?.SetActive(false);
        Arrange();
    }

    private void ShowAnnouncedCard(GameObject slot, int cardId)
    {
        if (slot.Children.Count < 2 || slot.Children[1].GetComponent<Image>() is not { } picture || cardsController == null) return;
        picture.sprite = cardId >= 0 && cardId < cardsController.cardsSprites.Count ? cardsController.cardsSprites[cardId] : null;
    }

    public void SetCurrentCardsActive(bool active)
    {
        CurrentCards?.SetActive(active);
        Arrange();
    }

    public void UpdateRoomInfoText()
    {
        if (Device.Network.CurrentRoom is not { } room) return;
        if (Txt_RoomInfoName != null) Txt_RoomInfoName.text = RoomSettingsInfo.Get_RoomInfoName(Lobby.RoomCreation.DisplayName(room.Name, room.CustomProperties));
        if (Txt_RoomInfoSettings != null) Txt_RoomInfoSettings.text = RoomSettingsInfo.Get_RoomInfoSettings(room.CustomProperties);
    }

    /// <summary>A card of the first trick, at its table position.</summary>
    public void PlaceFirstRoundCard(int index, Sprite sprite)
    {
        if (FirstRoundSlot(index)?.GetComponent<Image>() is not { } picture) return;
        picture.sprite = sprite;
        picture.enabled = true;
    }

    public void SetFirstRoundCardsWinner(int index, string myPlayerName, int myTeamNr)
    {
        if (WinnerText() is { } label)
        {
            label.text = "Stich für <color=#FFB100>" + Platform.UI.RichText.Escape(myPlayerName) + "</color>, <color=#FFB100>Team " + myTeamNr + "</color>";
            label.gameObject.SetActive(true);
        }
        if (FirstRoundSlot(index) is { Children.Count: > 0 } slot) slot.Children[0].SetActive(true);
    }

    public void SetFirstRoundCardsActive(bool active)
    {
        FirstRoundCards?.SetActive(active);
        Arrange();
    }

    /// <summary>Hides the first trick and empties it.</summary>
    public void HideFirstRoundCards()
    {
        SetFirstRoundCardsActive(false);
        for (int index = 0; index < 4; index++)
        {
            if (FirstRoundSlot(index) is not { } slot) continue;
            if (slot.GetComponent<Image>() is { } picture) picture.enabled = false;
            if (slot.Children.Count > 0) slot.Children[0].SetActive(false);
        }
        WinnerText()?.gameObject.SetActive(false);
    }

    private const float SectionsTop = 120, SectionGap = 24, BottomMargin = 40, ColumnLeft = 60, ColumnGap = 40;

    /// <summary>
    /// Stacks the shown sections: the announcement over the room's settings on the left, the announced cards over the
    /// first trick on the right; without a right column the dashboard is one column wide. Then fits the dashboard to them.
    /// </summary>
    private void Arrange()
    {
        if (InfoDashboard == null) return;
        float left = SectionsTop, right = SectionsTop, leftWidth = 0, rightWidth = 0;
        Stack(CurrentCards, ColumnLeft, ref left, ref leftWidth);
        Stack(Txt_RoomInfoName?.gameObject.Parent, ColumnLeft, ref left, ref leftWidth);
        float rightX = ColumnLeft + leftWidth + ColumnGap;
        Stack(OtherPlayerCard, rightX, ref right, ref rightWidth);
        Stack(FirstRoundCards, rightX, ref right, ref rightWidth);
        float width = (rightWidth > 0 ? rightX + rightWidth : ColumnLeft + leftWidth) + ColumnLeft;
        float height = Math.Max(left, right) - SectionGap + BottomMargin;
        var rect = InfoDashboard.Rect;
        rect.SizeDelta = new System.Numerics.Vector2(width, height);
        rect.AnchoredPosition = new System.Numerics.Vector2(0, (ReferenceHeight - height) / 2);
    }

    private const float ReferenceHeight = 1080;

    private static void Stack(GameObject? section, float x, ref float y, ref float width)
    {
        if (section is not { activeSelf: true }) return;
        var rect = section.Rect;
        rect.AnchoredPosition = new System.Numerics.Vector2(x, y);
        y += rect.SizeDelta.Y + SectionGap;
        width = Math.Max(width, rect.SizeDelta.X);
    }

    private GameObject? FirstRoundSlot(int index) =>
        FirstRoundCards is { } cards && index >= 0 && index < 4 && index < cards.Children.Count ? cards.Children[index] : null;

    private Text? WinnerText() =>
        FirstRoundCards is { Children.Count: > WinnerTextIndex } cards ? cards.Children[WinnerTextIndex].GetComponent<Text>() : null;
}
