using Brisolo.Game.Match;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.TableUI;

/// <summary>
/// Playing by keyboard: 1–5 tap the hand's cards from the left, B raises when the raise button shows, Enter presses the
/// button in front (OK, Weiter, Abheben …), Tab moves between the buttons. Every key works as the click would: through
/// the same hit test, so nothing covered by an overlay can be reached.
/// </summary>
public sealed class TableKeyboard : Component
{
    private static readonly string[] ConfirmLabels = ["OK", "Weiter", "Abheben", "Weiterspielen"];

    protected override void OnEnable()
    {
        Device.Input.UnhandledKey += OnKey;
        Device.Input.DefaultButton = ButtonInFront;
    }

    protected override void OnDisable()
    {
        Device.Input.UnhandledKey -= OnKey;
        if (Device.Input.DefaultButton == ButtonInFront) Device.Input.DefaultButton = null;
    }

    private GameControll? Match => GetComponent<GameControll>();

    private void OnKey(UiKey key)
    {
        if (Match is not { } match) return;
        int index = key switch { UiKey.D1 => 0, UiKey.D2 => 1, UiKey.D3 => 2, UiKey.D4 => 3, UiKey.D5 => 4, _ => -1 };
        if (index >= 0 && match.OwnSeat()?.RemainingCards().ElementAtOrDefault(index) is { } card) TapIfReachable(card.gameObject);
        if (key == UiKey.B && match.controllerUI?.SC_DashboardBieten?.GO_ButtonBieten is { } raise) TapIfReachable(raise);
    }

    private void TapIfReachable(GameObject target)
    {
        if (UiTree.IsShown(target)) Device.Input.Tap(target);
    }

    /// <summary>The confirming button of the overlay in front, or the won-trick panel's "Weiter" when none is open.</summary>
    private Button? ButtonInFront()
    {
        if (Match?.controllerUI is not { } ui) return null;
        var front = ui.SC_OverlayOrder?.Front ?? ui.gameControll?.cardPlacings?.GO_DashboardWonRound;
        if (front is not { activeInHierarchy: true }) return null;
        var buttons = front.GetComponentsInChildren<Button>().Where(Device.Input.IsReachable).ToList();
        return buttons.FirstOrDefault(b => ConfirmLabels.Contains(b.GetComponentInChildren<Text>()?.text)) ?? (buttons.Count == 1 ? buttons[0] : null);
    }
}
