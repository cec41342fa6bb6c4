/*
 * Checks the pictures of the house advertisements as the installed game serves them, by loading
 * their sprites from the resources and measuring the shapes they are drawn from.
 */
using Brisolo.Game.Art;
using Brisolo.Game.Shell;
using Brisolo.Game.Tests.Art;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Shell;

public class AdsArtTests
{
    [Fact]
    public void Every_creative_has_its_own_square_picture_and_nothing_of_it_is_cut_by_the_edge()
    {
        using var device = new Device();
        BrisoloGame.Install(device);
        var pictures = device.Resources.LoadAll<Sprite>(GameResources.HouseAdPictures);
        // Compares the order as well as the names, so a missing, extra or misplaced picture fails
        // here.
        Assert.Equal(HouseAdCreative.All.Select(c => c.Picture), pictures.Select(p => p.Name));
        foreach (var sprite in pictures)
        {
            var picture = sprite.Picture!;
            Assert.Equal((HouseAdArt.Size, HouseAdArt.Size), (picture.Width, picture.Height));
            // Text is left out: without the font its width is only a rough guess.
            foreach (var shape in picture.Shapes.Where(s => s is not TextShape))
            {
                var (min, max) = CardArtTests.Bounds(shape);
                // Touching the edge is allowed: a shape from 0 to the full width still passes.
                Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= picture.Width && max.Y <= picture.Height,
                    $"{sprite.Name}: {shape.GetType().Name} reaches {min}–{max}");
            }
        }
    }
}
