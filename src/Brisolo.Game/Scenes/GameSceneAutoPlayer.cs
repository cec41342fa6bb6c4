using Brisolo.Platform.Engine;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Scenes;

/// <summary>
/// Plays this device's seat by tapping what a person would tap, one tap after a pause: it closes what asks to be read
/// (the chat panel in front, and the notice that a player left once play goes on), cuts, announces with its first
/// card, plays its first playable card and confirms tricks; if asked to, it now and then announces "Nichts" or takes its
/// announcement back where the table offers it. For demonstrations and for tests that need a table of players.
/// </summary>
public sealed class GameSceneAutoPlayer : Component
{
    /// <summary>Seconds between two taps.</summary>
    public float delay = 0.4f;
    /// <summary>Confirm finished tricks; without it the countdown confirms them.</summary>
    public bool confirmTricks = true;
    /// <summary>Announce "Nichts" when it is offered instead of tapping a card.</summary>
    public bool announceNichts;
    /// <summary>Chance, once a game round, that the announcements where "Nichts" is offered are "Nichts".</summary>
    public float nichtsChance;
    /// <summary>Chance, once a game round, that a Blindwatten announcement is taken back while the table offers it.</summary>
    public float withdrawChance;
    private GameRoundDraw nichts, withdraw;
    /// <summary>Raised once for each moment a player would want a picture of: "cut", "choice", "trick", "gameover".</summary>
    public event Action<string>? Moment;

    private readonly HashSet<string> seen = [];
    private GameObject? looking;
    private double lookingSince;

    /// <summary>A person reads what appeared before tapping it: a target is tapped once it has been there for the delay.</summary>
    protected override void Update()
    {
        var view = new GameSceneView(Device);
        ReportMoments(view);
        var target = view.Match == null ? null : NextTap(view);
        if (target != looking)
        {
            looking = target;
            lookingSince = Device.Time.Now;
            return;
        }
        if (target == null || Device.Time.Now < lookingSince + delay) return;
        bool withdrawing = target == view.UndoButton;
        Device.Input.Tap(target);
        if (withdrawing) withdraw.Spend();
        looking = null;
    }

    /// <summary>What to tap now, in the order a person would deal with the table; only what is not covered counts.</summary>
    public GameObject? NextTap(GameSceneView view)
    {
        if (view.GameWon) return null;
        return Candidates(view).FirstOrDefault(target => target != null && view.IsReachable(target));
    }

    private IEnumerable<GameObject?> Candidates(GameSceneView view)
    {
        yield return view.ChatClose;
        yield return view.DialogClose;
        yield return view.RaiseQuestionAnswer;
        yield return view.PlayerLeftClose;
        yield return view.PlayerInfoDashboard?.FindChild("ButtonClose");
        yield return view.PointsClose;
        yield return view.InfoClose;
        if (view.IsSetUp) yield return view.CutButton;
        if (confirmTricks) yield return view.ConfirmTrickButton;
        int gameRound = view.Match?.currentGameRound ?? 0;
        if (view.UndoButton is { } undo && withdraw.IsDue(Device.Random, gameRound, withdrawChance)) yield return undo;
        if (view.ChoosePanel != null && view.MustAnnounce)
            yield return (announceNichts || (view.NichtsButton != null && nichts.IsDue(Device.Random, gameRound, nichtsChance)))
                && view.NichtsButton is { } button ? button : view.Hand.FirstOrDefault()?.gameObject;
        if (view.MustPlay) yield return view.PlayableCards.FirstOrDefault()?.gameObject;
    }

    private void ReportMoments(GameSceneView view)
    {
        if (view.CutButton != null && view.IsSetUp) Report("cut");
        if (view.ChoosePanel != null && view.MustAnnounce && view.MessageDashboard == null) Report("choice");
        if (view.WonTrickPanel != null) Report("trick");
        if (view.GameWon) Report("gameover");
    }

    private void Report(string moment)
    {
        if (!seen.Add(moment)) return;
        try { Moment?.Invoke(moment); }
        catch (Exception e) { Device.Log.Error($"Handling the moment '{moment}' failed", e); }
    }
}
