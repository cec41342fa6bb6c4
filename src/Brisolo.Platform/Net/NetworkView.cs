using Brisolo.Platform.Engine;

namespace Brisolo.Platform.Net;

/// <summary>Marks a handler of remote calls: the call's method name must equal the method's name.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RemoteCallAttribute : Attribute;

/// <summary>The network identity of an object: its view id and owner; remote calls go through it.</summary>
public sealed class NetworkView : Component
{
    public int ViewId { get; internal set; }
    /// <summary>Actor number of the owner; 0 when the owner left and nobody took the object over.</summary>
    public int OwnerActorNr { get; internal set; }

    public NetworkClient Network => Device.Network;
    public NetPlayer? Owner => Network.PlayerList.FirstOrDefault(p => p.ActorNumber == OwnerActorNr);
    public bool IsMine => OwnerActorNr != 0 && OwnerActorNr == Network.LocalPlayer?.ActorNumber;

    /// <summary>Runs the call here at once, then on every other participant in send order; buffered for later joiners.</summary>
    public void RPC(string method, params object[] args) => Network.SendRpc(this, method, args);

    public void TransferOwnership(int actorNumber) => Network.TransferOwnership(this, actorNumber);

    /// <summary>Objects built into a scene carry their view id from the builder and are known at once.</summary>
    protected internal override void Awake() => Network.Register(this);

    protected internal override void OnDestroy() => Network.Forget(this);
}
