using System.Numerics;
using Brisolo.Game.Cards;
using Brisolo.Game.TableUI;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Match;

/// <summary>The hand: dealing, uncovering, playability, the Weli's colour and the table place.</summary>
public sealed partial class Player
{
    public const string TextChooseWaitSchlag = TableTexts.WaitForSchlagToChooseFarbe;
    public const string TextAnnouncing = "Schlag und Farbe werden angesagt.\nBitte warten";

    /// <summary>Every hand card, played or not.</summary>
    public List<Card> HandCards() =>
        cards?.Children.Select(c => c.GetComponent<Card>()).OfType<Card>().ToList() ?? [];

    /// <summary>The cards still in hand: the hand's active children.</summary>
    public List<Card> RemainingCards() =>
        cards?.Children.Where(c => c.activeSelf).Select(c => c.GetComponent<Card>()).OfType<Card>().ToList() ?? [];

    /// <summary>A card still in hand has the trump colour.</summary>
    public bool PlayerCardsHasCurrentColor() =>
        cardsController != null && RemainingCards().Any(c => c.cardColor == cardsController.cardCurrColor);

    /// <summary>This device holds the seat's cards of the current deal (only the seat's owner learns them).</summary>
    public bool HandDealt { get; private set; }

    /// <summary>The dealt hand. Only the owner learns the cards; the announcers see them at once and are asked to choose.</summary>
    public void InitializeCards(int cardId0, int cardId1, int cardId2, int cardId3, int cardId4)
    {
        if (gameControll == null || cardsController == null)
        {
            Device.Log.Error($"Seat {SeatNumber}: a hand arrived before the match controller");
            return;
        }
        SetHandAnswersInput(IsMine && !isOfflinePlayer);
        if (!IsMine)
        {
            foreach (var card in HandCards()) SetTappable(card, false);
            return;
        }
        int[] ids = [cardId0, cardId1, cardId2, cardId3, cardId4];
        var hand = HandCards();
        bool announcer = gameControll.IsAnnouncer(SeatNumber);
        for (int slot = 0; slot < hand.Count && slot < ids.Length; slot++)
        {
            // Unknown: the seat came to this device after the room dealt it; its cards follow with the hand-over.
            if (ids[slot] < 0) continue;
            hand[slot].SetCard(ids[slot]);
            ShowCard(hand[slot], announcer && !isOfflinePlayer ? ids[slot] : CardIds.CardBack);
        }
        HandDealt = true;
        AskForChoice();
        if (gameControll.is_blindwatten && isOfflinePlayer)
        {
            offlineKnows = false;
            offlineKnowsCounter = Device.Random.Range(1, 5);
        }
    }

    /// <summary>
    /// This device has come to hold the seat in the middle of a deal: the cards still in hand take their ids (−1 for a
    /// played slot), face up for its own human once its hand shows, else face down; nothing is asked again.
    /// </summary>
    public void TakeHand(int[] cardIds)
    {
        if (cardsController == null)
        {
            Device.Log.Error($"Seat {SeatNumber}: a hand arrived before the match controller");
            return;
        }
        var hand = HandCards();
        bool shown = !isOfflinePlayer && IsMine && gameControll is { } match
            && (match.IsAnnouncer(SeatNumber) || cardsController.HasAnnouncements);
        for (int slot = 0; slot < hand.Count && slot < cardIds.Length; slot++)
        {
            if (cardIds[slot] < 0) continue;
            hand[slot].SetCard(cardIds[slot]);
            ShowCard(hand[slot], shown ? cardIds[slot] : CardIds.CardBack);
            SetTappable(hand[slot], true);
        }
        HandDealt = true;
    }

    private void AskForChoice()
    {
        var match = gameControll!;
        var messages = match.controllerUI;
        if (SeatNumber == match.currentNumberPlayerNr)
        {
            if (match.is_blindwatten) isBlind = false;
            match.UpdateCurrentPlayerScript();
            if (!isOfflinePlayer) messages?.ShowChooseDashboard(GameControll.TextChooseSchlag);
            else if (!match.is_blindwatten || match.SeatOf(match.currentColorPlayerNr) is { isOfflinePlayer: true })
                AnnounceOfflineSchlag(match);
        }
        else if (SeatNumber == match.currentColorPlayerNr)
        {
            if (match.is_blindwatten) isBlind = false;
            if (isOfflinePlayer) return;
            if (match.is_blindwatten) messages?.ShowChooseDashboard(GameControll.TextChooseFarbe);
            else if (cardsController!.cardCurrNumber == CardIds.None) messages?.ShowMessageDashboard(TextChooseWaitSchlag);
        }
        else
        {
            if (!isOfflinePlayer) messages?.ShowMessageDashboard(TextAnnouncing);
            if (Device.Network.IsMasterClient && match.currentGameRound > 1)
            {
                match.UpdateCurrentPlayerScript();
                if (match.SeatOf(match.currentNumberPlayerNr) is { isOfflinePlayer: true }
                    && match.SeatOf(match.currentColorPlayerNr) is { isOfflinePlayer: true })
                    match.SetGameChoosing(true);
            }
        }
    }

    private void AnnounceOfflineSchlag(GameControll match)
    {
        if (match.SC_GameControllOffline is not { } computer)
        {
            Device.Log.Error($"Seat {SeatNumber}: no computer choice of the Schlag");
            return;
        }
        StartCoroutine(computer.GetCurrentNumberCard(SeatNumber, card =>
        {
            if (card == null) Device.Log.Error($"Seat {SeatNumber}: no computer choice of the Schlag");
            // A search takes a moment: by its end the seat may no longer be the one to announce, or it has announced.
            else if (match.currentNumberPlayerNr == SeatNumber && match.Deck?.cardCurrNumber == CardIds.None)
                match.GetComponent<NetworkView>()?.RPC("RPC_SetCurrNumber", card.Number, card.CardId);
        }));
    }

    /// <summary>After the choice the seats that did not announce turn their hands face up (humans only).</summary>
    public void InitializeCardsLater()
    {
        if (isOfflinePlayer) return;
        foreach (var card in HandCards()) ShowCard(card, card.cardId);
    }

    /// <summary>Every card of the hand may be played: the leader of the first trick plays any card.</summary>
    public void SetAllCardsCardPlacingEnabled()
    {
        foreach (var card in HandCards()) card.SetCardPlacingEnabled(true);
    }

    /// <summary>Every Weli of the hand, played or not, takes the announced trump colour.</summary>
    public void SetWeliColor(int color)
    {
        foreach (var card in HandCards().Where(c => c.cardNumber == CardIds.WeliNumber)) card.cardColor = color;
    }

    /// <summary>A new game round: all five slots are back in hand, face down.</summary>
    public void ShowCardBacks()
    {
        HandDealt = false;
        SetHandAnswersInput(false);
        foreach (var card in HandCards())
        {
            card.gameObject.SetActive(true);
            ShowCard(card, CardIds.CardBack);
        }
        CloseUpHand();
    }

    /// <summary>Message handler: a card of this seat was played; its slot leaves the hand on every device.</summary>
    [RemoteCall]
    public void RPC_DestroyCard(int index)
    {
        if (cards == null || index < 0 || index >= cards.Children.Count)
        {
            Device.Log.Warning($"RPC_DestroyCard: seat {SeatNumber} has no slot {index}");
            return;
        }
        cards.Children[index].SetActive(false);
        CloseUpHand();
    }

    /// <summary>A card of this hand that the room did not let count comes back into the hand.</summary>
    public void ReturnCard(int cardId)
    {
        if (HandCards().FirstOrDefault(c => c.cardId == cardId) is not { } card) return;
        card.gameObject.SetActive(true);
        CloseUpHand();
    }

    /// <summary>Where the played card leaves the hand: the card itself when this device knows it, else the hand's middle.</summary>
    public CardPose? PoseOfCardInHand(int cardId)
    {
        var remaining = RemainingCards();
        var card = remaining.FirstOrDefault(c => c.cardId == cardId) ?? remaining.ElementAtOrDefault(remaining.Count / 2);
        return card == null ? null : CardPose.Of(card.gameObject);
    }

    /// <summary>The cards still in hand sit side by side around the hand's middle, without gaps.</summary>
    private void CloseUpHand()
    {
        var remaining = cards?.Children.Where(c => c.activeSelf).ToList() ?? [];
        var animations = gameControll?.controllerUI?.SC_TableAnimations;
        for (int i = 0; i < remaining.Count; i++)
        {
            var place = new Vector2((i - (remaining.Count - 1) / 2f) * cardSpacing, 0);
            if (animations != null) animations.SlideTo(remaining[i].Rect, place);
            else remaining[i].Rect.AnchoredPosition = place;
        }
    }

    private void ShowCard(Card card, int picture)
    {
        if (card.GetComponent<Image>() is { } image && picture >= 0 && picture < cardsSprites.Count) image.sprite = cardsSprites[picture];
    }

    /// <summary>
    /// Whether clicks and keys reach the hand's cards at all: only the own human's, and only once dealt. A computer plays
    /// its own through the same operation without them; no hand is a place for the keyboard's selection before the deal.
    /// </summary>
    private void SetHandAnswersInput(bool answers)
    {
        foreach (var card in HandCards())
            if (card.GetComponent<Button>() is { } button) button.enabled = answers;
    }

    private static void SetTappable(Card card, bool tappable)
    {
        if (card.GetComponent<Image>() is { } image) image.raycastTarget = tappable;
        if (card.GetComponent<Button>() is { } button) button.interactable = tappable;
    }

    public void SetHandVisible(bool visible) => cards?.SetActive(visible);

    /// <summary>A seat that changes hands: only the device that plays it may tap its cards.</summary>
    public void SetHandTappable(bool tappable)
    {
        foreach (var card in HandCards()) SetTappable(card, tappable);
    }

    /// <summary>Puts the hand at a table position: the own seat in front, full size; the others smaller and turned to the
    /// table centre. Their info panels are turned back upright.</summary>
    public void PlaceAt(Vector2 place, int position, bool isOwnSeat)
    {
        if (cardsParent == null) return;
        var rect = cardsParent.Rect;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = place;
        rect.LocalRotation = isOwnSeat ? 0 : SeatRules.PositionRotation(position);
        rect.LocalScale = isOwnSeat ? Vector2.One : new Vector2(OtherHandScale);
        // The own cards lie on the table with their shadows; the others' small backs go without, which spares every
        // frame two thirds of the shadows' drawing.
        foreach (var card in cards?.Children ?? [])
            if (card.GetComponent<Brisolo.Platform.UI.Image>() is { } picture) picture.castsShadow = isOwnSeat;
        if (PlayerInfos == null) return;
        // Every seat's name panel reads upright and at full size, whichever way and however small its hand lies: the
        // opposite seat's to the right of its hand, a side seat's above (right) or below (left) its hand, inside the screen.
        float turn = isOwnSeat ? 0 : SeatRules.PositionRotation(position);
        var info = PlayerInfos.Rect;
        infoHome ??= info.AnchoredPosition;
        info.LocalRotation = -turn;
        info.LocalScale = isOwnSeat ? Vector2.One : new Vector2(1 / OtherHandScale);
        float alongHand = HandSize * cardSpacing * OtherHandScale / 2 + SideInfoGap;
        info.AnchoredPosition = isOwnSeat ? infoHome.Value : position switch
        {
            1 => ToHandFrame(new Vector2(HandSize * cardSpacing * OtherHandScale / 2 + OppositeInfoGap, OppositeInfoDrop), turn),
            2 => ToHandFrame(new Vector2(-SideInfoInset, -alongHand), turn),
            3 => ToHandFrame(new Vector2(SideInfoInset, alongHand), turn),
            _ => infoHome.Value,
        };
        PlaceWritingMark();
    }

    private Vector2? infoHome;
    /// <summary>Table pixels from a hand's end to its panel's middle, and how far a side seat's panel moves in from the
    /// screen's edge; the opposite panel sits a little lower than its hand, clear of the screen's top.</summary>
    private const float SideInfoGap = 120, SideInfoInset = 70, OppositeInfoGap = 180, OppositeInfoDrop = 14;

    /// <summary>A table offset from the hand's middle, in the turned and scaled hand's own coordinates.</summary>
    private static Vector2 ToHandFrame(Vector2 tableOffset, float turnDegrees) =>
        Vector2.Transform(tableOffset, Matrix3x2.CreateRotation(-turnDegrees * MathF.PI / 180f)) / OtherHandScale;
}
