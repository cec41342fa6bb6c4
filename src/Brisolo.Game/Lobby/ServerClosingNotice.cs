using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Lobby;

/// <summary>
/// A strip at the top of the window, in the lobby and at the table alike, while the server has said that it shuts
/// down to restart: the player knows why the connection is about to go, and that it comes back. Clicks go through it
/// to whatever it covers. It goes once the device is connected again.
/// </summary>
public sealed class ServerClosingNotice : Component
{
    public const string ObjectName = "ServerNotice";
    public const string TextServerClosing = "Der Server wird gleich neu gestartet.";
    /// <summary>Above the table's overlays, the lost-connection notice and the chat.</summary>
    private const int SortingOrder = 85;

    public GameObject? GO_Notice;

    public bool IsShown => GO_Notice?.activeSelf == true;

    public static ServerClosingNotice Ensure(Device device)
    {
        if (device.Roots.FirstOrDefault(r => r.Name == ObjectName && !r.IsDestroyed)?.GetComponent<ServerClosingNotice>() is { } existing)
            return existing;
        var canvas = Ui.Canvas(device, ObjectName, SortingOrder).gameObject;
        device.DontDestroyOnLoad(canvas);
        return device.Build(() =>
        {
            var notice = canvas.AddComponent<ServerClosingNotice>();
            var box = Box(canvas, "Notice", Centered(0, 14, 760, 84));
            box.raycastTarget = false;
            var stripe = Ui.Panel(box.gameObject, "Stripe", Accent, At(16, 16, 8, 52));
            stripe.cornerRadius = 4;
            stripe.raycastTarget = false;
            Line(box.gameObject, "Txt_Message", TextServerClosing, 34, At(40, 12, 700, 60));
            box.gameObject.SetActive(false);
            notice.GO_Notice = box.gameObject;
            return notice;
        });
    }

    protected override void Update()
    {
        bool closing = Device.Network.ServerClosing;
        if (closing == IsShown) return;
        GO_Notice?.SetActive(closing);
    }
}
