using Brisolo.Game.Lobby;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Scenes;

/// <summary>The notice over everything at the table, the chat included, while the connection to the server is gone.</summary>
public static partial class GameScene
{
    /// <summary>Above the match controller's overlays and the chat.</summary>
    public const int LostConnectionSortingOrder = 55;

    private static void BuildReconnect(Device device, GameObject root)
    {
        var reconnect = device.CreateObject(nameof(NetReconnectController), root).AddComponent<NetReconnectController>();
        var canvas = Ui.Canvas(device, "LostConnection", LostConnectionSortingOrder).gameObject;
        Ui.Backdrop(canvas, BackdropColor);
        var box = Box(canvas, "LostConnectionMessage", Centered(0, 320, 1000, 380));
        Line(box.gameObject, "Txt_Message", NetReconnectController.TextConnectionLost, 42, At(40, 40, 920, 200));
        Action(box.gameObject, "ButtonBackToStart", "Zum Startbildschirm", reconnect.OnClick_BackToStart, Centered(0, 270, 460, 80));
        canvas.SetActive(false);
        reconnect.GO_LostMessage = canvas;
    }
}
