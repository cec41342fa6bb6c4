using System.Numerics;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Shell;

/// <summary>
/// Says so when a link could not be opened (no browser or mail program is set up) and gives its address to copy, in
/// front of every scene. While it shows it takes the keys: Esc closes it, Enter or Space copies the address.
/// </summary>
public sealed class LinkNotice : Component, IKeyboardHandler
{
    public const string ObjectName = "LinkNotice";
    public const string TextNoBrowser = "Der Link ließ sich nicht öffnen: Auf diesem Rechner ist kein Browser eingerichtet.\nKopiere die Adresse und öffne sie in einem Browser:";
    public const string TextNoMailProgram = "Das E-Mail-Programm ließ sich nicht öffnen: Auf diesem Rechner ist keins eingerichtet.";
    public const string TextMailAddress = "\nSchreib an diese Adresse:";
    public const string TextCopied = "Adresse kopiert.";
    private const string CanvasName = ObjectName + "Canvas";

    public Text? Txt_Message;
    public Text? Txt_Address;
    public Text? Txt_Copied;
    public GameObject? GO_ButtonCopy;

    /// <summary>The address the player may copy; empty when there is none worth copying.</summary>
    public string Address { get; private set; } = "";

    public bool IsShown => gameObject.activeSelf;

    /// <summary>Every link the device fails to open is told to the player from now on.</summary>
    public static void Attach(Device device) => device.Shell.OpenFailed += url => Of(device).Show(url);

    public void Show(string url)
    {
        bool mail = url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase);
        Address = mail ? MailRecipient(url) : url;
        if (Txt_Message != null) Txt_Message.text = !mail ? TextNoBrowser : Address.Length > 0 ? TextNoMailProgram + TextMailAddress : TextNoMailProgram;
        if (Txt_Address != null) Txt_Address.text = RichText.Escape(Address);
        GO_ButtonCopy?.SetActive(Address.Length > 0);
        Txt_Copied?.gameObject.SetActive(false);
        gameObject.SetActive(true);
        Device.Input.Modal = this;
    }

    public void OnClick_Copy()
    {
        Device.Input.Clipboard.SetText(Address);
        Txt_Copied?.gameObject.SetActive(true);
    }

    public void Hide()
    {
        gameObject.SetActive(false);
        if (Device.Input.Modal == this) Device.Input.Modal = null;
    }

    public void OnKey(UiKey key, bool shift, bool control)
    {
        if (key == UiKey.Escape) Hide();
        else if (key is UiKey.Enter or UiKey.Space && Address.Length > 0) OnClick_Copy();
    }

    public void OnCharacter(char c) { }
    public void OnFocusLost() { }
    /// <summary>Its keys come as the input's modal handler, never as a focus.</summary>
    public bool CanFocus => false;

    /// <summary>The recipient of a mail link, without its subject and text.</summary>
    private static string MailRecipient(string url)
    {
        string rest = url["mailto:".Length..];
        int query = rest.IndexOf('?');
        return Uri.UnescapeDataString(query < 0 ? rest : rest[..query]);
    }

    /// <summary>The notice, built once in front of everything and kept across scenes; found while closed too.</summary>
    public static LinkNotice Of(Device device)
    {
        if (Scenes.SceneWidgets.KeptOverlay<LinkNotice>(device, CanvasName, ObjectName) is { } existing) return existing;
        var canvas = Ui.Canvas(device, CanvasName, sortingOrder: 70).gameObject;
        device.DontDestroyOnLoad(canvas);
        return device.Build(() =>
        {
            var holder = Ui.Node(canvas, ObjectName);
            var notice = holder.AddComponent<LinkNotice>();
            Ui.Backdrop(holder, BackdropColor);
            var box = Box(holder, "Box", Placement.Center(new Vector2(1200, 520))).gameObject;
            notice.Txt_Message = Line(box, "Txt_Message", "", 36, Centered(0, 30, 1100, 170));
            notice.Txt_Message.wrap = true;
            notice.Txt_Address = Line(box, "Txt_Address", "", 34, Centered(0, 210, 1100, 90), color: Accent);
            notice.Txt_Address.wrap = true;
            notice.Txt_Copied = Line(box, "Txt_Copied", TextCopied, 30, Centered(0, 310, 1100, 44));
            notice.GO_ButtonCopy = Action(box, "ButtonCopy", "Adresse kopieren", notice.OnClick_Copy, Centered(-220, 390, 400, 90), ConfirmColor).gameObject;
            Action(box, "ButtonClose", "Schließen", notice.Hide, Centered(220, 390, 400, 90));
            holder.SetActive(false);
            return notice;
        });
    }
}
