using Brisolo.Platform.Engine;

namespace Brisolo.Platform.UI;

/// <summary>An on/off switch: a tap flips it, <see cref="graphic"/> (the check mark) is shown while it is on.</summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    private bool on;
    private ToggleGroup? groupField;

    public bool interactable = true;
    public Graphic? graphic;
    public event Action<bool>? onValueChanged;

    /// <summary>Setting it fires <see cref="onValueChanged"/> when it changed; inside a group it switches the others off.</summary>
    public bool isOn
    {
        get => on;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>The group of which at most one toggle is on; joining turns this one off when another is on already.</summary>
    public ToggleGroup? group
    {
        get => groupField;
        set
        {
            if (groupField == value) return;
            groupField?.Unregister(this);
            groupField = value;
            value?.Register(this);
        }
    }

    protected internal override void Awake() => ShowGraphic();

    protected internal override void OnDestroy() => group = null;

    public void OnPointerClick(PointerEvent e)
    {
        if (interactable) isOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (on == value) return;
        if (!value && groupField is { allowSwitchOff: false } g && g.IsOnlyOneOn(this)) return;
        on = value;
        ShowGraphic();
        if (value) groupField?.SwitchOthersOff(this, notify);
        if (notify) onValueChanged?.Invoke(on);
    }

    private void ShowGraphic()
    {
        if (graphic != null) graphic.enabled = on;
    }
}

/// <summary>
/// Keeps at most one of its toggles on. Without <see cref="allowSwitchOff"/> the one that is on stays on (by tap or by code)
/// until another is turned on, and a group that starts with none on turns its first toggle on.
/// </summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = [];

    public bool allowSwitchOff;

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn);

    public bool AnyTogglesOn() => toggles.Any(t => t.isOn);

    protected internal override void Start()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && toggles.Count > 0) toggles[0].isOn = true;
    }

    internal void Register(Toggle toggle)
    {
        if (toggles.Contains(toggle)) return;
        toggles.Add(toggle);
        if (toggle.isOn && toggles.Any(t => t != toggle && t.isOn)) toggle.SetIsOnWithoutNotify(false);
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal bool IsOnlyOneOn(Toggle toggle) => toggle.isOn && toggles.All(t => t == toggle || !t.isOn);

    internal void SwitchOthersOff(Toggle on, bool notify)
    {
        foreach (var t in toggles.ToArray())
        {
            if (t == on) continue;
            if (notify) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }
}
