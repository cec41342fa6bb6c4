/*
 * Drives a ScrollList on a headless UiScene and checks its layout, the limits of its offset and
 * which input scrolls it or reaches its items. List places a viewport 400 wide, and Items fills
 * its content with buttons that record their index when clicked. With a spacing of 10, n active
 * items are n * 110 - 10 high, and the offset ends at that height minus the viewport's 300.
 * Several tests tick the scene once after building, so that positions are current before they are
 * read.
 */
using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Platform.Tests.UI;

/// <summary>A list 300 high at the canvas' top left, with items 100 high and 10 apart.</summary>
public class ScrollListTests
{
    private static ScrollList List(UiScene scene) =>
        Ui.Scroll(scene.Root, "L_Rooms", Placement.At(Anchor.TopLeft, new Vector2(100, 100), new Vector2(400, 300), Anchor.TopLeft), spacing: 10);

    /// <summary>
    /// ToArray creates the buttons at once. Some callers ignore the result, and a lazy sequence
    /// would then add no items to the list.
    /// </summary>
    private static Button[] Items(UiScene scene, ScrollList list, int count, List<int> clicks) =>
        Enumerable.Range(0, count).Select(i =>
        {
            var item = Ui.Button(list.content, $"Room {i}", $"Raum {i}", () => clicks.Add(i));
            // Only the height is given a size: with a width delta of 0 the items still come out as
            // wide as the list.
            item.gameObject.Rect.SizeDelta = new Vector2(0, 100);
            return item;
        }).ToArray();

    [Fact]
    public void Items_stack_top_to_bottom_at_full_width()
    {
        using var scene = new UiScene();
        var list = List(scene);
        var items = Items(scene, list, 3, []);
        // A hidden item takes neither height nor spacing: two items make 100 + 10 + 100 = 210, and
        // item 2 moves up to y = 100 + 110 = 210.
        items[1].gameObject.SetActive(false);
        scene.Tick();

        Assert.Equal(210f, list.ContentHeight);
        Assert.Equal(new RectangleF(100, 100, 400, 100), items[0].gameObject.Rect.WorldBounds);
        Assert.Equal(new RectangleF(100, 210, 400, 100), items[2].gameObject.Rect.WorldBounds);
    }

    [Fact]
    public void The_offset_stays_between_the_top_and_the_last_item()
    {
        using var scene = new UiScene();
        var list = List(scene);
        Items(scene, list, 5, []); // 540 high in a 300 viewport: at most 240 down
        scene.Tick();
        var inside = new Vector2(300, 250);

        // One wheel step is 60 and a negative one goes down. A step up at the top stays at 0, -3
        // gives 180, and another -3 would give 360 but stops at 240. The normalized position is
        // the share of that range, 180 / 240 = 0.75.
        scene.Input.Scroll(inside, 1);
        Assert.Equal(0f, list.ScrollOffset);
        scene.Input.Scroll(inside, -3);
        Assert.Equal(180f, list.ScrollOffset);
        Assert.Equal(0.75f, list.normalizedPosition);
        scene.Input.Scroll(inside, -3);
        Assert.Equal(240f, list.ScrollOffset);

        list.ScrollToTop();
        Assert.Equal(0f, list.ScrollOffset);
        list.normalizedPosition = 0.5f;
        Assert.Equal(120f, list.ScrollOffset);

        // Two items are left, 210 high in a viewport of 300, so the range is empty and the offset
        // of 120 has to fall back to 0 on the tick.
        list.content.Children[4].SetActive(false);
        list.content.Children[3].SetActive(false);
        list.content.Children[2].SetActive(false);
        scene.Tick(); // the content shrank below the viewport
        Assert.Equal((0f, 0f), (list.ScrollOffset, list.normalizedPosition));
    }

    [Fact]
    public void Scrolling_to_the_bottom_counts_items_added_in_the_same_frame()
    {
        using var scene = new UiScene();
        var list = List(scene);
        Items(scene, list, 4, []);
        // No Tick has run since the items were added, yet they must count: 4 * 110 - 10 = 430,
        // minus 300 is 130.
        list.ScrollToBottom();
        Assert.Equal(130f, list.ScrollOffset);
    }

    [Fact]
    public void Only_the_visible_part_of_an_item_can_be_tapped()
    {
        using var scene = new UiScene();
        var list = List(scene);
        var clicks = new List<int>();
        var items = Items(scene, list, 5, clicks);
        list.ScrollOffset = 60;

        // The viewport spans 100..400. Item 0 now lies at 40..140 and item 3 at 370..470: both centres are clipped,
        // their visible strips are not.
        scene.Input.Tap(items[0].gameObject);
        scene.Input.Tap(items[3].gameObject);
        // These two points hit the visible strips, y 120 in item 0 and y 390 in item 3, so they
        // click where the taps at the centres, y 90 and 420, did not.
        scene.Input.Tap(new Vector2(300, 120));
        scene.Input.Tap(new Vector2(300, 390));
        Assert.Equal([0, 3], clicks);
        Assert.Contains(items[3].gameObject, UiTree.DrawOrder(scene.Device));
        // Item 4 starts at 100 + 440 - 60 = 480, wholly below the viewport, so it is left out of
        // drawing, while item 3 is drawn for its strip.
        Assert.DoesNotContain(items[4].gameObject, UiTree.DrawOrder(scene.Device));

        // At the offset 240 item 4 lies at 300..400 and takes its tap, while item 1 lies at
        // -30..70.
        list.ScrollToBottom();
        scene.Input.Tap(items[4].gameObject);
        scene.Input.Tap(items[1].gameObject); // scrolled out above the top
        Assert.Equal([0, 3, 4], clicks);
    }

    [Fact]
    public void A_drag_scrolls_and_is_no_tap_while_a_small_wobble_still_is()
    {
        using var scene = new UiScene();
        var list = List(scene);
        var clicks = new List<int>();
        var items = Items(scene, list, 5, clicks);
        scene.Tick();
        var start = items[1].gameObject.Rect.WorldCenter;

        scene.Input.PointerDown(start);
        // The offset follows the whole way from the press, 80, and not just the last step of 50.
        scene.Input.PointerMove(start - new Vector2(0, 30));
        scene.Input.PointerMove(start - new Vector2(0, 80));
        scene.Input.PointerUp(start - new Vector2(0, 80));
        Assert.Equal(80f, list.ScrollOffset);
        Assert.Empty(clicks);

        var now = items[2].gameObject.Rect.WorldCenter;
        scene.Input.PointerDown(now);
        // A move by (3, 4) is 5 long, short enough to remain a tap.
        scene.Input.PointerMove(now + new Vector2(3, 4));
        scene.Input.PointerUp(now + new Vector2(3, 4));
        Assert.Equal(80f, list.ScrollOffset);
        Assert.Equal([2], clicks);
    }

    [Fact]
    public void With_keyboard_scrolling_on_the_keys_scroll_the_list_while_nothing_covers_it()
    {
        using var scene = new UiScene();
        var list = List(scene);
        Items(scene, list, 5, []); // 540 high in a 300 viewport: at most 240 down, a page is 240
        scene.Tick();
        scene.Input.Key(UiKey.End);
        Assert.Equal(0f, list.ScrollOffset);

        list.keyboardScrolling = true;
        (UiKey Key, float Offset)[] steps = [(UiKey.Down, 60), (UiKey.PageDown, 240), (UiKey.Up, 180), (UiKey.PageUp, 0), (UiKey.End, 240), (UiKey.Home, 0)];
        // Each step starts from the offset the one before left: PageDown from 60 would reach 300
        // and stops at 240, and PageUp from 180 would reach -60 and stops at 0.
        foreach (var (key, offset) in steps)
        {
            scene.Input.Key(key);
            // The key is on both sides only so that a failure names the step it happened in.
            Assert.Equal((key, offset), (key, list.ScrollOffset));
        }

        // The panel is created after the list and so lies over it. Keyboard scrolling is still on,
        // but End no longer moves the offset to 240.
        Ui.Panel(scene.Root, "Dialog", Rgba.Black);
        scene.Input.Key(UiKey.End);
        Assert.Equal(0f, list.ScrollOffset);
    }
}
