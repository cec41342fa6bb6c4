using Brisolo.Platform.Net;

namespace Brisolo.Platform.Engine;

public sealed partial class Device
{
    private NetworkClient? network;

    /// <summary>This device's client of the room service.</summary>
    public NetworkClient Network => network ??= new NetworkClient(this);
}
