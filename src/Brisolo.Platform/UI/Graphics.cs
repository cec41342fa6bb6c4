using Brisolo.Platform.Engine;

namespace Brisolo.Platform.UI;

/// <summary>Root of a UI tree: its rect is its area of the device's <see cref="UiFrame"/> (the scenes' one is the reference
/// resolution); higher <see cref="sortingOrder"/> draws on top.</summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920f, ReferenceHeight = 1080f;
    public int sortingOrder;
    public CanvasArea area = CanvasArea.Scene;

    protected internal override void Awake() => Device.Frame.Place(this);
}

/// <summary>Something drawn in the rect of its object; a raycast target also catches taps.</summary>
public abstract class Graphic : Component
{
    public Rgba color = Rgba.White;
    public bool raycastTarget = true;
}

public enum ImageFit { Stretch, PreserveAspect }

public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageFit fit = ImageFit.Stretch;
    /// <summary>Corner radius in reference pixels when the image has no sprite and draws a plain panel.</summary>
    public float cornerRadius;
    /// <summary>The picture lies on the surface below it and casts a soft shadow onto it (a card on the table).</summary>
    public bool castsShadow;
    /// <summary>A plain panel drawn as cloth: a fine grain in its colour that darkens softly towards its edges.</summary>
    public bool felt;
}

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 36f;
    public bool bold;
    public bool italic;
    public TextAlign alignment = TextAlign.Center;
    /// <summary>Breaks lines at spaces to fit the rect's width.</summary>
    public bool wrap = true;
    /// <summary>Shrinks the font (down to half) until the text fits the rect.</summary>
    public bool autoShrink;
    public bool richText = true;

    public Text() => raycastTarget = false;
}
