using Orleans;
using Orleans.Runtime;
namespace Brisolo.Server;

/// <summary>
/// Runs the server as one node of several that share their rooms, lobby and chat (bound from the section "Cluster").
/// Without it the server holds every room itself and starts nothing of the cluster.
/// </summary>
public sealed class ClusterSettings
{
    /// <summary>
    /// The Redis server that keeps the list of nodes ("host:port", or any StackExchange.Redis configuration string).
    /// Empty: the nodes run on one machine and find each other through <see cref="PrimaryNodePort"/>.
    /// </summary>
    public string? Redis { get; set; }

    /// <summary>Nodes with the same id form one cluster.</summary>
    public string ClusterId { get; set; } = "brisolo";

    /// <summary>The port on which the nodes talk to each other, one per node.</summary>
    public int NodePort { get; set; } = 11111;

    /// <summary>
    /// Without Redis: the node port of the first node, which keeps the list of nodes for the others. Unset on the first
    /// node itself: its own <see cref="NodePort"/>.
    /// </summary>
    public int? PrimaryNodePort { get; set; }

    /// <summary>The address other nodes reach this node on; empty: loopback without Redis, else the machine's own.</summary>
    public string? AdvertisedAddress { get; set; }

    /// <summary>How often each node fetches the rooms and player counts of all nodes for its lobby.</summary>
    public int LobbyRefreshMilliseconds { get; set; } = 1000;

    /// <summary>
    /// How long a node may stay silent before the others count it as gone (its rooms end). Lower it only where the
    /// network is quick and steady: a node counted gone by mistake ends its rooms too.
    /// </summary>
    public int NodeProbeSeconds { get; set; } = 5;
}
