using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Tests.Support;

/// <summary>A line about where a device's match stands and what its table shows, for a wait that ran out.</summary>
public static class TableState
{
    public static string Describe(Device d)
    {
        var view = new GameSceneView(d);
        if (view.Match is not { } m) return "no match";
        return $"round {m.currentGameRound}.{m.currentRound} roles {m.currentNumberPlayerNr}/{m.currentColorPlayerNr}/{m.currentLastCardPlayerNr} "
            + $"turn {m.currentPlayerNr} paused={m.gamePaused} choosing={m.gameChoosing} schlag={m.Deck?.cardCurrNumber} farbe={m.Deck?.cardCurrColor} "
            + $"totals={m.TeamTotal(1)}:{m.TeamTotal(2)} computers={m.offlinePlayersCount} message='{view.MessageText}' "
            + $"choose='{(view.ChoosePanel != null ? view.ChooseText : "")}' cut={view.CutButton != null} dialog={view.Dialog != null} "
            + $"points={view.PointsDashboard != null} info={view.InfoDashboard != null} won={view.WonTrickPanel != null} "
            + $"raise={m.controllerUI?.SC_DashboardBieten?.IsQuestionOpen} mine={string.Join(",", m.Seats().Where(s => s.IsMine).Select(s => s.SeatNumber))} "
            + "seats " + string.Join(" ", m.Seats().OrderBy(s => s.SeatNumber).Select(s =>
                $"{s.SeatNumber}:{(s.isOfflinePlayer ? "cpu" : "human")}{(s.IsMine ? "*" : "")}{(s.initialized ? "" : "(uninit)")}[{string.Join(",", s.HandCards().Select(c => c.cardId))}]"))
            + $" me={m.SC_MyPlayer?.SeatNumber} own={view.OwnSeat?.SeatNumber}";
    }
}
