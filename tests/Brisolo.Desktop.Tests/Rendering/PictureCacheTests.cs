/*
 * Exercises the disk cache for rasterised pictures in a temporary folder of its own, with a logger
 * whose recent lines show how often a problem was reported. Tests store a pixel chain, then load
 * it through the same or a second cache, and damage files or block the folder in between. The last
 * test covers the mip chain arithmetic that gives the cached data its length.
 */
using Brisolo.Desktop.Rendering;
using Brisolo.Platform.Services;

namespace Brisolo.Desktop.Tests.Rendering;

/// <summary>Pictures kept on disk between starts: found again whole, or not at all, and never a failure for the caller.</summary>
public sealed class PictureCacheTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("brisolo-pictures-").FullName;
    private readonly Logger log = new("cache-test", null, toConsole: false);
    /// <summary>
    /// The cast wraps past 255, so index 37 gives 259 - 256 = 3; varied bytes make shifted or cut
    /// data show up in a comparison.
    /// </summary>
    private static readonly byte[] Pixels = Enumerable.Range(0, PixelOps.MipChainLength(5, 3)).Select(i => (byte)(i * 7)).ToArray();

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(root, recursive: true);
    }

    private PictureCache Cache(string version = "v1") => new(root, version, log);

    private static string FileOf(string folder) => Directory.GetFiles(folder, "*.px", SearchOption.AllDirectories).Single();

    [Fact]
    public void A_stored_picture_comes_back_by_name_and_size_and_not_under_another()
    {
        Cache().Store("karte_07", 5, 3, Pixels);

        // A second instance holds nothing from the Store above, so a hit must come from disk.
        var cache = Cache();
        Assert.Equal(Pixels, cache.Load("karte_07", 5, 3, Pixels.Length)!.Value.ToArray());
        Assert.Null(cache.Load("karte_08", 5, 3, Pixels.Length));
        // Swapped sides keep the same base pixel count and the passed length is equal, so the
        // dimensions themselves must tell the pictures apart.
        Assert.Null(cache.Load("karte_07", 3, 5, Pixels.Length));
        Assert.Empty(log.Recent);
    }

    /// <summary>
    /// Each entry spoils a file in place. The changed pixel flips one bit and keeps the length, so
    /// a length check alone would not catch it.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "cut short", f => File.WriteAllBytes(f, File.ReadAllBytes(f)[..^10]) },
        { "a pixel changed", f => { var b = File.ReadAllBytes(f); b[^5] ^= 0x40; File.WriteAllBytes(f, b); } },
        { "not a picture file", f => File.WriteAllText(f, "Servus") },
        { "empty", f => File.WriteAllBytes(f, []) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_not_used_is_reported_once_and_makes_room_for_a_new_one(string damage, Action<string> spoil)
    {
        var cache = Cache();
        cache.Store("karte_07", 5, 3, Pixels);
        cache.Store("karte_08", 5, 3, Pixels);
        // Both files are spoiled, so that two failed loads can show the warning appears only once.
        foreach (var file in Directory.GetFiles(root, "*.px", SearchOption.AllDirectories)) spoil(file);

        Assert.Null(cache.Load("karte_07", 5, 3, Pixels.Length));
        Assert.Null(cache.Load("karte_08", 5, 3, Pixels.Length));
        Assert.Single(log.Recent, l => l.Contains("drawn afresh"));
        // The failed loads have deleted the files.
        Assert.Empty(Directory.GetFiles(root, "*.px", SearchOption.AllDirectories));

        cache.Store("karte_07", 5, 3, Pixels);
        Assert.True(cache.Load("karte_07", 5, 3, Pixels.Length) is { } again && again.Span.SequenceEqual(Pixels), $"after '{damage}' the picture was not kept again");
    }

    [Fact]
    public void A_new_version_of_the_drawing_code_finds_nothing_and_clears_the_old_pictures_away()
    {
        Cache("v1").Store("karte_07", 5, 3, Pixels);
        // Taken before the next cache is built, because constructing it for v2 is what removes
        // this folder.
        var old = Path.GetDirectoryName(FileOf(root))!;

        var cache = Cache("v2");
        Assert.False(Directory.Exists(old));
        Assert.Null(cache.Load("karte_07", 5, 3, Pixels.Length));
        // A changed font size in the description must give another version, or pictures with old
        // glyphs would be reused.
        Assert.NotEqual(PictureCache.VersionOf("DejaVuSans.ttf:1000"), PictureCache.VersionOf("DejaVuSans.ttf:1001"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_leaves_the_pictures_undrawn_on_disk_with_one_warning()
    {
        var blocked = Path.Combine(root, "blocked");
        // A file occupying the path makes creating the folder fail, whatever rights the user
        // running the tests has.
        File.WriteAllText(blocked, "a file where the folder should be");
        var cache = new PictureCache(blocked, "v1", log);

        cache.Store("karte_07", 5, 3, Pixels);
        // The second Store fails too but must neither throw nor add a warning.
        cache.Store("karte_08", 5, 3, Pixels);

        Assert.Null(cache.Load("karte_07", 5, 3, Pixels.Length));
        Assert.Single(log.Recent, l => l.Contains("not kept"));
    }

    [Fact]
    public void Each_mip_level_halves_the_last_and_averages_its_two_by_two_pixels()
    {
        // 3×2 with one colour channel varying: level 1 is 1×1 from the left 2×2 block (an odd column is dropped as the GPU does).
        byte[] level0 =
        [
            0, 0, 0, 255, 100, 0, 0, 255, 250, 0, 0, 255,
            40, 0, 0, 255, 60, 0, 0, 255, 250, 0, 0, 255,
        ];
        // Red of the left block averages to (0 + 100 + 40 + 60) / 4 = 50; the 250s of the third
        // column would raise it if they were included.
        var chain = PixelOps.MipChain(level0, 3, 2);

        Assert.Equal(2, PixelOps.MipLevels(3, 2));
        Assert.Equal(level0.Length + 4, chain.Length);
        Assert.Equal(level0, chain[..level0.Length]);
        Assert.Equal(new byte[] { 50, 0, 0, 255 }, chain[^4..]);
        // The longer side decides: 385, 192, 96, 48, 24, 12, 6, 3, 1 are nine levels.
        Assert.Equal(9, PixelOps.MipLevels(250, 385));
    }
}
