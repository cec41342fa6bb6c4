using Brisolo.Game.Match;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;

namespace Brisolo.Game.TableUI;

/// <summary>Runs a seat's own logic only on the device that owns the seat; its message handlers still act on every copy.</summary>
public sealed class PlayerNetwork : Component
{
    public Player? playerScript;
    public NetworkView? netView;

    protected override void Start()
    {
        netView = GetComponent<NetworkView>();
        if (playerScript != null) playerScript.enabled = netView?.IsMine == true;
    }
}
