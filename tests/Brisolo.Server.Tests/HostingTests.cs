/*
 * Starts servers on the loopback address to check port binding: port zero must yield a real,
 * reachable port, and a taken port must surface as a typed exception.
 */
using Brisolo.Server.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Tests;

public sealed class HostingTests
{
    [Fact]
    public async Task Port_zero_binds_a_free_port_and_reports_it()
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient();

        Assert.NotEqual(0, server.Port);
        Assert.Equal("127.0.0.1", server.Address.Host);
        Assert.Equal("ok", await http.GetStringAsync(new Uri(server.Address, "/health")));
    }

    [Fact]
    public async Task A_taken_port_fails_with_an_exception_the_app_can_catch()
    {
        await using var first = await TestServer.StartAsync();
        // The first server still holds this port, so the second start must fail and report exactly
        // this URL.
        var url = $"http://127.0.0.1:{first.Port}";

        var failure = await Assert.ThrowsAsync<ServerPortInUseException>(
            () => BrisoloServer.StartAsync(url, new BrisoloServerOptions
        {
            Accounts = Brisolo.Server.Accounts.AccountSettings.Temporary(), ConfigureLogging = l => l.ClearProviders() }));

        Assert.Equal(url, failure.Url);
    }
}
