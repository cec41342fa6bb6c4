using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.TableUI;

/// <summary>
/// One overlay at a time: of the table's overlays that are open, only the front one in this order is on screen (with
/// its backdrop); the others wait behind it, untouched, and come forward when it closes. Nothing is deactivated for it,
/// so what the match reads from the overlays, and their countdowns, stay as they are.
/// </summary>
public sealed class OverlayOrder : Component
{
    private readonly List<(GameObject Overlay, GameObject Shown)> layers = [];

    /// <summary>Adds an overlay behind those added before; <paramref name="shown"/> (the overlay, or its holder with the
    /// backdrop) is what leaves the screen while another one is in front.</summary>
    public void Add(GameObject? overlay, GameObject? shown = null)
    {
        if (overlay == null) return;
        var target = shown ?? overlay;
        int depth = layers.Count;
        layers.Add((overlay, target));
        (target.GetComponent<Conceal>() ?? target.AddComponent<Conceal>()).While = () => IsBehindAnother(depth);
    }

    /// <summary>The open overlay in front of all others, or null.</summary>
    public GameObject? Front => layers.FirstOrDefault(l => l.Overlay.activeInHierarchy).Overlay;

    private bool IsBehindAnother(int depth)
    {
        for (int i = 0; i < depth; i++)
            if (layers[i].Overlay.activeInHierarchy) return true;
        return false;
    }
}
