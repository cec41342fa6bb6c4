namespace Brisolo.Platform.Engine;

/// <summary>Scenes built in code. Loading happens at the end of the frame it was asked for: every object that does not
/// survive scene loads is destroyed, then the builder creates the new scene.</summary>
public sealed class SceneManager(Device device)
{
    private readonly Dictionary<string, Action<Device>> builders = new(StringComparer.Ordinal);
    private string? pending;
    private bool building;

    public string ActiveScene { get; private set; } = "";

    /// <summary>True from the request of a load until the new scene is built.</summary>
    public bool IsLoading => pending != null || building;

    /// <summary>Raised on the main thread after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<Device> build) => builders[name] = build;

    public bool Has(string name) => builders.ContainsKey(name);

    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            device.Log.Error($"Scene '{name}' is not registered");
            return;
        }
        pending = name;
    }

    internal void ApplyPendingLoad()
    {
        if (pending is not { } name) return;
        pending = null;
        building = true;
        foreach (var root in device.Roots.ToArray())
            if (!root.SurvivesSceneLoad) device.DestroyNow(root);
        ActiveScene = name;
        try
        {
            device.Build(() => { builders[name](device); return 0; });
        }
        catch (Exception e)
        {
            device.Log.Error($"Building scene '{name}' failed", e);
        }
        building = false;
        device.Log.Info($"Scene '{name}' loaded");
        try { SceneLoaded?.Invoke(name); }
        catch (Exception e) { device.Log.Error("SceneLoaded handler failed", e); }
    }
}
