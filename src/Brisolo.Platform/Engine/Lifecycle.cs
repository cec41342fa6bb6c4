using System.Reflection;

namespace Brisolo.Platform.Engine;

/// <summary>Calls the lifecycle hooks of a device's components in the engine's order and keeps a failing hook from stopping the frame.</summary>
internal sealed class Lifecycle(Device device)
{
    private readonly List<Component> all = [];
    private int buildDepth;

    public IReadOnlyList<Component> All => all;

    /// <summary>While a template or scene is being built, hooks wait so that wiring is complete before any Awake.</summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild(IEnumerable<GameObject> builtRoots)
    {
        if (--buildDepth > 0) return;
        foreach (var root in builtRoots.ToList()) Activate(root);
    }

    public void ComponentAdded(Component c)
    {
        all.Add(c);
        c.HasUpdate = HasUpdate(c.GetType());
        if (buildDepth > 0 || !c.gameObject.activeInHierarchy) return;
        Wake(c);
        if (c.enabled) Enable(c);
    }

    public void HierarchyActivityChanged(GameObject obj, bool nowActive)
    {
        if (buildDepth > 0) return;
        if (nowActive) { Activate(obj); return; }
        foreach (var o in obj.SelfAndDescendants())
        {
            device.Routines.StopAllOn(o);
            foreach (var c in o.Components.ToArray()) Disable(c);
        }
    }

    public void RefreshEnabled(Component c)
    {
        if (buildDepth > 0 || c.Destroyed || !c.Awoken) return;
        if (c.isActiveAndEnabled) Enable(c); else Disable(c);
    }

    /// <summary>One frame of Start and Update over a snapshot: components added during it begin next frame.</summary>
    public void UpdateAll()
    {
        int count = all.Count;
        // One array reused frame after frame; a frame run from inside a hook (a test's) takes one of its own.
        var frame = snapshot.Length >= count ? snapshot : new Component[Math.Max(count, 2 * snapshot.Length)];
        snapshot = [];
        all.CopyTo(frame);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = frame[i];
                // Most components have no Update; once started, the frame passes them by.
                if (c.Started && !c.HasUpdate) continue;
                if (!c.isActiveAndEnabled || !c.Awoken) continue;
                if (!c.Started)
                {
                    c.Started = true;
                    Call(c, "Start", c.Start);
                    if (!c.isActiveAndEnabled) continue;
                }
                Call(c, "Update", c.Update);
            }
        }
        finally
        {
            Array.Clear(frame, 0, count); // the array must not keep destroyed components alive
            snapshot = frame;
        }
    }

    private Component[] snapshot = [];
    private readonly Dictionary<Type, bool> hasUpdate = [];

    private bool HasUpdate(Type type)
    {
        if (!hasUpdate.TryGetValue(type, out bool has))
        {
            var update = type.GetMethod(nameof(Component.Update), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            hasUpdate[type] = has = update?.DeclaringType != typeof(Component);
        }
        return has;
    }

    public void DestroyTree(GameObject root)
    {
        foreach (var o in root.SelfAndDescendants().Reverse())
        {
            device.Routines.StopAllOn(o);
            foreach (var c in o.Components.ToArray())
            {
                Disable(c);
                if (c.Awoken) Call(c, "OnDestroy", c.OnDestroy);
                c.Destroyed = true;
                all.Remove(c);
            }
            o.IsDestroyed = true;
        }
    }

    private void Activate(GameObject root)
    {
        foreach (var o in root.SelfAndDescendants())
        {
            if (!o.activeInHierarchy) continue;
            foreach (var c in o.Components.ToArray())
            {
                if (c.Destroyed) continue;
                Wake(c);
                if (c.enabled && o.activeInHierarchy) Enable(c);
            }
        }
    }

    private void Wake(Component c)
    {
        if (c.Awoken) return;
        c.Awoken = true;
        Call(c, "Awake", c.Awake);
    }

    private void Enable(Component c)
    {
        if (c.EnabledCallbackDone || c.Destroyed) return;
        c.EnabledCallbackDone = true;
        Call(c, "OnEnable", c.OnEnable);
    }

    private void Disable(Component c)
    {
        if (!c.EnabledCallbackDone) return;
        c.EnabledCallbackDone = false;
        Call(c, "OnDisable", c.OnDisable);
    }

    private void Call(Component c, string hook, Action action)
    {
        try { action(); }
        catch (Exception e) { device.Log.Error($"{hook} of {c.GetType().Name} on '{c.gameObject.Name}' failed", e); }
    }
}
