using System.Text.Json;
using Brisolo.Protocol.Accounts;
using Brisolo.Server.Tests.Support;
using static Brisolo.Server.Tests.Support.AccountServer;

namespace Brisolo.Server.Tests.Accounts;

public sealed class ProfileTests
{
    /// <summary>
    /// Reads a profile that is expected to exist. The JsonDocument must stay undisposed, because
    /// the returned element reads from it and would throw ObjectDisposedException afterwards. A
    /// bare code such as "3" is valid JSON too, so it would get through the parse and fail later,
    /// at GetProperty.
    /// </summary>
    public static async Task<JsonElement> PlayerDataAsync(AccountServer service, string username, string password)
    {
        var response = await service.GetPlayerDataAsync(username, password);
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
    }

    /// <summary>
    /// The account is found by the previous name and its password; username and email are the new
    /// values. Region is a string so that tests can send values that aren't numbers.
    /// </summary>
    private static Task<int> UpdateAsync(AccountServer service, string previous, string password,
        string username, string email, string region = "0", string avatar = "avatars_00") =>
        service.PostCodeAsync(AccountPaths.UpdatePlayerData, ("token", Token(Secrets.UpdatePlayerData)),
            ("pass", Digest(password)), ("prev_username", previous), ("username", username), ("email", email),
            ("region", region), ("avatar", avatar));

    private static Task<int> UnlockAsync(AccountServer service, string username, string password, string list) =>
        service.PostCodeAsync(AccountPaths.UpdateAvatars, ("token", Token(Secrets.UpdateAvatars)),
            ("pass", Digest(password)), ("username", username), ("unlocked_avatars", list));

    [Fact]
    public async Task The_profile_is_the_json_object_of_six_fields_in_order()
    {
        await using var service = await StartAsync();
        Assert.Equal(0, await service.RegisterAsync("Jörg", "geheim1", "joerg@example.org", newsletter: "1"));

        // Asks in lower case, including the non-ASCII "ö", and expects the name back below as it
        // was registered.
        var response = await service.GetPlayerDataAsync("jörg", "geheim1");
        Assert.StartsWith("application/json", response.Content.Headers.ContentType!.ToString());
        var profile = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;

        // Comparing the sequence of names fixes the order of the fields as well as their presence.
        Assert.Equal(
            ["username", "email", "is_newsletter", "region", "avatar", "unlocked_avatars"],
            profile.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Jörg", profile.GetProperty("username").GetString());
        Assert.Equal("joerg@example.org", profile.GetProperty("email").GetString());
        Assert.Equal(1, profile.GetProperty("is_newsletter").GetInt32());
        Assert.Equal(0, profile.GetProperty("region").GetInt32());
        Assert.Equal("avatars_00", profile.GetProperty("avatar").GetString());
        Assert.Equal("", profile.GetProperty("unlocked_avatars").GetString());
    }

    [Fact]
    public async Task A_stale_log_in_answers_3_whether_the_name_or_the_digest_is_wrong_and_a_wrong_token_neither()
    {
        await using var service = await StartAsync();
        Assert.Equal(0, await service.RegisterAsync("Anna", "geheim1", "anna@example.org"));

        // Every profile request, each with its own token and its name field.
        var requests = new (string Path, string Secret, string NameField)[]
        {
            (AccountPaths.GetPlayerData, Secrets.PlayerData, "username"),
            (AccountPaths.UpdatePlayerData, Secrets.UpdatePlayerData, "prev_username"),
            (AccountPaths.UpdateAvatars, Secrets.UpdateAvatars, "username"),
            (AccountPaths.Delete, Secrets.Delete, "username"),
        };
        foreach (var (path, secret, nameField) in requests)
        {
            async Task<string> Answer(string username, string password, string token)
            {
                (string, string)[] rest = [("username", "Anna"), ("email", "anna@example.org"), ("region", "0"), ("avatar", ""), ("unlocked_avatars", "")];
                var response = await service.PostAsync(path,
                    [("token", Token(token)), ("pass", Digest(password)), (nameField, username), .. rest.Where(f => f.Item1 != nameField)]);
                return await response.Content.ReadAsStringAsync();
            }

            // The same answer tells nobody whether "Niemand" has an account.
            Assert.Equal(("3", "3"), (await Answer("Niemand", "geheim1", secret), await Answer("Anna", "falsch1", secret)));
            // "2", "3" or "4" would log the player out for a fault that is not theirs.
            Assert.Equal("9", await Answer("Anna", "geheim1", Secrets.Login));
        }

        Assert.Empty(service.Outbox());
    }

    [Fact]
    public async Task An_update_renames_frees_the_old_name_and_refuses_what_others_have()
    {
        await using var service = await StartAsync();
        Assert.Equal(0, await service.RegisterAsync("Anna", "geheim1", "anna@example.org"));
        Assert.Equal(0, await service.RegisterAsync("Bert", "geheim2", "bert@example.org"));

        Assert.Equal(10, await UpdateAsync(service, "Anna", "geheim1", "BERT", "anna@example.org"));
        Assert.Equal(11, await UpdateAsync(service, "Anna", "geheim1", "Anna", "Bert@example.org"));
        // 22 is just past the highest region, as 21 is accepted below. Text and an empty value are
        // refused as well, not read as 0.
        foreach (var region in new[] { "22", "-1", "x", "" })
            Assert.Equal(9, await UpdateAsync(service, "Anna", "geheim1", "Anna", "anna@example.org", region));
        // Bert's password doesn't open Anna's account, and the refused rename leaves her name as
        // it was for the next call.
        Assert.Equal(3, await UpdateAsync(service, "Anna", "geheim2", "Annika", "anna@example.org"));

        // The same name (as "prev_username" and "username") with another case and a new address is no clash with itself.
        Assert.Equal(0, await UpdateAsync(service, "Anna", "geheim1", "ANNA", "neu@example.org", "21", "avatars_03"));
        // An unknown avatar doesn't fail the update. The other fields are stored and the avatar
        // stays at avatars_03 from the call before, as the profile below shows.
        Assert.Equal(0, await UpdateAsync(service, "anna", "geheim1", "Annika", "neu@example.org", "5", "kein_bild"));

        var profile = await PlayerDataAsync(service, "Annika", "geheim1");
        Assert.Equal(("Annika", "neu@example.org", 5, "avatars_03"),
            (profile.GetProperty("username").GetString(), profile.GetProperty("email").GetString(),
                profile.GetProperty("region").GetInt32(), profile.GetProperty("avatar").GetString()));
        Assert.Equal(0, await service.LoginAsync("Annika", "geheim1"));
        Assert.Equal(1, await service.LoginAsync("Anna", "geheim1"));
        Assert.Equal(0, await service.RegisterAsync("Anna", "geheim3", "anna@example.org"));
    }

    [Fact]
    public async Task Unlocks_merge_keep_only_known_avatars_and_never_go_away()
    {
        await using var service = await StartAsync();
        Assert.Equal(0, await service.RegisterAsync("Anna", "geheim1", "anna@example.org"));

        // Split at the semicolons, this list has two known avatars, avatars_03 and avatars_01. The
        // other pieces are dropped without failing the call, and the table must still be there for
        // the calls that follow.
        Assert.Equal(0, await UnlockAsync(service, "Anna", "geheim1", "avatars_03;bogus;'); DROP TABLE unlocked_avatars;--;avatars_01;"));
        // Another device with an older list.
        Assert.Equal(0, await UnlockAsync(service, "Anna", "geheim1", "avatars_02;"));
        // An empty list is accepted and takes nothing away, since the sent list is added to the
        // stored one and doesn't replace it.
        Assert.Equal(0, await UnlockAsync(service, "Anna", "geheim1", ""));
        Assert.Equal(3, await UnlockAsync(service, "Anna", "falsch1", "avatars_09;"));

        var profile = await PlayerDataAsync(service, "Anna", "geheim1");
        // The result is ordered by name, not by arrival (03, 01, then 02), and each entry ends in
        // a semicolon. avatars_09 is missing because its request had the wrong password.
        Assert.Equal("avatars_01;avatars_02;avatars_03;", profile.GetProperty("unlocked_avatars").GetString());
    }
}
