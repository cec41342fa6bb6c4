using Brisolo.Platform.Net;

namespace Brisolo.Game.Match;

/// <summary>The seat's message handlers: flags on every copy, overlays only on the device that owns the seat.</summary>
public sealed partial class Player
{
    [RemoteCall]
    public void RPC_SetGestrichen(bool gestrichen) => this.gestrichen = gestrichen;

    [RemoteCall]
    public void RPC_SetCurrPoints4(bool currPoints4) => this.currPoints4 = currPoints4;

    [RemoteCall]
    public void RPC_ShowMessageDashboard(string message)
    {
        if (OwnMessages is { } messages) messages.ShowMessageDashboard(message);
    }

    [RemoteCall]
    public void RPC_ShowMessageDashboardBieten(string message) => RPC_ShowMessageDashboard(message);

    /// <summary>Hides the waiting message without ending the pause.</summary>
    [RemoteCall]
    public void RPC_HideMessageDashboard() => OwnMessages?.RPC_HideMessageDashboard();

    [RemoteCall]
    public void RPC_ShowDialogMessage(string message)
    {
        if (OwnMessages is not { } messages) return;
        if (gameControll?.is_blindwatten == true) messages.RPC_HideMessageDashboard();
        messages.ShowDialogMessage(message);
    }

    /// <summary>The dialog of a refused raise, which opens the points dashboard when it is closed.</summary>
    [RemoteCall]
    public void RPC_ShowDialogMessageDoNotBieten(string message)
    {
        if (OwnMessages is not { } messages) return;
        if (gameControll?.is_blindwatten == true) messages.RPC_HideMessageDashboard();
        messages.ShowDialogMessageDoNotBieten(message);
    }

    [RemoteCall]
    public void RPC_ShowChooseDashboard(string message) => OwnMessages?.ShowChooseDashboard(message);

    /// <summary>Every copy keeps the seat's raise permission; the owner of a human seat also its raise button's.</summary>
    [RemoteCall]
    public void RPC_SetButtonBietenIsAllowed(bool bietenIsAllowed)
    {
        this.bietenIsAllowed = bietenIsAllowed;
        if (IsMine && !isOfflinePlayer && gameControll?.controllerUI?.SC_DashboardBieten is { } bieten) bieten.bietenAllowed = bietenIsAllowed;
    }

    /// <summary>Called for every seat of this device when play starts: whether its team may raise in this game round.</summary>
    public void StartOfPlay() => CheckRaisePermission();

    partial void CheckRaisePermission();

    /// <summary>A seat message of this device that the room refused; it reached nobody else.</summary>
    void IRefusedCalls.OnRefused(string method, object[] args, Brisolo.Protocol.OperationResult refusal)
    {
        // A refused card's slot comes back with the card itself (the match controller's refusal).
        Device.Log.Error($"The room refused {method} on seat {SeatNumber} of this device, which ran here: {refusal.Message}");
        if (method is nameof(RPC_ShowSwitchDashboard) or nameof(RPC_ShowBetterCardsDashboard) && gameControll?.controllerUI is { } ui)
        {
            // Nobody was asked: this device's human stops waiting for an answer.
            ui.HideMessageDashboard();
            ui.ShowHint(GameControll.TextMoveRefused);
        }
    }

    /// <summary>The table's messages, only on the device of this seat's own human.</summary>
    private ControllerUI? OwnMessages => IsMine && !isOfflinePlayer ? gameControll?.controllerUI : null;
}
