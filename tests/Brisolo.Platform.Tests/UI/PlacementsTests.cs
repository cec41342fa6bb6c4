/*
 * Compares the placements that UiTree computes for a whole scene with the values each element's
 * Rect works out by itself. The nested panels combine uneven scaling, rotation and a mask, so a
 * mistake in passing a parent's transform or clip down shows up.
 */
using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Platform.Tests.UI;

/// <summary>The tree placed top down in one walk agrees with what each element's own rect properties say.</summary>
public class PlacementsTests
{
    [Fact]
    public void Each_placed_element_has_its_own_transform_rect_bounds_and_the_clip_of_its_masks()
    {
        using var scene = new UiScene();
        var panel = Ui.Panel(scene.Root, "Panel", Rgba.White, Placement.At(Anchor.TopLeft, new Vector2(300, 200), new Vector2(900, 600), Anchor.TopLeft));
        panel.gameObject.Rect.LocalScale = new Vector2(1.25f, 0.8f);
        var turned = Ui.Panel(panel.gameObject, "Turned", Rgba.White, Placement.Fill(40, 30, 200, 60));
        turned.gameObject.Rect.LocalRotation = 17;
        turned.gameObject.AddComponent<RectMask>();
        var card = Ui.Panel(turned.gameObject, "Card", Rgba.White, Placement.At(Anchor.BottomRight, new Vector2(-20, -10), new Vector2(250, 385), Anchor.BottomRight));
        var label = Ui.Label(card.gameObject, "Label", "Ober", place: Placement.Fill(10, 10, 10, 10));
        // The scene ticks once before the placements are read, after the whole tree has been
        // built.
        scene.Tick();

        var placed = UiTree.Placements(scene.Device).ToDictionary(p => p.Object);
        // The order matters as well: a parent comes before its children.
        Assert.Equal([scene.Root, panel.gameObject, turned.gameObject, card.gameObject, label.gameObject], placed.Keys);
        foreach (var (obj, p) in placed)
        {
            Assert.Equal(obj.Rect.LocalToWorld, p.World);
            Assert.Equal(obj.Rect.LocalRect, p.Rect);
            Assert.Equal(obj.Rect.WorldBounds, p.Bounds);
        }
        var canvas = scene.Root.Rect.WorldBounds;
        Assert.Equal(canvas, placed[turned.gameObject].Clip); // a mask clips what is below it, not itself
        // The label has no mask of its own; it inherits the clip through the card from the turned
        // panel, cut to the canvas.
        Assert.Equal(canvas.Intersect(turned.gameObject.GetComponent<RectMask>()!.ClipRect), placed[label.gameObject].Clip);
    }
}
