using Brisolo.Desktop.Rendering;
using Brisolo.Platform.UI;

namespace Brisolo.Desktop.Window;

/// <summary>Text widths as the window's font draws them, so layout and drawing agree.</summary>
internal sealed class FontTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    public float Width(string text, float fontSize, bool bold) => fonts.Measure(text, fontSize, bold).X;
    public float LineHeight(float fontSize) => fonts.LineHeight(fontSize);
}
