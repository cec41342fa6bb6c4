using Brisolo.Platform.UI;

namespace Brisolo.Platform.Tests.UI;

public class RichTextTests
{
    private static readonly Rgba Orange = Rgba.FromHex("#FFB100")!.Value;
    private static readonly Rgba Grey = Rgba.FromHex("#EAEAEA")!.Value;
    /// <summary>
    /// The hex byte 80 is 128, so the expected alpha is 128 / 255, about 0.502, and not exactly
    /// 0.5.
    /// </summary>
    private static readonly Rgba HalfRed = new(1, 0, 0, 0x80 / 255f);

    public static TheoryData<string, TextRun[]> Cases => new()
    {
        { "Hallo Welt", [new("Hallo Welt")] },
        { "", [] },
        { "Du bist <color=#FFB100>dran</color>!", [new("Du bist "), new("dran", Orange), new("!")] },
        { "<color=#FF000080>rot</color>", [new("rot", HalfRed)] },
        { "<color=#FFB100>a<color=#EAEAEA>b</color>c</color>d", [new("a", Orange), new("b", Grey), new("c", Orange), new("d")] },
        { "<b>fett</b> <i>schräg</i> <B><I>beides</i></b>", [new("fett", Bold: true), new(" "), new("schräg", Italic: true), new(" "), new("beides", Bold: true, Italic: true)] },
        { "<i><color=#FFB100>x</color></i>", [new("x", Orange, Italic: true)] },
        { "Hi <sprite=12>!", [new("Hi "), TextRun.Picture(12), new("!")] },
        { "<color=#FFB100><sprite=0></color>", [TextRun.Picture(0, Orange)] },
        { "Zeile 1\nZeile 2", [new("Zeile 1"), TextRun.LineBreak(), new("Zeile 2")] },
        { "a\r\n<b>b\n</b>", [new("a"), TextRun.LineBreak(), new("b", Bold: true), TextRun.LineBreak(bold: true)] },
        // Markup that does not parse stays text, so a player sees what was written rather than losing it.
        { "<color=#GGGGGG>x</color>", [new("<color=#GGGGGG>x")] },
        { "<color=FFB100>x", [new("<color=FFB100>x")] },
        { "<sprite=x> <sprite=-1>", [new("<sprite=x> <sprite=-1>")] },
        { "<u>unterstrichen</u>", [new("<u>unterstrichen</u>")] },
        { "3 < 4 > 2", [new("3 < 4 > 2")] },
        { "<b offen", [new("<b offen")] },
        { "<<b>x</b>", [new("<"), new("x", Bold: true)] },
        // A closing tag with nothing open is dropped.
        { "a</b></color>b", [new("ab")] },
        // The escapes of the brackets take the style around them.
        { "<b>a<lt>b<GT></b>", [new("a<b>", Bold: true)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parses_tags_into_runs(string text, TextRun[] expected) => Assert.Equal(expected, RichText.Parse(text));

    [Theory]
    [InlineData("<color=red>x</color>")]
    [InlineData("<color=#FF0000>rot</color> <b>fett</b> <sprite=1>")]
    [InlineData("<lt> und <gt> getippt")]
    [InlineData("<<b>>")]
    [InlineData("a > b < c")]
    [InlineData("</color></i>")]
    [InlineData("Kein Zeichen")]
    public void Escaped_text_reads_back_as_it_was_typed_with_the_real_brackets(string typed)
    {
        var runs = RichText.Parse(RichText.Escape(typed));
        Assert.Equal(typed, string.Concat(runs.Select(r => r.Text)));
        Assert.All(runs, r => Assert.Equal(new TextRun(r.Text), r));
    }

    [Fact]
    public void Plain_text_keeps_tags_and_splits_lines()
    {
        Assert.Equal([new("<b>a</b>"), TextRun.LineBreak(), new("b")], RichText.Plain("<b>a</b>\nb"));
    }
}
