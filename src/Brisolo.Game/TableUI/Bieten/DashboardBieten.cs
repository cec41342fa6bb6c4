using Brisolo.Game.TableUI;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Match;

/// <summary>The raise on this device: what the question shows and whom it names. The raise button and the question
/// objects are declared with the table; every decision goes out as match messages.</summary>
public sealed partial class DashboardBieten : Component
{
    public GameControll? gameControll;
    public Text? Txt_TitleDashboardBieten;
    public string lastBietenPlayerName = "";
    /// <summary>The team of the last raise: it scores when the asked team goes.</summary>
    public int lastBietenTeamNr;
    public string lastBietenBlindPlayerName = "";

    /// <summary>A table that gives the question no content of its own gets the standard one; the raise button is bound here.</summary>
    protected override void Awake()
    {
        if (GO_DashboardBieten != null && Txt_TitleDashboardBieten == null)
        {
            var parts = DashboardBietenView.Build(GO_DashboardBieten, OnClickButton_ShowQuestionNotBlind, DoBieten, DoNotBieten);
            Txt_TitleDashboardBieten = parts.Title;
            GO_ButtonsBietenBlind = parts.TipButtons;
            GO_ButtonsBietenNotBlind = parts.AnswerButtons;
        }
        if (GO_ButtonBieten?.GetComponent<Button>() is { } raise)
        {
            raise.RemoveAllListeners();
            raise.onClick += () => OnClick_SetQuestionBietenActivePlayer(true);
        }
        else Device.Log.Warning("DashboardBieten has no raise button");
        // The exchange questions sit beside the raise question on the table; the table's messages bind them.
        gameObject.Root.GetComponent<ControllerUI>()?.BindExchangeControls();
    }

    protected override void Start()
    {
        FindMatch();
        HideQuestionBieten();
        SetButtonBietenActive(false);
    }

    /// <summary>The question is open on this device.</summary>
    public bool IsQuestionOpen => GO_DashboardBieten?.activeInHierarchy ?? false;

    private void ShowQuestion()
    {
        // The asked announcer's waiting message stays open beneath the question, so the question comes to the front.
        if (GO_DashboardBieten?.Parent is { Parent: { } table } holder) holder.SiblingIndex = table.Children.Count - 1;
        ControllerUI.SetBackdropActive(GO_DashboardBieten, true);
        GO_DashboardBieten?.SetActive(true);
    }

    private GameControll? FindMatch()
    {
        gameControll ??= Device.FindWithTag(GameControll.Tag)?.GetComponent<GameControll>();
        return gameControll;
    }

    private ControllerUI? Messages => FindMatch()?.controllerUI;

    private PointsDashboardUI? Points => Messages?.SC_PointsDashboardUI;

    /// <summary>The stake a raise now would put on the table.</summary>
    private int RaisedStake => (FindMatch()?.currentPoints ?? GameControll.StartPoints) + 1;

    private static int OtherTeam(int teamNr) => teamNr == 1 ? 2 : 1;
}
