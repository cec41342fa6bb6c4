/*
 * Keeps a tree of named objects and reports to the device's Lifecycle when a change in it alters
 * whether an object is effectively active. An object with a parent is listed among that parent's
 * children, one without among the device's roots, so moving and reordering branch on Parent.
 * SetActive and SetParent compare activeInHierarchy before and after the change; on a difference,
 * Lifecycle runs the component hooks for the subtree and, on deactivation, stops its routines.
 */
using Brisolo.Platform.UI;

namespace Brisolo.Platform.Engine;

/// <summary>A node of the scene tree: name, tag, active flag, parent, ordered children, components and a rect.</summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = [];
    private readonly List<Component> components = [];
    private bool selfActive = true;

    internal GameObject(Device device, string name)
    {
        Device = device;
        Name = name;
        Rect = new RectTransform(this);
    }

    public Device Device { get; }
    public string Name { get; set; }
    public const string Untagged = "Untagged";

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            // Runs before the field changes, so Tag still returns the old value during this call.
            Device.Retag(this, tag, value);
            tag = value;
        }
    }
    private string tag = Untagged;
    public RectTransform Rect { get; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>True once <see cref="Device.Destroy"/> has taken effect.</summary>
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending;
    /// <summary>
    /// SceneManager reads this on roots only when it picks what a scene load destroys.
    /// </summary>
    internal bool SurvivesSceneLoad;

    public bool activeSelf => selfActive;
    /// <summary>
    /// Recomputed up the parent chain on each read; a root counts as having an active parent. An
    /// object with activeSelf true under an inactive parent gives false.
    /// </summary>
    public bool activeInHierarchy => selfActive && !IsDestroyed && (Parent?.activeInHierarchy ?? true);

    public GameObject Root => Parent?.Root ?? this;

    public void SetActive(bool value)
    {
        if (selfActive == value) return;
        bool wasActive = activeInHierarchy;
        selfActive = value;
        // Under an inactive parent both values are false, so only the flag is stored; activating
        // the parent later takes it into account.
        if (wasActive != activeInHierarchy) Device.Lifecycle.HierarchyActivityChanged(this, activeInHierarchy);
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: a root of the scene), appended as last child.</summary>
    public void SetParent(GameObject? parent)
    {
        if (parent == Parent) return;
        // Starts at the new parent itself, so parenting an object to itself throws too, and does
        // so before either list is touched.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
        bool wasActive = activeInHierarchy;
        if (Parent != null) Parent.children.Remove(this); else Device.RemoveRoot(this);
        Parent = parent;
        if (parent != null) parent.children.Add(this); else Device.AddRoot(this);
        if (wasActive != activeInHierarchy) Device.Lifecycle.HierarchyActivityChanged(this, activeInHierarchy);
    }

    /// <summary>Sibling position among the parent's children (draw order: later siblings lie on top).</summary>
    public int SiblingIndex
    {
        get => Parent?.children.IndexOf(this) ?? Device.RootIndex(this);
        set
        {
            if (Parent == null) { Device.MoveRoot(this, value); return; }
            Parent.children.Remove(this);
            // Clamped after the removal, when Count is one smaller and equals the end position.
            // With A, B, C, setting A to 9 leaves two children, clamps to 2 and gives B, C, A.
            Parent.children.Insert(Math.Clamp(value, 0, Parent.children.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.gameObject != null) throw new InvalidOperationException("Component already belongs to an object");
        // Must precede ComponentAdded, which reads the owner's activity and, outside a build, may
        // run Awake and OnEnable before AddComponent returns.
        component.gameObject = this;
        components.Add(component);
        Device.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Only unlinks from the parent: it neither adds the object to the device's roots nor reports a
    /// change of activity.
    /// </summary>
    internal void SetParentDetached()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => components.Where(c => !c.Destroyed).OfType<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    /// <summary>Components of this object and its descendants, depth first in child order.</summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var obj in SelfAndDescendants())
        {
            // An inactive object's descendants are still walked, but they fail this same test.
            if (!includeInactive && !obj.activeInHierarchy) continue;
            foreach (var c in obj.GetComponents<T>()) yield return c;
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
            if (o.GetComponent<T>() is { } t) return t;
        return null;
    }

    /// <summary>The direct child of that name, active or not; a path "A/B" descends.</summary>
    public GameObject? FindChild(string path)
    {
        GameObject? current = this;
        foreach (var part in path.Split('/'))
        {
            // Takes the first match at each step without backtracking: for "A/B" with two children
            // named A, a B under the second is not found.
            current = current?.children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>This object and every descendant, depth first in child order.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        // The copy lets hooks add or remove children while Lifecycle is walking the tree.
        foreach (var child in children.ToArray())
            foreach (var d in child.SelfAndDescendants())
                yield return d;
    }

    public override string ToString() => Name;
}
