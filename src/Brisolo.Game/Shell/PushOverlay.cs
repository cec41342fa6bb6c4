using System.Numerics;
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
        var box = Box(canvas, "Notice", Placement.At(Anchor.TopRight, new Vector2(-32, 32), new Vector2(680, 168), Anchor.TopRight), NoticeColor);
        // A click anywhere on it puts it away, as a person expects of a passing notice.
        var dismiss = box.gameObject.AddComponent<Button>();
        dismiss.targetGraphic = box;
        dismiss.onClick += notice.Hide;
        var stripe = Ui.Panel(box.gameObject, "Stripe", Accent, At(18, 22, 8, 124));
        stripe.cornerRadius = 4;
        stripe.raycastTarget = false;
        notice.Txt_Message = Line(box.gameObject, "Txt_Message", "", 34, At(48, 16, 548, 96), TextAlign.Left);
        notice.Txt_Detail = Line(box.gameObject, "Txt_Detail", "", 26, At(48, 114, 548, 38), TextAlign.Left, DetailColor);
        Action(box.gameObject, "ButtonClose", "×", notice.Hide, At(608, 14, 56, 56), NoticeColor);
        box.gameObject.SetActive(false);
        return box.gameObject;
    }
}
