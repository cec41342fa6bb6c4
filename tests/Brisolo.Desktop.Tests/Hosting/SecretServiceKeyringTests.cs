using Brisolo.Desktop.Hosting;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Storage;
using Tmds.DBus.Protocol;

namespace Brisolo.Desktop.Tests.Hosting;

/// <summary>The stored password digest on a desktop: in its keyring where one runs (a Secret Service on a bus of the
/// test's own), in the user-only file where none does.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SecretServiceKeyringTests : IDisposable
{
    private const string Key = "PROFILE_PASS";
    private const string Digest = "5ebe2294ecd0e0f08eab7690d2a6ee69";
    private const string NewerDigest = "0f359740bd1cda994f8b55330c86d845";
    private static readonly TimeSpan Patience = PrivateBus.Patience;
    private readonly string folder = Directory.CreateTempSubdirectory("brisolo-keyring-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FileText => File.Exists(CredentialStore.PathIn(folder)) ? File.ReadAllText(CredentialStore.PathIn(folder)) : "";

    private Device Start(SessionBus bus, string? dataFolder = null) => new(new DeviceOptions
    {
        Name = "desktop", DataFolder = dataFolder ?? folder, Keyring = new SecretServiceKeyring(bus, dataFolder ?? folder),
    });

    private Dictionary<string, string> Attributes(string key) =>
        new() { ["application"] = "brisolo", ["profile"] = folder, ["key"] = key };

    /// <summary>Neither the log nor any other file of the profile holds a digest; the credential file only where allowed.</summary>
    private void AssertNowhere(string digest, bool alsoNotInCredentialFile, Device? device = null)
    {
        if (device != null) Assert.DoesNotContain(device.Log.Recent, line => line.Contains(digest));
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            if (alsoNotInCredentialFile || Path.GetFileName(file) != "credentials.json")
                Assert.DoesNotContain(digest, File.ReadAllText(file));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_digest_is_kept_in_the_keyring_read_back_at_the_next_start_and_removed_at_log_out(bool hasCollection)
    {
        using var dbus = await PrivateBus.StartAsync();
        using var keyring = await FakeSecretService.StartAsync(dbus.Address, hasCollection);
        using (var bus = new SessionBus(dbus.Address))
        using (var first = Start(bus))
        {
            await first.Credentials.Loaded.WaitAsync(Patience);
            first.Credentials.SetString(Key, Digest);
            Assert.Equal(Digest, first.Credentials.GetString(Key));
            await first.Credentials.Settled.WaitAsync(Patience);
            var item = Assert.Single(keyring.Items);
            Assert.Equal((Digest, SecretServiceKeyring.ItemLabel), (item.Secret, item.Label));
            Assert.Equal(Attributes(Key), item.Attributes);
            AssertNowhere(Digest, alsoNotInCredentialFile: true, first);
        }
        // A keyring without a default collection made one, asking the user.
        Assert.Equal(hasCollection ? 0 : 1, keyring.PromptsShown);

        using (var bus = new SessionBus(dbus.Address))
        using (var again = Start(bus))
        using (var otherProfile = Start(bus, Directory.CreateTempSubdirectory("brisolo-keyring-other-").FullName))
        {
            await again.Credentials.Loaded.WaitAsync(Patience);
            Assert.Equal(Digest, again.Credentials.GetString(Key));
            await otherProfile.Credentials.Loaded.WaitAsync(Patience);
            Assert.False(otherProfile.Credentials.HasKey(Key), "another data folder is another profile");

            again.Credentials.DeleteKey(Key);
            Assert.False(again.Credentials.HasKey(Key));
            await again.Credentials.Settled.WaitAsync(Patience);
            Assert.Empty(keyring.Items);
            AssertNowhere(Digest, alsoNotInCredentialFile: true, again);
        }
        Assert.All(keyring.Sessions, algorithm => Assert.Equal("plain", algorithm));
        Assert.NotEmpty(keyring.Sessions);
    }

    [Fact]
    public async Task A_digest_in_the_old_file_moves_into_the_keyring_and_leaves_the_file()
    {
        using (var before = new Device(new DeviceOptions { DataFolder = folder }))
            before.Credentials.SetString(Key, NewerDigest);
        Assert.Contains(NewerDigest, FileText);
        using var dbus = await PrivateBus.StartAsync();
        using var keyring = await FakeSecretService.StartAsync(dbus.Address);
        // What the keyring holds from an earlier run is older than what a run without a keyring wrote since.
        keyring.Add(Attributes(Key), Digest);

        using var bus = new SessionBus(dbus.Address);
        using var device = Start(bus);
        Assert.Equal(NewerDigest, device.Credentials.GetString(Key)); // logged in from the first frame on
        await device.Credentials.Loaded.WaitAsync(Patience);
        await device.Credentials.Settled.WaitAsync(Patience);

        Assert.Equal(NewerDigest, Assert.Single(keyring.Items).Secret);
        Assert.Equal(NewerDigest, device.Credentials.GetString(Key));
        AssertNowhere(NewerDigest, alsoNotInCredentialFile: true, device);
    }

    [Theory]
    [InlineData("no session bus")]
    [InlineData("a bus that is gone")]
    [InlineData("a bus without a keyring")]
    public async Task Where_no_keyring_runs_the_digest_stays_in_the_user_only_file(string desktop)
    {
        using var dbus = desktop == "a bus without a keyring" ? await PrivateBus.StartAsync() : null;
        var address = desktop switch
        {
            "no session bus" => null,
            "a bus that is gone" => "unix:path=/nonexistent/brisolo-bus",
            _ => dbus!.Address,
        };
        using (var bus = new SessionBus(address))
        using (var device = Start(bus))
        {
            await device.Credentials.Loaded.WaitAsync(Patience);
            device.Credentials.SetString(Key, Digest);
            Assert.Contains(Digest, FileText);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(CredentialStore.PathIn(folder)));
            Assert.Single(device.Log.Recent, line => line.Contains("No keyring on this desktop"));
            AssertNowhere(Digest, alsoNotInCredentialFile: false, device);
        }
        using (var bus = new SessionBus(address))
        using (var again = Start(bus))
        {
            Assert.Equal(Digest, again.Credentials.GetString(Key));
            await again.Credentials.Loaded.WaitAsync(Patience);
            again.Credentials.DeleteKey(Key);
            AssertNowhere(Digest, alsoNotInCredentialFile: true, again);
        }
    }

    [Fact]
    public async Task A_locked_keyring_asks_the_user_to_unlock_it_and_a_closed_prompt_puts_nothing_in_the_file()
    {
        using var dbus = await PrivateBus.StartAsync();
        using var keyring = await FakeSecretService.StartAsync(dbus.Address);
        keyring.Add(Attributes(Key), Digest);
        keyring.Locked = true;
        using var bus = new SessionBus(dbus.Address);
        using var device = Start(bus);
        await device.Credentials.Loaded.WaitAsync(Patience);
        Assert.Equal(Digest, device.Credentials.GetString(Key));
        Assert.Equal(1, keyring.PromptsShown);

        // Locked again, and the user closes the prompt: the new digest holds for this run, and never in the file.
        keyring.Locked = true;
        keyring.DismissPrompts = true;
        device.Credentials.SetString(Key, NewerDigest);
        await device.Credentials.Settled.WaitAsync(Patience);
        Assert.Equal(2, keyring.PromptsShown);
        Assert.Equal(NewerDigest, device.Credentials.GetString(Key));
        Assert.Equal(Digest, Assert.Single(keyring.Items).Secret);
        Assert.Contains(device.Log.Recent, line => line.Contains("did not keep the credential"));
        AssertNowhere(NewerDigest, alsoNotInCredentialFile: true, device);
        AssertNowhere(Digest, alsoNotInCredentialFile: true, device);
    }

    [Fact]
    public async Task A_digest_still_waiting_for_the_unlock_prompt_when_the_app_closes_never_lands_in_the_file()
    {
        using var dbus = await PrivateBus.StartAsync();
        using var keyring = await FakeSecretService.StartAsync(dbus.Address);
        keyring.Locked = true;
        keyring.HoldPrompts = true;
        var bus = new SessionBus(dbus.Address);
        using var device = Start(bus);
        await device.Credentials.Loaded.WaitAsync(Patience);
        device.Credentials.SetString(Key, Digest);
        await PrivateBus.Eventually(() => keyring.PromptsShown == 1, "the desktop asks to unlock the keyring");

        bus.Dispose(); // the app closes with the prompt still open
        await device.Credentials.Settled.WaitAsync(Patience);
        Assert.Empty(keyring.Items);
        AssertNowhere(Digest, alsoNotInCredentialFile: true, device);
    }

    [Fact]
    public async Task Once_the_keyring_goes_away_later_changes_go_to_the_user_only_file()
    {
        using var dbus = await PrivateBus.StartAsync();
        var keyring = await FakeSecretService.StartAsync(dbus.Address);
        using var bus = new SessionBus(dbus.Address);
        using var device = Start(bus);
        await device.Credentials.Loaded.WaitAsync(Patience);
        keyring.Dispose();
        await WhenNobodyOwns(dbus.Address, SecretServiceKeyring.Service);

        device.Credentials.SetString(Key, Digest);
        await device.Credentials.Settled.WaitAsync(Patience);
        Assert.Contains(Digest, FileText);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(CredentialStore.PathIn(folder)));
        Assert.Contains(device.Log.Recent, line => line.Contains("The keyring went away"));
        AssertNowhere(Digest, alsoNotInCredentialFile: false, device);
    }

    private static async Task WhenNobodyOwns(string address, string name)
    {
        using var probe = new DBusConnection(address);
        await probe.ConnectAsync();
        var deadline = DateTime.UtcNow + Patience;
        while ((await probe.ListServicesAsync()).Contains(name))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{name} stays on the bus");
            await Task.Delay(20);
        }
    }
}
