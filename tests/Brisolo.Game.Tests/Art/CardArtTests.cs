/*
 * Checks the card and suit pictures by reading their lists of shapes, without drawing anything:
 * order, names, bounds, labels, and that no two cards are alike. Both sprite lists are built once
 * and only read by the tests. Bounds measures a single shape and also serves the avatar and emoji
 * tests, while Describe turns a shape into text so that whole drawings can be compared as strings.
 */
using System.Globalization;
using System.Numerics;
using Brisolo.Game.Art;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Art;

public sealed class CardArtTests
{
    private static readonly IReadOnlyList<Sprite> Cards = CardArt.CardSprites();
    private static readonly IReadOnlyList<Sprite> Colors = CardArt.ColorSprites();

    [Fact]
    public void Card_pictures_come_in_card_id_order_then_back_then_nichts()
    {
        // 33 cards with ids 0 to 32, the back and the Nichts card make 35.
        Assert.Equal(35, Cards.Count);
        Assert.Equal("karte_00", Cards[0].Name);
        Assert.Equal("karte_32", Cards[32].Name);
        Assert.Equal("karte_rueckseite", Cards[CardArt.CardBackIndex].Name);
        Assert.Equal("karte_nichts", Cards[CardArt.NichtsCardIndex].Name);
        // Without the cast the division would be between integers and give 0 for an upright card.
        Assert.All(Cards, c => Assert.InRange(c.Width / (float)c.Height, 0.6f, 0.7f));
    }

    [Fact]
    public void Colour_symbols_come_in_colour_order_then_nichts()
    {
        Assert.Equal(["farbe_0", "farbe_1", "farbe_2", "farbe_3", "farbe_nichts"], Colors.Select(s => s.Name));
        Assert.Equal("farbe_nichts", Colors[CardArt.NichtsColorIndex].Name);
    }

    [Fact]
    public void Every_picture_has_a_distinct_name_and_shapes_inside_its_bounds()
    {
        var all = Cards.Concat(Colors).ToList();
        Assert.Equal(all.Count, all.Select(s => s.Name).Distinct().Count());
        foreach (var sprite in all)
        {
            var picture = Assert.IsType<Picture>(sprite.Picture);
            Assert.Equal((sprite.Width, sprite.Height), (picture.Width, picture.Height));
            Assert.NotEmpty(picture.Shapes);
            foreach (var shape in picture.Shapes)
            {
                var (min, max) = Bounds(shape);
                // The slack of 0.01 allows for rounding in computed coordinates.
                Assert.True(min.X >= -0.01f && min.Y >= -0.01f && max.X <= picture.Width + 0.01f && max.Y <= picture.Height + 0.01f,
                    $"{sprite.Name}: {Describe(shape)} reaches {min}–{max}, outside {picture.Width}×{picture.Height}");
            }
        }
    }

    [Fact]
    public void No_two_card_pictures_are_the_same()
    {
        // Shapes are joined in painting order, so the same shapes in another order count as a
        // different picture.
        var drawings = Cards.Select(c => string.Join("\n", c.Picture!.Shapes.Select(Describe))).ToList();
        Assert.Equal(drawings.Count, drawings.Distinct().Count());
    }

    [Fact]
    public void Card_faces_carry_their_index_and_the_weli_its_label()
    {
        string[] indices = ["7", "8", "9", "10", "U", "O", "K", "A"];
        // Ids run in blocks of eight, one per suit, so the remainder is the rank: id 13 gives 5,
        // the "O". Each face must show it exactly twice.
        for (int id = 0; id < 32; id++)
            Assert.Equal(2, Texts(Cards[id]).Count(t => t == indices[id % 8]));
        Assert.Contains("WELI", Texts(Cards[32]));
        Assert.Contains("Nichts", Texts(Cards[CardArt.NichtsCardIndex]));
        Assert.Contains("Nichts", Texts(Colors[CardArt.NichtsColorIndex]));
    }

    private static IEnumerable<string> Texts(Sprite sprite) => sprite.Picture!.Shapes.OfType<TextShape>().Select(t => t.Text);

    /// <summary>How far a shape reaches; text is estimated generously from its size, as the font is not known here.</summary>
    internal static (Vector2 Min, Vector2 Max) Bounds(PictureShape shape)
    {
        switch (shape)
        {
            case RoundedRectShape r: return (new(r.X, r.Y), new(r.X + r.Width, r.Y + r.Height));
            // The stroke of an outlined rectangle lies inside its box, so the thickness adds
            // nothing; the stroke of a polygon or line reaches half its thickness to either side.
            case RoundedRectOutlineShape r: return (new(r.X, r.Y), new(r.X + r.Width, r.Y + r.Height));
            case EllipseShape e: return (e.Center - new Vector2(e.RadiusX, e.RadiusY), e.Center + new Vector2(e.RadiusX, e.RadiusY));
            case PolygonShape p: return Span(p.Points, 0);
            case PolygonOutlineShape p: return Span(p.Points, p.Thickness / 2);
            case LineShape l: return Span([l.From, l.To], l.Thickness / 2);
            case TextShape t:
                // "WELI" at size 10 counts as 4 × 10 × 0.65 = 26 wide and 10 high, so it reaches
                // 13 and 5 from its centre.
                var half = new Vector2(t.Text.Length * t.Size * 0.65f, t.Size) / 2;
                return (t.Center - half, t.Center + half);
            // A new kind of shape must be added here, or the tests that measure it fail instead of
            // passing it over.
            default: throw new ArgumentException($"unknown shape {shape.GetType().Name}");
        }
    }

    /// <summary>
    /// Takes the smallest and largest X and Y separately, then widens by the pad: a line from (2,
    /// 8) to (10, 4) with pad 1 spans (1, 3) to (11, 9). An empty list throws.
    /// </summary>
    private static (Vector2, Vector2) Span(IReadOnlyList<Vector2> points, float pad)
    {
        var min = points.Aggregate(Vector2.Min) - new Vector2(pad);
        var max = points.Aggregate(Vector2.Max) + new Vector2(pad);
        return (min, max);
    }

    /// <summary>The shape with every value written out, point lists included, so equal drawings describe alike.</summary>
    private static string Describe(PictureShape shape) => shape switch
    {
        PolygonShape p => $"Polygon {p.Color} {Points(p.Points)}",
        PolygonOutlineShape p => $"Outline {p.Color} {p.Thickness} {Points(p.Points)}",
        _ => shape.ToString()!,
    };

    /// <summary>
    /// The invariant culture keeps a decimal comma from mixing with the comma between X and Y. Two
    /// decimals are kept, so (1.234, 5) becomes "1.23,5" and smaller differences vanish.
    /// </summary>
    private static string Points(IEnumerable<Vector2> points) =>
        string.Join(" ", points.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.X:0.##},{p.Y:0.##}")));
}
