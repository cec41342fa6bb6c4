/*
 * Dresses one create-room form for two uses and handles the way back out of it. The hub's
 * isOfflineModus decides which, and Show reads it on each opening, so it must be set before Show
 * is called. HideAndGoBack reads it again to choose where the player lands.
 */
using Brisolo.Game.Match.Offline;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Lobby;

/// <summary>The frame of the create-room form: online with name and password, for a game against the computer without.</summary>
public sealed class CreateRoomCanvas : Component
{
    public RoomsCanvases? _roomCanvases;
    public GameObject? GO_TogglePassword;
    public GameObject? GO_InputName;
    public Text? Txt_Title;
    public Button? BTN_Create;

    public const string TitleOnline = "Neues Spiel erstellen";
    public const string TitleOffline = "Gegen den Computer";

    public void FirstInitialize(RoomsCanvases hub) => _roomCanvases = hub;

    public bool IsShown => gameObject.activeSelf;

    public void Show()
    {
        bool offline = _roomCanvases?.isOfflineModus == true;
        GO_TogglePassword?.SetActive(!offline);
        GO_InputName?.SetActive(!offline);
        if (Txt_Title != null) Txt_Title.text = offline ? TitleOffline : TitleOnline;
        if (BTN_Create?.gameObject.FindChild("Text")?.GetComponent<Text>() is { } label) label.text = offline ? "Spiel starten" : "Erstellen";
        gameObject.SetActive(true);
        // The name input is hidden offline, so the room name is filled in from the stored
        // preferences.
        if (offline && GetComponent<NetCreateRoom>()?.IF_RoomName is { } name) name.text = OfflineRoomSettings.RoomName(Device.Preferences);
    }

    public void Hide() => gameObject.SetActive(false);

    public void HideAndGoBack()
    {
        Hide();
        // Online, the caller decides what appears next, as CurrentRoomCanvas.Hide does with the
        // lobby.
        if (_roomCanvases?.isOfflineModus == true) _roomCanvases.SetDashboardStartActive(true);
    }
}
