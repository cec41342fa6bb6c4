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

    /// <summary>Registers Anna on a copy of the app with this keyring, then closes that copy.</summary>
    private void RegisterAnna(LobbyTable table, HeldKeyring keyring)
    {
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
        Assert.Equal(Digest, keyring.Kept[AccountCanvas.PassKey]);
        table.Close(anna);
    }

    private static readonly string Digest = UtilityGeneral.Md5Sum("geheim");

    [Fact]
    public async Task A_stored_log_in_waits_for_the_keyring_a_log_out_empties_it_and_a_digest_left_behind_goes()
    {
        await using var table = await LobbyTable.StartAsync();
        var keyring = new HeldKeyring();
        var digest = Digest;
        RegisterAnna(table, keyring);

        // The next start, while the desktop asks the user to unlock the keyring: no log-in without the digest.
        keyring.Hold();
        var anna = table.Starting(Profile(keyring));
        table.Run(3);
        Assert.False(anna.Network.IsConnected);
        Assert.True(LobbyTable.Hub(anna).LoadingCanvas!.gameObject.activeSelf, "the start waits behind the loading screen");
        keyring.Release();
        var account = Account(anna);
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

    [Fact]
    public async Task A_keyring_that_stays_locked_at_the_start_asks_for_the_log_in_and_is_not_asked_again()
    {
        await using var table = await LobbyTable.StartAsync();
        var keyring = new HeldKeyring();
        RegisterAnna(table, keyring);

        // The user closes the desktop's unlock prompt: the start cannot read the digest.
        keyring.Refuse = true;
        var anna = table.Starting(Profile(keyring));
        var account = Account(anna);
        var login = account.accountLogin!;
        table.Until(() => login.gameObject.activeSelf && !account.IsLoggedIn(), "asked for the log-in again", wallSeconds: 30);
        table.Run(2);
        Assert.Equal(AccountLogin.TextUnreadable, login.TXT_ErrorMessage!.text);
        Assert.Equal("Anna", login.IF_Username!.text);
        Assert.Equal(0, keyring.Changes); // no log-in without the digest, nor a log-out, that would ask the user to unlock it again
        Assert.False(anna.Network.IsConnected);

        keyring.Refuse = false;
        login.IF_Pass!.text = "geheim";
        anna.Input.Tap(login.BTN_Submit!.gameObject);
        table.Until(() => account.IsLoggedIn() && anna.Network.InLobby && keyring.Kept.ContainsKey(AccountCanvas.PassKey), "logged in again");
        Assert.Equal(Digest, keyring.Kept[AccountCanvas.PassKey]);
    }

    /// <summary>A keyring in memory whose answer at a start can be held back, as while the desktop asks the user to unlock it.</summary>
    private sealed class HeldKeyring : IKeyring
    {
        private volatile TaskCompletionSource answer = Answered();
        private int changes;

        public ConcurrentDictionary<string, string> Kept { get; } = new();

        /// <summary>Stays locked: the user closes every unlock prompt.</summary>
        public volatile bool Refuse;

        /// <summary>Stores and removals asked for while it refused.</summary>
        public int Changes => Volatile.Read(ref changes);

        public void Hold() => answer = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Release() => answer.TrySetResult();

        public async Task<IReadOnlyDictionary<string, string>> ReadAllAsync()
        {
            await answer.Task;
            if (Refuse) throw new KeyringException("the user closed the keyring's prompt");
            return new Dictionary<string, string>(Kept);
        }

        public Task StoreAsync(string key, string secret) => Change(() => Kept[key] = secret);

        public Task RemoveAsync(string key) => Change(() => Kept.TryRemove(key, out _));

        private Task Change(Action change)
        {
            if (!Refuse)
            {
                change();
                return Task.CompletedTask;
            }
            Interlocked.Increment(ref changes);
            return Task.FromException(new KeyringException("the user closed the keyring's prompt"));
        }

        private static TaskCompletionSource Answered()
        {
            var done = new TaskCompletionSource();
            done.SetResult();
            return done;
        }
    }
}
