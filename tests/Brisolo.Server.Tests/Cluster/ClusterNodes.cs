using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Tests.Cluster;

/// <summary>Several servers on loopback ports forming one cluster through a Redis server of their own.</summary>
public sealed class ClusterNodes : IAsyncDisposable
{
    private readonly RedisServer _redis;
    private readonly string _clusterId;
    private readonly List<RunningServer?> _nodes;

    private ClusterNodes(RedisServer redis, string clusterId, List<RunningServer?> nodes)
    {
        _redis = redis;
        _clusterId = clusterId;
        _nodes = nodes;
    }

    public RunningServer this[int index] => _nodes[index] ?? throw new InvalidOperationException($"Node {index} was stopped.");

    /// <summary>The lobby refreshes and a gone node is noticed quickly, so a test waits little for either.</summary>
    public static async Task<ClusterNodes> StartAsync(int count, ServerLimits? limits = null, Action<ILoggingBuilder>? logging = null)
    {
        var redis = await RedisServer.StartAsync();
        var clusterId = "test-" + Guid.NewGuid().ToString("N");
        var nodes = new List<RunningServer?>();
        try
        {
            for (var i = 0; i < count; i++)
            {
                nodes.Add(await BrisoloServer.StartAsync("http://127.0.0.1:0", new BrisoloServerOptions
                {
                    Accounts = Brisolo.Server.Accounts.AccountSettings.Temporary(),
                    Limits = limits ?? new ServerLimits(),
                    ConfigureLogging = logging ?? (l => l.ClearProviders()),
                    Cluster = Settings(redis, clusterId),
                }));
            }
        }
        catch
        {
            foreach (var node in nodes)
                await node!.DisposeAsync();
            await redis.DisposeAsync();
            throw;
        }

        return new ClusterNodes(redis, clusterId, nodes);
    }

    public static ClusterSettings Settings(RedisServer redis, string clusterId) => new()
    {
        Redis = redis.ConnectionString,
        ClusterId = clusterId,
        NodePort = RedisServer.FreePort(),
        AdvertisedAddress = "127.0.0.1",
        LobbyRefreshMilliseconds = 100,
        NodeProbeSeconds = 1,
    };

    /// <summary>One more node of this cluster, in a process of its own.</summary>
    public Task<NodeProcess> StartProcessAsync() => NodeProcess.StartAsync(Settings(_redis, _clusterId));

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

        await _redis.DisposeAsync();
    }
}
