namespace Brisolo.Server.Connections;

/// <summary>
/// What the connections of one address hold together. Kept by <see cref="ClientAddresses"/> while a connection of the
/// address is open or a room it created lives.
/// </summary>
internal sealed class ClientAddress(string key, ClientNetwork network, ServerLimits limits)
{
    private int _rooms;

    public string Key { get; } = key;

    public ClientNetwork Network { get; } = network;

    /// <summary>Connections, rooms and anything else that keeps this entry. Guarded by <see cref="ClientAddresses"/>.</summary>
    internal int Holds { get; set; }

    /// <summary>The address's connections at the door.</summary>
    public AddressConnections Connections { get; } = new(key);

    /// <summary>Bytes of the buffered events beyond their rooms' shares that connections of the address sent.</summary>
    public ByteBudget Buffered { get; } = new(limits.MaxBufferedBytesPerAddress);

    /// <summary>Bytes of notifications waiting for connections of the address.</summary>
    public ByteBudget Pending { get; } = new(limits.MaxPendingBytesPerAddress);

    /// <summary>Counts a room created by a connection of the address, unless it has as many as it may.</summary>
    public bool TryOpenRoom()
    {
        var rooms = Volatile.Read(ref _rooms);
        while (rooms < limits.MaxRoomsPerAddress)
        {
            var seen = Interlocked.CompareExchange(ref _rooms, rooms + 1, rooms);
            if (seen == rooms)
                return true;
            rooms = seen;
        }

        return false;
    }

    public void CloseRoom() => Interlocked.Decrement(ref _rooms);

    public override string ToString() => Key;
}
