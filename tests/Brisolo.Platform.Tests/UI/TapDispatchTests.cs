/*
 * Checks which element a tap or press reaches when several could take it. The tests build a few
 * elements on a UiScene, send input through scene.Input and count the callbacks, or ask
 * UiTree.HitTest for the topmost element at a point. The element on top keeps the tap even if it
 * does nothing with it. The canvas is 1920 by 1080, so Placement.Center puts elements around (960,
 * 540).
 */
using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Platform.Tests.UI;

public class TapDispatchTests
{
    [Fact]
    public void A_backdrop_takes_the_tap_from_what_lies_under_it_until_it_is_hidden()
    {
        using var scene = new UiScene();
        int clicks = 0, backdropTaps = 0;
        var button = Ui.Button(scene.Root, "BTN_Play", "Spielen", () => clicks++, Placement.Center(new Vector2(300, 100)));
        var overlay = Ui.Node(scene.Root, "Overlay");
        Ui.Backdrop(overlay, new Rgba(0, 0, 0, 0.5f)).onTap += () => backdropTaps++;
        Ui.Label(overlay, "Message", "Warte auf die anderen…");
        scene.Tick();

        scene.Input.Tap(button.gameObject);
        Assert.Equal((0, 1), (clicks, backdropTaps));

        // Hiding the parent node takes the backdrop below it out of hit testing too, so the same
        // tap now reaches the button.
        overlay.SetActive(false);
        scene.Input.Tap(button.gameObject);
        Assert.Equal((1, 1), (clicks, backdropTaps));
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_taps_and_does_not_pass_them_on()
    {
        using var scene = new UiScene();
        int clicks = 0, panelTaps = 0;
        var panel = Ui.Panel(scene.Root, "Panel", Rgba.White);
        // The parent gets a tap handler of its own, so that a tap let through by the disabled
        // button would show up in panelTaps.
        panel.gameObject.AddComponent<Backdrop>().onTap += () => panelTaps++;
        var button = Ui.Button(panel.gameObject, "BTN", "OK", () => clicks++, Placement.Center(new Vector2(200, 80)));
        button.interactable = false;

        scene.Input.Tap(button.gameObject);
        Assert.Equal((0, 0), (clicks, panelTaps));
        button.interactable = true;
        scene.Input.Tap(button.gameObject);
        Assert.Equal((1, 0), (clicks, panelTaps));
    }

    [Fact]
    public void The_later_sibling_and_the_higher_canvas_are_on_top()
    {
        using var scene = new UiScene();
        var hits = new List<string>();
        // Without a placement both buttons reach the point (50, 50), so only their order decides
        // which one is hit there.
        Ui.Button(scene.Root, "Under", "", () => hits.Add("under"));
        var over = Ui.Button(scene.Root, "Over", "", () => hits.Add("over"));
        var top = Ui.Canvas(scene.Device, "Dialogs", sortingOrder: 5).gameObject;
        // Built before the first canvas' buttons would be drawn, but its sorting order puts it on top.
        top.SiblingIndex = 0;
        // The dialog covers just 910..1010 by 490..590. A tap at (50, 50) misses it and goes on to
        // the canvas below, although the dialog's canvas is sorted higher.
        var dialog = Ui.Button(top, "Dialog", "", () => hits.Add("dialog"), Placement.Center(new Vector2(100, 100)));

        scene.Input.Tap(new Vector2(50, 50));
        scene.Input.Tap(dialog.gameObject);
        Assert.Equal(["over", "dialog"], hits);
        Assert.Same(over.gameObject, UiTree.HitTest(scene.Device, new Vector2(50, 50)));
    }

    [Fact]
    public void Rotated_and_scaled_elements_are_hit_inside_their_turned_rect()
    {
        using var scene = new UiScene();
        var center = new Vector2(960, 540);
        var bar = Ui.Panel(scene.Root, "Bar", Rgba.White, Placement.Center(new Vector2(200, 20))).gameObject;
        bar.Rect.LocalRotation = 90;
        // Turned by 90 degrees the 200 by 20 bar stands upright: 90 below the centre is within its
        // half length of 100, but 90 to the side is outside its half width of 10.
        Assert.Same(bar, UiTree.HitTest(scene.Device, center + new Vector2(0, 90)));
        Assert.Null(UiTree.HitTest(scene.Device, center + new Vector2(90, 0)));

        bar.Rect.LocalRotation = 0;
        bar.Rect.LocalScale = new Vector2(2, 1);
        // Doubled in x, the bar reaches 200 to either side of the centre, so 190 hits and 210
        // misses.
        Assert.Same(bar, UiTree.HitTest(scene.Device, center + new Vector2(190, 0)));
        Assert.Null(UiTree.HitTest(scene.Device, center + new Vector2(210, 0)));
    }

    [Fact]
    public void A_press_released_elsewhere_is_no_click()
    {
        using var scene = new UiScene();
        int clicks = 0;
        var button = Ui.Button(scene.Root, "BTN", "OK", () => clicks++, Placement.Center(new Vector2(200, 80)));
        scene.Input.PointerDown(button.gameObject.Rect.WorldCenter);
        // The button covers 860..1060 by 500..580, so the release at (10, 10) is far outside it. A
        // click needs the press and the release on the same element.
        scene.Input.PointerUp(new Vector2(10, 10));
        Assert.Equal(0, clicks);
    }
}
