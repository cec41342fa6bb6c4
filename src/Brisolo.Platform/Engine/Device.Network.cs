using Brisolo.Platform.Net;

namespace Brisolo.Platform.Engine;

public sealed partial class Device
{
    private NetworkClient? network;

    /// <summary>This device's client of the room service.</summary>
    public NetworkClient Network => network ??= new NetworkClient(this);

    /// <summary>
    /// Completes when the room server this device talks to takes connections. The desktop app shows its first screen
    /// while its embedded server is still starting: web requests, the room connection and the chat connection opened
    /// before then wait for it instead of failing. It must not fault.
    /// </summary>
    public Task ServerReady { get; set; } = Task.CompletedTask;
}
