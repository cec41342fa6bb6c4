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

    /// <summary>While one of this object's remote calls runs: who sent it, as the service stamped it (this device's player
    /// for its own calls); null outside a call, or when the sender is not in the room.</summary>
    public NetPlayer? Sender { get; internal set; }

    /// <summary>Runs the call here at once, then on every other participant in send order; buffered for later joiners.</summary>
    public void RPC(string method, params object[] args) => Network.SendRpc(this, method, args);

    /// <summary>Like <see cref="RPC"/>, for a state only the latest call matters for (a "writing" marker): later
    /// joiners replay only this device's last call of the method on this object, and repeating it never fills the
    /// room's buffer.</summary>
    public void RPCLatest(string method, params object[] args) =>
        Network.SendRpc(this, method, args, Brisolo.Protocol.Rooms.RpcBuffering.LatestPerSender);

    /// <summary>A request only the room answers (a cut, a deal): it runs nowhere, and no participant receives it.</summary>
    public void AskRoom(string method, params object[] args) => Network.SendRpc(this, method, args, echo: false);

    public void TransferOwnership(int actorNumber) => Network.TransferOwnership(this, actorNumber);

    /// <summary>Gives an object built into a scene its network identity, the same id on every device (below
    /// <see cref="Brisolo.Protocol.Rooms.ViewIds.PerActor"/>). Call it while the scene is built, before the object wakes.</summary>
    public static NetworkView AddToSceneObject(GameObject obj, int sceneViewId)
    {
        if (!Brisolo.Protocol.Rooms.ViewIds.IsSceneId(sceneViewId)) throw new ArgumentOutOfRangeException(nameof(sceneViewId), sceneViewId, "not a scene view id");
        var view = obj.AddComponent<NetworkView>();
        view.ViewId = sceneViewId;
        // Known at once, also while its screen is hidden: calls for it may arrive before it is first shown.
        obj.Device.Network.Register(view);
        return view;
    }

    /// <summary>Objects built into a scene carry their view id from the builder and are known at once.</summary>
    protected internal override void Awake() => Network.Register(this);

    protected internal override void OnDestroy() => Network.Forget(this);
}
