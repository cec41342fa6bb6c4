using System.Net;
using Brisolo.Protocol.Accounts;
using Brisolo.Server.Tests.Support;
using static Brisolo.Server.Tests.Support.AccountServer;

namespace Brisolo.Server.Tests.Accounts;

public sealed class DeletionTests
{
    private static Task<int> RequestDeletionAsync(AccountServer service, string username, string password, string? secret = null) =>
        service.PostCodeAsync(AccountPaths.Delete, ("token", Token(secret ?? Secrets.Delete)), ("pass", Digest(password)),
            ("username", username));

    [Fact]
    public async Task The_mailed_link_deletes_the_account_with_everything_stored_for_it()
    {
        await using var service = await StartAsync();
        Assert.Equal(0, await service.RegisterAsync("Anna", "geheim1", "anna@example.org"));
        Assert.Equal(0, await service.RegisterAsync("Bert", "geheim2", "bert@example.org"));
        Assert.Equal(0, await service.PostCodeAsync(AccountPaths.UpdateAvatars, ("token", Token(Secrets.UpdateAvatars)),
            ("pass", Digest("geheim1")), ("username", "Anna"), ("unlocked_avatars", "avatars_01;avatars_02;")));

        Assert.Equal(3, await RequestDeletionAsync(service, "Anna", "falsch1"));
        Assert.Equal(9, await RequestDeletionAsync(service, "Anna", "geheim1", Secrets.Login));
        Assert.Empty(service.Outbox());

        Assert.Equal(0, await RequestDeletionAsync(service, "Anna", "geheim1"));
        var mail = Assert.Single(service.Outbox());
        Assert.Equal("anna@example.org", Assert.Single(mail.To.Mailboxes).Address);
        // Nothing happens before the player confirms, not even when something fetches the link.
        var link = LinkIn(mail);
        var page = await service.Http.GetStringAsync(link);
        Assert.Contains("Anna", page);
        Assert.Equal(0, await service.LoginAsync("Anna", "geheim1"));

        var done = await service.SubmitPageAsync(link);
        Assert.Equal(HttpStatusCode.OK, done.StatusCode);
        Assert.Contains("gelöscht", await done.Content.ReadAsStringAsync());

        Assert.Equal(1, await service.LoginAsync("Anna", "geheim1"));
        Assert.Equal("3", await (await service.GetPlayerDataAsync("Anna", "geheim1")).Content.ReadAsStringAsync());
        Assert.Equal((1L, 0L, 0L), (service.Rows("accounts"), service.Rows("unlocked_avatars"), service.Rows("mail_links")));
        Assert.Equal(0, await service.LoginAsync("Bert", "geheim2"));
        Assert.Equal(HttpStatusCode.NotFound, (await service.SubmitPageAsync(link)).StatusCode);

        // The name and the address are free again.
        Assert.Equal(0, await service.RegisterAsync("anna", "anders1", "anna@example.org"));
    }

    [Fact]
    public async Task A_made_up_link_deletes_nothing()
    {
        await using var service = await StartAsync();
        Assert.Equal(0, await service.RegisterAsync("Anna", "geheim1", "anna@example.org"));
        Assert.Equal(0, await RequestDeletionAsync(service, "Anna", "geheim1"));
        var link = LinkIn(Assert.Single(service.Outbox()));

        var real = link.Query["?token=".Length..];
        // Changes the last character to a different one: a token ending in 'A' gets 'B', any other
        // ending gets 'A'. The result keeps the real length and differs in one place.
        var altered = real[..^1] + (real[^1] == 'A' ? 'B' : 'A');
        foreach (var token in new[] { "", "x", new string('A', 43), "' OR '1'='1", altered })
        {
            // Posts the token as a form field to the link's path without its query, so the real
            // token can't slip in through the address.
            var response = await service.Http.PostAsync(link.GetLeftPart(UriPartial.Path),
                new FormUrlEncodedContent([KeyValuePair.Create("token", token)]));
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        }

        Assert.Equal(0, await service.LoginAsync("Anna", "geheim1"));
    }
}
