/*
 * Checks that the emoji sheet agrees with the Emoji enum, that its pictures can be told apart at
 * chat size, and that they are registered under their paths. A picture's position in the sheet is
 * its emoji number, so enum values serve as indices throughout. For the visual checks Scaled
 * shrinks the shapes, PictureSampler turns them into pixels, and Painted and Differing count
 * those. Scaled and Differing also serve the avatar tests.
 */
using System.Numerics;
using Brisolo.Game.Art;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Art;

public sealed class EmojiArtTests
{
    private const int ChatSize = 48;
    private static readonly IReadOnlyList<Sprite> Sheet = EmojiArt.Sprites();

    [Fact]
    public void Sheet_numbers_run_without_gaps_and_name_their_pictures_in_order()
    {
        Assert.Equal(EmojiArt.Count, Sheet.Count);
        // Every number has exactly one name and every name one number, so a text's <sprite=N> means one picture.
        Assert.Equal(Enumerable.Range(0, EmojiArt.Count), Enum.GetValues<Emoji>().Select(e => (int)e).Order());
        Assert.Equal(Enumerable.Range(0, EmojiArt.Count).Select(n => $"emoji_{n:00}"), Sheet.Select(s => s.Name));
        Assert.All(Sheet, s => Assert.Equal((EmojiArt.Size, EmojiArt.Size), (s.Width, s.Height)));
    }

    [Fact]
    public void Suit_emoji_are_the_decks_own_marks()
    {
        var symbols = CardArt.ColorSprites();
        // Only the sets of colours are compared, not the shapes; how often or in which order a
        // colour is used makes no difference.
        foreach (var (emoji, color) in new[] { (Emoji.Herz, 0), (Emoji.Laub, 1), (Emoji.Schell, 2), (Emoji.Eichel, 3) })
            Assert.True(Colours(Sheet[(int)emoji]).SetEquals(Colours(symbols[color])), $"{emoji} is not drawn like the suit mark of colour {color}");
    }

    private static HashSet<Rgba> Colours(Sprite sprite) => sprite.Picture!.Shapes.Select(s => s.Color).ToHashSet();

    [Fact]
    public void At_chat_size_every_picture_is_filled_and_no_two_look_alike()
    {
        var seen = Sheet.Select(s => new PictureSampler(Scaled(s.Picture!, ChatSize))).ToArray();
        int area = ChatSize * ChatSize;
        for (int a = 0; a < seen.Length; a++)
        {
            int painted = Painted(seen[a]);
            // A fifth of the 48 × 48 = 2304 pixels is 460. The sampler leaves text out, so letters
            // do not count as covered.
            Assert.True(painted >= area / 5, $"{(Emoji)a} covers {painted} of {area} pixels at {ChatSize} px");
        }
        for (int a = 0; a < seen.Length; a++)
            for (int b = a + 1; b < seen.Length; b++)
            {
                int differ = Differing(seen[a], seen[b]);
                // Here 57 pixels are enough, a fortieth of the area; the avatars must differ in a
                // quarter.
                Assert.True(differ >= area / 40, $"{(Emoji)a} and {(Emoji)b} differ in only {differ} pixels at {ChatSize} px");
            }
    }

    [Fact]
    public void Every_emoji_stays_inside_its_square()
    {
        foreach (var sprite in Sheet)
            foreach (var shape in sprite.Picture!.Shapes)
            {
                var (min, max) = CardArtTests.Bounds(shape);
                // No slack for rounding here, unlike in the card test.
                Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= EmojiArt.Size && max.Y <= EmojiArt.Size,
                    $"{sprite.Name}: {shape.GetType().Name} reaches {min}–{max}");
            }
    }

    [Fact]
    public void Register_puts_the_sheet_and_the_share_picture_under_their_paths()
    {
        using var device = new Device();
        GameResources.Register(device);
        var sheet = device.Resources.LoadAll<Sprite>(GameResources.EmojiSheet);
        Assert.Equal(GameResources.EmojiCount, sheet.Length);
        // Ties the enum to the registered order: Cards has to be number 23.
        Assert.Equal("emoji_23", sheet[(int)Emoji.Cards].Name);
        var share = Assert.Single(device.Resources.LoadAll<Sprite>(GameResources.SharePicture));
        Assert.Equal((ShareArt.Width, ShareArt.Height), (share.Width, share.Height));
    }

    /// <summary>
    /// Counts the pixels that some shape has covered; untouched ones are null.
    /// </summary>
    private static int Painted(PictureSampler p)
    {
        int n = 0;
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
                if (p[x, y] != null) n++;
        return n;
    }

    /// <summary>Pixels where one picture is painted and the other not, or both are but in clearly different colours.</summary>
    internal static int Differing(PictureSampler a, PictureSampler b)
    {
        // Both pictures must have the same size, since the loops follow the first one only.
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (a[x, y] is { } ca ? b[x, y] is not { } cb || ColorDistance.DeltaE(ca, cb) > 10 : b[x, y] != null) n++;
        return n;
    }

    /// <summary>The picture shrunk to <paramref name="size"/> pixels square, shape by shape.</summary>
    internal static Picture Scaled(Picture picture, int size)
    {
        // One factor, taken from the width, serves both directions, so the picture must be square.
        // From 128 to 48 pixels it is 0.375, and a width of 10 becomes 3.75.
        float k = size / (float)picture.Width;
        // Radii, thicknesses and text sizes shrink along with the positions, or strokes would look
        // too heavy. The with expressions make copies, so the shared sprites stay as they are.
        PictureShape Scale(PictureShape s) => s switch
        {
            RoundedRectShape r => r with { X = r.X * k, Y = r.Y * k, Width = r.Width * k, Height = r.Height * k, Radius = r.Radius * k },
            RoundedRectOutlineShape r => r with { X = r.X * k, Y = r.Y * k, Width = r.Width * k, Height = r.Height * k, Radius = r.Radius * k, Thickness = r.Thickness * k },
            EllipseShape e => e with { Center = e.Center * k, RadiusX = e.RadiusX * k, RadiusY = e.RadiusY * k },
            PolygonShape p => p with { Points = p.Points.Select(v => v * k).ToArray() },
            PolygonOutlineShape p => p with { Points = p.Points.Select(v => v * k).ToArray(), Thickness = p.Thickness * k },
            LineShape l => l with { From = l.From * k, To = l.To * k, Thickness = l.Thickness * k },
            TextShape t => t with { Center = t.Center * k, Size = t.Size * k },
            _ => throw new ArgumentException(s.GetType().Name),
        };
        return new Picture(size, size, picture.Shapes.Select(Scale).ToList());
    }
}
