using Brisolo.Platform.Engine;

namespace Brisolo.Platform.UI;

/// <summary>A tappable element: runs <see cref="onClick"/> when interactable, and tints its target graphic for hover,
/// press and disabled. The keyboard's selection is no tint: the window draws a frame around it.</summary>
public sealed class Button : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool isInteractable = true;

    /// <summary>Whether a tap runs the button. One that stops being so loses the keyboard's selection, as it does when it
    /// leaves the screen: coming back, it may stand for something else (a hand slot holds the next deal's card).</summary>
    public bool interactable
    {
        get => isInteractable;
        set
        {
            isInteractable = value;
            if (!value) Device.Input.LetGo(this);
        }
    }

    public Graphic? targetGraphic;
    public event Action? onClick;
    /// <summary>A tap the button refused because it is not interactable, so a screen can say why.</summary>
    public event Action? onRefusedClick;

    public Rgba normalTint = Rgba.White;
    public Rgba hoverTint = new(0.92f, 0.92f, 0.92f);
    public Rgba pressedTint = new(0.78f, 0.78f, 0.78f);
    public Rgba disabledTint = new(0.6f, 0.6f, 0.6f, 0.5f);

    public bool IsHovered { get; private set; }

    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnDisable() => Device.Input.LetGo(this);

    /// <summary>The tint the renderer applies to the target graphic now.</summary>
    public Rgba CurrentTint =>
        !interactable ? disabledTint
        : Device.Input.Pressed == this ? pressedTint
        : IsHovered ? hoverTint
        : normalTint;

    public void OnPointerClick(PointerEvent e)
    {
        if (interactable) onClick?.Invoke();
        else onRefusedClick?.Invoke();
    }

    public void OnPointerEnter(PointerEvent e) => IsHovered = true;
    public void OnPointerExit(PointerEvent e) => IsHovered = false;

    /// <summary>Drops every click listener (a screen rebinding its buttons).</summary>
    public void RemoveAllListeners() => onClick = null;
}

/// <summary>Swallows taps so nothing under an overlay reacts; optionally runs an action (closing the overlay).</summary>
public sealed class Backdrop : Component, IPointerClickHandler
{
    public event Action? onTap;
    public void OnPointerClick(PointerEvent e) => onTap?.Invoke();
}
