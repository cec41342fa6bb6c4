using Brisolo.Game.Cards;
using Brisolo.Game.Match;
using Brisolo.Game.TableUI;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Scenes;

/// <summary>What a player of one device sees on the card table and could tap, read from the objects on screen.</summary>
public sealed class GameSceneView(Device device)
{
    public GameControll? Match => device.FindWithTag(GameControll.Tag)?.GetComponent<GameControll>();
    public ControllerUI? Messages => Match?.controllerUI;
    public Player? OwnSeat => Match?.OwnSeat();

    /// <summary>The table is set: every seat has its place.</summary>
    public bool IsSetUp => Match is { cardPlacings: { } table } match && table.placingCardsPlayerPos.Count >= match.playerNr;

    public GameObject? CutButton => Visible(Messages?.LastCard?.buttonAbehebn?.gameObject);
    public GameObject? ChoosePanel => Visible(Messages?.ChooseDashboard);
    public GameObject? NichtsButton => Visible(Messages?.ButtonChooseNothing);
    public GameObject? UndoButton => Visible(Messages?.ButtonUndoChoose);
    public GameObject? MessageDashboard => Visible(Messages?.MessageDashboard);
    public GameObject? Dialog => Visible(Messages?.DialogDashboardMessage);
    public GameObject? DialogClose => Dialog?.FindChild("ButtonClose");
    public GameObject? WonTrickPanel => Visible(Match?.cardPlacings?.GO_DashboardWonRound);
    public GameObject? ConfirmTrickButton => WonTrickPanel is { } panel ? Visible(panel.Children[1]) : null;
    public GameObject? InfoDashboard => Visible(Messages?.infoDashboardUI?.InfoDashboard);
    public GameObject? InfoClose => InfoDashboard?.FindChild("ButtonClose");
    public GameObject? PointsDashboard => Visible(Messages?.SC_PointsDashboardUI?.PointsDashboard);
    public GameObject? PointsClose => Visible(PointsDashboard?.FindChild("ButtonOkay"));
    public bool GameWon => Visible(Messages?.SC_PointsDashboardUI?.SectionGameWon) != null;
    public GameObject? PlayerInfoDashboard => Visible(Messages?.dasboardplayerinfo?.gameobjectDashboard);
    /// <summary>The room chat's panel, open over the table (it opens by itself with the notice that a player left).</summary>
    public GameObject? ChatClose => Visible(device.Find(ChatOverlay.ObjectName)?.GetComponent<Chat.NetChatUI>()?.GO_ChatDashboard)?.FindChild("ButtonClose");
    public GameObject? PlayerLeftMessage => Visible(PlayerLeft?.GO_MessageDashboard);
    /// <summary>"Weiterspielen", once the computer has taken the seat of the player who left.</summary>
    public GameObject? PlayerLeftClose => PlayerLeftMessage != null ? Visible(PlayerLeft?.BTN_Close?.gameObject) : null;

    /// <summary>When a raise question is open: the first tip, or "Halten" for the seat that decides.</summary>
    public GameObject? RaiseQuestionAnswer => Messages?.SC_DashboardBieten is { } bieten && Visible(bieten.GO_DashboardBieten) != null
        ? FirstChildOf(bieten.GO_ButtonsBietenBlind) ?? (Visible(bieten.GO_ButtonsBietenNotBlind) is { Children.Count: > 1 } answers ? answers.Children[1] : null)
        : null;

    public string MessageText => MessageDashboard?.Children[0].GetComponent<Text>()?.text ?? "";
    public string ChooseText => Messages?.Txt_ChooseDashboardMessage?.text ?? "";
    public string DialogText => Messages?.Txt_DialogDashboardMessage?.text ?? "";

    /// <summary>The own hand cards still in hand, in hand order.</summary>
    public List<Card> Hand => OwnSeat?.RemainingCards() ?? [];

    /// <summary>The own cards that react to a tap now.</summary>
    public List<Card> PlayableCards => Hand.Where(c => c.GetComponent<Button>() is { interactable: true }).ToList();

    /// <summary>This device's seat still has to announce the Schlag or the trump colour.</summary>
    public bool MustAnnounce =>
        Match is { } match && OwnSeat is { } own && match.Deck is { } deck
        && ((own.SeatNumber == match.currentNumberPlayerNr && deck.cardCurrNumber == CardIds.None)
            || (own.SeatNumber == match.currentColorPlayerNr && deck.cardCurrColor == CardIds.None
                && (match.is_blindwatten || deck.cardCurrNumber != CardIds.None)));

    /// <summary>It is this device's turn to play and nothing holds play up.</summary>
    public bool MustPlay =>
        Match is { gamePaused: false } match && match.Deck?.HasAnnouncements == true && OwnSeat?.SeatNumber == match.currentPlayerNr;

    /// <summary>A tap on the element's centre reaches it: nothing lies on top of it there.</summary>
    public bool IsReachable(GameObject target)
    {
        for (var hit = UiTree.HitTest(device, target.Rect.WorldCenter); hit != null; hit = hit.Parent)
            if (hit == target) return true;
        return false;
    }

    private CanvasMessagePlayerLeft? PlayerLeft => device.Find(CanvasMessagePlayerLeft.ObjectName)?.GetComponent<CanvasMessagePlayerLeft>();

    private static GameObject? FirstChildOf(GameObject? obj) => Visible(obj) is { Children.Count: > 0 } o ? o.Children[0] : null;

    /// <summary>On screen: active and not waiting behind another overlay.</summary>
    private static GameObject? Visible(GameObject? obj) => UiTree.IsShown(obj) ? obj : null;
}
