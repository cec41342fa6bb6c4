using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Platform.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// A limit of 0 means that the length is not limited.
    /// </summary>
    private static InputField Field(UiScene scene, InputContentType type = InputContentType.Standard, int limit = 0) =>
        Ui.Input(scene.Root, "IF_Name", "Name eingeben", Placement.Center(new Vector2(600, 80)), type, limit);

    /// <summary>Plays keys onto the focused field: "[Left]" is a key, "[S-Left]" with Shift, "[C-A]" with Control; anything else is typed.</summary>
    private static void Play(UiScene scene, string keys)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            // "a[S-Left]" types a, then finds the closing bracket, cuts "S-" off the name and
            // sends Left with Shift. Setting i to the bracket lets the loop go on behind it. A
            // name that is not a UiKey makes Enum.Parse throw, so a misspelt script fails loudly.
            if (keys[i] != '[') { scene.Input.Character(keys[i]); continue; }
            int end = keys.IndexOf(']', i);
            var name = keys[(i + 1)..end];
            bool shift = name.StartsWith("S-"), control = name.StartsWith("C-");
            scene.Input.Key(Enum.Parse<UiKey>(shift || control ? name[2..] : name), shift, control);
            i = end;
        }
    }

    /// <summary>
    /// The columns are the keys, the expected text, the caret and the anchor. In
    /// "abcd[Left][Left][S-Right]X" the caret goes from 4 to 2, Shift moves it to 3 with the anchor
    /// left at 2, and X replaces the selected c: "abXd" with both at 3.
    /// </summary>
    [Theory]
    [InlineData("abc", "abc", 3, 3)]
    [InlineData("abc[Left][Left]X", "aXbc", 2, 2)]
    [InlineData("abc[S-Left][S-Left]", "abc", 1, 3)]
    [InlineData("abc[S-Left][S-Left][Backspace]", "a", 1, 1)]
    [InlineData("abcd[Left][Left][S-Right]X", "abXd", 3, 3)]
    [InlineData("abc[S-Home][Right]", "abc", 3, 3)] // an arrow collapses a selection to its side
    [InlineData("abc[S-Home][Left]", "abc", 0, 0)]
    [InlineData("abc[Home]X[End]Y", "XabcY", 5, 5)]
    [InlineData("abc[Home][S-End][Delete]", "", 0, 0)]
    [InlineData("abc[Home][Delete][Right][Right][Delete]", "bc", 2, 2)]
    [InlineData("a[Backspace][Backspace][Left]", "", 0, 0)]
    [InlineData("abc[C-A]Z", "Z", 1, 1)]
    [InlineData("a\tb\u0007c", "abc", 3, 3)] // control characters are refused
    [InlineData("ab[Up][Down][Tab]c", "abc", 3, 3)]
    public void Keys_edit_the_text_caret_and_selection(string keys, string text, int caret, int anchor)
    {
        using var scene = new UiScene();
        var field = Field(scene);
        scene.Input.Tap(field.gameObject);
        Play(scene, keys);
        Assert.Equal((text, caret, anchor), (field.text, field.CaretPosition, field.SelectionAnchor));
        Assert.Equal(text, field.textComponent!.text);
    }

    /// <summary>
    /// With a limit of 5, "abc" leaves room for two characters. The paste "12\n34\r\n56" becomes
    /// "123456" without its breaks, and "12" still fits.
    /// </summary>
    [Theory]
    [InlineData("abcdefg", "", "abcde")]
    [InlineData("abc[C-V]", "12\n34\r\n56", "abc12")] // line breaks of the paste are dropped, the rest cut to the limit
    [InlineData("abcde[S-Left][S-Left][C-V]", "xyz", "abcxy")] // the paste replaces the selection
    [InlineData("[C-V]x", "ab\tc", "abcx")]
    public void The_character_limit_holds_for_typing_and_pasting(string keys, string clipboard, string text)
    {
        using var scene = new UiScene();
        var field = Field(scene, limit: 5);
        scene.Input.Clipboard.SetText(clipboard);
        scene.Input.Tap(field.gameObject);
        Play(scene, keys);
        Assert.Equal(text, field.text);
    }

    [Fact]
    public void Copy_and_cut_go_through_the_clipboard()
    {
        using var scene = new UiScene();
        var field = Field(scene);
        scene.Input.Tap(field.gameObject);
        Play(scene, "Servus[S-Left][S-Left][C-C]");
        Assert.Equal("us", scene.Input.Clipboard.GetText());
        // Home drops the old selection, Shift+Right selects the S, and the cut leaves "ervus";
        // pasting at the end gives "ervusS".
        Play(scene, "[Home][S-Right][C-X][End][C-V]");
        Assert.Equal(("ervusS", "S"), (field.text, scene.Input.Clipboard.GetText()));
    }

    [Fact]
    public void A_password_is_masked_and_never_copied_out()
    {
        using var scene = new UiScene();
        var field = Field(scene, InputContentType.Password);
        // A known text in the clipboard shows whether copy or cut wrote to it. The cut must not
        // delete the password either, or it would be lost without a copy.
        scene.Input.Clipboard.SetText("vorher");
        scene.Input.Tap(field.gameObject);
        Play(scene, "geheim[C-A][C-C][C-X]");
        Assert.Equal("geheim", field.text);
        Assert.Equal("******", field.DisplayText);
        Assert.Equal("******", field.textComponent!.text);
        Assert.Equal("vorher", scene.Input.Clipboard.GetText());
    }

    [Fact]
    public void Value_changes_and_the_end_of_editing_are_announced()
    {
        using var scene = new UiScene();
        var field = Field(scene);
        var other = Ui.Button(scene.Root, "BTN", "OK", place: Placement.At(Anchor.TopLeft, Vector2.Zero, new Vector2(100, 100), Anchor.TopLeft));
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged += changes.Add;
        field.onEndEdit += ends.Add;

        scene.Input.Tap(field.gameObject);
        Assert.True(field.IsFocused);
        // The x goes in at the start because Home moved the caret there; Enter ends the edit and
        // takes the focus away.
        Play(scene, "ab[Left][Home]x[Enter]");
        Assert.Equal(["a", "ab", "xab"], changes); // caret moves change nothing
        Assert.Equal(["xab"], ends);
        Assert.False(field.IsFocused);

        scene.Input.Character('!');
        Assert.Equal("xab", field.text); // not focused: typing goes nowhere

        scene.Input.Tap(field.gameObject);
        scene.Input.Tap(other.gameObject); // the focus moving away ends the edit too
        Assert.Equal(["xab", "xab"], ends);

        field.text = "neu";
        field.SetTextWithoutNotify("still");
        // Setting text from code raises the event as typing does, so "neu" is listed;
        // SetTextWithoutNotify changes the text silently and "still" is missing.
        Assert.Equal(["a", "ab", "xab", "neu"], changes);
        Assert.True(field.placeholder!.enabled is false);
        field.text = "";
        Assert.True(field.placeholder.enabled);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_focus_and_no_keys()
    {
        using var scene = new UiScene();
        var field = Field(scene);
        field.interactable = false;
        scene.Input.Tap(field.gameObject);
        Play(scene, "abc");
        Assert.False(field.IsFocused);
        Assert.Equal("", field.text);

        field.interactable = true;
        scene.Input.Tap(field.gameObject);
        // Switched off while it holds the focus: the keys must be refused even though the tap
        // succeeded.
        field.interactable = false;
        Play(scene, "abc");
        Assert.Equal("", field.text);
    }

    [Fact]
    public void The_caret_stands_after_the_measured_prefix_and_a_tap_places_it()
    {
        using var scene = new UiScene();
        var field = Field(scene);
        scene.Input.Tap(field.gameObject);
        Play(scene, "abcd[Left]");
        // Font size 36 with the estimating measurer: 18 per character, left aligned in the text rect.
        Assert.Equal(54f, field.CaretX());
        // The caret stands at 3 after Left, so 3 × 18 = 54; the offset behind all four characters
        // is 4 × 18 = 72.
        Assert.Equal(72f, field.OffsetAt(4));

        var textLeft = field.textComponent!.gameObject.Rect.WorldBounds.X;
        // The tap is 20 into the text. The nearest gap between characters is at 18, behind the
        // first one, so the caret lands at 1.
        scene.Input.Tap(new Vector2(textLeft + 20, field.gameObject.Rect.WorldCenter.Y));
        Assert.Equal((1, 1), (field.CaretPosition, field.SelectionAnchor));
    }

    [Fact]
    public void The_caret_blinks_from_the_last_edit()
    {
        using var scene = new UiScene();
        var field = Field(scene);
        Assert.False(field.CaretVisible);
        scene.Input.Tap(field.gameObject);
        Assert.True(field.CaretVisible);
        scene.Tick(36); // 0.6 s: the dark half of the blink
        Assert.False(field.CaretVisible);
        scene.Input.Character('a');
        Assert.True(field.CaretVisible);
        // Counted from the typed a. Without the restart the blink would stand at 36 + 66 ticks, or
        // 1.7 s, instead of 1.1 s.
        scene.Tick(66); // 1.1 s: the next light half
        Assert.True(field.CaretVisible);
    }

    [Fact]
    public void The_caret_stops_blinking_after_a_while_hides_in_a_window_without_the_keyboard_and_blinks_afresh_when_it_returns()
    {
        using var scene = new UiScene();
        var field = Field(scene);
        scene.Input.Tap(field.gameObject);
        scene.Tick((int)(InputField.BlinkingSeconds * 60) + 30); // past the blink, in what would be a dark half
        Assert.True(field.CaretVisible);
        Assert.Equal(double.PositiveInfinity, field.CaretChangeIn); // a resting window need not wake for it

        Assert.True(scene.Input.SetWindowFocused(false));
        Assert.False(field.CaretVisible);
        Assert.Equal(double.PositiveInfinity, field.CaretChangeIn);

        scene.Tick(60);
        Assert.True(scene.Input.SetWindowFocused(true));
        Assert.False(scene.Input.SetWindowFocused(true));
        Assert.True(field.CaretVisible);
        Assert.InRange(field.CaretChangeIn, 0.49, 0.5);
        scene.Tick(36);
        Assert.False(field.CaretVisible);
    }
}
