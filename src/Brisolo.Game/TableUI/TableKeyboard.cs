using Brisolo.Game.Match;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.TableUI;

/// <summary>
/// Playing by keyboard: 1–5 press the hand's cards from the left, B raises when the raise button shows, Enter and Space
/// press the confirming button in front (OK, Weiter, Abheben …), Tab moves between the buttons and the playable cards.
/// A key presses only what a click could reach now; it never falls through onto whatever lies on top, and Enter never
/// presses a card: a card is played by its own key or by the selection the player moved onto it.
/// </summary>
public sealed class TableKeyboard : Component
{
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
        if (index >= 0) PressIfUncovered(match.OwnSeat()?.RemainingCards().ElementAtOrDefault(index)?.gameObject);
        else if (key == UiKey.B) PressIfUncovered(match.controllerUI?.SC_DashboardBieten?.GO_ButtonBieten);
        // Enter found its button before it came here; Space, with nothing selected, presses the same one.
        else if (key == UiKey.Space) Press(ButtonInFront());
    }

    private void PressIfUncovered(GameObject? target)
    {
        if (target?.GetComponent<Button>() is { } button && Device.Input.IsUncovered(button)) Press(button);
    }

    private static void Press(Button? button) => button?.OnPointerClick(new PointerEvent(button.gameObject.Rect.WorldCenter));

    /// <summary>The confirming button of the overlay in front, or the won-trick panel's "Weiter" when that is in front.</summary>
    private Button? ButtonInFront()
    {
        if (Match?.controllerUI is not { } ui) return null;
        if (ui.SC_OverlayOrder?.EnterButton is { } confirm) return confirm;
        return ui.gameControll?.cardPlacings?.GO_DashboardWonRound?.Children.ElementAtOrDefault(1)?.GetComponent<Button>() is { } next
            && Device.Input.IsReachable(next) ? next : null;
    }
}
