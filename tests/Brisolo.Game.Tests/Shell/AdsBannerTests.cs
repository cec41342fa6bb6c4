/*
 * Follows the advertisement banner through scene changes and checks on which edge its strip lies,
 * what moves with it and when a click on it may lead somewhere. The first test runs against a
 * lobby server and compares drawn elements with the strip's area; the second uses a device without
 * a server and compares the top edges of the canvases. In both, a banner shows only after its load
 * time has passed, so time is run on before its content is examined.
 */
using Brisolo.Game.Chat;
using Brisolo.Game.Scenes;
using Brisolo.Game.Shell;
using Brisolo.Game.Tests.Lobby;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Shell;

/// <summary>The banner strip beside the scenes: where it lies in which scene, and that nothing of a scene reaches into it.</summary>
public class AdsBannerTests
{
    /// <summary>No element of a scene's canvas lies in the strip, not even in part (a cut-off control or card).</summary>
    private static void AssertSceneKeepsOutOfTheStrip(Device device)
    {
        var strip = device.Frame.AreaOf(CanvasArea.Banner);
        // Objects without an active graphic are passed over, since they draw nothing that could
        // reach into the strip.
        var drawn = UiTree.DrawOrder(device)
            .Where(o => o.Root.GetComponent<Canvas>()!.area == CanvasArea.Scene && o.GetComponents<Graphic>().Any(g => g.isActiveAndEnabled))
            .ToList();
        // Without this check a canvas that draws nothing would pass the loop below.
        Assert.NotEmpty(drawn);
        foreach (var obj in drawn)
        {
            // An overlap of less than one square unit is let through, so touching edges and
            // rounding do not fail the test.
            var overlap = obj.Rect.WorldBounds.Intersect(strip);
            Assert.True(overlap.Width * overlap.Height < 1, $"'{obj.Name}' of '{obj.Root.Name}' reaches into the strip {strip}: {obj.Rect.WorldBounds}");
        }
    }

    [Fact]
    public async Task The_banner_lies_below_the_start_screens_above_the_table_and_nowhere_on_the_consent_screen()
    {
        await using var table = await LobbyTable.StartAsync();
        var device = table.Open("Anna");
        var ads = MobileAdsScript.Ensure(device);
        var banner = ads.banner!;
        // Shorter than the load time, so the strip is already there but still empty.
        table.Run(0.2);
        Assert.Equal(BannerEdge.Bottom, device.Frame.BannerEdge);
        Assert.True(banner.GO_Strip!.activeSelf, "the strip is kept while the banner loads");
        Assert.Null(banner.Shown);
        table.Run(HouseAdLoader.LoadSeconds);
        Assert.NotNull(banner.Shown);
        // The frame is 1180 high with a strip and 1080 without, so the strip adds 100. Lying
        // below, it leaves the top at 0; lying above, it moves the top to minus the strip height.
        Assert.Equal(new RectangleF(0, 0, 1920, 1180), device.Frame.Bounds);
        AssertSceneKeepsOutOfTheStrip(device);

        var hub = LobbyTable.Hub(device);
        hub.StartOfflineGame(true);
        ads.overlay!.Close(); // the create form may bring an interstitial
        device.Input.Tap(hub.CreateRoomCanvas!.BTN_Create!.gameObject);
        var view = new GameSceneView(device);
        table.Until(() => view.IsSetUp && view.Hand.Count == 5 && banner.Shown != null, "the table is dealt under its banner");
        Assert.Equal(BannerEdge.Top, device.Frame.BannerEdge);
        AssertSceneKeepsOutOfTheStrip(device);
        Assert.Equal(new RectangleF(0, -UiFrame.StripHeight, 1920, 1180), device.Frame.Bounds);
        var sceneArea = device.Frame.AreaOf(CanvasArea.Scene);
        // Cutting a card's bounds to the scene area gives back the same rectangle only if the
        // whole card lies inside it.
        Assert.All(view.Hand, card => Assert.Equal(card.gameObject.Rect.WorldBounds, card.gameObject.Rect.WorldBounds.Intersect(sceneArea)));

        device.Scenes.LoadScene(MobileAdsScript.PrivacyScene);
        table.Run(1);
        Assert.Equal(BannerEdge.None, device.Frame.BannerEdge);
        Assert.Equal(new RectangleF(0, 0, 1920, 1080), device.Frame.Bounds);
        Assert.Null(banner.Shown);
        Assert.False(banner.GO_Strip.activeSelf);

        device.Scenes.LoadScene(StartScene.Name);
        table.Until(() => banner.Shown != null, "the start screens get their banner again");
        Assert.Equal(BannerEdge.Bottom, device.Frame.BannerEdge);
    }

    [Fact]
    public void The_surviving_banner_and_overlay_follow_the_strip_and_a_click_on_the_banner_leads_only_from_the_start_screens()
    {
        using var ads = new AdsDevice();
        var device = ads.Device;
        var banner = ads.Ads.banner!;
        var chat = device.Find(ChatOverlay.ObjectName)!;
        float Top(GameObject obj) => obj.Rect.WorldBounds.Y;

        ads.LoadScene(GalleryScene.Name);
        ads.AwaitLoads();
        // With the strip above, the scene and the chat stay at 0 while the banner and the overlay
        // begin at the strip's top, so an interstitial covers the strip too.
        Assert.Equal((0f, 0f, -UiFrame.StripHeight, -UiFrame.StripHeight),
            (Top(device.Find("GalleryCanvas")!), Top(chat), Top(banner.gameObject), Top(ads.Overlay.gameObject)));
        var action = banner.Shown!.Creative!.Action;
        Assert.False(banner.GO_ActionHint!.activeSelf);
        device.Input.Tap(banner.BTN_Open!.gameObject);
        device.Tick(AdsDevice.Frame);
        Assert.Equal(GalleryScene.Name, device.Scenes.ActiveScene);
        Assert.False(ads.Happened(action));

        ads.LoadScene(StartScene.Name);
        ads.AwaitLoads();
        // With the strip below, the banner moves down to the canvas's reference height and the
        // overlay starts at 0, level with the scene.
        Assert.Equal((0f, 0f, Canvas.ReferenceHeight, 0f),
            (Top(device.Find("StartCanvas")!), Top(chat), Top(banner.gameObject), Top(ads.Overlay.gameObject)));
        // Noted before the tap, because the check afterwards must ask about the creative that was
        // clicked.
        action = banner.Shown!.Creative!.Action;
        Assert.True(banner.GO_ActionHint.activeSelf);
        device.Input.Tap(banner.BTN_Open.gameObject);
        device.Tick(AdsDevice.Frame);
        Assert.True(ads.Happened(action), $"the banner of {action} led nowhere");
    }
}
