/*
 * Plays one automatic match headless with recording on, then starts the program a second time to
 * replay that file in a window and save a picture of it.
 */
namespace Brisolo.Desktop.Tests.Window;

public sealed class ReplayWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("brisolo-replay-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_recorded_match_replays_in_the_window()
    {
        var records = Path.Combine(folder, "records");
        var (played, playOutput) = DesktopProcess.Run(TimeSpan.FromMinutes(2),
            "--headless", "--vs-computer", "2", "--autoplay", "--matches", "1", "--no-observer", "--record", records);
        Assert.True(played == 0, playOutput);
        // Checks that one match left exactly one file and also returns its path, since the program
        // picks the file name itself.
        var record = Assert.Single(Directory.GetFiles(records));

        var shot = Path.Combine(folder, "replay.png");
        var (exit, output) = DesktopProcess.Run(TimeSpan.FromMinutes(2), "--replay", record, "--screenshot", shot, "--data", folder);
        Assert.True(exit == 0, output);
        Assert.Matches(@"Replay of .*: \d+ steps", output);
        Assert.True(File.Exists(shot), output);
    }
}
