using System.Numerics;

namespace Brisolo.Desktop.Window;

/// <summary>Fits the reference resolution into the window at the largest whole-picture scale, centred, with bars on the rest.</summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset)
{
    public static Letterbox Fit(float windowWidth, float windowHeight, float referenceWidth, float referenceHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(1e-3f, Vector2.Zero);
        float scale = MathF.Min(windowWidth / referenceWidth, windowHeight / referenceHeight);
        var offset = new Vector2((windowWidth - referenceWidth * scale) / 2, (windowHeight - referenceHeight * scale) / 2);
        return new Letterbox(scale, offset);
    }

    /// <summary>Fits a frame that need not start at the origin (a banner strip above the scene lies at negative y).</summary>
    public static Letterbox Fit(float windowWidth, float windowHeight, Brisolo.Platform.UI.RectangleF frame)
    {
        var box = Fit(windowWidth, windowHeight, frame.Width, frame.Height);
        return box with { Offset = box.Offset - new Vector2(frame.X, frame.Y) * box.Scale };
    }

    public Vector2 ToReference(Vector2 windowPoint) => (windowPoint - Offset) / Scale;
    public Vector2 ToWindow(Vector2 referencePoint) => referencePoint * Scale + Offset;
}
