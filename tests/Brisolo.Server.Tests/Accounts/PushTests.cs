/*
 * Drives the push endpoint together with real room connections. A client opens a room, a request
 * with a month-based token triggers the announcement, and other connected clients receive it in
 * their inboxes. The endpoint answers 0 when it announces and 9 when it refuses, and past a rate
 * limit the HTTP status is 429. A room can be announced once, so every further success needs a new
 * room. The creators stay connected while a test pushes, because their rooms are what gets
 * announced.
 */
using System.Net;
using Brisolo.Protocol;
using Brisolo.Protocol.Accounts;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Tests.Support;
using static Brisolo.Server.Tests.Support.AccountServer;

namespace Brisolo.Server.Tests.Accounts;

/// <summary>The push trigger: it announces only a room its sender has just opened, to the other connected players.</summary>
public sealed class PushTests
{
    /// <summary>
    /// Read once and in UTC, so that the tokens made here are counted from the same month.
    /// </summary>
    private static readonly int Month = DateTime.UtcNow.Month;

    /// <summary>
    /// Wraps the month into 1 to 12. December with offset 1 gives (12 + 1 + 11) % 12 + 1 = 1, and
    /// January with offset -1 gives (1 - 1 + 11) % 12 + 1 = 12. The 11 also keeps the sum from
    /// going negative, where % in C# would give a negative remainder.
    /// </summary>
    private static string TokenOfMonth(int offset) => Secrets.PushTokenOf((Month + offset + 11) % 12 + 1);

    /// <summary>
    /// Returns the whole response, for the test that needs the HTTP status; PushCodeAsync sends the
    /// same request and reads the code from the body.
    /// </summary>
    private static Task<HttpResponseMessage> PushAsync(AccountServer service, string? token = null, string players = "3") =>
        service.GetAsync(AccountPaths.Push, ("players_online", players), ("token", token ?? TokenOfMonth(0)));

    private static async Task<int> PushCodeAsync(AccountServer service, string? token = null, string players = "3") =>
        await service.GetCodeAsync(AccountPaths.Push, ("players_online", players), ("token", token ?? TokenOfMonth(0)));

    /// <summary>A new connection from this machine that opens a room.</summary>
    private static async Task<RoomClient> OpenRoomAsync(AccountServer service, string name, string? password = null, bool isVisible = true)
    {
        var creator = await RoomClient.ConnectAsync(service.Server, "Wirt " + name);
        await creator.CreateRoomAsync(name, maxPlayers: 4, password: password, isVisible: isVisible);
        return creator;
    }

    [Fact]
    public async Task Only_an_open_room_just_created_from_the_senders_address_is_announced_and_only_once()
    {
        await using var service = await StartAsync();
        // No room exists yet, so even a valid token is refused, and the refusal is logged.
        Assert.Equal(9, await PushCodeAsync(service));
        Assert.Contains(service.Log.Lines, l => l.Contains("Push trigger refused"));

        // A hidden room and then one with a password are opened, and neither can be announced.
        // They stay open, so the 0 further down is due to the third room alone.
        await using var computerGame = await OpenRoomAsync(service, "a1b2c3", isVisible: false);
        Assert.Equal(9, await PushCodeAsync(service));
        await using var friends = await OpenRoomAsync(service, "Nur Freunde", password: "geheim1");
        Assert.Equal(9, await PushCodeAsync(service));

        await using var open = await OpenRoomAsync(service, "Stube");
        Assert.Equal(0, await PushCodeAsync(service));
        // The same request again: the room has had its announcement, so nothing is left to
        // announce.
        Assert.Equal(9, await PushCodeAsync(service));
    }

    [Fact]
    public async Task The_token_of_this_month_and_of_either_neighbour_is_taken_and_nothing_else()
    {
        await using var service = await StartAsync();
        await using var first = await OpenRoomAsync(service, "Erste");
        // Refused are tokens two months away on either side, a token in the form the other
        // endpoints use, this month's token in upper case, and player counts that are no number or
        // negative.
        foreach (var (token, players) in new[]
                 {
                     (TokenOfMonth(2), "3"), (TokenOfMonth(-2), "3"), (Token(Secrets.Push), "3"),
                     (Secrets.PushTokenOf(Month).ToUpperInvariant(), "3"), (TokenOfMonth(0), "viele"), (TokenOfMonth(0), "-1"),
                 })
            Assert.Equal(9, await PushCodeAsync(service, token, players));
        // The refusals above left the room waiting.
        Assert.Equal(0, await PushCodeAsync(service, TokenOfMonth(0)));

        await using var second = await OpenRoomAsync(service, "Zweite");
        Assert.Equal(0, await PushCodeAsync(service, TokenOfMonth(-1)));
        await using var third = await OpenRoomAsync(service, "Dritte");
        // A count of zero players is valid, unlike the -1 above.
        Assert.Equal(0, await PushCodeAsync(service, TokenOfMonth(1), players: "0"));
    }

    /// <summary>
    /// Each row sets one limit to 2 and the other far out of reach, so the 429 can come from just
    /// one of them.
    /// </summary>
    [Theory]
    [InlineData(2, 10_000)]
    [InlineData(10_000, 2)]
    public async Task Announcements_beyond_the_limit_of_one_address_or_of_all_senders_get_429(int perAddress, int overall)
    {
        await using var service = await StartAsync(s =>
        {
            s.RateLimits.Push.PerAddress = perAddress;
            s.RateLimits.Push.PerName = overall;
        });
        var creators = new List<RoomClient>();
        try
        {
            for (var i = 0; i < 2; i++)
            {
                // Each push needs a fresh room, or the second would get 9 for an announced room
                // before the limit comes into play.
                creators.Add(await OpenRoomAsync(service, "Raum" + i));
                Assert.Equal(0, await PushCodeAsync(service));
            }

            // This room could be announced, so the limit is the one reason left for a refusal.
            creators.Add(await OpenRoomAsync(service, "Raum2"));
            Assert.Equal(HttpStatusCode.TooManyRequests, (await PushAsync(service)).StatusCode);
        }
        finally
        {
            // Closes the connections even when an assertion above fails.
            foreach (var creator in creators)
                await creator.DisposeAsync();
        }
    }

    [Fact]
    public async Task The_announcement_reaches_the_other_players_of_the_version_but_not_its_creator_nor_who_switched_it_off()
    {
        await using var service = await StartAsync();
        await using var lobby = await RoomClient.ConnectAsync(service.Server, "Bert");
        await using var seated = await RoomClient.ConnectAsync(service.Server, "Cora");
        await seated.CreateRoomAsync("Andere Stube");
        await using var quiet = await RoomClient.ConnectAsync(service.Server, "Dora");
        Assert.True((await quiet.Call(nameof(IRoomHub.SetRoomAnnouncements), false)).IsOk);
        await using var older = await RoomClient.ConnectAsync(service.Server, "Emil", gameVersion: "0.1.43");

        await using var creator = await OpenRoomAsync(service, "Stube Nord");
        Assert.Equal(0, await PushCodeAsync(service));

        // PlayerCount is the creator alone in the new room, not the "3" sent as players_online.
        // MaxPlayers comes from OpenRoomAsync.
        var expected = new RoomAnnouncement { RoomName = "Stube Nord", PlayerCount = 1, MaxPlayers = 4 };
        Assert.Equal(expected, await lobby.Inbox.Next<RoomAnnouncement>());
        Assert.Equal(expected, await seated.Inbox.Next<RoomAnnouncement>());

        // Checked after two players have received the announcement, so it has demonstrably gone
        // out by now.
        await Announcements.AssertNoneReachedAsync(creator, quiet, older);

        // Switching announcements back on works for later rooms: the one Dora reads is Stube Süd,
        // not the Stube Nord she missed.
        Assert.True((await quiet.Call(nameof(IRoomHub.SetRoomAnnouncements), true)).IsOk);
        await using var next = await OpenRoomAsync(service, "Stube Süd");
        Assert.Equal(0, await PushCodeAsync(service));
        Assert.Equal("Stube Süd", (await quiet.Inbox.Next<RoomAnnouncement>()).RoomName);
    }
}
