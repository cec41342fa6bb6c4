/*
 * Checks which keys a clicked button takes and which fall through to UnhandledKey.
 */
using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Platform.Tests.UI;

public class KeyboardButtonTests
{
    [Fact]
    public void Enter_and_space_press_the_last_clicked_button_while_it_is_shown_and_escape_goes_to_the_screen()
    {
        using var scene = new UiScene();
        int presses = 0;
        var escapes = new List<UiKey>();
        scene.Input.UnhandledKey += escapes.Add;
        var button = Ui.Button(scene.Root, "Weiter", "Weiter", () => presses++, Placement.Center(new Vector2(300, 100)));
        scene.Tick();

        scene.Input.Key(UiKey.Enter); // nothing clicked yet
        scene.Input.Tap(button.gameObject);
        scene.Input.Key(UiKey.Enter);
        scene.Input.Key(UiKey.Space);
        // One press comes from the tap, one from Enter and one from Space.
        Assert.Equal(3, presses);

        button.gameObject.SetActive(false);
        scene.Input.Key(UiKey.Enter);
        scene.Input.Key(UiKey.Escape);
        Assert.Equal(3, presses);
        // The list collects every unhandled key: the Enter before any click, the Enter while the
        // button was hidden, and Escape.
        Assert.Equal([UiKey.Enter, UiKey.Enter, UiKey.Escape], escapes);
    }
}
