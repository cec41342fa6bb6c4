using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Art;

/// <summary>The 33 card faces: pips for 7..10, figures for Unter, Ober and König, one big symbol for the Ass, and the Weli.</summary>
internal static class CardFaces
{
    public const int WeliId = 32;

    private static readonly string[] Indices = ["7", "8", "9", "10", "U", "O", "K", "A"];

    private const float Left = 96, Middle = 125, Right = 154;

    /// <summary>Pip centres by number, in card pixels; the row pattern of each is symmetric about the card's middle.</summary>
    private static readonly Dictionary<int, (float Half, Vector2[] Centers)> PipLayouts = new()
    {
        [7] = (24, Columns(92.5f, 192.5f, 292.5f).Append(new(Middle, 142.5f)).ToArray()),
        [8] = (24, Columns(92.5f, 192.5f, 292.5f).Append(new(Middle, 142.5f)).Append(new(Middle, 242.5f)).ToArray()),
        [9] = (22, Columns(57.5f, 147.5f, 237.5f, 327.5f).Append(new(Middle, 192.5f)).ToArray()),
        [10] = (22, Columns(57.5f, 147.5f, 237.5f, 327.5f).Append(new(Middle, 102.5f)).Append(new(Middle, 282.5f)).ToArray()),
    };

    private static IEnumerable<Vector2> Columns(params float[] rows) => rows.SelectMany(y => new[] { new Vector2(Left, y), new Vector2(Right, y) });

    public static Picture Draw(int cardId)
    {
        if (cardId == WeliId) return WeliArt.Draw();
        int color = cardId / 8, number = 7 + cardId % 8;
        var (shapes, w) = CardFrame.Blank(ArtPalette.CardFace);
        switch (number)
        {
            case <= 10: Pips(w, color, number); break;
            case 14: Ass(w, color); break;
            default: FigureArt.Draw(w, color, number); break;
        }
        CardFrame.Corners(w, Indices[number - 7], color, ArtPalette.IndexInk(color), ArtPalette.SuitTint(color));
        return CardFrame.Finish(shapes);
    }

    /// <summary>Pips in the lower half stand upside down, as on printed cards, so the card reads the same either way up.</summary>
    private static void Pips(ShapeWriter w, int color, int number)
    {
        var (half, centers) = PipLayouts[number];
        foreach (var c in centers)
            SuitSymbols.Draw(w.Frame(c, half, turn: c.Y > CardFrame.Center.Y), color);
    }

    private static void Ass(ShapeWriter w, int color)
    {
        w.Ellipse(ArtPalette.SuitTint(color), CardFrame.Center, 80, 110);
        w.Outline(ArtPalette.Mix(ArtPalette.IndexInk(color), ArtPalette.CardFace, 0.45f), Curves.Ellipse(CardFrame.Center, 80, 110, 64), 2.5f);
        SuitSymbols.Draw(w.Frame(CardFrame.Center, 62), color);
    }
}
