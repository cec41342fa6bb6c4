using Brisolo.Game.Scenes;
using Brisolo.Game.TableUI;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Match;

/// <summary>
/// What the table tells the player, on the match controller's object: the message dashboard (a waiting message that
/// pauses play), the dialog, the choose prompt, the top bar and the choice controls. Everything acts on this device only;
/// other players are reached through their seats' messages.
/// </summary>
public sealed partial class ControllerUI : Component
{
    public const string TextWaitForCut = "Spieler muss abheben.\nBitte warten...";

    /// <summary>The avatar set; the first one is everybody's default.</summary>
    public Sprite[] spritesAvatar = [];
    public Sprite? spriteAvatarBot;
    public LastCard? LastCard;
    public GameObject? SwitchDashboard;
    /// <summary>Its first child holds the text.</summary>
    public GameObject? MessageDashboard;
    public GameObject? DialogDashboardMessage;
    public GameObject? BettercardsDashboard;
    public GameObject? ChooseDashboard;
    /// <summary>Its first child is the first-trick tooltip.</summary>
    public GameObject? ButtonInfo;
    public GameObject? ButtonPoints;
    public GameObject? ButtonBettercards;
    /// <summary>Its parent is the switch panel.</summary>
    public GameObject? ButtonSwitch;
    public GameObject? ButtonChooseNothing;
    /// <summary>The picture of the announced trump colour; its first child names the Schlag.</summary>
    public GameObject? TopBarInfoCurrent;
    /// <summary>Its parent is the withdraw panel.</summary>
    public GameObject? ButtonUndoChoose;
    public InfoDashboardUI? infoDashboardUI;
    public PointsDashboardUI? SC_PointsDashboardUI;
    public DashboardBieten? SC_DashboardBieten;
    public DashboardPlayerInfo? dasboardplayerinfo;
    public Text? Txt_DialogDashboardMessage;
    public Text? Txt_ChooseDashboardMessage;
    /// <summary>Its parent is the current-points display.</summary>
    public Text? Txt_CurrentPoints;
    public GameControll? gameControll;
    public TableMenu? SC_TableMenu;
    public LastTrickView? SC_LastTrick;
    /// <summary>A short line above the own hand, e.g. why a card may not be played.</summary>
    public Text? Txt_Hint;
    /// <summary>The cards' short moves on the table.</summary>
    public TableAnimations? SC_TableAnimations;
    /// <summary>Which of the open overlays is in front.</summary>
    public OverlayOrder? SC_OverlayOrder;
    /// <summary>The open dialog reports a refused raise: closing it opens the points dashboard.</summary>
    public bool dialogDoNotBietenVisible;
    private readonly Queue<(string Text, bool RefusedRaise)> waitingDialogs = new();

    protected override void Awake()
    {
        if (Device.Scenes.ActiveScene == StartScene.Name)
        {
            Device.Destroy(gameObject);
            return;
        }
        spritesAvatar = Device.Resources.LoadAll<Sprite>(GameResources.AvatarPictures);
        spriteAvatarBot = Device.Resources.Load<Sprite>(GameResources.AvatarBotPicture);
        if (spritesAvatar.Length == 0 || spriteAvatarBot == null) Device.Log.Warning("The avatar pictures are missing");
        gameControll = Device.FindWithTag(GameControll.Tag)?.GetComponent<GameControll>();
        SetButtonInfoActive(false);
        SetButtonPointsActive(false);
        TopBarInfoCurrent?.SetActive(false);
    }

    /// <summary>Message handler, from the room, on the cutter's device only: the bottom card of the deck it cut.</summary>
    [Brisolo.Platform.Net.RemoteCall]
    public void RPC_ShowCutCard(int cardId)
    {
        if (Match is { } match) Records.MatchObservers.Tell(match, new Records.CutSeen(cardId));
        LastCard?.ShowCutCard(cardId);
    }

    /// <summary>The avatar of that name, or the first one when none has it.</summary>
    public Sprite? AvatarNamed(string avatarName) =>
        spritesAvatar.FirstOrDefault(s => s.Name == avatarName) ?? spritesAvatar.FirstOrDefault();

    public string DefaultAvatarName => spritesAvatar.FirstOrDefault()?.Name ?? "";

    private GameControll? Match => gameControll ??= Device.FindWithTag(GameControll.Tag)?.GetComponent<GameControll>();
}
