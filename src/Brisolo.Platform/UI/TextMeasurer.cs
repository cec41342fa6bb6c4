namespace Brisolo.Platform.UI;

/// <summary>Widths of text in reference pixels. The window measures with its font; headless devices estimate.</summary>
public interface ITextMeasurer
{
    float Width(string text, float fontSize, bool bold);
    float LineHeight(float fontSize);
}

/// <summary>An estimate good enough for layout without a window: every character half as wide as the font is tall.</summary>
public sealed class EstimatingTextMeasurer : ITextMeasurer
{
    public float Width(string text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.55f : 0.5f);
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
