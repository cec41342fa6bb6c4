using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Art;

/// <summary>What every card picture shares: its size, the rounded face with its dark edge, and the corner indices.</summary>
internal static class CardFrame
{
    public const int Width = 250;
    public const int Height = 385;
    public const float CornerRadius = 16;
    public static readonly Vector2 Center = new(Width / 2f, Height / 2f);

    /// <summary>A new picture's shape list with the blank face already on it.</summary>
    public static (List<PictureShape> Shapes, ShapeWriter Writer) Blank(Rgba face)
    {
        var shapes = new List<PictureShape>();
        var w = new ShapeWriter(shapes);
        w.Rect(face, 0, 0, Width, Height, CornerRadius);
        w.RectOutline(ArtPalette.CardEdge, 0, 0, Width, Height, CornerRadius, 3);
        return (shapes, w);
    }

    public static Picture Finish(List<PictureShape> shapes) => new(Width, Height, shapes);

    /// <summary>Half the size of the suit symbol under the corner index, in card pixels.</summary>
    public const float CornerSymbolHalf = 27;

    /// <summary>
    /// The index and suit symbol in the top-left corner and, turned half round, in the bottom-right one.
    /// The symbol is as wide as the margin beside the pips allows: a hand card is shown little more than 90 pixels
    /// wide, and the corner is often all a player looks at to tell the suit. With a <paramref name="tab"/> colour the
    /// pair sits on a tinted tab, which keeps the corner symbol from reading as one more pip in the top row.
    /// </summary>
    public static void Corners(ShapeWriter w, string index, int color, Rgba ink, Rgba? tab = null)
    {
        foreach (bool turn in new[] { false, true })
        {
            var corner = w.Frame(Center, 1, turn);
            if (tab is { } tint) corner.Rect(tint, 7 - Center.X, 9 - Center.Y, 56, 122, 12);
            corner.Text(ink, index, new Vector2(35 - Center.X, 40 - Center.Y), index.Length > 1 ? 42 : 52);
            SuitSymbols.Draw(corner.Frame(new Vector2(35 - Center.X, 98 - Center.Y), CornerSymbolHalf), color);
        }
    }
}
