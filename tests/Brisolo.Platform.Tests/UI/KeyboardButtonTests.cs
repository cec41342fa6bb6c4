using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Platform.Tests.UI;

public class KeyboardButtonTests
{
    [Fact]
    public void Enter_and_space_press_only_the_button_tab_moved_to_never_the_one_clicked_last()
    {
        using var scene = new UiScene();
        var presses = new List<string>();
        var escapes = new List<UiKey>();
        scene.Input.UnhandledKey += escapes.Add;
        var left = Ui.Button(scene.Root, "Links", "Links", () => presses.Add("Links"), Placement.At(Anchor.Center, new Vector2(-200, 0), new Vector2(300, 100)));
        Ui.Button(scene.Root, "Rechts", "Rechts", () => presses.Add("Rechts"), Placement.At(Anchor.Center, new Vector2(200, 0), new Vector2(300, 100)));
        scene.Tick();

        scene.Input.Tap(left.gameObject);
        scene.Input.Key(UiKey.Enter);
        scene.Input.Key(UiKey.Space);
        Assert.Equal(["Links"], presses);

        scene.Input.Key(UiKey.Tab);
        scene.Input.Key(UiKey.Tab);
        scene.Input.Key(UiKey.Enter);
        scene.Input.Key(UiKey.Space);
        Assert.Equal(["Links", "Rechts", "Rechts"], presses);

        // A click hands over to the pointer: the selection lets go.
        scene.Input.Tap(left.gameObject);
        Assert.Null(scene.Input.Selected);
        scene.Input.Key(UiKey.Escape);
        Assert.Equal([UiKey.Enter, UiKey.Space, UiKey.Escape], escapes);
    }

    [Fact]
    public void The_selection_counts_only_while_a_tap_could_reach_it_and_tab_passes_by_what_it_cannot()
    {
        using var scene = new UiScene();
        int presses = 0;
        var button = Ui.Button(scene.Root, "Weiter", "Weiter", () => presses++, Placement.At(Anchor.Center, new Vector2(-200, 0), new Vector2(300, 100)));
        var refused = Ui.Button(scene.Root, "Gesperrt", "Gesperrt", null, Placement.At(Anchor.Center, new Vector2(200, 0), new Vector2(300, 100)));
        refused.interactable = false;
        scene.Tick();

        scene.Input.Key(UiKey.Tab);
        scene.Input.Key(UiKey.Tab);
        Assert.Same(button, scene.Input.Selected);
        Assert.Same(button, scene.Input.SelectedInReach);

        var cover = Ui.Panel(scene.Root, "Decke", Rgba.Black, Placement.Fill());
        Assert.Null(scene.Input.SelectedInReach);
        scene.Input.Key(UiKey.Enter);
        Assert.Equal(0, presses);

        cover.gameObject.SetActive(false);
        scene.Input.Key(UiKey.Enter);
        Assert.Equal(1, presses);
    }

    public static TheoryData<string, Action<Button>, Action<Button>> Departures => new()
    {
        { "hidden", b => b.gameObject.SetActive(false), b => b.gameObject.SetActive(true) },
        { "switched off", b => b.enabled = false, b => b.enabled = true },
        { "refusing taps", b => b.interactable = false, b => b.interactable = true },
    };

    [Theory]
    [MemberData(nameof(Departures))]
    public void A_button_that_leaves_or_refuses_taps_loses_the_selection_for_good(string departure, Action<Button> leave, Action<Button> comeBack)
    {
        using var scene = new UiScene();
        int presses = 0;
        var button = Ui.Button(scene.Root, "Karte", "Karte", () => presses++, Placement.Center(new Vector2(300, 100)));
        scene.Tick();
        scene.Input.Key(UiKey.Tab);
        Assert.Same(button, scene.Input.Selected);

        leave(button);
        scene.Tick();
        comeBack(button);
        scene.Tick();

        Assert.True(scene.Input.Selected == null, $"{departure}: the selection came back with the button");
        scene.Input.Key(UiKey.Enter);
        Assert.Equal(0, presses);
    }
}
