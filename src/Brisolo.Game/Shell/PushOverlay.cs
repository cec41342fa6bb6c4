using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Shell;

/// <summary>The persistent object "PushManager": the room-announcement trigger, the name tag, and the canvas of the
/// notice that tells of other players' new rooms. Built once per device; it outlives every scene load.</summary>
public static class PushOverlay
{
    public const string ObjectName = "PushManager";
    /// <summary>Above the chat and the share dialog: the notice is small and goes by itself.</summary>
    private const int SortingOrder = 80;
    private static readonly Rgba NoticeColor = new(0.1f, 0.13f, 0.16f);
    private static readonly Rgba DetailColor = new(0.75f, 0.8f, 0.78f);

    public static PushManager Ensure(Device device)
    {
        if (PushManager.Of(device) is { } existing) return existing;
        var canvas = Ui.Canvas(device, ObjectName, SortingOrder).gameObject;
        device.DontDestroyOnLoad(canvas);
        return device.Build(() =>
        {
            canvas.AddComponent<PushConnect>();
            var notice = canvas.AddComponent<AnnouncementNotice>();
            notice.GO_Notice = BuildNotice(canvas, notice);
            return canvas.AddComponent<PushManager>();
        });
    }

    private static GameObject BuildNotice(GameObject canvas, AnnouncementNotice notice)
    {
        // At the top, between the start screens' title and the controls at their top right ("Neues Spiel erstellen",
        // "Datenschutz"), so it covers none of them.
        var box = Box(canvas, "Notice", Centered(0, 14, 550, 150), NoticeColor);
        // A click anywhere on it puts it away, as a person expects of a passing notice.
        var dismiss = box.gameObject.AddComponent<Button>();
        dismiss.targetGraphic = box;
        dismiss.onClick += notice.Hide;
        var stripe = Ui.Panel(box.gameObject, "Stripe", Accent, At(16, 18, 8, 114));
        stripe.cornerRadius = 4;
        stripe.raycastTarget = false;
        notice.Txt_Message = Line(box.gameObject, "Txt_Message", "", 30, At(40, 10, 440, 88), TextAlign.Left);
        notice.Txt_Detail = Line(box.gameObject, "Txt_Detail", "", 24, At(40, 102, 440, 36), TextAlign.Left, DetailColor);
        Action(box.gameObject, "ButtonClose", "×", notice.Hide, At(486, 12, 52, 52), NoticeColor);
        box.gameObject.SetActive(false);
        return box.gameObject;
    }
}
