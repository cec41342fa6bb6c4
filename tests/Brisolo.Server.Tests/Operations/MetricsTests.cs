using System.Net;
using System.Text.RegularExpressions;
using Brisolo.Protocol;
using Brisolo.Protocol.Accounts;
using Brisolo.Server.Accounts;
using Brisolo.Server.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Tests.Operations;

public sealed class MetricsTests
{
    [Fact]
    public async Task Metrics_answer_in_prometheus_text_with_the_servers_instruments_and_the_runtimes_and_aspnetcores()
    {
        await using var server = await StartAsync(new MetricsSettings { Enabled = true });
        using var http = new HttpClient { BaseAddress = server.Address };
        var accounts = new AccountClient(new HttpClient { BaseAddress = new Uri(server.Address, AccountPaths.BasePath) });
        Assert.Equal(0, await accounts.RegisterAsync("Anna", "geheim1", "anna@example.com"));
        Assert.Equal(0, await accounts.LoginAsync("Anna", "geheim1"));
        Assert.Equal(1, await accounts.LoginAsync("Anna", "falsch1"));
        await using var host = await RoomClient.ConnectAsync(server, "Bert");
        await using var guest = await RoomClient.ConnectAsync(server, "Cleo");
        var room = await host.CreateRoomAsync("Stube", maxPlayers: 2);
        Assert.Equal(ErrorCode.RoomNotFound, (await guest.TryJoinAsync("Nirgends")).Error);
        await guest.JoinRoomAsync("Stube");
        await using var chat = await ChatClient.ConnectAsync(server, "Bert");
        Assert.True((await chat.SubscribeAsync("Stube", room.ChatTicket)).IsOk);
        Assert.True((await chat.PublishAsync("Stube", "Servus")).IsOk);

        var text = await http.GetStringAsync("/metrics");

        foreach (var (name, label) in new[]
        {
            ("brisolo_connections", "hub=\"room\""),
            ("brisolo_connections", "hub=\"chat\""),
            ("brisolo_rooms_active", ""),
            ("brisolo_rooms_players", ""),
            ("brisolo_deliveries_total", ""),
            ("brisolo_calls_refused_total", "reason=\"RoomNotFound\""),
            ("brisolo_chat_lines_total", ""),
            ("brisolo_logins_total", "outcome=\"ok\""),
            ("brisolo_logins_total", "outcome=\"wrong\""),
            ("brisolo_accounts_pass_hash_duration_seconds_bucket", "le=\"0.1\""),
            ("kestrel_active_connections", ""),
            ("http_server_request_duration_seconds_bucket", ""),
            ("dotnet_gc_collections_total", ""),
        })
        {
            Assert.True(Regex.IsMatch(text, $@"(?m)^{name}\{{[^}}]*{Regex.Escape(label)}"), $"{name} {label} in\n{text}");
        }

        Assert.Matches(@"(?m)^brisolo_rooms_active\{[^}]*\} 1(\s|$)", text);
        Assert.Matches(@"(?m)^brisolo_rooms_players\{[^}]*\} 2(\s|$)", text);
    }

    [Fact]
    public async Task A_spent_rate_limit_is_counted_by_its_limit_on_the_server_that_refused_alone()
    {
        await using var server = await StartAsync(new MetricsSettings { Enabled = true }, a => a.RateLimits.Login.PerAddress = 1);
        // Another server in the same process, as in a benchmark of several nodes: what it refuses is not this one's.
        await using var other = await StartAsync(new MetricsSettings(), a => a.RateLimits.Login.PerAddress = 1);
        foreach (var refusing in new[] { server, other })
        {
            var accounts = new AccountClient(new HttpClient { BaseAddress = new Uri(refusing.Address, AccountPaths.BasePath) });
            await accounts.LoginAsync("Anna", "geheim1");
            Assert.Equal(HttpStatusCode.TooManyRequests, (await accounts.PostAsync(AccountPaths.Login, ("token", "x"))).StatusCode);
        }

        using var http = new HttpClient { BaseAddress = server.Address };
        Assert.Matches("(?m)^brisolo_rate_limit_refusals_total\\{[^}]*limit=\"login\"[^}]*\\} 1(\\s|$)", await http.GetStringAsync("/metrics"));
    }

    [Fact]
    public async Task Without_the_setting_there_are_no_metrics_and_with_an_address_of_their_own_only_there()
    {
        await using (var off = await StartAsync(new MetricsSettings()))
        {
            using var http = new HttpClient { BaseAddress = off.Address };
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/metrics")).StatusCode);
        }

        var port = Cluster.RedisServer.FreePort();
        await using var own = await StartAsync(new MetricsSettings { Enabled = true, Url = $"http://127.0.0.1:{port}" });
        using var game = new HttpClient { BaseAddress = own.Address };
        using var scraper = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
        Assert.NotEqual(port, own.Port);
        Assert.Equal(HttpStatusCode.NotFound, (await game.GetAsync("/metrics")).StatusCode);
        Assert.Contains("# TYPE brisolo_connections gauge", await scraper.GetStringAsync("/metrics"));
    }

    private static Task<RunningServer> StartAsync(MetricsSettings metrics, Action<AccountSettings>? accounts = null)
    {
        var settings = AccountSettings.Temporary();
        accounts?.Invoke(settings);
        return BrisoloServer.StartAsync("http://127.0.0.1:0", new BrisoloServerOptions
        {
            Accounts = settings,
            Metrics = metrics,
            ConfigureLogging = l => l.ClearProviders(),
        });
    }
}
