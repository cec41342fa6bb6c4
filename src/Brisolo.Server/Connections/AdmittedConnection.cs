namespace Brisolo.Server.Connections;

/// <summary>
/// A TCP connection the door let in: its address, its stage and how to close it. Found in the features of its
/// connection and its requests, so that a hub connection opened over it can say it joined.
/// </summary>
internal sealed class AdmittedConnection(ClientAddress address, Action<string> close)
{
    public ClientAddress Address { get; } = address;

    /// <summary>Its place in its address's list of its stage; null once it is gone. Guarded by <see cref="ConnectionShares"/>.</summary>
    internal LinkedListNode<AdmittedConnection>? Place { get; set; }

    internal bool Joined { get; set; }

    /// <summary>Closes the connection, for a reason its log line gives.</summary>
    public void Close(string reason) => close(reason);

    public override string ToString() => Address.ToString();
}
