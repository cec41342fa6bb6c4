using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;

namespace Brisolo.Platform.Net;

/// <summary>How the <see cref="NetworkClient"/> reaches a room service: a server over the network, or the rooms inside the app.</summary>
internal interface IRoomLink : IDisposable
{
    /// <summary>Registers with the service; <paramref name="done"/> gets the answer (or a failure), perhaps on another thread.</summary>
    void Start(ConnectRequest request, Action<OperationResult> done);

    /// <summary>Calls <paramref name="method"/> of <see cref="IRoomHub"/>; calls apply in the order they were sent.</summary>
    void Send(string method, object[] args, Action<OperationResult> done);
}
