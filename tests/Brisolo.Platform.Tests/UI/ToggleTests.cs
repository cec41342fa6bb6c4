/*
 * Checks a Toggle by itself and the rule that a ToggleGroup puts on several. Row builds toggles on
 * a UiScene and States reads them back in the same order. A toggle changes by a tap or by setting
 * isOn; in a group, turning one on turns the others off, and the last one stays on unless
 * allowSwitchOff is set. The tests follow the changes through onValueChanged and compare the check
 * mark, graphic, with isOn.
 */
using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Platform.Tests.UI;

public class ToggleTests
{
    /// <summary>
    /// Each toggle is 80 high and starts 100 below the one before, so they do not overlap and a tap
    /// at a centre reaches just one.
    /// </summary>
    private static Toggle[] Row(UiScene scene, ToggleGroup? group, params string[] labels) =>
        labels.Select((label, i) => Ui.Toggle(scene.Root, label, label, group: group,
            place: Placement.At(Anchor.TopLeft, new Vector2(0, i * 100), new Vector2(400, 80), Anchor.TopLeft))).ToArray();

    private static bool[] States(Toggle[] toggles) => toggles.Select(t => t.isOn).ToArray();

    [Fact]
    public void A_tap_flips_a_toggle_and_its_check_mark()
    {
        using var scene = new UiScene();
        var toggle = Row(scene, null, "T_Newsletter")[0];
        var seen = new List<bool>();
        toggle.onValueChanged += seen.Add;
        Assert.False(toggle.graphic!.enabled);

        scene.Input.Tap(toggle.gameObject);
        Assert.True(toggle.isOn);
        Assert.True(toggle.graphic.enabled);
        scene.Input.Tap(toggle.gameObject);
        // The third tap comes while the toggle is not interactable: it adds nothing to seen and
        // leaves the toggle off.
        toggle.interactable = false;
        scene.Input.Tap(toggle.gameObject);
        Assert.Equal([true, false], seen);
        Assert.False(toggle.graphic.enabled);
    }

    [Fact]
    public void In_a_group_one_toggle_is_on_and_stays_on_until_another_is_chosen()
    {
        using var scene = new UiScene();
        var group = scene.Root.AddComponent<ToggleGroup>();
        var toggles = Row(scene, group, "2 Spieler", "4 Spieler", "6 Spieler");
        var changes = new List<string>();
        // The listeners are attached before the first tick, so the group's own choice of a first
        // toggle is recorded as a change too.
        foreach (var t in toggles) t.onValueChanged += on => changes.Add($"{t.name}={on}");
        scene.Tick(); // a group that starts with none on turns its first on
        Assert.Equal([true, false, false], States(toggles));

        scene.Input.Tap(toggles[2].gameObject);
        Assert.Equal([false, false, true], States(toggles));
        Assert.Equal([toggles[2]], group.ActiveToggles());

        // Neither tapping the chosen toggle again nor setting it to false in code turns it off,
        // and neither raises an event: changes has no entry for them.
        scene.Input.Tap(toggles[2].gameObject);
        toggles[2].isOn = false;
        Assert.Equal([false, false, true], States(toggles));

        toggles[1].isOn = true;
        Assert.Equal([false, true, false], States(toggles));
        // The others go off before the chosen one announces itself.
        Assert.Equal(["2 Spieler=True", "2 Spieler=False", "6 Spieler=True", "6 Spieler=False", "4 Spieler=True"], changes);
        Assert.Equal([false, true, false], toggles.Select(t => t.graphic!.enabled));
    }

    [Fact]
    public void A_group_that_allows_switching_off_can_have_none_on()
    {
        using var scene = new UiScene();
        var group = scene.Root.AddComponent<ToggleGroup>();
        // Set before the first tick, which would otherwise turn the first toggle on.
        group.allowSwitchOff = true;
        var toggles = Row(scene, group, "a", "b");
        scene.Tick();
        Assert.Empty(group.ActiveToggles());

        scene.Input.Tap(toggles[0].gameObject);
        scene.Input.Tap(toggles[1].gameObject);
        Assert.Equal([false, true], States(toggles));
        // Tapping b has already turned a off, so the group still allows one at most. With the flag
        // set, a second tap on b leaves none.
        scene.Input.Tap(toggles[1].gameObject);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Joining_a_group_that_has_one_on_switches_the_newcomer_off()
    {
        using var scene = new UiScene();
        var group = scene.Root.AddComponent<ToggleGroup>();
        var first = Ui.Toggle(scene.Root, "a", "a", isOn: true, group: group);
        // Both toggles ask to be on, and the one already in the group keeps its state. This holds
        // as soon as the second is created, without a tick.
        var second = Ui.Toggle(scene.Root, "b", "b", isOn: true, group: group);
        Assert.Equal([true, false], new[] { first.isOn, second.isOn });
    }
}
