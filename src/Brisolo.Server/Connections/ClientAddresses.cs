using System.Net;

namespace Brisolo.Server.Connections;

/// <summary>The addresses that have connections or rooms on the server, each with what it holds, and their networks.</summary>
internal sealed class ClientAddresses(ServerLimits limits)
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, ClientAddress> _addresses = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ClientNetwork> _networks = new(StringComparer.Ordinal);

    /// <summary>Keeps the address's entry, and what it counts, until <see cref="Release"/>.</summary>
    public ClientAddress Hold(IPAddress? ip)
    {
        lock (_gate)
        {
            var key = AddressKey.Of(ip);
            if (!_addresses.TryGetValue(key, out var address))
            {
                var networkKey = AddressKey.NetworkOf(ip);
                if (!_networks.TryGetValue(networkKey, out var network))
                    _networks[networkKey] = network = new ClientNetwork(networkKey, limits);
                network.Addresses++;
                _addresses[key] = address = new ClientAddress(key, network, limits);
            }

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
            if (--address.Holds > 0)
                return;
            _addresses.Remove(address.Key);
            if (--address.Network.Addresses == 0)
                _networks.Remove(address.Network.Key);
        }
    }
}
