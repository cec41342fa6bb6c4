using Brisolo.Protocol.Accounts;
using Brisolo.Server.Accounts;
using Brisolo.Server.Tests.Support;
using Microsoft.Extensions.Configuration;
using static Brisolo.Server.Tests.Support.AccountServer;

namespace Brisolo.Server.Tests.Accounts;

public sealed class ServiceInfoTests
{
    [Fact]
    public async Task Version_and_news_come_from_the_settings_and_the_data_folder()
    {
        await using var service = await StartAsync(s => s.LatestVersion = 45);

        Assert.Equal(45, await service.GetCodeAsync(AccountPaths.Version));
        Assert.Equal("", await service.Http.GetStringAsync(AccountPaths.News));
        // The file is written while the service is running, so its text is read without a restart.
        // Before that the missing file gives an empty answer, and afterwards the final line break
        // is trimmed off.
        await File.WriteAllTextAsync(Path.Combine(service.Folder, "news.txt"), "3~Neue Karten!\n");
        Assert.Equal("3~Neue Karten!", await service.Http.GetStringAsync(AccountPaths.News));
    }

    [Fact]
    public async Task Configuration_keys_reach_the_service()
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Account:Tokens:Login"] = "ein-anderes-login-token-x",
            ["Account:GuestNameHash"] = "ein-anderer-gast-hash",
            ["Account:LatestVersion"] = "46",
            ["Account:AvatarNames:0"] = "herz_as",
            ["Account:AvatarNames:1"] = "laub_koenig",
            ["Account:RateLimits:Login:PerAddress"] = "1",
            ["Account:Lockout:FreeTriesFromNewAddresses"] = "7",
            ["Account:Hashing:Workers"] = "3",
        }).Build();
        var bound = AccountSettings.From(configuration);
        Assert.Equal(AccountSecrets.DefaultRegister, bound.Tokens.Register);
        Assert.Equal((1, 7, 5, 3), (bound.RateLimits.Login.PerAddress, bound.Lockout.FreeTriesFromNewAddresses,
            bound.Lockout.FreeTriesPerAddress, bound.Hashing.EffectiveWorkers));

        await using var service = await StartAsync(s =>
        {
            s.Tokens = bound.Tokens;
            s.GuestNameHash = bound.GuestNameHash;
            s.LatestVersion = bound.LatestVersion;
            s.AvatarNames = bound.AvatarNames;
        });

        Assert.Equal(46, await service.GetCodeAsync(AccountPaths.Version));
        Assert.Equal(0, await service.RegisterAsync("Anna", "geheim1", "anna@example.org"));
        Assert.Equal("herz_as", (await ProfileTests.PlayerDataAsync(service, "Anna", "geheim1")).GetProperty("avatar").GetString());
        Assert.Equal(0, await service.PostCodeAsync(AccountPaths.Login,
            ("token", Token("ein-anderes-login-token-x")), ("pass", Digest("geheim1")), ("username", "Anna")));
        Assert.Equal(9, await service.LoginAsync("Anna", "geheim1"));
        var hash = AccountSecrets.Md5Hex("ein-anderer-gast-hash" + "Gast1");
        Assert.Equal(0, await service.GuestNameAsync("Gast1", hash: hash));
        Assert.Equal(9, await service.GuestNameAsync("Gast2"));
    }
}
