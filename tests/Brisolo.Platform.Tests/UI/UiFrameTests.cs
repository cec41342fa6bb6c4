/*
 * Checks how a banner strip changes the device's frame and its canvases, and how a modal handler
 * takes over the keyboard. SetBannerEdge adds a strip 100 high above or below the 1920 by 1080
 * scene. The scene keeps its coordinates and the frame grows around it, so a strip at the top has
 * negative y. By its area a canvas covers the scene, which is the default, the strip (Banner) or
 * both together (Whole).
 */
using System.Numerics;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Platform.Tests.UI;

/// <summary>The banner strip beside the scenes' reference area, and what that does to canvases, taps and drawing.</summary>
public class UiFrameTests
{
    /// <summary>
    /// At the top the strip takes -100..0 and the frame runs from -100 to 1080; at the bottom the
    /// strip takes 1080..1180 and the frame runs from 0 to 1180. Without an edge the strip has no
    /// height.
    /// </summary>
    [Theory]
    [InlineData(BannerEdge.None, 0, 1080, 0, 0)]
    [InlineData(BannerEdge.Top, -100, 1180, -100, 100)]
    [InlineData(BannerEdge.Bottom, 0, 1180, 1080, 100)]
    public void The_strip_lies_beside_the_scene_canvases_which_keep_their_place_and_their_taps(BannerEdge edge, float frameTop, float frameHeight, float stripTop, float stripHeight)
    {
        using var scene = new UiScene();
        var device = scene.Device;
        int clicks = 0;
        // In the corner next to the strip either way: a strip drawn over the scene would cover it.
        var corner = Ui.Button(scene.Root, "Corner", "OK", () => clicks++,
            Placement.At(Anchor.BottomRight, Vector2.Zero, new Vector2(200, 100), Anchor.BottomRight));
        // The panel's lower edge is set 60 below the scene's, so it spans y 1040..1140 and only
        // its upper 40 lie inside the scene.
        var overhang = Ui.Panel(scene.Root, "Overhang", Rgba.White, Placement.At(Anchor.BottomLeft, new Vector2(0, 60), new Vector2(200, 100), Anchor.BottomLeft));
        // These two canvases exist before the edge is set and have to follow the change, unlike
        // the one created after it.
        var banner = Ui.Canvas(device, "Banner", area: CanvasArea.Banner).gameObject;
        var whole = Ui.Canvas(device, "Overlay", area: CanvasArea.Whole).gameObject;

        device.Frame.SetBannerEdge(edge);
        var late = Ui.Canvas(device, "Late").gameObject; // laid out when it wakes, after the change

        var frame = new RectangleF(0, frameTop, 1920, frameHeight);
        Assert.Equal(frame, device.Frame.Bounds);
        Assert.Equal(new RectangleF(0, 0, 1920, 1080), scene.Root.Rect.WorldBounds);
        Assert.Equal(scene.Root.Rect.WorldBounds, late.Rect.WorldBounds);
        Assert.Equal(new RectangleF(0, stripTop, 1920, stripHeight), banner.Rect.WorldBounds);
        Assert.Equal(frame, whole.Rect.WorldBounds);
        // The area is compared because rectangles that only touch can still share an edge: with
        // the strip at the bottom the button ends at 1080, where the strip begins, which gives 200
        // by 0.
        var cut = corner.gameObject.Rect.WorldBounds.Intersect(banner.Rect.WorldBounds);
        Assert.Equal(0, cut.Width * cut.Height);

        scene.Input.Tap(corner.gameObject);
        Assert.Equal(1, clicks);
        // What hangs over the scene's lower edge is cut off there, for taps as for drawing.
        var below = new Vector2(100, 1080 + 20);
        // y 1100 is inside the panel's own rect but below the scene's edge, so the panel is not
        // hit; y 1060 is inside both.
        Assert.NotSame(overhang.gameObject, UiTree.HitTest(device, below));
        Assert.Same(overhang.gameObject, UiTree.HitTest(device, below - new Vector2(0, 40)));
    }

    [Fact]
    public void A_change_of_the_edge_moves_the_canvases_there_are_and_back()
    {
        using var scene = new UiScene();
        var device = scene.Device;
        var banner = Ui.Canvas(device, "Banner", area: CanvasArea.Banner).gameObject;
        var whole = Ui.Canvas(device, "Overlay", area: CanvasArea.Whole).gameObject;

        device.Frame.SetBannerEdge(BannerEdge.Top);
        // The bounds are read straight after the change with no Tick between, so they must be
        // right without waiting for the next frame.
        Assert.Equal((-100f, -100f), (banner.Rect.WorldBounds.Y, whole.Rect.WorldBounds.Y));
        device.Frame.SetBannerEdge(BannerEdge.Bottom);
        Assert.Equal((1080f, 0f, 1180f), (banner.Rect.WorldBounds.Y, whole.Rect.WorldBounds.Y, whole.Rect.WorldBounds.Height));
        device.Frame.SetBannerEdge(BannerEdge.None);
        Assert.Equal((0f, 1080f), (banner.Rect.WorldBounds.Height, whole.Rect.WorldBounds.Height));
        Assert.Equal(new RectangleF(0, 0, 1920, 1080), scene.Root.Rect.WorldBounds);
    }

    /// <summary>
    /// Records the keys in the order they arrive and ignores characters and loss of focus.
    /// </summary>
    private sealed class KeyProbe : IKeyboardHandler
    {
        public readonly List<UiKey> Keys = [];
        public void OnKey(UiKey key, bool shift, bool control) => Keys.Add(key);
        public void OnCharacter(char c) { }
        public void OnFocusLost() { }
    }

    [Fact]
    public void A_modal_handler_takes_every_key_and_typing_goes_nowhere_until_it_is_released()
    {
        using var scene = new UiScene();
        var input = Ui.Input(scene.Root, "Name", "", Placement.Center(new Vector2(400, 80)));
        var unhandled = new List<UiKey>();
        scene.Input.UnhandledKey += unhandled.Add;
        // The tap gives the field the focus. Without it the field would stay empty anyway, and the
        // test would not show that the modal handler holds typing back.
        scene.Input.Tap(input.gameObject);
        var modal = new KeyProbe();

        scene.Input.Modal = modal;
        scene.Input.Character('a');
        foreach (var key in new[] { UiKey.Tab, UiKey.Escape, UiKey.Enter, UiKey.Backspace }) scene.Input.Key(key);
        Assert.Equal([UiKey.Tab, UiKey.Escape, UiKey.Enter, UiKey.Backspace], modal.Keys);
        Assert.Equal("", input.text);
        Assert.Empty(unhandled);

        scene.Input.Modal = null;
        // The field is not tapped again: it still has the focus from before, so typing reaches it
        // as soon as Modal is null.
        scene.Input.Character('a');
        Assert.Equal("a", input.text);
    }
}
