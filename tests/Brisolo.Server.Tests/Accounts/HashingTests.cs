using System.Net;
using Brisolo.Protocol.Accounts;
using Brisolo.Server.Tests.Support;
using static Brisolo.Server.Tests.Support.AccountServer;

namespace Brisolo.Server.Tests.Accounts;

public sealed class HashingTests
{
    [Fact]
    public async Task Log_ins_from_many_addresses_at_once_wait_for_the_few_workers_and_those_beyond_the_line_get_429()
    {
        await using var service = await StartAsync(s => (s.Hashing.Workers, s.Hashing.MaxWaiting) = (1, 1));
        Assert.Equal(0, await service.RegisterAsync("Anna", "geheim1", "anna@example.org"));
        var clients = Enumerable.Range(10, 40).Select(i => service.From(FromAddress.Loopback((byte)i))).ToList();
        // Their connections are open before, so that the log-ins arrive together.
        await Task.WhenAll(clients.Select(c => c.GetCodeAsync(AccountPaths.Version)));

        var answers = await Task.WhenAll(clients.Select(async (client, i) =>
        {
            var response = await client.PostAsync(AccountPaths.Login, ("token", Token(Secrets.Login)), ("pass", Digest("falsch1")),
                ("username", $"Spieler{i}"));
            return response.StatusCode == HttpStatusCode.TooManyRequests ? "429" : await response.Content.ReadAsStringAsync();
        }));

        Assert.Contains("1", answers);
        Assert.Contains("429", answers);
        Assert.All(answers, a => Assert.True(a is "1" or "429", a));
        // Once the line is empty again, every check goes through.
        Assert.Equal(0, await service.LoginAsync("Anna", "geheim1"));
        Assert.Equal(0, await service.RegisterAsync("Bert", "geheim2", "bert@example.org"));
    }
}
