using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Lobby;

/// <summary>A message in front of the start screens, closed by its button.</summary>
public sealed class LobbyMessageCanvas : Component
{
    public Text? Txt_Message;
    public Button? BTN_Close;
    public RoomsCanvases? _roomCanvases;

    public void FirstInitialize(RoomsCanvases hub) => _roomCanvases = hub;

    public bool IsShown => gameObject.activeSelf;

    public void Show(string message)
    {
        if (Txt_Message != null) Txt_Message.text = message;
        gameObject.SetActive(true);
    }

    public void Hide() => gameObject.SetActive(false);
}
