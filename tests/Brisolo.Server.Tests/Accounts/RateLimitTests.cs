using System.Net;
using Brisolo.Protocol.Accounts;
using Brisolo.Server.Tests.Support;
using static Brisolo.Server.Tests.Support.AccountServer;

namespace Brisolo.Server.Tests.Accounts;

public sealed class RateLimitTests
{
    /// <summary>
    /// Sends a wrong password each time, so the answer is "1" until the limit steps in, whether or
    /// not the name exists.
    /// </summary>
    private static Task<HttpResponseMessage> LoginAsync(AccountServer service, string username) =>
        service.PostAsync(AccountPaths.Login, ("token", Token(Secrets.Login)), ("pass", Digest("falsch1")), ("username", username));

    [Fact]
    public async Task Logins_beyond_the_limit_of_one_address_get_429()
    {
        await using var service = await StartAsync(s => s.RateLimits.Login.PerAddress = 3);
        // Uses a different name each time so that the address is what the calls share. The fourth
        // call brings yet another name and is still refused.
        for (var i = 0; i < 3; i++)
            Assert.Equal("1", await (await LoginAsync(service, $"Spieler{i}")).Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.TooManyRequests, (await LoginAsync(service, "Spieler9")).StatusCode);
        // Other endpoint groups keep their own budget.
        Assert.Equal(0, await service.RegisterAsync("Anna", "geheim1", "anna@example.org"));
    }

    [Fact]
    public async Task Guest_name_requests_for_one_name_are_limited_while_other_names_go_on()
    {
        await using var service = await StartAsync(s => s.RateLimits.GuestName.PerName = 2);

        Assert.Equal(0, await service.GuestNameAsync("Gast1"));
        Assert.Equal(1, await service.GuestNameAsync("Gast1", previous: "Gast1"));
        Assert.Equal(HttpStatusCode.TooManyRequests,
            (await service.GetAsync(AccountPaths.GuestName, ("username", "Gast1"), ("hash", Secrets.GuestNameHashOf("Gast1")))).StatusCode);
        Assert.Equal(0, await service.GuestNameAsync("Gast2"));
    }
}
