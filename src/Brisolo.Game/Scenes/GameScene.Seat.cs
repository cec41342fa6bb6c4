using System.Numerics;
using Brisolo.Game.Cards;
using Brisolo.Game.Match;
using Brisolo.Game.TableUI;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Scenes;

/// <summary>A seat: its own canvas under the controller's, with the hand and, beside it, the info panel; the match
/// set-up moves and turns both to the seat's table place.</summary>
public static partial class GameScene
{
    public static readonly Vector2 HandCardSize = new(140, 216);
    /// <summary>
    /// The step is 10 wider than a card, which leaves that gap between neighbours.
    /// </summary>
    private const float HandCardStep = 150, InfoWidth = 300, InfoHeight = 200;
    private static readonly Rgba InfoColor = new(0.05f, 0.12f, 0.08f);

    private static void BuildSeat(GameObject root)
    {
        root.Tag = Player.Tag;
        root.AddComponent<Canvas>();
        var network = root.AddComponent<PlayerNetwork>();
        var seat = root.AddComponent<Player>();
        // Gives the network component its link to the seat on the same object.
        network.playerScript = seat;

        // A seat starts at the front place, whichever player it will belong to, until it is given
        // its own.
        var parent = Ui.Node(root, "CardsParent", Placement.At(Anchor.TopLeft, SeatPlaces[0], new Vector2(1100, 260)));
        seat.cardsParent = parent;
        seat.cardSpacing = HandCardStep;
        // The area is 20 larger than the card row in both directions, so the turn mark frames the
        // hand with 10 to spare on each side.
        var handArea = Ui.Node(parent, "HandArea", Placement.Center(new Vector2(Player.HandSize * HandCardStep + 20, HandCardSize.Y + 20)));
        seat.handTurnMark = CardPlacingsBuilder.Frame(handArea, "HandTurnMark", 8, Accent);
        seat.handTurnMark.SetActive(false);
        seat.cards = Ui.Node(parent, "Cards", Placement.Center(new Vector2(Player.HandSize * HandCardStep, HandCardSize.Y)));
        // If there is no picture at the card-back index, this yields null instead of throwing, and
        // the cards are built without a sprite.
        var back = root.Device.Resources.LoadAll<Sprite>(GameResources.CardPictures).ElementAtOrDefault(CardIds.CardBack);
        for (int slot = 0; slot < Player.HandSize; slot++) BuildHandCard(seat, slot, back);
        BuildInfoPanel(seat, parent);
        // Hand and info panel stay hidden until the match has placed the seat at the table.
        seat.cards.SetActive(false);
        seat.PlayerInfos!.SetActive(false);
    }

    private static void BuildHandCard(Player seat, int slot, Sprite? back)
    {
        var offset = new Vector2((slot - (Player.HandSize - 1) / 2f) * HandCardStep, 0);
        var picture = Ui.Panel(seat.cards!, $"Card{slot}", Rgba.White, Placement.At(Anchor.Center, offset, HandCardSize));
        picture.sprite = back;
        picture.fit = ImageFit.PreserveAspect;
        picture.castsShadow = true;
        var button = picture.gameObject.AddComponent<Button>();
        // Until the deal the slot holds no card of the player's.
        button.enabled = false;
        var card = picture.gameObject.AddComponent<Card>();
        card.player = seat.gameObject;
        card.cards = seat;
        button.onClick += card.PlaceCard;
        button.onRefusedClick += card.ExplainRefusal;
    }

    private static void BuildInfoPanel(Player seat, GameObject parent)
    {
        float x = Player.HandSize * HandCardStep / 2 + 20 + InfoWidth / 2;
        // The panel is clear: its opaque Inner covers all of it, and drawing it too only cost every frame a blend of
        // its pixels. It stays what a tap hits.
        var panel = Box(parent, "PlayerInfos", Placement.At(Anchor.Center, new Vector2(x, 0), new Vector2(InfoWidth, InfoHeight)), InfoColor with { A = 0 });
        panel.gameObject.AddComponent<Button>().onClick += seat.ShowDashboardPlayerInfo;
        seat.PlayerInfos = panel.gameObject;
        var turn = Ui.Panel(panel.gameObject, "InfoMyTurn", Accent.WithAlpha(0.9f), Placement.Fill(-8, -8, -8, -8));
        turn.cornerRadius = 26;
        turn.raycastTarget = false;
        turn.gameObject.SiblingIndex = 0;
        seat.infoMyTurn = turn.gameObject;
        var inner = Box(panel.gameObject, "Inner", Placement.Fill(), InfoColor);
        inner.raycastTarget = false;
        seat.imageAvatar = Ui.Panel(inner.gameObject, "Avatar", Rgba.White, At(12, 12, 80, 80));
        seat.imageAvatar.fit = ImageFit.PreserveAspect;
        seat.imageAvatar.raycastTarget = false;
        // Two lines for a long name, so that it keeps a size one reads from across the table.
        seat.Txt_InfoPlayername = Line(inner.gameObject, "Txt_InfoPlayername", "", 30, At(102, 6, 190, 76), TextAlign.Left);
        seat.Txt_InfoTeam = Line(inner.gameObject, "Txt_InfoTeam", "", 28, At(102, 84, 190, 36), TextAlign.Left, Accent);
        Line(inner.gameObject, "SticheLabel", "Stiche:", 28, At(12, 134, 104, 44), TextAlign.Left);
        seat.Txt_PlayerWon = Line(inner.gameObject, "Txt_PlayerWon", "0", 30, At(118, 134, 40, 44), TextAlign.Left, Accent);
        seat.InfoCurrentNumber = Badge(inner.gameObject, "InfoCurrentNumber", "Schlag", 162);
        seat.InfoCurrentColor = Badge(inner.gameObject, "InfoCurrentColor", "Farbe", 162);
        seat.Txt_InfoIsWriting = Line(panel.gameObject, "Txt_InfoIsWriting", "schreibt …", 24, At(0, InfoHeight + 4, InfoWidth, 34));
        seat.Txt_InfoIsWriting.gameObject.SetActive(false);
    }

    private static GameObject Badge(GameObject parent, string name, string label, float x)
    {
        var badge = Box(parent, name, At(x, 134, 126, 44), Accent);
        badge.raycastTarget = false;
        Line(badge.gameObject, "Text", label, 28, Placement.Fill(4, 0, 4, 0), color: Rgba.Black);
        badge.gameObject.SetActive(false);
        return badge.gameObject;
    }
}
