using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Tests.Support;

public static class TestServer
{
    /// <summary>
    /// A real server on a free loopback port. Its log lines go to <paramref name="log"/> when given, and are dropped
    /// otherwise to keep test output readable.
    /// </summary>
    public static Task<RunningServer> StartAsync(ServerLimits? limits = null, LogCapture? log = null, ServerWarmUpMode warmUp = ServerWarmUpMode.None) =>
        BrisoloServer.StartAsync("http://127.0.0.1:0", new BrisoloServerOptions
        {
            Accounts = Brisolo.Server.Accounts.AccountSettings.Temporary(),
            Limits = limits ?? new ServerLimits(),
            WarmUp = warmUp,
            ConfigureLogging = l =>
            {
                l.ClearProviders();
                if (log is not null)
                    l.AddProvider(log);
            },
        });

    public static Uri Hub(this RunningServer server, string path) => new(server.Address, path);
}
