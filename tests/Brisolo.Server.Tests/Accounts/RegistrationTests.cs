using System.Net;
using System.Text;
using Brisolo.Protocol.Accounts;
using Brisolo.Server.Tests.Support;
using static Brisolo.Server.Tests.Support.AccountServer;

namespace Brisolo.Server.Tests.Accounts;

public sealed class RegistrationTests
{
    [Fact]
    public async Task Registration_and_login_answer_the_codes_the_app_acts_on()
    {
        await using var service = await StartAsync();

        Assert.Equal(0, await service.RegisterAsync("Anna", "geheim1", "anna@example.org", newsletter: "1"));
        Assert.Equal(1, await service.RegisterAsync("ANNA", "anders1", "other@example.org")); // names are one regardless of case
        Assert.Equal(5, await service.RegisterAsync("Bert", "geheim2", "Anna@Example.ORG"));
        Assert.Equal(0, await service.RegisterAsync("Bert", "geheim2", "bert@example.org"));

        Assert.Equal(0, await service.LoginAsync("Anna", "geheim1"));
        Assert.Equal(0, await service.LoginAsync("anna", "geheim1"));
        Assert.Equal(1, await service.LoginAsync("Anna", "geheim2"));
        Assert.Equal(1, await service.LoginAsync("Cora", "geheim1"));
        // The app sends the name untrimmed; it is the name it shows as.
        Assert.Equal(0, await service.LoginAsync("Anna ", "geheim1"));
    }

    [Fact]
    public async Task A_wrong_token_is_refused_with_a_code_no_screen_reads_as_success()
    {
        await using var service = await StartAsync();
        Assert.Equal(0, await service.RegisterAsync("Anna", "geheim1", "anna@example.org"));

        // Each endpoint's token belongs to that endpoint only.
        Assert.Equal(9, await service.PostCodeAsync(AccountPaths.Login,
            ("token", Token(Secrets.Register)), ("pass", Digest("geheim1")), ("username", "Anna")));
        Assert.Equal(9, await service.PostCodeAsync(AccountPaths.Register,
            ("token", Token(Secrets.Login)), ("pass", Digest("x1234")), ("email", "b@example.org"), ("is_newsletter", "0"), ("username", "Bert")));
        // The token is compared with regard to case, so the right login token in uppercase is
        // refused just like a missing one in the next request.
        Assert.Equal(9, await service.PostCodeAsync(AccountPaths.Login,
            ("token", Token(Secrets.Login).ToUpperInvariant()), ("pass", Digest("geheim1")), ("username", "Anna")));
        Assert.Equal(9, await service.PostCodeAsync(AccountPaths.Login, ("pass", Digest("geheim1")), ("username", "Anna")));
        // Bert's registration above carried the login token. A 1 here shows that it was turned
        // down before an account was created.
        Assert.Equal(1, await service.LoginAsync("Bert", "x1234"));
    }

    [Fact]
    public async Task Hostile_and_malformed_fields_change_nothing()
    {
        await using var service = await StartAsync();
        Assert.Equal(0, await service.RegisterAsync("Anna", "geheim1", "anna@example.org"));

        var refused = new (string Case, string Username, string Email, string Pass, string Newsletter)[]
        {
            ("quote", "x' OR '1'='1", "x@example.org", Digest("a1234"), "0"),
            ("statement", "Robert'); DROP TABLE accounts;--", "r@example.org", Digest("a1234"), "0"),
            ("e-mail quote", "Mallory", "m'); DELETE FROM accounts;--@example.org", Digest("a1234"), "0"),
            ("space", "Anna Maria", "am@example.org", Digest("a1234"), "0"),
            ("empty", "", "e@example.org", Digest("a1234"), "0"),
            ("21 letters", new string('a', 21), "l@example.org", Digest("a1234"), "0"),
            ("oversized", new string('a', 10_000), "o@example.org", Digest("a1234"), "0"),
            ("no domain", "Dora", "dora@", Digest("a1234"), "0"),
            ("one-letter top level", "Dora", "dora@example.d", Digest("a1234"), "0"),
            ("header injection", "Dora", "dora@example.org\r\nBcc: all@example.org", Digest("a1234"), "0"),
            ("final line break", "Dora", "dora@example.org\n", Digest("a1234"), "0"),
            ("long e-mail", "Dora", new string('d', 250) + "@example.org", Digest("a1234"), "0"),
            ("password as typed", "Dora", "dora@example.org", "a1234", "0"),
            ("uppercase digest", "Dora", "dora@example.org", Digest("a1234").ToUpperInvariant(), "0"),
            ("newsletter", "Dora", "dora@example.org", Digest("a1234"), "2"),
        };
        foreach (var c in refused)
        {
            var code = await service.PostCodeAsync(AccountPaths.Register, ("token", Token(Secrets.Register)),
                ("pass", c.Pass), ("email", c.Email), ("is_newsletter", c.Newsletter), ("username", c.Username));
            Assert.True(code == 9, $"{c.Case}: {code}");
        }

        foreach (var name in new[] { "Anna' --", "Anna' OR '1'='1", "%", "Ann_" })
            Assert.Equal(1, await service.LoginAsync(name, "falsch"));
        Assert.Equal(1, service.Rows("accounts"));
        Assert.Equal(0, await service.LoginAsync("Anna", "geheim1"));
        // A decomposed umlaut is the umlaut it shows as.
        Assert.Equal(0, await service.RegisterAsync("Jo\u0308rg", "a1234", "joerg@example.org"));
        Assert.Equal(1, await service.RegisterAsync("Jörg", "a1234", "joerg2@example.org"));
    }

    [Fact]
    public async Task Addresses_the_app_accepts_are_accepted_and_a_backtracking_trap_is_refused()
    {
        await using var service = await StartAsync();
        var accepted = new[]
        {
            "max.mustermann+watten@gmail.com", "a@b.online", "x@1und1.de", "a@b.c.de", "ä@mail.de",
            "first.last@sub.domain.example", "anna_b-c@example.museum", "z@192.168.1.20",
        };
        // The index makes the names Spieler0 to Spieler7 distinct, so a failure is down to the
        // address, which is also the assertion's message.
        for (var i = 0; i < accepted.Length; i++)
            Assert.True(await service.RegisterAsync($"Spieler{i}", "a1234", accepted[i]) == 0, accepted[i]);

        // With a backtracking engine this one address takes longer than the test run.
        var trap = "a@" + string.Concat(Enumerable.Repeat("aaaaaaaaaa.", 20)) + "1";
        Assert.Equal(9, await service.RegisterAsync("Falle", "a1234", trap));
    }

    [Fact]
    public async Task An_oversized_body_is_refused_unread()
    {
        await using var service = await StartAsync();
        var response = await service.PostAsync(AccountPaths.Login,
            ("token", Token(Secrets.Login)), ("pass", new string('0', 64 * 1024)), ("username", "Anna"));
        var body = await response.Content.ReadAsStringAsync();
        // Either outcome will do: status 413 from the web server's size limit or the service's own
        // code 9. What must not happen is that 64 KiB of password is handled as a login attempt.
        Assert.True(response.StatusCode == HttpStatusCode.RequestEntityTooLarge || body == "9", $"{response.StatusCode} {body}");
    }

    [Fact]
    public async Task Neither_the_password_nor_the_digest_as_sent_reaches_the_file_or_the_log()
    {
        await using var service = await StartAsync();
        const string password = "Brisolo-Geheimnis-7";
        // Registration, login and a profile read run before anything is inspected, so a secret
        // leaked by one of these routes would already be in the file or the log.
        Assert.Equal(0, await service.RegisterAsync("Anna", password, "anna@example.org"));
        Assert.Equal(0, await service.LoginAsync("Anna", password));
        Assert.Equal("anna@example.org", (await ProfileTests.PlayerDataAsync(service, "Anna", password)).GetProperty("email").GetString());

        var stored = service.StoredBytes();
        Assert.Contains("anna@example.org", Encoding.UTF8.GetString(stored)); // the file is the right one
        foreach (var secret in new[] { password, Digest(password) })
        {
            // IndexOf gives -1 when the bytes do not occur. UTF-8 and UTF-16 are both searched
            // because text could be stored in either form. The log check ignores case, so a digest
            // written in uppercase hex would be found as well.
            Assert.Equal(-1, stored.AsSpan().IndexOf(Encoding.UTF8.GetBytes(secret)));
            Assert.Equal(-1, stored.AsSpan().IndexOf(Encoding.Unicode.GetBytes(secret)));
            Assert.DoesNotContain(service.Log.Lines, l => l.Contains(secret, StringComparison.OrdinalIgnoreCase));
        }

        Assert.DoesNotContain(service.Log.Lines, l => l.Contains(Token(Secrets.Login)));
    }
}
