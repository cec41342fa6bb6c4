using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Platform.Tests.UI;

public class SliderTests
{
    [Fact]
    public void A_press_and_a_drag_put_the_value_in_steps_where_the_pointer_is_along_the_track_and_letting_go_is_told()
    {
        using var scene = new UiScene();
        // The track runs 30 pixels in from each end: 130..630 of the element's 100..660.
        var slider = Ui.Slider(scene.Root, "Volume", Rgba.White, Placement.At(Anchor.TopLeft, new Vector2(100, 200), new Vector2(560, 60), Anchor.TopLeft));
        slider.steps = 10;
        var changes = new List<float>();
        var released = new List<float>();
        slider.onValueChanged += changes.Add;
        slider.onReleased += released.Add;

        scene.Input.PointerDown(new Vector2(380, 230)); // the middle of the track
        scene.Input.PointerMove(new Vector2(522, 230)); // 78.4 % rounds to 80 %
        scene.Input.PointerMove(new Vector2(900, 230)); // beyond the end
        scene.Input.PointerUp(new Vector2(900, 230));
        scene.Input.Tap(new Vector2(110, 230)); // on the element, left of the track's start

        Assert.Equal([0.5f, 0.8f, 1f, 0f], changes);
        Assert.Equal([1f, 0f], released);
        Assert.Equal(0f, slider.fill!.AnchorMax.X);
        slider.SetValueWithoutNotify(0.3f);
        Assert.Equal(0.3f, slider.handle!.AnchorMin.X, 3);
        Assert.Equal(4, changes.Count);

        slider.interactable = false;
        scene.Input.Tap(new Vector2(600, 230));
        Assert.Equal(0.3f, slider.value, 3);
    }
}
