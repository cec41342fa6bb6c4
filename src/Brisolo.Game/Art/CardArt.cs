using Brisolo.Platform.UI;

namespace Brisolo.Game.Art;

/// <summary>The card pictures and colour symbols of the game, drawn as vector pictures.</summary>
public static class CardArt
{
    public const int CardBackIndex = 33;
    public const int NichtsCardIndex = 34;
    public const int NichtsColorIndex = 4;
    internal const int SymbolSize = 128;

    /// <summary>35 pictures: the 33 card faces by card id, then the card back (33) and the "Nichts" picture (34).</summary>
    public static IReadOnlyList<Sprite> CardSprites() =>
        Enumerable.Range(0, 33).Select(id => Sprite.FromPicture($"karte_{id:00}", CardFaces.Draw(id)))
            .Append(Sprite.FromPicture("karte_rueckseite", CardBack.Draw()))
            .Append(Sprite.FromPicture("karte_nichts", NichtsArt.Card()))
            .ToList();

    /// <summary>5 pictures: the symbols of colours 0..3, then the "Nichts" symbol (4).</summary>
    public static IReadOnlyList<Sprite> ColorSprites() =>
        Enumerable.Range(0, 4).Select(color => Sprite.FromPicture($"farbe_{color}", SymbolPicture(color)))
            .Append(Sprite.FromPicture("farbe_nichts", NichtsArt.Symbol()))
            .ToList();

    private static Picture SymbolPicture(int color)
    {
        var shapes = new List<PictureShape>();
        SuitSymbols.Draw(new ShapeWriter(shapes).Frame(new(SymbolSize / 2f, SymbolSize / 2f), SymbolSize * 0.44f), color);
        return new Picture(SymbolSize, SymbolSize, shapes);
    }
}
