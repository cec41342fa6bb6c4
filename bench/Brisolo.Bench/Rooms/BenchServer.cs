using Brisolo.Server;
using Microsoft.Extensions.Logging;

namespace Brisolo.Bench.Rooms;

/// <summary>The server as the benchmarks run it: a free loopback port, no log lines in the figures.</summary>
internal static class BenchServer
{
    /// <summary>With <paramref name="cluster"/>: one node of that cluster; with <paramref name="metrics"/>, metrics collected for /metrics.</summary>
    public static Task<RunningServer> StartAsync(ServerLimits limits, ClusterSettings? cluster = null, bool metrics = false) =>
        BrisoloServer.StartAsync("http://127.0.0.1:0", new BrisoloServerOptions
        {
            Accounts = Brisolo.Server.Accounts.AccountSettings.Temporary(), Limits = limits, ConfigureLogging = l => l.ClearProviders(),
            WarmUp = ServerWarmUpMode.BeforeStarted, Cluster = cluster, Metrics = new MetricsSettings { Enabled = metrics },
        });

    /// <summary>
    /// For a load whose thousands of clients all come from the one loopback address: the bounds of one address and of
    /// its network, made for a household and a site, are lifted; everything else stays as given.
    /// </summary>
    public static ServerLimits FromOneAddress(ServerLimits limits)
    {
        limits.MaxConnectionsPerAddress = int.MaxValue;
        limits.MaxConnectionsPerNetwork = int.MaxValue;
        limits.MaxRoomsPerAddress = int.MaxValue;
        limits.MaxBufferedBytesPerAddress = int.MaxValue;
        limits.MaxBufferedBytesPerNetwork = int.MaxValue;
        limits.MaxPendingBytesPerAddress = int.MaxValue;
        return limits;
    }
}
