/*
 * Condenses a device's table into text that HeadlessMatch puts in the failure message when no
 * winner came within the virtual time limit. Describe writes the match state first and, after the
 * bar, the names of the overlays that are up, which hints at what the table was waiting for.
 */
using Brisolo.Game.Match;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;

namespace Brisolo.Desktop.Hosting.Headless;

/// <summary>One line of what the table shows, for the record of a match that got stuck.</summary>
public static class TableSnapshot
{
    public static string Describe(Device device)
    {
        var view = new GameSceneView(device);
        // Before the match and its UI exist, the scene name is all there is to tell.
        if (view.Match is not { } m || m.controllerUI is not { } ui) return $"scene {device.Scenes.ActiveScene}, no match";
        var offline = m.SC_GameControllOffline;
        var bieten = ui.SC_DashboardBieten;
        // Null means not shown. The question, switch and better-cards panels can exist while
        // closed, so the calls below pass null for them unless they are open.
        string Shown(string name, object? overlay) => overlay != null ? name + " " : "";
        // Hands read as seat, c for a computer or h otherwise, and cards left: 1h3,2c4 is seat 1
        // with three cards and computer seat 2 with four. A part that is missing prints as
        // nothing, and line breaks in the message become spaces to keep it one line.
        return $"round {m.currentGameRound} trick {m.currentRound} turn {m.currentPlayerNr} roles {m.currentNumberPlayerNr}/{m.currentColorPlayerNr}/{m.currentLastCardPlayerNr} "
            + $"paused {m.gamePaused} choosing {m.gameChoosing} schlag {m.Deck?.cardCurrNumber} farbe {m.Deck?.cardCurrColor} stake {m.currentPoints} "
            + $"es4 {m.esGehenDie4} table {m.cardPlacings?.placedCards.Count} hands "
            + string.Join(",", m.TableSeats().Select(s => $"{s.SeatNumber}{(s.isOfflinePlayer ? "c" : "h")}{s.RemainingCards().Count}"))
            + $" computer due {offline?.placeCardAfterBieten} raising {offline?.isDuringBieten} | "
            + Shown("message:" + view.MessageText.Replace("\n", " "), view.MessageDashboard) + Shown("dialog", view.Dialog)
            + Shown("choose:" + view.ChooseText, view.ChoosePanel) + Shown("cut", view.CutButton) + Shown("won", view.WonTrickPanel)
            + Shown("points", view.PointsDashboard) + Shown("info", view.InfoDashboard)
            + Shown("raise-question", bieten is { IsQuestionOpen: true } ? bieten : null)
            + Shown("switch", ui.SwitchDashboard?.activeInHierarchy == true ? ui.SwitchDashboard : null)
            + Shown("better", ui.BettercardsDashboard?.activeInHierarchy == true ? ui.BettercardsDashboard : null);
    }
}
