using System.Net;

namespace Brisolo.Server.Connections;

/// <summary>The addresses that have connections or rooms on the server, each with what it holds.</summary>
internal sealed class ClientAddresses(ServerLimits limits, TimeProvider clock)
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, ClientAddress> _addresses = new(StringComparer.Ordinal);

    /// <summary>
    /// Counts a new connection of the address, or answers null when the address has as many open as it may;
    /// <paramref name="crowded"/> is then the address, for the refusal's log line.
    /// </summary>
    public ClientAddress? TryConnect(IPAddress? ip, out ClientAddress crowded)
    {
        lock (_gate)
        {
            crowded = Find(AddressKey.Of(ip));
            if (crowded.Connections >= limits.MaxConnectionsPerAddress)
            {
                Forget(crowded);
                return null;
            }

            crowded.Connections++;
            crowded.Holds++;
            return crowded;
        }
    }

    public void Disconnect(ClientAddress address)
    {
        lock (_gate)
        {
            address.Connections--;
            Release(address);
        }
    }

    /// <summary>Keeps the address's entry, and what it counts, until <see cref="Release"/>.</summary>
    public ClientAddress Hold(IPAddress? ip)
    {
        lock (_gate)
        {
            var address = Find(AddressKey.Of(ip));
            address.Holds++;
            return address;
        }
    }

    /// <summary>Keeps an entry that something holds already (a connection creating a room).</summary>
    public void Hold(ClientAddress address)
    {
        lock (_gate)
            address.Holds++;
    }

    public void Release(ClientAddress address)
    {
        lock (_gate)
        {
            address.Holds--;
            Forget(address);
        }
    }

    private ClientAddress Find(string key)
    {
        if (!_addresses.TryGetValue(key, out var address))
            _addresses[key] = address = new ClientAddress(key, limits, clock);
        return address;
    }

    private void Forget(ClientAddress address)
    {
        if (address.Holds == 0)
            _addresses.Remove(address.Key);
    }
}
