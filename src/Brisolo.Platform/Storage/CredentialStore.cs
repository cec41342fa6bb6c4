using Brisolo.Platform.Services;

namespace Brisolo.Platform.Storage;

/// <summary>
/// Secrets such as the stored password digest. Where the desktop runs a keyring they live there and never in a file;
/// only where none runs do they go to a file that only the user may read. A secret found in that file while a keyring
/// runs moves into the keyring, and a removed one leaves both. Reads come from memory, so the frame never waits for
/// the keyring: its answers and changes run one after the other on a worker. Values never reach a log.
/// </summary>
public sealed class CredentialStore : IDisposable
{
    /// <summary>How long closing the app waits for changes the keyring has not taken yet.</summary>
    private static readonly TimeSpan ClosingPatience = TimeSpan.FromSeconds(5);

    private enum Home { Loading, Keyring, File }

    private readonly Lock gate = new();
    private readonly Dictionary<string, string> values;
    /// <summary>Keys changed before the keyring answered: what it holds for them is older.</summary>
    private readonly HashSet<string> changedWhileLoading = [];
    private readonly CredentialFile file;
    private readonly IKeyring? keyring;
    private readonly Logger log;
    private Home home;
    private Task work;

    /// <param name="path">The user-only file; null keeps it in memory.</param>
    /// <param name="keyring">The desktop's keyring, if the host has a way to one; null keeps everything in the file.</param>
    public CredentialStore(string? path, Logger log, IKeyring? keyring = null)
    {
        this.log = log;
        this.keyring = keyring;
        file = new CredentialFile(path, log);
        values = file.All();
        home = keyring == null ? Home.File : Home.Loading;
        work = keyring == null ? Task.CompletedTask : Guarded(() => LoadAsync(keyring), "read from the keyring");
        Loaded = work;
    }

    /// <summary>Where a device with this data folder keeps credentials where no keyring runs.</summary>
    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, "credentials.json");

    /// <summary>Done once the keyring answered (or it is known that none runs); until then a secret it holds reads as missing.</summary>
    public Task Loaded { get; }

    public bool IsLoaded => Loaded.IsCompleted;

    /// <summary>Done once the keyring took every change made so far.</summary>
    public Task Settled { get { lock (gate) return work; } }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public string GetString(string key, string fallback = "")
    {
        lock (gate) return values.GetValueOrDefault(key, fallback);
    }

    public void SetString(string key, string value) => Change(key, value);

    public void DeleteKey(string key) => Change(key, null);

    private void Change(string key, string? value)
    {
        lock (gate)
        {
            // Nothing changes: no needless write at every start, and no unlock prompt for it.
            if (home != Home.Loading && values.GetValueOrDefault(key) == value) return;
            if (value == null) values.Remove(key);
            else values[key] = value;
            if (home == Home.File)
            {
                file.Put(key, value);
                return;
            }
            if (home == Home.Loading) changedWhileLoading.Add(key);
            var before = work;
            work = Guarded(async () =>
            {
                await before;
                await SettleAsync(key, keyring!);
            }, $"settled: {key}");
        }
    }

    private async Task LoadAsync(IKeyring keyring)
    {
        IReadOnlyDictionary<string, string> kept;
        try { kept = await keyring.ReadAllAsync(); }
        catch (KeyringUnavailableException e)
        {
            lock (gate) home = Home.File;
            log.Info($"No keyring on this desktop ({e.Message}): credentials stay in {file.Where}, readable by the user only");
            return;
        }
        catch (KeyringException e)
        {
            log.Warning($"The keyring did not give the stored credentials ({e.Message}): the player logs in again");
            kept = new Dictionary<string, string>();
        }
        string[] inFile;
        lock (gate)
        {
            home = Home.Keyring;
            // A secret in the file was written where no keyring ran, after anything the keyring holds.
            foreach (var (key, secret) in kept)
                if (!changedWhileLoading.Contains(key) && !file.HasKey(key)) values[key] = secret;
            inFile = file.KeysNow();
        }
        log.Info("Credentials are kept in the desktop's keyring");
        foreach (var key in inFile) await SettleAsync(key, keyring);
    }

    /// <summary>Runs keyring work on the worker; a fault of ours must not stop the changes after it.</summary>
    private Task Guarded(Func<Task> step, string what) => Task.Run(async () =>
    {
        try { await step(); }
        catch (Exception e)
        {
            // The line names the key at most, never a value.
            log.Error($"Credentials not {what}", e);
        }
    });

    /// <summary>Brings the key's home up to what memory holds now.</summary>
    private async Task SettleAsync(string key, IKeyring keyring)
    {
        string? secret;
        lock (gate)
        {
            if (home == Home.File)
            {
                file.Put(key, values.GetValueOrDefault(key));
                return;
            }
            secret = values.GetValueOrDefault(key);
            // Removed is removed from both, whatever the keyring answers.
            if (secret == null) file.Put(key, null);
        }
        try
        {
            if (secret == null) await keyring.RemoveAsync(key);
            else await keyring.StoreAsync(key, secret);
            lock (gate) file.Put(key, null);
        }
        catch (KeyringUnavailableException e)
        {
            lock (gate)
            {
                home = Home.File;
                file.Put(key, values.GetValueOrDefault(key));
            }
            log.Warning($"The keyring went away ({e.Message}): credentials go to {file.Where} from now on, readable by the user only");
        }
        catch (KeyringException e)
        {
            log.Warning(secret == null
                ? $"The keyring did not remove the credential {key} ({e.Message})"
                : $"The keyring did not keep the credential {key} ({e.Message}): it holds for this run only");
        }
    }

    /// <summary>Waits a little for changes the keyring has not taken yet, such as a log-out just before closing.</summary>
    public void Dispose()
    {
        if (!Settled.Wait(ClosingPatience)) log.Warning("The keyring had not taken every credential change when the app closed");
    }

    private sealed class CredentialFile(string? path, Logger log) : JsonKeyValueFile(path, ownerOnly: true, log)
    {
        public string Where { get; } = path ?? "memory";

        public string[] KeysNow() => [.. Keys];

        public Dictionary<string, string> All() => Keys.ToDictionary(key => key, key => GetStringValue(key, ""));

        public void Put(string key, string? value)
        {
            if (value == null) DeleteKey(key);
            else SetValue(key, value);
        }
    }
}
