/*
 * Checks how RecordStore names, orders and prunes record files, in a temporary folder that is
 * deleted after the test. One test creates more files than the limit, the other two files with the
 * same start time.
 */
using Brisolo.Game.Records;
using Brisolo.Platform.Services;

namespace Brisolo.Game.Tests.Records;

public sealed class RecordStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("brisolo-store-").FullName;
    private readonly Logger log = new("store", null, false);

    [Theory]
    [InlineData(50, 55, 50)]
    [InlineData(null, 55, 55)]
    public void The_app_keeps_the_latest_fifty_and_a_chosen_folder_keeps_all(int? keep, int matches, int kept)
    {
        var store = new RecordStore(folder, keep);
        var begun = new DateTimeOffset(2025, 5, 1, 12, 0, 0, TimeSpan.Zero);
        // The starts lie one minute apart, so the names tell which files remained.
        for (int i = 0; i < matches; i++) store.Create(begun.AddMinutes(i), "desktop", log).Dispose();

        var files = store.Files();
        Assert.Equal(kept, files.Count);
        // Newest first, and the oldest are the ones that went.
        Assert.StartsWith($"20250501-{12 + (matches - 1) / 60:00}{(matches - 1) % 60:00}00", Path.GetFileName(files[0]));
        // With 55 matches and 50 kept, the oldest left is index 5, begun at 12:05; without a limit
        // it is index 0, begun at 12:00.
        Assert.StartsWith($"20250501-{12 + (matches - kept) / 60:00}{(matches - kept) % 60:00}00", Path.GetFileName(files[^1]));
    }

    [Fact]
    public void Two_matches_begun_in_the_same_moment_get_a_file_each()
    {
        var store = new RecordStore(folder, RecordStore.DefaultKeep);
        var begun = DateTimeOffset.Now;
        using var first = store.Create(begun, "match 1", log);
        using var second = store.Create(begun, "match 1", log);
        Assert.NotEqual(first.Name, second.Name);
    }

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
