using System.Collections.Concurrent;
using Brisolo.Game.Accounts;
using Brisolo.Game.Tests.Lobby;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Storage;

namespace Brisolo.Game.Tests.Accounts;

/// <summary>The account screen where the desktop keeps the stored log-in in its keyring.</summary>
public sealed class AccountKeyringTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("brisolo-account-keyring-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static AccountCanvas Account(Device device) => LobbyTable.Hub(device).AccountCanvas!;

    private DeviceOptions Profile(IKeyring keyring) => new() { Name = "anna", DataFolder = folder, Keyring = keyring };

    [Fact]
    public async Task A_stored_log_in_waits_for_the_keyring_a_log_out_empties_it_and_a_digest_left_behind_goes()
    {
        await using var table = await LobbyTable.StartAsync();
        var keyring = new HeldKeyring();
        var digest = UtilityGeneral.Md5Sum("geheim");
        var anna = table.Starting(Profile(keyring));
        var account = Account(anna);
        table.Until(() => account.GO_PanelGuest!.activeSelf, "asked for a name");
        account.ShowOverview();
        anna.Input.Tap(account.accountOverview!.GO_ButtonRegister!);
        var form = account.accountRegistration!;
        form.IF_Username!.text = "Anna";
        form.IF_Email!.text = "anna@beispiel.de";
        form.IF_Pass!.text = "geheim";
        form.IF_Pass2!.text = "geheim";
        anna.Input.Tap(form.BTN_Submit!.gameObject);
        table.Until(() => account.IsLoggedIn() && anna.Network.InLobby && keyring.Kept.ContainsKey(AccountCanvas.PassKey), "the new account is logged in");
        Assert.Equal(digest, keyring.Kept[AccountCanvas.PassKey]);
        table.Close(anna);

        // The next start, while the desktop asks the user to unlock the keyring: no log-in without the digest.
        keyring.Hold();
        anna = table.Starting(Profile(keyring));
        table.Run(3);
        Assert.False(anna.Network.IsConnected);
        Assert.True(LobbyTable.Hub(anna).LoadingCanvas!.gameObject.activeSelf, "the start waits behind the loading screen");
        keyring.Release();
        account = Account(anna);
        table.Until(() => anna.Network.InLobby && account.IsLoggedIn(), "the stored log-in goes on once the keyring answers", wallSeconds: 30);
        Assert.Equal("Anna", anna.Network.NickName);

        account.ShowOverview();
        anna.Input.Tap(account.accountOverview!.GO_ButtonLogout!);
        table.Until(() => !account.IsLoggedIn() && !keyring.Kept.ContainsKey(AccountCanvas.PassKey), "the log-out empties the keyring");
        table.Close(anna);

        // A log-out made where the keyring did not run left its digest there; nobody is logged in to use it.
        keyring.Kept[AccountCanvas.PassKey] = digest;
        anna = table.Starting(Profile(keyring));
        table.Until(() => !keyring.Kept.ContainsKey(AccountCanvas.PassKey), "the start removes the digest left behind", wallSeconds: 20);
        Assert.True(Account(anna).GO_PanelGuest!.activeSelf);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(digest, File.ReadAllText(file));
    }

    /// <summary>A keyring in memory whose answer at a start can be held back, as while the desktop asks the user to unlock it.</summary>
    private sealed class HeldKeyring : IKeyring
    {
        private volatile TaskCompletionSource answer = Answered();

        public ConcurrentDictionary<string, string> Kept { get; } = new();

        public void Hold() => answer = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Release() => answer.TrySetResult();

        public async Task<IReadOnlyDictionary<string, string>> ReadAllAsync()
        {
            await answer.Task;
            return new Dictionary<string, string>(Kept);
        }

        public Task StoreAsync(string key, string secret)
        {
            Kept[key] = secret;
            return Task.CompletedTask;
        }

        public Task RemoveAsync(string key)
        {
            Kept.TryRemove(key, out _);
            return Task.CompletedTask;
        }

        private static TaskCompletionSource Answered()
        {
            var done = new TaskCompletionSource();
            done.SetResult();
            return done;
        }
    }
}
