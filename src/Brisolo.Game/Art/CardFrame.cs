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

    /// <summary>The index and suit symbol in the top-left corner and, turned half round, in the bottom-right one.</summary>
    public static void Corners(ShapeWriter w, string index, int color, Rgba ink)
    {
        foreach (bool turn in new[] { false, true })
        {
            var corner = w.Frame(Center, 1, turn);
            corner.Text(ink, index, new Vector2(34 - Center.X, 42 - Center.Y), index.Length > 1 ? 42 : 54);
            SuitSymbols.Draw(corner.Frame(new Vector2(33 - Center.X, 94 - Center.Y), 19), color);
        }
    }
}
