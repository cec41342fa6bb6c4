using System.Numerics;
using Brisolo.Game.Chat;
using Brisolo.Game.Shell;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Scenes;

/// <summary>The room chat's own canvas, over the start screens and the table alike: it is built once and outlives
/// every scene load, so the conversation goes on from the room into the match and back.</summary>
public static class ChatOverlay
{
    public const string ObjectName = "ChatManager";
    private const int SortingOrder = 50;
    private const int EmojiColumns = 6;
    private static readonly Rgba HistoryColor = new(0.05f, 0.07f, 0.09f);
    /// <summary>Room at the history's right for the scroll track.</summary>
    private const float HistoryTrackWidth = 28;
    /// <summary>Where the open panel lies, at the right of every screen; a notice the chat opens beside keeps left of it.</summary>
    public static readonly RectangleF PanelArea = new(1180, 60, 710, 960);

    public static NetChatUI Ensure(Device device)
    {
        if (device.Find(ObjectName)?.GetComponent<NetChatUI>() is { } existing) return existing;
        // The canvas is made inside the build, so that its components wake wherever the overlay is first asked for.
        return device.Build(() =>
        {
            var canvas = Ui.Canvas(device, ObjectName, SortingOrder).gameObject;
            device.DontDestroyOnLoad(canvas);
            var manager = canvas.AddComponent<NetChatManager>();
            var ui = canvas.AddComponent<NetChatUI>();
            manager.SC_NetChatUI = ui;
            ui.SC_NetChatManager = manager;

            var button = Action(canvas, "ButtonChat", "Chat", () => ui.SetChatDashboardActive(true), At(1710, 950, 180, 100), ConfirmColor);
            ui.GO_ChatButton = button.gameObject;
            var badge = Box(button.gameObject, "Unread", Placement.At(Anchor.TopRight, new Vector2(-8, 8), new Vector2(56, 56), Anchor.Center), new Rgba(0.85f, 0.15f, 0.15f));
            badge.cornerRadius = 28;
            badge.raycastTarget = false;
            ui.Txt_NewMessageSymbol = Line(badge.gameObject, "Txt_Unread", "0", 30, Placement.Fill());
            // On the start screens the preview sits beside the chat control. At the table the own seat's panel, "Tipp"
            // and the chat control fill the bottom right, the left seat's panel the bottom left: it takes the free felt
            // between the left seat's cards and the middle of the table, clear of every overlay's controls.
            ui.previewOnScreens = At(880, 955, 810, 90);
            ui.previewAtTable = At(190, 290, 330, 200);
            var hint = Box(canvas, "Preview", ui.previewOnScreens);
            hint.raycastTarget = false;
            hint.gameObject.AddComponent<RectMask>();
            ui.Txt_NewMessageHint = Line(hint.gameObject, "Txt_Preview", "", 30, Placement.Fill(14, 6, 14, 6), TextAlign.Left);

            var holder = Ui.Node(canvas, "ChatDashboardParent");
            // A click beside the open panel closes it, as a person expects of a side panel.
            var outside = Ui.Backdrop(holder, Rgba.Clear);
            outside.onTap += () => ui.SetChatDashboardActive(false);
            outside.gameObject.SetActive(false);
            var panel = Box(holder, "ChatDashboard", At(PanelArea.X, PanelArea.Y, PanelArea.Width, PanelArea.Height)).gameObject;
            ui.GO_ChatDashboard = panel;
            Line(panel, "Title", "Chat", 44, At(30, 20, 400, 60), TextAlign.Left, Accent);
            Action(panel, "ButtonClose", "X", () => ui.SetChatDashboardActive(false), At(610, 16, 80, 70));
            var history = Ui.Panel(panel, "History", HistoryColor, At(20, 100, 670, 670)).gameObject;
            var scroll = Ui.Scroll(history, "HistoryScroll", Placement.Fill(6, 0, HistoryTrackWidth, 0));
            scroll.padding = 10;
            scroll.keyboardScrolling = true;
            ui.Txt_Chat = Line(scroll.content, "Txt_Chat", "", 30, default, TextAlign.BottomLeft);
            ui.Txt_Chat.autoShrink = false;
            var lines = ui.SC_ChatHistory = scroll.gameObject.AddComponent<ChatHistory>();
            (lines.list, lines.history) = (scroll, ui.Txt_Chat);
            AddScrollThumb(history, scroll);
            var input = ui.Txt_InputMessage = Ui.Input(panel, "InputMessage", "Nachricht …", At(20, 790, 500, 80), characterLimit: 2 * NetChatUI.MaxMessageLength);
            input.textComponent!.richText = true;
            input.displayMarkup = typed => ChatText.SafeMessage(typed, GameResources.EmojiCount);
            input.onOtherKey += lines.OnInputKey;
            var emojiButton = Action(panel, "ButtonEmoji", "", ui.OnClick_ToggleEmojiPicker, At(530, 790, 80, 80));
            var face = Ui.Panel(emojiButton.gameObject, "Face", Rgba.White, Placement.Fill(10, 10, 10, 10));
            face.sprite = device.Resources.Load<Sprite>(GameResources.EmojiSheet);
            face.fit = ImageFit.PreserveAspect;
            face.raycastTarget = false;
            Action(panel, "ButtonSend", "Senden", ui.OnClick_SendMessage, At(20, 880, 300, 64), ConfirmColor);
            ui.Txt_ErrorInputMessage = Line(panel, "Txt_Error", "", 28, At(340, 880, 350, 64), TextAlign.Left, new Rgba(1f, 0.45f, 0.4f));
            ui.GO_EmojiPicker = EmojiPicker(panel, ui, device);
            return ui;
        });
    }

    /// <summary>A slim track at the right of the history, its thumb showing how far back the view stands.</summary>
    private static void AddScrollThumb(GameObject history, ScrollList scroll)
    {
        var track = Ui.Panel(history, "ScrollTrack", new Rgba(1, 1, 1, 0.08f),
            Placement.At(Anchor.TopRight, new Vector2(-10, 12), new Vector2(10, 670 - 24), Anchor.TopRight));
        track.raycastTarget = false;
        track.cornerRadius = 5;
        var thumb = Ui.Panel(track.gameObject, "Thumb", new Rgba(1, 1, 1, 0.45f));
        thumb.raycastTarget = false;
        thumb.cornerRadius = 5;
        var position = track.gameObject.AddComponent<ScrollThumb>();
        position.list = scroll;
        position.thumb = thumb.gameObject;
    }

    private static GameObject EmojiPicker(GameObject panel, NetChatUI ui, Device device)
    {
        var emoji = device.Resources.LoadAll<Sprite>(GameResources.EmojiSheet);
        // Rounds up to whole rows: 18 emoji need 3, 19 need 4. Without emoji one empty row
        // remains.
        int rows = Math.Max(1, (emoji.Length + EmojiColumns - 1) / EmojiColumns);
        // Grows upwards from the input field: 4 rows give top 400 and height 370, so the lower
        // edge is always at 770, 20 above the field.
        var picker = Box(panel, "EmojiPicker", At(20, 780 - rows * 90 - 20, 670, rows * 90 + 10), new Rgba(0.16f, 0.18f, 0.22f)).gameObject;
        for (int i = 0; i < emoji.Length; i++)
        {
            // A copy for each cell, because the handlers would otherwise share the loop variable
            // and all report its final value.
            int number = i;
            // Emoji 7 lands in column 1, row 1, at (120, 100).
            var cell = Ui.Panel(picker, "Emoji" + i, Rgba.White, At(10 + i % EmojiColumns * 110, 10 + i / EmojiColumns * 90, 80, 80));
            cell.sprite = emoji[i];
            cell.fit = ImageFit.PreserveAspect;
            cell.gameObject.AddComponent<Button>().onClick += () => ui.OnClick_AddEmoji(number);
        }
        picker.SetActive(false);
        return picker;
    }
}
