/*
 * Follows the cluster's membership snapshots until the host stops and hands each node found dead
 * to the room store, once per node.
 */
using Orleans;
using Orleans.Runtime;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Cluster;

/// <summary>Ends, for this node's members, the rooms of every node that the cluster counts as gone.</summary>
internal sealed class NodeWatch(IClusterMembershipService membership, ClusterRoomStore rooms, ILogger<NodeWatch> log)
    : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // A restarted silo gets a new generation in its address, so its next death is not mistaken
        // for this one.
        var gone = new HashSet<SiloAddress>();
        try
        {
            await foreach (var snapshot in membership.MembershipUpdates.WithCancellation(stoppingToken))
            {
                foreach (var (node, member) in snapshot.Members)
                {
                    // Later snapshots can list the same dead node again; Add then returns false.
                    // Living nodes never reach Add.
                    if (member.Status != SiloStatus.Dead || !gone.Add(node))
                        continue;
                    log.LogWarning("Node {Node} left the cluster; its rooms have ended", node);
                    rooms.HostGone(node);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // the node stops
        }
    }
}
