namespace Brisolo.Platform.Engine;

/// <summary>Templates to instantiate and assets (pictures) to load, both by resource path.</summary>
public sealed class ResourceStore(Device device)
{
    private readonly Dictionary<string, Action<GameObject>> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IReadOnlyList<object>> assets = new(StringComparer.Ordinal);

    /// <summary>Registers how to build an object for <paramref name="path"/>: the builder fills a fresh root object.</summary>
    public void RegisterTemplate(string path, Action<GameObject> build) => templates[path] = build;

    public bool HasTemplate(string path) => templates.ContainsKey(path);

    /// <summary>Builds a new object from the template; its components wake only after the whole template is wired.</summary>
    public GameObject Instantiate(string path, GameObject? parent = null)
    {
        if (!templates.TryGetValue(path, out var build))
            throw new KeyNotFoundException($"No template registered under '{path}'");
        var name = path[(path.LastIndexOf('/') + 1)..] + "(Clone)";
        return device.Build(() =>
        {
            var obj = device.CreateObject(name, parent);
            build(obj);
            return obj;
        });
    }

    public void RegisterAssets(string path, IReadOnlyList<object> items) => assets[path] = items;

    /// <summary>All assets of that type under the path, in registration order; empty when there are none.</summary>
    public T[] LoadAll<T>(string path) where T : class =>
        assets.TryGetValue(path, out var items) ? items.OfType<T>().ToArray() : [];

    /// <summary>Every registered asset of that type, whatever its path (to prepare pictures before they are first shown).</summary>
    public IEnumerable<T> AllAssets<T>() where T : class => assets.Values.SelectMany(items => items.OfType<T>());

    public T? Load<T>(string path) where T : class => LoadAll<T>(path).FirstOrDefault();
}
