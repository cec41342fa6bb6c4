/*
 * Checks that a web request and a room connection started too early are held back until the
 * device's ServerReady task completes. The test picks a free port, starts both against it, sees
 * them still pending, then starts the server on that same port and completes the task.
 */
using System.Net;
using System.Net.Sockets;
using Brisolo.Platform.Engine;
using Brisolo.Server;
using Microsoft.Extensions.Logging;

namespace Brisolo.Platform.Tests.Net;

/// <summary>The desktop app shows its first screen while its own server still starts.</summary>
public sealed class ServerReadyTests
{
    [Fact]
    public async Task A_web_request_and_a_room_connection_made_before_the_server_listens_wait_for_it_instead_of_failing()
    {
        var url = $"http://127.0.0.1:{FreePort()}";
        var ready = new TaskCompletionSource();
        using var device = new Device(new DeviceOptions { Name = "early" });
        device.ServerReady = ready.Task;

        var health = device.Web.Get(url + "/health");
        device.Network.Connect(url, "early", "test-1");
        // Nothing listens yet: without the wait, both would have been refused by now.
        Run(device, TimeSpan.FromMilliseconds(300), () => false);
        Assert.False(health.IsDone);
        Assert.False(device.Network.IsConnected);

        await using var server = await BrisoloServer.StartAsync(url, new BrisoloServerOptions
        {
            Accounts = Brisolo.Server.Accounts.AccountSettings.Temporary(), ConfigureLogging = l => l.SetMinimumLevel(LogLevel.Warning) });
        // StartAsync has returned, so the server accepts connections; completing the task earlier
        // would release both into a refusal.
        ready.SetResult();
        Run(device, TimeSpan.FromSeconds(15), () => health.IsDone && device.Network.IsConnected);
        Assert.True(health.Succeeded, health.Error);
        Assert.True(device.Network.IsConnected);
    }

    /// <summary>
    /// Reaching the limit is no failure here: the loop just ends and the caller's assertions
    /// decide. With a condition that stays false it ticks for the whole time.
    /// </summary>
    private static void Run(Device device, TimeSpan limit, Func<bool> done)
    {
        var end = DateTime.UtcNow + limit;
        while (!done() && DateTime.UtcNow < end)
        {
            device.Tick(1 / 60.0);
            Thread.Sleep(2);
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
