using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.TableUI;

/// <summary>
/// One overlay at a time: of the table's overlays that are open, only the front one in this order is on screen (with
/// its backdrop); the others wait behind it, untouched, and come forward when it closes. Nothing is deactivated for it,
/// so what the match reads from the overlays, and their countdowns, stay as they are. Each overlay also names the
/// button Enter presses and the one Escape presses while it is in front; one that asks for a decision names neither.
/// </summary>
public sealed class OverlayOrder : Component
{
    /// <summary>
    /// How long an overlay must have been in front before Enter or Escape presses its button: a key pressed as it
    /// appears was meant for what was there before (the points, say), and would close a message nobody read.
    /// </summary>
    public const double SettleSeconds = 0.5;

    private readonly List<Layer> layers = [];
    private Layer? front;
    private double frontSince;

    private sealed record Layer(GameObject Overlay, GameObject? Enter, GameObject? Escape);

    /// <summary>Adds an overlay behind those added before; <paramref name="shown"/> (the overlay, or its holder with the
    /// backdrop) is what leaves the screen while another one is in front.</summary>
    public void Add(GameObject? overlay, GameObject? shown = null, GameObject? enter = null, GameObject? escape = null)
    {
        if (overlay == null) return;
        var target = shown ?? overlay;
        int depth = layers.Count;
        layers.Add(new Layer(overlay, enter, escape));
        (target.GetComponent<Conceal>() ?? target.AddComponent<Conceal>()).While = () => IsBehindAnother(depth);
    }

    /// <summary>The open overlay in front of all others, or null.</summary>
    public GameObject? Front => FrontLayer?.Overlay;

    /// <summary>The button Enter presses now: the front overlay's, once it has settled, while a tap could reach it.</summary>
    public Button? EnterButton => Settled(FrontLayer?.Enter);

    /// <summary>The button Escape presses now (the front overlay's close), on the same terms.</summary>
    public Button? EscapeButton => Settled(FrontLayer?.Escape);

    private Layer? FrontLayer => layers.FirstOrDefault(l => l.Overlay.activeInHierarchy);

    protected override void Update()
    {
        var now = FrontLayer;
        if (now == front) return;
        front = now;
        frontSince = Device.Time.Now;
    }

    /// <summary>The overlay in front came there only a moment ago: keys leave it alone for now.</summary>
    public bool IsSettling => FrontLayer is { } now && (now != front || Device.Time.Now - frontSince < SettleSeconds);

    private Button? Settled(GameObject? button)
    {
        if (IsSettling) return null;
        return button?.GetComponent<Button>() is { } b && Device.Input.IsReachable(b) ? b : null;
    }

    private bool IsBehindAnother(int depth)
    {
        for (int i = 0; i < depth; i++)
            if (layers[i].Overlay.activeInHierarchy) return true;
        return false;
    }
}
