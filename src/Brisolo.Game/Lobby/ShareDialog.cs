using System.Numerics;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Lobby;

public enum ShareResult { Shared, Cancelled }

/// <summary>
/// The desktop's way to pass something on: copy the text, write a mail with it, or keep the picture. Choosing any of
/// them counts as shared; closing the dialog without one as cancelled.
/// </summary>
public sealed class ShareDialog : Component
{
    public const string ObjectName = "ShareDialog";
    public const string PictureFileName = "Brisolo Einladung.png";
    public Text? Txt_Status;
    private string subject = "", text = "", picturePath = "";
    private Action<ShareResult>? done;
    /// <summary>
    /// Once set it survives a later failed attempt: copying and then failing to save still reports
    /// Shared. Open resets it.
    /// </summary>
    private bool shared;

    /// <summary>The picture the dialog passes on.</summary>
    public string PicturePath => picturePath;

    public void Open(string shareSubject, string shareText, string picture, Action<ShareResult>? onDone)
    {
        subject = shareSubject;
        text = shareText;
        picturePath = picture;
        done = onDone;
        shared = false;
        bool hasText = text.Length > 0;
        gameObject.FindChild("Box/ButtonCopy")?.SetActive(hasText);
        gameObject.FindChild("Box/ButtonMail")?.SetActive(hasText);
        // A picture alone has two choices: the box closes up around them.
        if (gameObject.FindChild("Box") is { } box) BoxPlacement(hasText).ApplyTo(box.Rect);
        if (gameObject.FindChild("Box/ButtonSave") is { } save) ButtonPlacement(hasText ? SaveTop : CopyTop).ApplyTo(save.Rect);
        if (gameObject.FindChild("Box/ButtonClose") is { } close) ButtonPlacement(hasText ? CloseTop : MailTop + 30).ApplyTo(close.Rect);
        SetStatus(hasText ? "Wie möchtest du teilen?" : "Bildschirmfoto teilen");
        gameObject.SetActive(true);
    }

    public void OnClick_Copy()
    {
        Device.Input.Clipboard.SetText(text);
        Shared("Text kopiert – füge ihn in eine Nachricht ein.");
    }

    public void OnClick_Mail()
    {
        // Escaping keeps the text inside its field: "A & B" becomes "A%20%26%20B", where a bare &
        // would end the body early.
        string mail = "mailto:?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(text);
        // A true return is enough to count as shared; whether the mail is ever sent is not known
        // here.
        if (Device.Shell.OpenUrl(mail)) Shared("Das E-Mail-Programm wird geöffnet.");
        else SetStatus("Das E-Mail-Programm ließ sich nicht öffnen.");
    }

    /// <summary>Keeps the picture in the user's pictures folder, where a person looks for it.</summary>
    public void OnClick_SavePicture()
    {
        try
        {
            // GetFolderPath returns an empty string for a folder the system does not have, so the
            // length is tested before the user's profile folder is taken instead.
            var folder = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures) is { Length: > 0 } pictures && Directory.Exists(pictures)
                ? pictures : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var target = Path.Combine(folder, PictureFileName);
            // The target name is fixed, so a second save replaces the picture saved before.
            File.Copy(picturePath, target, overwrite: true);
            Shared("Bild gespeichert: " + target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A missing source file, a denied folder or an empty picture path ends here; the
            // dialog stays open for another try.
            Device.Log.Error("Saving the shared picture failed", e);
            SetStatus("Das Bild ließ sich nicht speichern.");
        }
    }

    public void OnClick_Close()
    {
        gameObject.SetActive(false);
        // The field is cleared before the call, so a callback that opens the dialog again keeps
        // its new callback, and a second close reports nothing.
        var callback = done;
        done = null;
        callback?.Invoke(shared ? ShareResult.Shared : ShareResult.Cancelled);
    }

    private void Shared(string status)
    {
        shared = true;
        SetStatus(status);
    }

    private void SetStatus(string status)
    {
        if (Txt_Status != null) Txt_Status.text = status;
    }

    private const string CanvasName = ObjectName + "Canvas";

    /// <summary>The dialog, built once over everything and kept across scenes; found while it is closed too.</summary>
    public static ShareDialog Of(Device device)
    {
        if (Scenes.SceneWidgets.KeptOverlay<ShareDialog>(device, CanvasName, ObjectName) is { } existing) return existing;
        var canvas = Ui.Canvas(device, CanvasName, sortingOrder: 60).gameObject;
        device.DontDestroyOnLoad(canvas);
        return device.Build(() =>
        {
            var holder = Ui.Node(canvas, ObjectName);
            var dialog = holder.AddComponent<ShareDialog>();
            Ui.Backdrop(holder, new Rgba(0, 0, 0, 0.55f));
            var box = Ui.Panel(holder, "Box", new Rgba(0.08f, 0.1f, 0.12f), BoxPlacement(withText: true));
            box.cornerRadius = 20;
            Ui.Label(box.gameObject, "Title", "Teilen", 52, new Rgba(1f, 0.694f, 0f), place: Placement.At(Anchor.Top, new Vector2(0, 30), new Vector2(900, 70), Anchor.Top));
            dialog.Txt_Status = Ui.Label(box.gameObject, "Txt_Status", "", 32, place: Placement.At(Anchor.Top, new Vector2(0, 110), new Vector2(900, 90), Anchor.Top));
            Button(box.gameObject, "ButtonCopy", "Text kopieren", dialog.OnClick_Copy, CopyTop);
            Button(box.gameObject, "ButtonMail", "Per E-Mail senden", dialog.OnClick_Mail, MailTop);
            Button(box.gameObject, "ButtonSave", "Bild speichern", dialog.OnClick_SavePicture, SaveTop);
            Button(box.gameObject, "ButtonClose", "Schließen", dialog.OnClick_Close, CloseTop);
            holder.SetActive(false);
            return dialog;
        });
    }

    private const float CopyTop = 220, MailTop = 310, SaveTop = 400, CloseTop = 510;

    private static Placement BoxPlacement(bool withText) => Placement.Center(new Vector2(1000, withText ? 620 : 440));

    private static Placement ButtonPlacement(float top) => Placement.At(Anchor.Top, new Vector2(0, top), new Vector2(560, 80), Anchor.Top);

    private static void Button(GameObject box, string name, string label, Action onClick, float top)
    {
        var button = Ui.Button(box, name, label, onClick, ButtonPlacement(top));
        if (button.targetGraphic is Image image) image.cornerRadius = 14;
    }
}
