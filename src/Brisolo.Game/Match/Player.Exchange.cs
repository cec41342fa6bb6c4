using Brisolo.Game.Records;
using Brisolo.Platform.Net;

namespace Brisolo.Game.Match;

/// <summary>The seat is asked to take an exchange: its human on its own device, a computer on the master client.</summary>
public sealed partial class Player
{
    [RemoteCall]
    public void RPC_ShowSwitchDashboard()
    {
        if (gameControll != null) MatchObservers.Tell(gameControll, new ExchangeAsked(Exchange.Schlagtausch, SeatNumber));
        if (!IsMine || gameControll is not { } match) return;
        if (isOfflinePlayer) match.SC_GameControllOffline?.WaitFor_AskSwitchColorAndNumber(this);
        else match.controllerUI?.SetSwitchDashboardActive(true);
    }

    [RemoteCall]
    public void RPC_ShowBetterCardsDashboard()
    {
        if (gameControll != null) MatchObservers.Tell(gameControll, new ExchangeAsked(Exchange.Schoenere, SeatNumber));
        if (!IsMine || gameControll is not { } match) return;
        if (isOfflinePlayer) match.SC_GameControllOffline?.WaitFor_AskBetterCards(this);
        else match.controllerUI?.SetBettercardsDashboardActive(true);
    }
}
