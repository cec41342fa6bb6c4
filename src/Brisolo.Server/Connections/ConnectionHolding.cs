namespace Brisolo.Server.Connections;

/// <summary>
/// The connections one address or one network holds at the door, by stage. Changed only through the ranking it has a
/// place in (<see cref="HolderRanking{T}.Change"/>); guarded by <see cref="ConnectionShares"/>.
/// </summary>
internal abstract class ConnectionHolding(string key)
{
    public string Key { get; } = key;

    /// <summary>Connections that have not finished a hub handshake: bare sockets, plain requests, hubs opening.</summary>
    public int Waiting { get; private set; }

    /// <summary>Connections that have finished a hub handshake.</summary>
    public int Joined { get; private set; }

    public int Total => Waiting + Joined;

    internal void Count(int waiting, int joined)
    {
        Waiting += waiting;
        Joined += joined;
    }

    /// <summary>The connection to close first among the waiting ones; null when none waits.</summary>
    public abstract AdmittedConnection? OldestWaiting();

    /// <summary>The connection to close first of all: a waiting one, or else the one that joined last.</summary>
    public abstract AdmittedConnection? FirstToClose();

    public override string ToString() => Key;
}

/// <summary>An address's connections, oldest first in each stage.</summary>
internal sealed class AddressConnections(string key) : ConnectionHolding(key)
{
    public LinkedList<AdmittedConnection> WaitingOnes { get; } = new();

    public LinkedList<AdmittedConnection> JoinedOnes { get; } = new();

    public override AdmittedConnection? OldestWaiting() => WaitingOnes.First?.Value;

    public override AdmittedConnection? FirstToClose() => OldestWaiting() ?? JoinedOnes.Last?.Value;
}

/// <summary>A network's connections, with its addresses ranked by theirs.</summary>
internal sealed class NetworkConnections(string key) : ConnectionHolding(key)
{
    public HolderRanking<AddressConnections> Addresses { get; } = new();

    /// <summary>One of the address that has the most waiting.</summary>
    public override AdmittedConnection? OldestWaiting() => Addresses.MostWaiting?.OldestWaiting();

    public override AdmittedConnection? FirstToClose() => OldestWaiting() ?? Addresses.MostInAll?.FirstToClose();
}
