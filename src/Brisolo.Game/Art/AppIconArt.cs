using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Art;

/// <summary>
/// The app's icon for the desktop's menus and the window: a square of the table's felt with a gold rim, and on it two
/// of the game's cards fanned, the card back behind and the Herz Ass in front; the big heart still reads at 16 pixels.
/// Drawn on a 256-pixel square and scaled to each size, so every size is the same picture.
/// </summary>
public static class AppIconArt
{
    public const string Name = "brisolo";
    /// <summary>The sizes desktops look for in an icon theme.</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private const float Design = 256;
    private const int HerzAss = 7;
    private static readonly Rgba Felt = ArtPalette.Hex("#175433");
    private static readonly Rgba FeltLight = ArtPalette.Hex("#2A7A4C");
    private static readonly Rgba FeltDeep = ArtPalette.Hex("#0C3420");

    /// <summary>One sprite per size, smallest first, each named by its size ("brisolo-48").</summary>
    public static IReadOnlyList<Sprite> Sprites() => Sizes.Select(size => Sprite.FromPicture($"{Name}-{size}", Draw(size))).ToArray();

    public static Picture Draw(int size)
    {
        var shapes = new List<PictureShape>();
        Felted(new ShapeWriter(shapes));
        Card(shapes, CardBack.Draw(), new Vector2(104, 134), -14);
        Card(shapes, CardFaces.Draw(HerzAss), new Vector2(150, 128), 10);
        var toSize = Matrix3x2.CreateScale(size / Design);
        return new Picture(size, size, shapes.Select(s => ShapeTransform.Apply(s, toSize)).ToArray());
    }

    /// <summary>The felt, lighter in the middle as under a lamp, with the table's gold rim inside a dark edge.</summary>
    private static void Felted(ShapeWriter w)
    {
        w.Rect(FeltDeep, 0, 0, Design, Design, 46);
        w.Rect(Felt, 8, 8, Design - 16, Design - 16, 40);
        const int layers = 10;
        for (int i = 0; i < layers; i++)
        {
            float k = 1 - i / (float)layers;
            w.Ellipse(FeltLight.WithAlpha(0.06f), new Vector2(Design / 2), (Design / 2 - 8) * k, (Design / 2 - 8) * k);
        }
        w.RectOutline(ArtPalette.Gold, 16, 16, Design - 32, Design - 32, 32, 5);
    }

    /// <summary>A card 176 pixels tall centred at <paramref name="center"/>, turned by <paramref name="degrees"/>, over
    /// its soft shadow.</summary>
    private static void Card(List<PictureShape> shapes, Picture card, Vector2 center, float degrees)
    {
        var m = Matrix3x2.CreateTranslation(-CardFrame.Center) * Matrix3x2.CreateScale(176f / CardFrame.Height)
            * Matrix3x2.CreateRotation(degrees * MathF.PI / 180) * Matrix3x2.CreateTranslation(center);
        var shadow = m * Matrix3x2.CreateTranslation(4, 6);
        shapes.Add(ShapeTransform.Apply(new RoundedRectShape(new Rgba(0, 0, 0, 0.3f), -4, -4, CardFrame.Width + 8, CardFrame.Height + 8, CardFrame.CornerRadius + 4), shadow));
        foreach (var shape in card.Shapes) shapes.Add(ShapeTransform.Apply(shape, m));
    }
}
