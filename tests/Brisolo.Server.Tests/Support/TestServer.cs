using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Tests.Support;

public static class TestServer
{
    /// <summary>A real server on a free loopback port; logs are dropped to keep test output readable.</summary>
    public static Task<RunningServer> StartAsync(ServerLimits? limits = null) =>
        BrisoloServer.StartAsync("http://127.0.0.1:0", new BrisoloServerOptions
        {
            Accounts = Brisolo.Server.Accounts.AccountSettings.Temporary(),
            Limits = limits ?? new ServerLimits(),
            ConfigureLogging = l => l.ClearProviders(),
        });

    public static Uri Hub(this RunningServer server, string path) => new(server.Address, path);
}
