using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.TableUI;

/// <summary>The notice that a player left the running match, on the object "MessagePlayerLeftParent": a countdown line
/// while the seat is taken over, then buttons to close it or to leave the room.</summary>
public sealed class CanvasMessagePlayerLeft : Component
{
    public const string ObjectName = "MessagePlayerLeftParent";

    /// <summary>The message; the first child of its parent is its backdrop.</summary>
    public GameObject? GO_MessageDashboard;
    public Text? TXT_Message;
    public Text? TXT_Counter;
    public Button? BTN_Close;
    public Button? BTN_LeaveGame;
    /// <summary>The room chat's dashboard follows the message when the chat is there.</summary>
    public Chat.NetChatUI? SC_NetChatUI;

    protected override void Awake()
    {
        SC_NetChatUI ??= Device.Find(Scenes.ChatOverlay.ObjectName)?.GetComponent<Chat.NetChatUI>();
        if (BTN_Close != null) BTN_Close.onClick += Hide;
        if (BTN_LeaveGame != null) BTN_LeaveGame.onClick += OnClick_LeaveRoom;
    }

    public bool IsShowing => GO_MessageDashboard?.activeSelf == true;

    /// <summary>Shows or hides the message; an empty text keeps the message the panel carries.</summary>
    public void SetMessagePlayerLeftDashboardActive(bool active, string message)
    {
        SC_NetChatUI?.SetChatDashboardActive(active, besideNotice: true);
        Brisolo.Game.Match.ControllerUI.SetBackdropActive(GO_MessageDashboard, active);
        GO_MessageDashboard?.SetActive(active);
        if (active && message.Length > 0 && TXT_Message != null) TXT_Message.text = message;
    }

    /// <summary>The buttons show once the seat is taken over; until then the countdown line shows instead.</summary>
    public void Set_ButtonCloseActive(bool active)
    {
        BTN_Close?.gameObject.SetActive(active);
        BTN_LeaveGame?.gameObject.SetActive(active);
        TXT_Counter?.gameObject.SetActive(!active);
    }

    public void Hide() => SetMessagePlayerLeftDashboardActive(false, "");

    /// <summary>Leaves the room and goes back to the "Start" scene, one time in two with an advertisement.</summary>
    public void OnClick_LeaveRoom()
    {
        LeaveMatch(Device);
        if (Device.Random.Range(0, 2) == 0) Shell.Advertising.ShowRewarded(Device);
    }

    /// <summary>The one way out of a running match: out of the room for good, back to the start screen; the computer
    /// takes the seat for the others.</summary>
    public static void LeaveMatch(Device device)
    {
        device.Network.LeaveRoom();
        device.Scenes.LoadScene(Scenes.StartScene.Name);
    }
}
