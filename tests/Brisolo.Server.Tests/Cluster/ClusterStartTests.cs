using Brisolo.Protocol;
using Brisolo.Server.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Tests.Cluster;

/// <summary>Nodes as the README starts them: each comes up, rehearses its first players' work, and holds rooms.</summary>
public sealed class ClusterStartTests
{
    [Fact]
    public async Task The_first_node_started_with_only_a_node_port_of_its_own_runs_alone_is_ready_and_holds_rooms()
    {
        await using var first = await LoopbackPorts.StartAsync(port =>
            NodeProcess.StartAsync(new ClusterSettings { NodePort = port, ClusterId = "test-" + Guid.NewGuid().ToString("N") }));
        using var http = new HttpClient { BaseAddress = first.Address };
        Assert.Equal("Healthy", await http.GetStringAsync("/health/ready"));
        await using var anna = await RoomClient.ConnectAsync(first.Address, "Anna");

        await anna.CreateRoomAsync("Allein");
        Assert.True((await anna.RpcAsync(1, "RPC_Da", NetValue.Of(1))).IsOk);
    }

    [Fact]
    public async Task A_node_whose_node_port_is_taken_fails_with_the_exception_the_server_reports()
    {
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        var port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;

        var failure = await Assert.ThrowsAsync<ServerPortInUseException>(() => BrisoloServer.StartAsync("http://127.0.0.1:0", new BrisoloServerOptions
        {
            Accounts = Brisolo.Server.Accounts.AccountSettings.Temporary(),
            ConfigureLogging = l => l.ClearProviders(),
            Cluster = new ClusterSettings { NodePort = port, ClusterId = "test-" + Guid.NewGuid().ToString("N") },
        }));

        Assert.Equal($"node port {port}", failure.Url);
    }

    [Theory]
    [InlineData(Membership.Redis)]
    [InlineData(Membership.FirstNode)]
    public async Task Every_node_rehearses_a_late_join_before_it_takes_players(Membership membership)
    {
        var log = new LogCapture();
        await using var nodes = await ClusterNodes.StartAsync(2, logging: l => l.ClearProviders().AddProvider(log), membership: membership,
            warmUp: ServerWarmUpMode.BeforeStarted);

        var warmUps = log.Lines.Where(l => l.StartsWith("Prepared ", StringComparison.Ordinal) || l.StartsWith("Warming up", StringComparison.Ordinal)).ToList();
        Assert.True(warmUps.Count == 2 && warmUps.All(l => l.StartsWith("Prepared ", StringComparison.Ordinal)), string.Join("\n", warmUps));
    }
}
