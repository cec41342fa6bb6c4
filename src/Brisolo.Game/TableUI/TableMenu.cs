using Brisolo.Game.Match;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.TableUI;

/// <summary>
/// Esc at the table: it closes the panel in front, else opens a small menu (points, leave the match, go on playing); a
/// confirmation before leaving a running match, and the same confirmation when the window is closed. Leaving goes the
/// way a player who leaves always goes: out of the room, back to the start screen, and the computer takes the seat for
/// the others.
/// </summary>
public sealed class TableMenu : Component
{
    public const string TextConfirmLeave = "Das Spiel wirklich verlassen?\nDer Computer übernimmt deinen Platz.";
    public const string TextConfirmQuit = "Brisolo beenden?\nDas laufende Spiel wird verlassen.";

    public GameObject? GO_Menu;
    public GameObject? GO_Confirm;
    public Text? Txt_Confirm;
    public Text? Txt_ConfirmYes;
    public GameControll? gameControll;
    private bool quitWhenConfirmed;

    public bool IsMenuOpen => GO_Menu?.activeSelf == true;
    public bool IsConfirmOpen => GO_Confirm?.activeSelf == true;

    protected override void OnEnable()
    {
        Device.Input.UnhandledKey += OnKey;
        Device.CloseRequested = MayCloseWindow;
    }

    protected override void OnDisable()
    {
        Device.Input.UnhandledKey -= OnKey;
        if (Device.CloseRequested == MayCloseWindow) Device.CloseRequested = null;
    }

    /// <summary>Escape closes the panel in front first (the confirmation, this menu, Info, Punkte …) as its close button
    /// would; with none in front to close, it opens the menu. A panel that only just came to the front is left alone.</summary>
    private void OnKey(UiKey key)
    {
        if (key != UiKey.Escape) return;
        var order = Match?.controllerUI?.SC_OverlayOrder;
        if (order?.IsSettling == true) return;
        if (order?.EscapeButton is { } close) close.OnPointerClick(new PointerEvent(close.gameObject.Rect.WorldCenter));
        else if (!IsMenuOpen) SetMenuActive(true);
    }

    public void SetMenuActive(bool active)
    {
        ControllerUI.SetBackdropActive(GO_Menu, active);
        GO_Menu?.SetActive(active);
    }

    public void OnClick_Points()
    {
        SetMenuActive(false);
        Match?.controllerUI?.SC_PointsDashboardUI?.SetPointsDashboardActive(true);
    }

    /// <summary>"Spiel verlassen": a decided match is left at once, a running one only after the player confirms.</summary>
    public void OnClick_Leave()
    {
        SetMenuActive(false);
        if (!IsMatchRunning) Leave();
        else OpenConfirm(TextConfirmLeave, "Verlassen", quit: false);
    }

    public void OnClick_ConfirmYes()
    {
        CloseConfirm();
        if (quitWhenConfirmed) Device.Quit();
        else Leave();
    }

    public void CloseConfirm()
    {
        ControllerUI.SetBackdropActive(GO_Confirm, false);
        GO_Confirm?.SetActive(false);
    }

    /// <summary>The window's close button: a running match is not ended without asking.</summary>
    private bool MayCloseWindow()
    {
        if (!IsMatchRunning) return true;
        SetMenuActive(false);
        OpenConfirm(TextConfirmQuit, "Beenden", quit: true);
        return false;
    }

    private void OpenConfirm(string text, string yes, bool quit)
    {
        quitWhenConfirmed = quit;
        if (Txt_Confirm != null) Txt_Confirm.text = text;
        if (Txt_ConfirmYes != null) Txt_ConfirmYes.text = yes;
        ControllerUI.SetBackdropActive(GO_Confirm, true);
        GO_Confirm?.SetActive(true);
    }

    private bool IsMatchRunning => Match is { } match && match.CheckGameOver() == CardIds.None;

    private void Leave()
    {
        Device.Log.Info("The player leaves the match from the table menu");
        CanvasMessagePlayerLeft.LeaveMatch(Device);
    }

    private GameControll? Match => gameControll ??= Device.FindWithTag(GameControll.Tag)?.GetComponent<GameControll>();
}
