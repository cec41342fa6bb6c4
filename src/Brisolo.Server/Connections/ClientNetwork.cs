namespace Brisolo.Server.Connections;

/// <summary>
/// What the addresses of one network hold together (see <see cref="AddressKey.NetworkOf(System.Net.IPAddress)"/>). Kept by
/// <see cref="ClientAddresses"/> while it keeps one of the network's addresses.
/// </summary>
internal sealed class ClientNetwork(string key, ServerLimits limits)
{
    public string Key { get; } = key;

    /// <summary>Entries of the network's addresses. Guarded by <see cref="ClientAddresses"/>.</summary>
    internal int Addresses { get; set; }

    /// <summary>The network's connections at the door, with its addresses ranked by theirs.</summary>
    public NetworkConnections Connections { get; } = new(key);

    /// <summary>Bytes of the buffered events beyond their rooms' shares that connections of the network sent.</summary>
    public ByteBudget Buffered { get; } = new(limits.MaxBufferedBytesPerNetwork);

    public override string ToString() => Key;
}
