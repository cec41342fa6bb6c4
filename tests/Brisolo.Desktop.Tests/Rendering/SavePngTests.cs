/*
 * Saves a registered sprite as a PNG and checks what is left in the folder, both on success and on
 * failure. Each test registers or omits the asset on a fresh device, calls SavePng and then
 * inspects a temporary folder that is deleted afterwards.
 */
using Brisolo.Desktop.Rendering;
using Brisolo.Game;
using Brisolo.Game.Art;
using Brisolo.Platform.Engine;
using Raylib_cs;

namespace Brisolo.Desktop.Tests.Rendering;

[Collection(GlWindowCollection.Name)]
public sealed class SavePngTests(GlWindowFixture window) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("brisolo-png-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public unsafe void Share_picture_replaces_an_older_file_with_a_whole_png_of_its_size()
    {
        using var device = new Device();
        device.Resources.RegisterAssets(GameResources.SharePicture, ShareArt.Sprites());
        using var rasterizer = new PictureRasterizer(window.Fonts);
        var path = Path.Combine(folder, "share", "brisolo_share2.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Invalid content makes sure that a readable image can only come from the new save.
        File.WriteAllText(path, "an older, broken file");

        rasterizer.SavePng(device.Resources, GameResources.SharePicture, path);

        // The single entry also shows that no temporary file stays beside the result.
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((ShareArt.Width, ShareArt.Height), (image.Width, image.Height));
            // A point 50 pixels above the bottom centre, where the background must be opaque and
            // clearly green; the margins leave room for shading.
            var felt = Raylib.GetImageColor(image, ShareArt.Width / 2, ShareArt.Height - 50);
            Assert.True(felt.G > felt.R + 30 && felt.G > felt.B + 20 && felt.A == 255, $"felt pixel is {felt.R},{felt.G},{felt.B},{felt.A}");
        }
        finally { Raylib.UnloadImage(image); }
    }

    [Fact]
    public void An_unregistered_path_throws_and_leaves_the_folder_as_it_was()
    {
        using var device = new Device();
        using var rasterizer = new PictureRasterizer(window.Fonts);
        var path = Path.Combine(folder, "share.png");
        File.WriteAllText(path, "kept");

        Assert.Throws<KeyNotFoundException>(() => rasterizer.SavePng(device.Resources, "Sprites/Share/none", path));

        // The failed lookup must neither create a file nor touch the existing one.
        Assert.Equal([path], Directory.GetFiles(folder));
        Assert.Equal("kept", File.ReadAllText(path));
    }
}
