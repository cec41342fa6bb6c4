/*
 * Assembles the widget tree for the house advertisements and connects it to the components that
 * drive it. Build creates the controller first, then passes one mark text to BuildBanner and
 * BuildOverlay; each returns a component whose public fields point at the widgets it made. Texts
 * that depend on an advertisement start empty, and both views start hidden until the controller
 * asks for them. Build does not look for an existing controller: MobileAdsScript.Ensure does that
 * before calling it.
 */
using System.Numerics;
using Brisolo.Game.Art;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Shell;

/// <summary>Builds the advertising object "MobileAds" with the banner's canvas in its strip and the overlay's canvas in
/// front of everything; all three outlive every scene load.</summary>
internal static class HouseAdViews
{
    /// <summary>In front of the chat and the share dialog: an advertisement takes the whole window while it shows.</summary>
    private const int OverlaySortingOrder = 1000;
    /// <summary>
    /// BuildOverlay places its widgets by fixed numbers that rely on this size: the text column
    /// starts at 750 and is 760 wide, so it ends at 1510, 50 short of the card's right edge.
    /// </summary>
    private const float CardWidth = 1560, CardHeight = 820;
    private static readonly Rgba CardColor = ArtPalette.Hex("#FBF6E9");
    private static readonly Rgba StripColor = ArtPalette.Hex("#0E1412");
    private static readonly Rgba StripInner = ArtPalette.Hex("#1C2A23");

    public static MobileAdsScript Build(Device device, bool isDemo) => device.Build(() =>
    {
        // Written into both canvases once, so changing isDemo later does not change the labels.
        string mark = isDemo ? "Testanzeige" : "Anzeige";
        // MobileAdsScript.Of finds the controller by this name; under another name Ensure would
        // build a second one.
        var host = device.CreateObject(MobileAdsScript.ObjectName);
        device.DontDestroyOnLoad(host);
        var ads = host.AddComponent<MobileAdsScript>();
        ads.isDemo = isDemo;
        ads.banner = BuildBanner(device, mark);
        ads.overlay = BuildOverlay(device, mark);
        return ads;
    });

    private static HouseAdBanner BuildBanner(Device device, string mark)
    {
        var canvas = Ui.Canvas(device, "AdBanner", area: CanvasArea.Banner).gameObject;
        device.DontDestroyOnLoad(canvas);
        var banner = canvas.AddComponent<HouseAdBanner>();
        var strip = Ui.Panel(canvas, "Strip", StripColor).gameObject;
        strip.GetComponent<Image>()!.raycastTarget = false;
        banner.GO_Strip = strip;
        var content = banner.GO_Content = Ui.Node(strip, "Content");
        // Ends at 16 + 1888 = 1904; the columns in front of it run 30 to 106, 126 to 1396, 1410 to
        // 1750 and 1760 to 1890, so widening one means moving its neighbours.
        var inner = Box(content, "Inner", At(16, 10, 1888, 80), StripInner);
        inner.raycastTarget = false;
        var picture = banner.IMG_Picture = Ui.Panel(content, "Picture", Rgba.White, At(30, 12, 76, 76));
        picture.fit = ImageFit.PreserveAspect;
        picture.raycastTarget = false;
        banner.TXT_Line = Line(content, "Txt_Line", "", 34, At(126, 10, 1270, 80), TextAlign.Left, ArtPalette.Linen);
        var hint = Box(content, "ActionHint", At(1410, 20, 340, 60), ConfirmColor);
        hint.cornerRadius = 14;
        hint.raycastTarget = false;
        Line(hint.gameObject, "Text", "", 30, Placement.Fill(12, 4, 12, 4));
        banner.GO_ActionHint = hint.gameObject;
        Line(content, "Txt_Mark", mark, 24, At(1760, 10, 130, 80), TextAlign.Right, ArtPalette.Muted);
        // The whole strip is the banner's button, but only where it leads somewhere.
        var open = Ui.Panel(content, "ButtonOpen", Rgba.Clear);
        banner.BTN_Open = open.gameObject.AddComponent<Button>();
        // Only the strip is switched off; the canvas that carries the HouseAdBanner stays active.
        strip.SetActive(false);
        return banner;
    }

    private static HouseAdOverlay BuildOverlay(Device device, string mark)
    {
        var canvas = Ui.Canvas(device, "AdOverlay", OverlaySortingOrder, CanvasArea.Whole).gameObject;
        device.DontDestroyOnLoad(canvas);
        var overlay = canvas.AddComponent<HouseAdOverlay>();
        var screen = overlay.GO_Screen = Ui.Node(canvas, "Screen");
        Ui.Backdrop(screen, new Rgba(0, 0, 0, 0.82f));
        var card = Box(screen, "Card", Placement.Center(new Vector2(CardWidth, CardHeight)), CardColor).gameObject;
        Line(card, "Txt_Mark", mark, 30, At(50, 34, 300, 50), TextAlign.Left, ArtPalette.Muted);
        // The width comes from the overlay component, so that must be added before this button is
        // built.
        overlay.BTN_Close = Action(card, "ButtonClose", HouseAdOverlay.TextClose, null,
            Placement.At(Anchor.TopRight, new Vector2(-36, 26), new Vector2(overlay.closeWidth, 80), Anchor.TopRight));
        var picture = overlay.IMG_Picture = Ui.Panel(card, "Picture", Rgba.White, At(50, 120, 640, 640));
        picture.fit = ImageFit.PreserveAspect;
        picture.raycastTarget = false;
        overlay.TXT_Title = Line(card, "Txt_Title", "", 72, At(750, 150, 760, 110), TextAlign.Left, ArtPalette.Ink);
        overlay.TXT_Title.bold = true;
        overlay.TXT_Text = Line(card, "Txt_Text", "", 44, At(750, 280, 760, 280), TextAlign.TopLeft, ArtPalette.Hex("#4A433D"));
        overlay.BTN_Action = Action(card, "ButtonAction", "", null, At(750, 620, 560, 110), ConfirmColor);
        // Shares its top left corner with ButtonAction, so the two would overlap if shown
        // together.
        overlay.TXT_Countdown = Line(card, "Txt_Countdown", "", 48, At(750, 620, 760, 110), TextAlign.Left, ArtPalette.GoldDark);
        overlay.TXT_Countdown.bold = true;
        screen.SetActive(false);
        return overlay;
    }
}
