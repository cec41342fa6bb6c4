using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Art;

/// <summary>
/// The invitation picture players send to friends: the table's felt under a fan of four of the game's cards with
/// the Weli at its heart, and the game's name beside it. 1200×630, the shape link previews show whole.
/// </summary>
public static class ShareArt
{
    public const int Width = 1200;
    public const int Height = 630;
    public const string Name = "brisolo_share2";

    private static readonly Rgba Felt = ArtPalette.Hex("#175433");
    private static readonly Rgba FeltLight = ArtPalette.Hex("#2A7A4C");
    private static readonly Rgba FeltDeep = ArtPalette.Hex("#0C3420");

    /// <summary>The fan from left to right, by card id: Herz Ass, Laub König, Eichel Ober, and the Weli on top, shown whole.</summary>
    private static readonly int[] Fan = [7, 14, 29, CardFaces.WeliId];

    /// <summary>The picture as the one sprite under its resource path.</summary>
    public static IReadOnlyList<Sprite> Sprites() => [Sprite.FromPicture(Name, Draw())];

    public static Picture Draw()
    {
        var shapes = new List<PictureShape>();
        var w = new ShapeWriter(shapes);
        Table(w);
        CardFan(shapes, new Vector2(318, 322));
        Title(w, new Vector2(884, 0));
        return new Picture(Width, Height, shapes);
    }

    /// <summary>The felt, lighter towards the middle as under a lamp, with the table's gold rim inside a dark edge.</summary>
    private static void Table(ShapeWriter w)
    {
        w.Rect(FeltDeep, 0, 0, Width, Height, 0);
        w.Rect(Felt, 14, 14, Width - 28, Height - 28, 26);
        var lamp = new Vector2(Width / 2f, Height / 2f);
        // Many faint layers, so the light has no visible steps.
        const int layers = 16;
        for (int i = 0; i < layers; i++)
        {
            float k = 1 - i / (float)layers;
            w.Ellipse(FeltLight.WithAlpha(0.04f), lamp, (Width / 2f - 14) * k, (Height / 2f - 14) * k);
        }
        w.RectOutline(ArtPalette.Gold, 26, 26, Width - 52, Height - 52, 18, 3);
        w.RectOutline(ArtPalette.Gold.WithAlpha(0.5f), 34, 34, Width - 68, Height - 68, 13, 1.5f);
    }

    /// <summary>Cards fanned about a point below their middle, each with a soft shadow on the felt.</summary>
    private static void CardFan(List<PictureShape> shapes, Vector2 center)
    {
        const float scale = 0.86f, spread = 11, lift = 500;
        var pivot = center + new Vector2(0, lift);
        for (int i = 0; i < Fan.Length; i++)
        {
            float degrees = (i - (Fan.Length - 1) / 2f) * spread;
            var m = Matrix3x2.CreateTranslation(-CardFrame.Center) * Matrix3x2.CreateScale(scale)
                * Matrix3x2.CreateTranslation(0, -lift) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180) * Matrix3x2.CreateTranslation(pivot);
            var shadow = m * Matrix3x2.CreateTranslation(7, 9);
            shapes.Add(ShapeTransform.Apply(new RoundedRectShape(new Rgba(0, 0, 0, 0.28f), -3, -3, CardFrame.Width + 6, CardFrame.Height + 6, CardFrame.CornerRadius + 3), shadow));
            foreach (var shape in CardFaces.Draw(Fan[i]).Shapes) shapes.Add(ShapeTransform.Apply(shape, m));
        }
    }

    private static void Title(ShapeWriter w, Vector2 column)
    {
        float x = column.X;
        w.Text(new Rgba(0, 0, 0, 0.35f), "Brisolo", new(x + 5, 250), 140);
        w.Text(ArtPalette.Gold, "Brisolo", new(x, 244), 140);
        w.Line(ArtPalette.Gold.WithAlpha(0.8f), new(x - 190, 334), new(x + 190, 334), 3);
        w.Text(ArtPalette.Linen, "Watten – das Kartenspiel", new(x, 392), 40, bold: false);
        for (int color = 0; color < 4; color++)
        {
            var at = new Vector2(x + (color - 1.5f) * 78, 486);
            w.Circle(ArtPalette.Linen, at, 30);
            w.Outline(ArtPalette.Gold, Curves.Ellipse(at, 30, 30, 48), 3);
            SuitSymbols.Draw(w.Frame(at, 21), color);
        }
    }
}
