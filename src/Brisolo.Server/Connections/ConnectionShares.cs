using System.Net;

namespace Brisolo.Server.Connections;

/// <summary>
/// Shares the server's connections fairly among addresses and networks. A new connection is refused when its address
/// holds as many as it may; when its network, or the whole server, holds as many as it may, it takes the place of one
/// of the address or network that holds the most, if that holds at least two more than the newcomer's (so that two
/// holders never take turns): first of one that has not finished a hub handshake (the oldest), and only for a newcomer
/// whose own network (or address) has none of those waiting, of one that has (the newest). So a player from elsewhere,
/// and a look at /health, get in however many addresses hold the rest, while a flood only ever pushes out itself or a
/// holder larger than it. Thread-safe.
/// </summary>
internal sealed class ConnectionShares
{
    private readonly Lock _gate = new();
    private readonly ClientAddresses _addresses;
    private readonly ServerLimits _limits;
    private readonly HolderRanking<NetworkConnections> _networks = new();
    private int _waiting;
    private int _joined;

    public ConnectionShares(ClientAddresses addresses, ServerLimits limits)
    {
        _addresses = addresses;
        _limits = limits;
        Capacity = Math.Max(1, limits.MaxConnections ?? OpenFileLimit.Connections());
        WaitingCapacity = Capacity - Capacity * Math.Clamp(limits.HubConnectionReservePercent, 0, 100) / 100;
    }

    /// <summary>Open connections of the whole server.</summary>
    public int Capacity { get; }

    /// <summary>Open connections of the whole server that have not finished a hub handshake.</summary>
    public int WaitingCapacity { get; }

    /// <summary>Lets in a new connection from <paramref name="ip"/>, maybe in place of another, or refuses it.</summary>
    public Admission TryAdmit(IPAddress? ip, Action<string> close)
    {
        lock (_gate)
        {
            var address = _addresses.Hold(ip);
            var crowding = Crowding(address);
            var closed = crowding is null ? null : ToClose(address, crowding.Value.Scope, crowding.Value.MayCloseJoined);
            if (crowding is { } crowded && closed is null)
            {
                _addresses.Release(address);
                return new Admission(null, null, crowded.Reason);
            }

            if (closed is not null)
                Remove(closed);
            var admitted = new AdmittedConnection(address, close);
            admitted.Place = address.Connections.WaitingOnes.AddLast(admitted);
            Count(admitted, waiting: 1, joined: 0);
            return new Admission(admitted, closed, crowding?.Reason);
        }
    }

    /// <summary>The connection has finished a hub handshake: it moves to the joined, whose share is larger.</summary>
    public void Join(AdmittedConnection connection)
    {
        lock (_gate)
        {
            if (connection.Place is null || connection.Joined)
                return;
            connection.Place.List!.Remove(connection.Place);
            connection.Place = connection.Address.Connections.JoinedOnes.AddLast(connection);
            connection.Joined = true;
            Count(connection, waiting: -1, joined: 1);
        }
    }

    /// <summary>The connection has closed (also one closed for a newcomer, which no longer counted already).</summary>
    public void Leave(AdmittedConnection connection)
    {
        lock (_gate)
        {
            Remove(connection);
            _addresses.Release(connection.Address);
        }
    }

    /// <summary>Where a connection of the address finds no free place, and why; null when it finds one.</summary>
    private (Scope Scope, bool MayCloseJoined, string Reason)? Crowding(ClientAddress address)
    {
        var own = address.Connections;
        var network = address.Network.Connections;
        var waitingFull = _waiting >= WaitingCapacity;
        if (own.Total >= _limits.MaxConnectionsPerAddress)
            return (Scope.None, false, $"its address holds {own.Total} connections, as many as an address may");
        if (network.Total >= _limits.MaxConnectionsPerNetwork)
            return (Scope.Network, !waitingFull, $"its network {network} holds {network.Total} connections, as many as a network may");
        if (_waiting + _joined >= Capacity || waitingFull)
        {
            return (Scope.Server, !waitingFull,
                $"the server holds {_waiting + _joined} connections of its {Capacity}, {_waiting} of them without a hub handshake (of at most {WaitingCapacity})");
        }

        return null;
    }

    private AdmittedConnection? ToClose(ClientAddress address, Scope scope, bool mayCloseJoined) => scope switch
    {
        Scope.Server => ToClose(_networks, address.Network.Connections, mayCloseJoined)
                        ?? ToClose(address.Network.Connections.Addresses, address.Connections, mayCloseJoined),
        Scope.Network => ToClose(address.Network.Connections.Addresses, address.Connections, mayCloseJoined),
        _ => null,
    };

    /// <summary>A connection of the holder that holds the most, for a newcomer of <paramref name="newcomer"/>; null when none may go.</summary>
    private static AdmittedConnection? ToClose<T>(HolderRanking<T> holders, T newcomer, bool mayCloseJoined) where T : ConnectionHolding
    {
        if (holders.MostWaiting is { } crowded && HoldsMore(crowded, newcomer))
            return crowded.OldestWaiting();
        if (!mayCloseJoined || newcomer.Waiting > 0)
            return null;
        return holders.MostInAll is { } largest && HoldsMore(largest, newcomer) ? largest.FirstToClose() : null;
    }

    private static bool HoldsMore(ConnectionHolding holder, ConnectionHolding newcomer) =>
        holder != newcomer && holder.Total >= newcomer.Total + 2;

    private void Remove(AdmittedConnection connection)
    {
        if (connection.Place is not { } place)
            return;
        place.List!.Remove(place);
        connection.Place = null;
        Count(connection, connection.Joined ? 0 : -1, connection.Joined ? -1 : 0);
    }

    private void Count(AdmittedConnection connection, int waiting, int joined)
    {
        var network = connection.Address.Network.Connections;
        network.Addresses.Change(connection.Address.Connections, waiting, joined);
        _networks.Change(network, waiting, joined);
        _waiting += waiting;
        _joined += joined;
    }

    private enum Scope { None, Network, Server }
}

/// <summary>
/// What the door decided: the connection let in (null when refused), one closed to make room for it, and why the
/// newcomer found no free place (null when it found one).
/// </summary>
internal readonly record struct Admission(AdmittedConnection? Admitted, AdmittedConnection? Closed, string? Crowding);
