using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Tests.Cluster;

/// <summary>How the nodes of a test cluster find each other.</summary>
public enum Membership
{
    /// <summary>Through a redis-server of the cluster's own, as on several machines.</summary>
    Redis,

    /// <summary>Without Redis, through the first node, as two nodes on one machine do.</summary>
    FirstNode,
}

/// <summary>Several servers on loopback ports forming one cluster, the first of them started first.</summary>
public sealed class ClusterNodes : IAsyncDisposable
{
    private readonly RedisServer? _redis;
    private readonly string _clusterId = "test-" + Guid.NewGuid().ToString("N");
    private readonly List<RunningServer?> _nodes = [];
    private int? _firstNodePort;

    private ClusterNodes(RedisServer? redis) => _redis = redis;

    public RunningServer this[int index] => _nodes[index] ?? throw new InvalidOperationException($"Node {index} was stopped.");

    /// <summary>The lobby refreshes and a gone node is noticed quickly, so a test waits little for either.</summary>
    public static async Task<ClusterNodes> StartAsync(
        int count, ServerLimits? limits = null, Action<ILoggingBuilder>? logging = null, Membership membership = Membership.Redis,
        ServerWarmUpMode warmUp = ServerWarmUpMode.None)
    {
        var nodes = new ClusterNodes(membership == Membership.Redis ? await RedisServer.StartAsync() : null);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var bound = 0;
                nodes._nodes.Add(await LoopbackPorts.StartAsync(port =>
                {
                    bound = port;
                    return BrisoloServer.StartAsync("http://127.0.0.1:0", new BrisoloServerOptions
                    {
                        Accounts = Brisolo.Server.Accounts.AccountSettings.Temporary(),
                        Limits = limits ?? new ServerLimits(),
                        ConfigureLogging = logging ?? (l => l.ClearProviders()),
                        Cluster = nodes.Settings(port),
                        WarmUp = warmUp,
                    });
                }));
                nodes._firstNodePort ??= bound;
            }
        }
        catch
        {
            await nodes.DisposeAsync();
            throw;
        }

        return nodes;
    }

    /// <summary>
    /// A node's settings on <paramref name="nodePort"/>: with Redis, all alike; without, the first node names only its
    /// own port and the later ones name the first's.
    /// </summary>
    private ClusterSettings Settings(int nodePort) => new()
    {
        Redis = _redis?.ConnectionString,
        ClusterId = _clusterId,
        NodePort = nodePort,
        PrimaryNodePort = _redis is null ? _firstNodePort : null,
        AdvertisedAddress = _redis is null ? null : "127.0.0.1",
        LobbyRefreshMilliseconds = 100,
        NodeProbeSeconds = 1,
    };

    /// <summary>One more node of this cluster, in a process of its own, with further settings of its command line.</summary>
    public Task<NodeProcess> StartProcessAsync(params string[] settings) =>
        LoopbackPorts.StartAsync(port => NodeProcess.StartAsync(Settings(port), settings));

    /// <summary>The node goes away, with every room it holds.</summary>
    public async Task StopAsync(int index)
    {
        var node = this[index];
        _nodes[index] = null;
        await node.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var node in _nodes)
        {
            if (node is not null)
                await node.DisposeAsync();
        }

        if (_redis is not null)
            await _redis.DisposeAsync();
    }
}
