using System.Net;
using System.Text;
using Brisolo.Protocol.Accounts;
using Brisolo.Server.Tests.Support;
using MimeKit;
using static Brisolo.Server.Tests.Support.AccountServer;

namespace Brisolo.Server.Tests.Accounts;

public sealed class RecoveryTests
{
    /// <summary>
    /// The field is called username but takes a mail address too, as it does in
    /// RecoverUsernameAsync.
    /// </summary>
    private static Task<int> RecoverPasswordAsync(AccountServer service, string input) =>
        service.GetCodeAsync(AccountPaths.PasswordRecovery, ("username", input), ("token", Token(Secrets.PasswordRecovery)));

    private static Task<int> RecoverUsernameAsync(AccountServer service, string input) =>
        service.GetCodeAsync(AccountPaths.UsernameRecovery, ("username", input), ("token", Token(Secrets.UsernameRecovery)));

    [Fact]
    public async Task A_reset_link_goes_to_the_stored_address_and_sets_the_password_once()
    {
        await using var service = await StartAsync();
        Assert.Equal(0, await service.RegisterAsync("Anna", "altesPw1", "anna@example.org"));

        Assert.Equal(1, await RecoverPasswordAsync(service, "Niemand"));
        // Empty input is treated like an unknown name: code 1 and no mail.
        Assert.Equal(1, await RecoverPasswordAsync(service, ""));
        Assert.Empty(service.Outbox());
        // Anna exists, but the token is made for the other recovery endpoint, so the answer is 9.
        Assert.Equal(9, await service.GetCodeAsync(AccountPaths.PasswordRecovery, ("username", "Anna"), ("token", Token(Secrets.UsernameRecovery))));

        Assert.Equal(0, await RecoverPasswordAsync(service, "anna"));
        var mail = Assert.Single(service.Outbox());
        Assert.Equal("anna@example.org", Assert.Single(mail.To.Mailboxes).Address);
        var link = LinkIn(mail);
        // The link must lead to the host and port of this test server, or the page requests below
        // would go elsewhere.
        Assert.Equal(service.Server.Address.Authority, link.Authority);

        var page = await service.Http.GetStringAsync(link);
        foreach (var text in new[] { "Neues Passwort", "Passwort wiederholen", "Speichern" })
            Assert.Contains(text, page);

        // Passwords that differ, and below a four-character one where five are required, give a
        // message on the page and leave the link usable. The successful submit further down relies
        // on that.
        var differ = await service.SubmitPageAsync(link, ("password", "neuesPw1"), ("password2", "neuesPw2"));
        Assert.Contains("Die Passwörter stimmen nicht überein.", await differ.Content.ReadAsStringAsync());
        var tooShort = await service.SubmitPageAsync(link, ("password", "abcd"), ("password2", "abcd"));
        Assert.Contains("mindestens 5 Zeichen", await tooShort.Content.ReadAsStringAsync());
        Assert.Equal(0, await service.LoginAsync("Anna", "altesPw1")); // failed attempts changed nothing

        var done = await service.SubmitPageAsync(link, ("password", "neuesPw1"), ("password2", "neuesPw1"));
        Assert.Equal(HttpStatusCode.OK, done.StatusCode);
        Assert.Contains("Dein Passwort wurde geändert. Du kannst dich jetzt in Brisolo anmelden.", await done.Content.ReadAsStringAsync());
        // The app sends the MD5 of the typed password; the page stored it in that form.
        Assert.Equal(0, await service.LoginAsync("Anna", "neuesPw1"));
        Assert.Equal(1, await service.LoginAsync("Anna", "altesPw1"));

        // The first success used the link up: submitting and opening it both give 404, and the
        // login below shows that the password from this attempt wasn't stored.
        var again = await service.SubmitPageAsync(link, ("password", "drittesPw"), ("password2", "drittesPw"));
        Assert.Equal(HttpStatusCode.NotFound, again.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await service.Http.GetAsync(link)).StatusCode);
        Assert.Equal(0, await service.LoginAsync("Anna", "neuesPw1"));

        var stored = service.StoredBytes();
        // Searches the stored bytes for the password and for the digest the app sends; -1 means
        // not found. What is stored must therefore differ from both, though logins are checked
        // against it.
        foreach (var secret in new[] { "neuesPw1", Digest("neuesPw1") })
            Assert.Equal(-1, stored.AsSpan().IndexOf(Encoding.UTF8.GetBytes(secret)));
        // Cuts "?token=" off the query and makes sure that no log line contains the token itself.
        Assert.DoesNotContain(service.Log.Lines, l => l.Contains(link.Query.TrimStart('?')["token=".Length..]));
    }

    [Fact]
    public async Task A_second_reset_link_dies_when_the_first_is_used()
    {
        await using var service = await StartAsync();
        Assert.Equal(0, await service.RegisterAsync("Anna", "altesPw1", "anna@example.org"));
        Assert.Equal(0, await RecoverPasswordAsync(service, "Anna"));
        // Asks by address this time, so that both links belong to one account though it was named
        // in two ways.
        Assert.Equal(0, await RecoverPasswordAsync(service, "anna@example.org"));
        var (first, second) = (LinkIn(service.Outbox()[0]), LinkIn(service.Outbox()[1]));

        // The link from the later mail is used, and this also voids the unused one from the
        // earlier mail.
        Assert.Equal(HttpStatusCode.OK, (await service.SubmitPageAsync(second, ("password", "neuesPw1"), ("password2", "neuesPw1"))).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await service.SubmitPageAsync(first, ("password", "anderes1"), ("password2", "anderes1"))).StatusCode);
        Assert.Equal(0, await service.LoginAsync("Anna", "neuesPw1"));
    }

    [Fact]
    public async Task A_new_address_or_a_new_password_revokes_every_open_link()
    {
        await using var service = await StartAsync();
        Assert.Equal(0, await service.RegisterAsync("Anna", "altesPw1", "anna@example.org"));
        Task<int> Update(string previous, string password, string username, string email) =>
            service.PostCodeAsync(AccountPaths.UpdatePlayerData, ("token", Token(Secrets.UpdatePlayerData)), ("pass", Digest(password)),
                ("prev_username", previous), ("username", username), ("email", email), ("region", "0"), ("avatar", "avatars_00"));
        Task<int> RequestDeletion(string username, string password) =>
            service.PostCodeAsync(AccountPaths.Delete, ("token", Token(Secrets.Delete)), ("pass", Digest(password)), ("username", username));
        async Task<HttpStatusCode[]> Pages(params Uri[] links) =>
            await Task.WhenAll(links.Select(async l => (await service.Http.GetAsync(l)).StatusCode));

        Assert.Equal(0, await RecoverPasswordAsync(service, "Anna"));
        Assert.Equal(0, await RequestDeletion("Anna", "altesPw1"));
        var toOldAddress = service.Outbox().Select(LinkIn).ToArray();
        // A new name, or the address in other letter case, is the same mailbox: the links stay.
        Assert.Equal(0, await Update("Anna", "altesPw1", "Annika", "ANNA@example.org"));
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK], await Pages(toOldAddress));
        Assert.Equal(0, await Update("Annika", "altesPw1", "Annika", "neu@example.org"));
        Assert.Equal([HttpStatusCode.NotFound, HttpStatusCode.NotFound], await Pages(toOldAddress));

        Assert.Equal(0, await RecoverPasswordAsync(service, "Annika"));
        Assert.Equal(0, await RequestDeletion("Annika", "altesPw1"));
        var (reset, deletion) = (LinkIn(service.Outbox()[2]), LinkIn(service.Outbox()[3]));
        Assert.Equal(HttpStatusCode.OK, (await service.SubmitPageAsync(reset, ("password", "neuesPw1"), ("password2", "neuesPw1"))).StatusCode);
        // Whoever asked for the deletion knew the old password.
        Assert.Equal(HttpStatusCode.NotFound, (await service.SubmitPageAsync(deletion)).StatusCode);
        Assert.Equal(0, await service.LoginAsync("Annika", "neuesPw1"));
        Assert.Equal(0L, service.Rows("mail_links"));
    }

    [Fact]
    public async Task The_user_name_is_mailed_when_asked_for_by_name_or_address()
    {
        await using var service = await StartAsync();
        Assert.Equal(0, await service.RegisterAsync("Anna", "geheim1", "Anna.B@example.org"));

        Assert.Equal(1, await RecoverUsernameAsync(service, "nobody@example.org"));
        // Spaces around the input and a different case still find the account. The mail goes to
        // the address as it was registered, not as it was typed here.
        Assert.Equal(0, await RecoverUsernameAsync(service, " anna.b@EXAMPLE.org "));
        Assert.Equal(0, await RecoverUsernameAsync(service, "ANNA"));

        var mails = service.Outbox();
        // Two mails for three requests: the unknown address sent none.
        Assert.Equal(2, mails.Count);
        Assert.All(mails, m =>
        {
            Assert.Equal("Anna.B@example.org", Assert.Single(m.To.Mailboxes).Address);
            Assert.Contains("Anna", m.TextBody);
        });
    }

    [Fact]
    public async Task Recovery_mails_are_limited_per_account_however_it_is_named()
    {
        await using var service = await StartAsync(s => s.RateLimits.Recovery.PerName = 2);
        Assert.Equal(0, await service.RegisterAsync("Anna", "geheim1", "anna@example.org"));
        Assert.Equal(0, await service.RegisterAsync("Bert", "geheim2", "bert@example.org"));

        Assert.Equal(0, await RecoverPasswordAsync(service, "Anna"));
        // Asks the other endpoint and by address, yet counts against the same budget of 2, so the
        // third request for Anna is refused.
        Assert.Equal(0, await RecoverUsernameAsync(service, "anna@example.org"));
        var refused = await service.GetAsync(AccountPaths.PasswordRecovery, ("username", "ANNA"), ("token", Token(Secrets.PasswordRecovery)));
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);

        Assert.Equal(0, await RecoverPasswordAsync(service, "Bert"));
        // Two mails to Anna and one to Bert; the refused request sent none.
        Assert.Equal(3, service.Outbox().Count);
    }
}
