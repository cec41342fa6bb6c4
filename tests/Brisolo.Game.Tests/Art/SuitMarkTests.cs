using Brisolo.Game.Art;
using Brisolo.Game.Match;
using Brisolo.Game.Scenes;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Art;

/// <summary>
/// Whether a player can tell the suit of a card at the size cards are shown: the smallest hand is a side seat's,
/// at <see cref="Player.OtherHandScale"/> of a hand card in the default 1280-pixel-wide window.
/// </summary>
public sealed class SuitMarkTests
{
    private const float DefaultWindowWidth = 1280;
    private static readonly IReadOnlyList<Sprite> Cards = CardArt.CardSprites();
    private static readonly IReadOnlyList<Sprite> Colors = CardArt.ColorSprites();
    private static readonly string[] Suits = ["Herz", "Laub", "Schell", "Eichel"];

    /// <summary>Screen pixels per card-picture pixel on a side seat's hand.</summary>
    private static readonly float SideSeatScale =
        GameScene.HandCardSize.X * Player.OtherHandScale * (DefaultWindowWidth / Canvas.ReferenceWidth) / Cards[0].Width;

    [Fact]
    public void The_four_suit_symbols_are_far_apart_in_colour()
    {
        // At a few pixels a symbol is seen as its average colour, so that is compared as well as its main fill.
        var seen = Enumerable.Range(0, 4).Select(c => new PictureSampler(Colors[c].Picture!)).Select(p => (p.Dominant().Color, Mean: p.Mean())).ToArray();
        for (int a = 0; a < 4; a++)
            for (int b = a + 1; b < 4; b++)
            {
                float main = ColorDistance.DeltaE(seen[a].Color, seen[b].Color), mean = ColorDistance.DeltaE(seen[a].Mean, seen[b].Mean);
                Assert.True(main >= 45 && mean >= 45, $"{Suits[a]} and {Suits[b]}: main colours ΔE {main:0}, average colours ΔE {mean:0}, want 45 or more");
            }
    }

    /// <summary>Each corner mark must stand at least 12 screen pixels tall and 9 wide on a side seat's hand, enough to make out its shape, not only a fleck of colour.</summary>
    [Fact]
    public void Every_card_shows_a_large_suit_mark_in_both_corners()
    {
        for (int id = 0; id <= 32; id++)
        {
            var card = new PictureSampler(Cards[id].Picture!);
            var suit = SuitColours(id == 32 ? 2 : id / 8);
            int w = card.Width, h = card.Height, cornerWidth = w / 4, cornerHeight = h * 3 / 8;
            foreach (var (name, mark) in new[]
            {
                ("top left", card.Footprint(suit, 0, 0, cornerWidth, cornerHeight)),
                ("bottom right", card.Footprint(suit, w - cornerWidth, h - cornerHeight, w, h)),
            })
            {
                float across = mark.Width * SideSeatScale, tall = mark.Height * SideSeatScale;
                Assert.True(tall >= 12 && across >= 9, $"{Cards[id].Name} {name}: suit mark {across:0.0}×{tall:0.0} screen pixels at a side seat");
            }
        }
    }

    /// <summary>The figure's own suit symbol, apart from the corners, must read on its own at a side seat: 11 pixels across its longer side, 40 square pixels visible.</summary>
    [Fact]
    public void Figure_cards_carry_a_large_suit_mark_on_the_figure()
    {
        for (int color = 0; color < 4; color++)
            foreach (int number in new[] { 11, 12, 13 })
            {
                int id = color * 8 + number - 7;
                var card = new PictureSampler(Cards[id].Picture!);
                var mark = card.Footprint(SuitColours(color), card.Width / 4, 0, card.Width * 3 / 4, card.Height);
                float longer = Math.Max(mark.Width, mark.Height) * SideSeatScale, area = mark.Count * SideSeatScale * SideSeatScale;
                Assert.True(longer >= 11 && area >= 40, $"{Cards[id].Name}: figure's suit mark {longer:0.0} pixels long, {area:0} square pixels at a side seat");
            }
    }

    /// <summary>The colours the suit's symbol is drawn in, taken from its colour-symbol picture.</summary>
    private static IReadOnlySet<Rgba> SuitColours(int color) => Colors[color].Picture!.Shapes.Select(s => s.Color).ToHashSet();
}
