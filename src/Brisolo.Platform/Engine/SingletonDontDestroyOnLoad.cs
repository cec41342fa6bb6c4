namespace Brisolo.Platform.Engine;

/// <summary>Keeps its object across scene loads. The first instance on a device becomes that device's instance;
/// any later one removes its own object, so a scene that is loaded again does not duplicate it.</summary>
public sealed class SingletonDontDestroyOnLoad : Component
{
    protected internal override void Awake()
    {
        var current = Device.Singleton;
        if (current != null && current != this && !current.gameObject.IsDestroyed)
        {
            Device.Destroy(gameObject);
            return;
        }
        Device.Singleton = this;
        Device.DontDestroyOnLoad(gameObject);
    }
}

public sealed partial class Device
{
    /// <summary>The device's <see cref="SingletonDontDestroyOnLoad"/> instance.</summary>
    public SingletonDontDestroyOnLoad? Singleton { get; internal set; }
}
