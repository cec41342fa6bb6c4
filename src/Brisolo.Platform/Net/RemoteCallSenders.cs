namespace Brisolo.Platform.Net;

/// <summary>
/// A component of a network object that decides whose remote calls for that object this device runs. It is asked
/// before every call another participant sent, with the sender the service stamped on the call (which no client can
/// forge); a call it refuses is dropped. A device's own calls are not asked about.
/// </summary>
public interface IRemoteCallSenders
{
    bool MaySend(NetPlayer sender, string method, object?[] args);
}

/// <summary>
/// A component of a network object that hears when the service refused one of this device's own calls on it, which
/// had already run here: it puts right what the call changed. Told on the main thread, after the calls that arrived
/// before the refusal.
/// </summary>
public interface IRefusedCalls
{
    void OnRefused(string method, object[] args, Brisolo.Protocol.OperationResult refusal);
}
