using System.Numerics;

namespace Brisolo.Platform.UI;

/// <summary>An RGBA colour with components 0..1, as the UI and pictures use it.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; null when the text is no such colour.</summary>
    public static Rgba? FromHex(string hex)
    {
        var h = hex.StartsWith('#') ? hex[1..] : hex;
        if ((h.Length != 6 && h.Length != 8) || !uint.TryParse(h, System.Globalization.NumberStyles.HexNumber, null, out var v))
            return null;
        if (h.Length == 6) v = (v << 8) | 0xFF;
        return new Rgba(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public Rgba WithAlpha(float a) => this with { A = a };
    public Rgba Multiply(Rgba o) => new(R * o.R, G * o.G, B * o.B, A * o.A);
}

/// <summary>One drawing step of a vector picture, in the picture's own pixel coordinates (origin top left, y down).</summary>
public abstract record PictureShape(Rgba Color);
public sealed record RoundedRectShape(Rgba Color, float X, float Y, float Width, float Height, float Radius) : PictureShape(Color);
public sealed record RoundedRectOutlineShape(Rgba Color, float X, float Y, float Width, float Height, float Radius, float Thickness) : PictureShape(Color);
public sealed record EllipseShape(Rgba Color, Vector2 Center, float RadiusX, float RadiusY) : PictureShape(Color);
/// <summary>A filled polygon; the points go round the outline once, convex or not.</summary>
public sealed record PolygonShape(Rgba Color, IReadOnlyList<Vector2> Points) : PictureShape(Color);
/// <summary>The closed outline of a polygon, stroked centred on its edges with round joins.</summary>
public sealed record PolygonOutlineShape(Rgba Color, IReadOnlyList<Vector2> Points, float Thickness) : PictureShape(Color);
public sealed record LineShape(Rgba Color, Vector2 From, Vector2 To, float Thickness) : PictureShape(Color);
/// <summary>Text centred on <paramref name="Center"/>, optionally turned by <paramref name="RotationDegrees"/> about it.</summary>
public sealed record TextShape(Rgba Color, string Text, Vector2 Center, float Size, bool Bold = false, float RotationDegrees = 0) : PictureShape(Color);

/// <summary>A picture drawn from shapes, painted in order; the renderer turns it into a texture once.</summary>
public sealed class Picture(int width, int height, IReadOnlyList<PictureShape> shapes)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public IReadOnlyList<PictureShape> Shapes { get; } = shapes;
}

/// <summary>A named picture as UI images show it. <see cref="Picture"/> is null for pictures that only exist as a size (tests).</summary>
public sealed class Sprite(string name, int width, int height, Picture? picture = null)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public Picture? Picture { get; } = picture;

    public static Sprite FromPicture(string name, Picture picture) => new(name, picture.Width, picture.Height, picture);
    public override string ToString() => Name;
}
