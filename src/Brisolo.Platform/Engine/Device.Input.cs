using Brisolo.Platform.UI;

namespace Brisolo.Platform.Engine;

public sealed partial class Device
{
    private UiInput? input;
    private UiFrame? frame;

    /// <summary>Pointer and keyboard input of this device's UI.</summary>
    public UiInput Input => input ??= new UiInput(this);

    /// <summary>The scenes' area and the banner strip beside it, as the window shows them.</summary>
    public UiFrame Frame => frame ??= new UiFrame(this);

    /// <summary>How wide texts are; the window replaces the estimate with its font's measurements.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new EstimatingTextMeasurer();
}
