using Brisolo.Game.Art;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Art;

public sealed class ShareArtTests
{
    private static readonly Picture Share = ShareArt.Draw();

    [Fact]
    public void Share_picture_names_the_game_and_shows_the_weli_inside_its_frame()
    {
        Assert.Equal((1200, 630), (Share.Width, Share.Height));
        var texts = Share.Shapes.OfType<TextShape>().Select(t => t.Text).ToList();
        Assert.Contains("Brisolo", texts);
        Assert.Contains("Watten – das Kartenspiel", texts);
        Assert.Contains("WELI", texts);
        // The fanned cards are turned; none may be cut by the picture's edge. Text is left out: without the font
        // its width is only a rough guess.
        foreach (var shape in Share.Shapes.Where(s => s is not TextShape))
        {
            var (min, max) = CardArtTests.Bounds(shape);
            Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= Share.Width && max.Y <= Share.Height, $"{shape.GetType().Name} reaches {min}–{max}");
        }
    }

    [Fact]
    public void Felt_shows_around_the_fan_and_the_title()
    {
        var felt = new PictureSampler(Share);
        var (color, share) = felt.Dominant();
        Assert.True(color.G > color.R && color.G > color.B && share > 0.4f, $"the picture is mostly {color}, {share:P0} of it");
    }
}
