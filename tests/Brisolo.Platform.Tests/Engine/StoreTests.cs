/*
 * Checks that preferences and credentials are kept in files of the data folder and outlast the
 * device that wrote them. A restart is played by disposing one device and creating another on the
 * same folder, so only what is on disk carries over. Damaged files are written by hand before the
 * next device starts.
 */
using Brisolo.Platform.Engine;

namespace Brisolo.Platform.Tests.Engine;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each works in its own folder,
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("brisolo-store-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private Device NewDevice() => new(new DeviceOptions { DataFolder = folder });

    [Fact]
    public void Preferences_survive_a_restart_and_a_crash_mid_write()
    {
        using (var device = NewDevice())
        {
            device.Preferences.SetInt("RoomSetting_numberPlayers", 4);
            device.Preferences.SetString("NICKNAME_LOCAL", "Sepp Öhler");
            device.Preferences.SetString("gone", "x");
            device.Preferences.DeleteKey("gone");
        }
        // A crash while writing leaves a torn temporary file; the real file must stay whole.
        File.WriteAllText(Path.Combine(folder, "preferences.json.tmp"), "{\"RoomSetting_numb");

        using var again = NewDevice();
        Assert.Equal(4, again.Preferences.GetInt("RoomSetting_numberPlayers"));
        Assert.Equal("Sepp Öhler", again.Preferences.GetString("NICKNAME_LOCAL"));
        Assert.False(again.Preferences.HasKey("gone"));
        Assert.Equal(-1, again.Preferences.GetInt("NICKNAME_LOCAL", -1)); // a text is no number
        again.Preferences.SetInt("after", 1);
        // The next write must get past the torn leftover and leave no temporary file behind.
        Assert.False(File.Exists(Path.Combine(folder, "preferences.json.tmp")));
    }

    [Fact]
    public void A_broken_preference_file_starts_empty_and_is_kept_aside()
    {
        File.WriteAllText(Path.Combine(folder, "preferences.json"), "not json");
        using var device = NewDevice();
        // The unreadable text must not stop the device from starting: reading gives no keys, and
        // the old file is kept under another name.
        Assert.False(device.Preferences.HasKey("x"));
        Assert.True(File.Exists(Path.Combine(folder, "preferences.json.broken")));
    }

    [Fact]
    public void Credentials_live_apart_readable_by_the_user_only()
    {
        using (var device = NewDevice())
        {
            device.Credentials.SetString("PROFILE_PASS", "0123456789abcdef0123456789abcdef");
            device.Preferences.SetString("PROFILE_USERNAME", "sepp");
        }
        var credentials = Path.Combine(folder, "credentials.json");
        // Looking for the first half of the stored text is enough, as it would also find a
        // shortened copy.
        Assert.DoesNotContain("0123456789abcdef", File.ReadAllText(Path.Combine(folder, "preferences.json")));
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws, so the check for
        // owner read and write only is skipped there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(credentials));
        using var again = NewDevice();
        Assert.Equal("0123456789abcdef0123456789abcdef", again.Credentials.GetString("PROFILE_PASS"));
    }
}
