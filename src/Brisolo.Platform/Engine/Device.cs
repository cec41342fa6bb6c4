using Brisolo.Platform.Services;
using Brisolo.Platform.Storage;
using Brisolo.Platform.Web;

namespace Brisolo.Platform.Engine;

public sealed record DeviceOptions
{
    /// <summary>Shown in log lines, so several devices in one process can be told apart.</summary>
    public string Name { get; init; } = "device";
    /// <summary>Where preferences, credentials, log and analytics files live; null keeps all of it in memory.</summary>
    public string? DataFolder { get; init; }
    public int? Seed { get; init; }
    /// <summary>Also write log lines to the console.</summary>
    public bool LogToConsole { get; init; }
    /// <summary>The build's and the user's settings (page addresses and the like), by name.</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();
    /// <summary>Certificates this device trusts for https servers besides the system's (see <see cref="Net.ServerTrust"/>).</summary>
    public IReadOnlyList<System.Security.Cryptography.X509Certificates.X509Certificate2> TrustedCertificates { get; init; } = [];
    /// <summary>The desktop's keyring for credentials; without one they stay in the user-only file.</summary>
    public IKeyring? Keyring { get; init; }
}

/// <summary>
/// One running copy of the app: its objects and scenes, clock, random numbers, stores, services and log.
/// Nothing is shared between devices, so several can run in one process.
/// </summary>
public sealed partial class Device : IDisposable
{
    private readonly List<GameObject> roots = [];
    private readonly List<GameObject> pendingDestroy = [];
    private List<GameObject>? builtObjects;

    public Device(DeviceOptions? options = null)
    {
        Options = options ?? new DeviceOptions();
        Log = new Logger(Options.Name, Options.DataFolder, Options.LogToConsole);
        Time = new Clock();
        Random = new GameRandom(Options.Seed);
        MainThread = new MainThreadQueue(this);
        Routines = new RoutineRunner(this);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Resources = new ResourceStore(this);
        Preferences = new PreferenceStore(Options.DataFolder is { } d ? PreferenceStore.PathIn(d) : null, Log);
        Credentials = new CredentialStore(Options.DataFolder is { } c ? CredentialStore.PathIn(c) : null, Log, Options.Keyring);
        Analytics = new Analytics(Options.DataFolder is { } a ? Path.Combine(a, "analytics.jsonl") : null, Log);
        Trust = new Net.ServerTrust(Options.TrustedCertificates);
        Web = new WebRequests(MainThread, Log, () => ServerReady, Trust);
        Shell = new DeviceShell(Options.Settings, Options.DataFolder is { } f ? Path.Combine(f, "cache") : null, Log);
        Sound = new SoundPlayer(Preferences, Log, Time);
        Display = new DisplaySettings(Preferences);
    }

    public DeviceOptions Options { get; }
    public string Name => Options.Name;
    public Clock Time { get; }
    public GameRandom Random { get; }
    public MainThreadQueue MainThread { get; }
    public RoutineRunner Routines { get; }
    internal Lifecycle Lifecycle { get; }
    public SceneManager Scenes { get; }
    public ResourceStore Resources { get; }
    public PreferenceStore Preferences { get; }
    public CredentialStore Credentials { get; }
    public WebRequests Web { get; }
    /// <summary>Which https servers the room, chat and account connections believe.</summary>
    public Net.ServerTrust Trust { get; }
    public Logger Log { get; }
    public Analytics Analytics { get; }
    public DeviceShell Shell { get; }
    /// <summary>Sound effects, at the player's volume, through the host's output.</summary>
    public SoundPlayer Sound { get; }
    /// <summary>The window mode and frame rate the player chose.</summary>
    public DisplaySettings Display { get; }

    /// <summary>The machine slept: the window saw a long gap between two frames. Connections are likely gone.</summary>
    public event Action? ResumedFromSleep;
    public void ResumeFromSleep() => ResumedFromSleep?.Invoke();

    /// <summary>Set when the app asked to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Asked when the player closes the window; a handler that returns false keeps the window open (it asks the player
    /// first and calls <see cref="Quit"/> once confirmed). Without a handler, or when every handler agrees, the window closes.
    /// </summary>
    public Func<bool>? CloseRequested { get; set; }

    /// <summary>The host's close button: true when the window may close now.</summary>
    public bool MayClose()
    {
        try { return CloseRequested?.Invoke() ?? true; }
        catch (Exception e)
        {
            Log.Error("Asking before closing failed", e);
            return true;
        }
    }

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Creates an empty object; under a parent it is appended as the last child.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var obj = new GameObject(this, name);
        if (parent != null) obj.SetParent(parent); else roots.Add(obj);
        builtObjects?.Add(obj);
        return obj;
    }

    /// <summary>Runs a builder of objects; their components wake only once the builder is done, so the wiring it makes is in place.</summary>
    public T Build<T>(Func<T> build)
    {
        var outer = builtObjects;
        var created = builtObjects = [];
        Lifecycle.BeginBuild();
        try { return build(); }
        finally
        {
            builtObjects = outer;
            outer?.AddRange(created);
            Lifecycle.EndBuild(created.Where(o => o.Parent == null || !created.Contains(o.Parent)));
        }
    }

    /// <summary>Takes the object and its children out of the scene at the end of the frame.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        pendingDestroy.Add(obj);
    }

    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        Lifecycle.DestroyTree(obj);
        if (obj.Parent != null) obj.SetParentDetached(); else roots.Remove(obj);
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj) => obj.Root.SurvivesSceneLoad = true;

    /// <summary>The first active object of that name; a path "A/B" names a child below an active root or object.</summary>
    public GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var first = name[..name.IndexOf('/')];
            return ActiveObjects().Where(o => o.Name == first)
                .Select(o => o.FindChild(name[(first.Length + 1)..])).FirstOrDefault(o => o is { activeInHierarchy: true });
        }
        return ActiveObjects().FirstOrDefault(o => o.Name == name);
    }

    /// <summary>The first active object with that tag, in tree order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (tag == GameObject.Untagged) return ActiveObjects().FirstOrDefault(o => o.Tag == tag);
        GameObject? first = null;
        foreach (var obj in ActiveTagged(tag))
            if (first == null || TreeOrder.Compare(obj, first) < 0) first = obj;
        return first;
    }

    /// <summary>Every active object with that tag, in tree order.</summary>
    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        if (tag == GameObject.Untagged) return ActiveObjects().Where(o => o.Tag == tag).ToArray();
        var found = ActiveTagged(tag).ToArray();
        Array.Sort(found, TreeOrder.Compare);
        return found;
    }

    /// <summary>Objects by tag, so a search by tag looks at a handful of objects instead of the whole tree; destroyed
    /// objects leave their list at the next search.</summary>
    private readonly Dictionary<string, List<GameObject>> tagged = [];

    internal void Retag(GameObject obj, string oldTag, string newTag)
    {
        if (tagged.TryGetValue(oldTag, out var old)) old.Remove(obj);
        if (newTag == GameObject.Untagged) return;
        if (!tagged.TryGetValue(newTag, out var list)) tagged[newTag] = list = [];
        list.Add(obj);
    }

    private IEnumerable<GameObject> ActiveTagged(string tag)
    {
        if (!tagged.TryGetValue(tag, out var list)) return [];
        list.RemoveAll(o => o.IsDestroyed);
        return list.Where(o => o.activeInHierarchy);
    }

    /// <summary>Enabled components of that type (or interface) on active objects, in tree order.</summary>
    public IEnumerable<T> FindObjectsOfType<T>() where T : class =>
        ActiveObjects().SelectMany(o => o.Components).Where(c => c.isActiveAndEnabled).OfType<T>();

    public T? FindObjectOfType<T>() where T : class => FindObjectsOfType<T>().FirstOrDefault();

    private IEnumerable<GameObject> ActiveObjects() =>
        roots.ToArray().Where(r => r.activeInHierarchy).SelectMany(r => r.SelfAndDescendants()).Where(o => o.activeInHierarchy);

    /// <summary>One frame: queued main-thread work, Start and Update, routines, then deferred destroys and a pending scene load.</summary>
    public void Tick(double deltaSeconds)
    {
        Time.Advance(deltaSeconds);
        MainThread.Pump();
        Lifecycle.UpdateAll();
        Routines.Step();
        FlushDestroys();
        Scenes.ApplyPendingLoad();
    }

    private void FlushDestroys()
    {
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
    }

    internal void AddRoot(GameObject obj) => roots.Add(obj);
    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);
    internal int RootIndex(GameObject obj) => roots.IndexOf(obj);

    internal void MoveRoot(GameObject obj, int index)
    {
        roots.Remove(obj);
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    public void Dispose()
    {
        foreach (var root in roots.ToArray()) DestroyNow(root);
        network?.Dispose();
        Web.Dispose();
        Credentials.Dispose();
        Log.Dispose();
    }
}
