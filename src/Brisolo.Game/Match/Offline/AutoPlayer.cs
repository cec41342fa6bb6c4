using Brisolo.Game.Cards;
using Brisolo.Game.Scenes;
using Brisolo.Game.TableUI;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Match.Offline;

/// <summary>
/// Plays for this device's human by tapping the table as a person would, one tap at a time: it cuts, announces, plays,
/// confirms tricks, closes dialogs, answers questions and now and then raises, asks for an exchange, announces "Nichts"
/// or takes its announcement back, where the table offers it. Its choices follow the computer's rules. For demos, soak
/// runs and benchmarks; put it on an object that survives scene loads.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>How long the bot looks at what it is about to tap; every tap's effects settle before the next one.</summary>
    public float thinkSeconds = 0.5f;
    /// <summary>Chance that an announcer asks for an exchange when it may (once per game round each).</summary>
    public float exchangeChance = 0.15f;
    /// <summary>The human and the computer seats raise whenever they may: a table that raises on most rounds.</summary>
    public bool raiseOften;
    /// <summary>Chance that an announcement is "Nichts" where the room allows it.</summary>
    public float nichtsChance = GameRoundDraw.NichtsChance;
    /// <summary>Chance, once a game round, that a Blindwatten announcement is taken back; the table offers that only while
    /// the other announcer is a human still to announce.</summary>
    public float withdrawChance = GameRoundDraw.WithdrawChance;
    private GameRoundDraw withdraw;

    private GameObject? candidate;
    private double candidateSince;
    private string? decisionKey;
    private GameObject? decision;

    /// <summary>Counts of what the bot did, for the soak summary.</summary>
    public int Taps { get; private set; }

    protected override void Update() => LookAndTap();

    /// <summary>
    /// Stops the bot's own ticking and hands its look and tap to the caller, which runs it where a person's taps come
    /// in: outside the frames a window or a benchmark times, as a person's taps are.
    /// </summary>
    public Action TapFromOutside()
    {
        enabled = false;
        return LookAndTap;
    }

    /// <summary>One look at the table and the tap, when one is due: what the bot does each frame.</summary>
    public void LookAndTap()
    {
        if (Device.Scenes.ActiveScene != GameScene.Name) return;
        if (Device.FindWithTag(GameControll.Tag)?.GetComponent<GameControll>() is not { controllerUI: { } ui } match) return;
        if (match.SC_MyPlayer is not { } me || match.SC_GameControllOffline is not { } brain) return;
        brain.raiseOften = raiseOften;
        // A person taps after looking at what appeared for a moment; whatever changes in between is looked at anew.
        var target = NextTap(match, ui, me, brain);
        if (target != candidate)
        {
            candidate = target;
            candidateSince = Device.Time.Now;
            return;
        }
        if (target == null || Device.Time.Now - candidateSince < thinkSeconds) return;
        Device.Input.Tap(target);
        Taps++;
        if (target == ui.ButtonUndoChoose) withdraw.Spend();
        candidate = null;
    }

    private GameObject? NextTap(GameControll match, ControllerUI ui, Player me, GameControllOffline brain)
    {
        var view = new GameSceneView(Device);
        if (view.GameWon) return null;
        // The raise question comes to the front of everything else that may be open.
        if (ui.SC_DashboardBieten is { IsQuestionOpen: true } bieten)
            return Decide($"raise {match.currentGameRound} {bieten.Txt_TitleDashboardBieten?.text} {bieten.GO_ButtonsBietenBlind?.activeSelf}",
                () => Answer(bieten, me, brain));
        if ((view.DialogClose ?? view.PlayerInfoDashboard?.FindChild("ButtonClose") ?? view.PointsClose ?? view.InfoClose) is { } close)
            return close;
        if (Device.Find(CanvasMessagePlayerLeft.ObjectName)?.GetComponent<CanvasMessagePlayerLeft>() is { IsShowing: true } left)
            return left.BTN_Close is { } leftClose ? Shown(leftClose.gameObject) : null;
        if (Shown(ui.SwitchDashboard) is { } switchQuestion)
            return Decide($"switch {match.currentGameRound}",
                () => switchQuestion.FindChild(brain.AcceptsSwitch(me) ? ControllerUI.YesButtonName : ControllerUI.NoButtonName));
        if (Shown(ui.BettercardsDashboard) is { } betterQuestion)
            return Decide($"better {match.currentGameRound}",
                () => betterQuestion.FindChild(brain.AcceptsBetterCards(me) ? ControllerUI.YesButtonName : ControllerUI.NoButtonName));
        if (view.IsSetUp && view.CutButton is { } cut) return cut;
        if (view.ConfirmTrickButton is { } confirm) return confirm;
        if (view.MessageDashboard != null) return null;
        if (view.UndoButton is { } undo && withdraw.IsDue(Device.Random, match.currentGameRound, withdrawChance)) return undo;
        // The cutter's device may still be dealing: announcing waits until this device's seats hold their cards.
        if (view.ChoosePanel != null && view.MustAnnounce)
            return match.Seats().Where(s => s.IsMine).All(s => s.HandCards().All(c => c.cardId != CardIds.None))
                ? Decide($"announce {match.currentGameRound} {match.Deck?.cardCurrNumber} {match.Deck?.cardCurrColor} {Shown(ui.ButtonSwitch) != null} {Shown(ui.ButtonBettercards) != null}",
                    () => Announce(match, ui, me, brain))
                : null;
        if (!view.MustPlay || match.gameChoosing) return null;
        return Decide($"play {match.currentGameRound} {match.currentRound} {match.cardPlacings?.placedCards.Count} {ui.SC_DashboardBieten?.GetButtonBietenActive()}",
            () => Play(match, ui, me, brain));
    }

    /// <summary>One decision per situation, however many frames it is looked at: the rules draw random numbers.</summary>
    private GameObject? Decide(string key, Func<GameObject?> decide)
    {
        // A decision whose button went away (it was tapped, or the table changed) is taken anew.
        if (key != decisionKey || decision is { activeInHierarchy: false })
        {
            decisionKey = key;
            decision = decide();
        }
        return decision;
    }

    private static GameObject? Answer(DashboardBieten bieten, Player me, GameControllOffline brain)
    {
        if (bieten.GO_ButtonsBietenBlind is { activeInHierarchy: true } tips)
        {
            string tip = brain.TipFor(me) == RaiseRules.TipHold ? RaiseRules.TipHold : RaiseRules.TipNothing;
            int index = DashboardBietenView.Tips.ToList().IndexOf(tip);
            return index >= 0 && index < tips.Children.Count ? tips.Children[index] : null;
        }
        if (bieten.GO_ButtonsBietenNotBlind is not { activeInHierarchy: true } answers || answers.Children.Count < 3) return null;
        return brain.ShouldHold(me, null) ? answers.Children[1] : answers.Children[2];
    }

    private GameObject? Announce(GameControll match, ControllerUI ui, Player me, GameControllOffline brain)
    {
        float roll = Device.Random.Value;
        if (roll < exchangeChance && Shown(ui.ButtonSwitch) is { } sw) return sw;
        if (roll < 2 * exchangeChance && Shown(ui.ButtonBettercards) is { } better) return better;
        if (Shown(ui.ButtonChooseNothing) is { } nichts && Device.Random.Value < nichtsChance) return nichts;
        var deck = match.Deck;
        bool schlag = me.SeatNumber == match.currentNumberPlayerNr && deck?.cardCurrNumber == CardIds.None;
        var choice = brain.AnnouncementCard(me, schlag);
        return me.RemainingCards().FirstOrDefault(c => c.cardId == choice?.CardId)?.gameObject;
    }

    private GameObject? Play(GameControll match, ControllerUI ui, Player me, GameControllOffline brain)
    {
        if (ui.SC_DashboardBieten is { } bieten && bieten.GetButtonBietenActive() && (raiseOften || brain.ShouldRaise(me, bieten.bietenAllowed)))
            return bieten.GO_ButtonBieten;
        return brain.ChooseCard(me)?.gameObject;
    }

    private static GameObject? Shown(GameObject? obj) => UiTree.IsShown(obj) ? obj : null;

    /// <summary>Puts a bot on a surviving object of the device.</summary>
    public static AutoPlayer Create(Device device) => device.Build(() =>
    {
        var obj = device.CreateObject(nameof(AutoPlayer));
        device.DontDestroyOnLoad(obj);
        return obj.AddComponent<AutoPlayer>();
    });
}
