using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Brisolo.Game.Tests.Shell;

/// <summary>A backend on a loopback port that answers the version page with a fixed text, or has no such page.</summary>
internal sealed class FakeBackend(WebApplication app, int port) : IAsyncDisposable
{
    public string Url => $"http://127.0.0.1:{port}";
    public string BaseUrl => Url + "/account/";

    public static async Task<FakeBackend> StartAsync(int port, string? versionAnswer)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        var app = builder.Build();
        if (versionAnswer != null) app.MapGet("/account/version.php", () => Results.Text(versionAnswer));
        await app.StartAsync();
        return new FakeBackend(app, port);
    }

    /// <summary>A loopback port nothing listens on (until a test starts something there).</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync() => await app.DisposeAsync();
}
