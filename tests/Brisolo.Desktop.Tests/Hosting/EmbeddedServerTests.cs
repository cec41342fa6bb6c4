/*
 * Checks that starting a server at a URL where one already runs joins that one. Both copies get
 * the same URL, account folder and log, and only the first may own the server.
 */
using System.Net;
using System.Net.Sockets;
using Brisolo.Desktop.Hosting;
using Brisolo.Platform.Services;

namespace Brisolo.Desktop.Tests.Hosting;

public class EmbeddedServerTests
{
    [Fact]
    public async Task A_second_copy_joins_the_server_the_first_one_started()
    {
        var url = $"http://127.0.0.1:{FreePort()}";
        using var log = new Logger("test", null, toConsole: false);
        var accounts = Directory.CreateTempSubdirectory("brisolo-embedded-").FullName;
        await using var first = await EmbeddedServer.StartOrJoinAsync(url, accounts, log);
        // Disposed before first, as using declarations end in reverse order, so the joined copy
        // goes before the server's owner.
        await using var second = await EmbeddedServer.StartOrJoinAsync(url, accounts, log);

        Assert.True(first.IsOwnServer);
        Assert.False(second.IsOwnServer);
        Assert.Equal(first.Url, second.Url);
        using var http = new HttpClient();
        Assert.Equal("ok", await http.GetStringAsync(second.Url + "/health"));
    }

    private static int FreePort()
    {
        // Port 0 makes the system choose a free port. The probe is closed on return, which leaves
        // the port for the server to bind.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
