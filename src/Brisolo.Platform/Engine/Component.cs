using System.Collections;

namespace Brisolo.Platform.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The engine calls the lifecycle hooks in the order
/// Awake → OnEnable → Start (before the first Update) → Update every frame → OnDisable → OnDestroy.
/// Hooks are virtual and empty: a subclass that forgets <c>base.</c> breaks nothing.
/// </summary>
public abstract class Component
{
    private bool enabledField = true;

    internal bool Awoken;
    internal bool Started;
    /// <summary>Whether the type overrides <see cref="Update"/>; set when the component is added.</summary>
    internal bool HasUpdate;
    internal bool EnabledCallbackDone;
    internal bool Destroyed;

    public GameObject gameObject { get; internal set; } = null!;
    public Device Device => gameObject.Device;
    public string name => gameObject.Name;

    /// <summary>Switches Update and the enable events of this component.</summary>
    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value) return;
            enabledField = value;
            Device.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, on an object active in its hierarchy, and not destroyed.</summary>
    /// <summary>Its Start has run.</summary>
    public bool HasStarted => Started;
    public bool isActiveAndEnabled => enabledField && !Destroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Runs the routine up to its first wait now and then once a frame; it stops with this component.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Device.Routines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) Device.Routines.Stop(routine); }
    public void StopAllCoroutines() => Device.Routines.StopAll(this);
}
