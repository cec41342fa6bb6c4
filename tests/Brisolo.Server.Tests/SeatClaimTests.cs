/*
 * Checks the rule that a seat in a room has at most one holder, with the seat kept as a player
 * property. One test races two claims, one runs through single claims from prepared positions, and
 * one frees a seat by leaving. Outcomes are read from the answers, from the members'
 * notifications, which ViewOf folds into a state, and from what a later joiner is shown.
 */
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Tests.Support;

namespace Brisolo.Server.Tests;

public sealed class SeatClaimTests
{
    private const string Seat = SeatClaims.PropertyKey;

    /// <summary>What a device sends when it takes a seat: the seat with its team and colour, in one change.</summary>
    private static Dictionary<string, NetValue> Claim(NetValue seat, string color) => new()
    {
        [Seat] = seat,
        ["myTeamNumber"] = NetValue.Of(seat.Kind == NetValueKind.Int32 ? (seat.Int32 + 1) % 2 + 1 : -1),
        ["colorCode"] = NetValue.Of(color),
    };

    /// <summary>
    /// Leaves team and colour alone, so a "colorCode" seen in these tests must come from a full
    /// claim.
    /// </summary>
    private static Dictionary<string, NetValue> SeatOnly(NetValue seat) => new() { [Seat] = seat };

    [Fact]
    public async Task Two_claims_of_the_same_free_seat_at_once_leave_exactly_one_holder_in_every_view()
    {
        await using var server = await TestServer.StartAsync();
        // Which claim wins depends on timing, so the race is run many times, each in a fresh room
        // where the seats are free.
        for (var round = 0; round < 50; round++)
        {
            await using var party = await Party.GatherAsync(server, $"race-{round}", 2);
            // Goes through seats 1 to 4 in turn. Claim derives the team as (seat + 1) % 2 + 1,
            // which gives team 1 for seats 1 and 3 and team 2 for seats 2 and 4.
            var seat = NetValue.Of(round % 4 + 1);

            // WhenAll starts both calls before either is awaited, which is what makes them
            // compete.
            var results = await Task.WhenAll(party.Members.Select((m, i) => m.SetPropertiesAsync(Claim(seat, $"color-{i}"))));

            var winner = Assert.Single(Enumerable.Range(0, 2), i => results[i].IsOk);
            var loser = 1 - winner;
            Assert.Equal(ErrorCode.NotAllowed, results[loser].Error);
            // The refusal names the player who holds the seat.
            Assert.Contains(party[winner].Nickname, results[loser].Message);

            // Every change of the round reaches a member before this one, so each view below is final.
            Assert.True((await party[loser].SetPropertiesAsync(SeatOnly(NetValue.Of(SeatClaims.NoSeat)))).IsOk);
            foreach (var member in party.Members)
            {
                // The loser's claim was refused, so the first change heard from it is the one that
                // gives up its seat.
                await member.Inbox.Next<PropertiesChanged>(c => c.ActorNumber == party[loser].Actor);
                var view = ViewOf(member);
                Assert.Equal([party[winner].Actor], view.Where(p => p.Value.GetValueOrDefault(Seat) == seat).Select(p => p.Key));
                // Shows that the refused claim was not applied in part. A loser missing from the
                // view gives null, which fails the assertion as well.
                Assert.False(view.GetValueOrDefault(party[loser].Actor)?.ContainsKey("colorCode"), $"round {round}");
            }
        }
    }

    /// <summary>
    /// The columns are a label, the other player's earlier steps, the claimer's earlier steps, the
    /// seat claimed and whether it is allowed. Steps run in order, so the last one in each list is
    /// what that player holds when the claim comes.
    /// </summary>
    public static TheoryData<string, NetValue[], NetValue[], NetValue, bool> Claims => new()
    {
        { "a free seat", [NetValue.Of(2)], [], NetValue.Of(3), true },
        { "the seat one holds, again", [NetValue.Of(3)], [NetValue.Of(2)], NetValue.Of(2), true },
        { "no seat, beside another without one", [NetValue.Of(-1)], [NetValue.Of(-1)], NetValue.Of(-1), true },
        { "giving the seat up by removing the key", [NetValue.Of(2)], [NetValue.Of(3)], NetValue.None, true },
        { "a seat its holder moved away from", [NetValue.Of(2), NetValue.Of(-1)], [], NetValue.Of(2), true },
        { "a seat its holder removed", [NetValue.Of(2), NetValue.None], [], NetValue.Of(2), true },
        { "a held seat", [NetValue.Of(2)], [], NetValue.Of(2), false },
        { "a held seat, from another seat", [NetValue.Of(2)], [NetValue.Of(1)], NetValue.Of(2), false },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public async Task A_claim_is_refused_only_for_a_seat_another_holds_and_a_refused_claim_changes_nothing(
        string why, NetValue[] theirs, NetValue[] mine, NetValue claimed, bool allowed)
    {
        await using var server = await TestServer.StartAsync();
        await using var party = await Party.GatherAsync(server, "seats", 2);
        var (claimer, other) = (party[0], party[1]);
        // The other player goes first, so the claimer's own steps are already judged against the
        // seats taken here.
        foreach (var step in theirs)
            Assert.True((await other.SetPropertiesAsync(SeatOnly(step))).IsOk, why);
        foreach (var step in mine)
            Assert.True((await claimer.SetPropertiesAsync(SeatOnly(step))).IsOk, why);

        var result = await claimer.SetPropertiesAsync(Claim(claimed, "FEAF00"));

        Assert.Equal(allowed ? ErrorCode.None : ErrorCode.NotAllowed, result.Error);
        // Sent whether or not the claim passed, so that the other player has something to wait for
        // in both cases.
        Assert.True((await claimer.SetPropertiesAsync(new() { ["marker"] = NetValue.Of(true) })).IsOk);
        // Skips the preparing steps, which carry the seat alone. An allowed claim is met first by
        // its colour. After a refused one the marker comes first, which proves that nothing of the
        // claim was passed on.
        var heard = await other.Inbox.Next<PropertiesChanged>(c => c.ActorNumber == claimer.Actor && c.Changes.Keys.Any(k => k is "colorCode" or "marker"));
        Assert.Equal(allowed, heard.Changes.ContainsKey("colorCode"));

        await using var joiner = await RoomClient.ConnectAsync(server, "joiner");
        var seen = (await joiner.JoinRoomAsync("seats")).Players.Single(p => p.ActorNumber == claimer.Actor).Properties;
        // A refused claim leaves the claimer's last own step, or the default value if there was
        // none. The default also stands for a missing key, so the case that removes the key relies
        // on it being equal to NetValue.None.
        var expectedSeat = allowed ? claimed : mine.LastOrDefault();
        Assert.Equal(expectedSeat, seen.GetValueOrDefault(Seat));
        Assert.Equal(allowed, seen.ContainsKey("colorCode"));
    }

    [Fact]
    public async Task A_seat_comes_free_when_its_holder_leaves_the_room()
    {
        await using var server = await TestServer.StartAsync();
        await using var party = await Party.GatherAsync(server, "leaving", 3);
        Assert.True((await party[1].SetPropertiesAsync(Claim(NetValue.Of(4), "A"))).IsOk);
        // Proves that the seat is really held, so that the same claim passing below can be put
        // down to the leaving.
        Assert.Equal(ErrorCode.NotAllowed, (await party[2].SetPropertiesAsync(Claim(NetValue.Of(4), "B"))).Error);

        await party[1].LeaveRoomAsync();

        Assert.True((await party[2].SetPropertiesAsync(Claim(NetValue.Of(4), "B"))).IsOk);
    }

    /// <summary>The player properties of each actor as a member has heard them, from its notifications alone.</summary>
    private static Dictionary<int, Dictionary<string, NetValue>> ViewOf(RoomClient member)
    {
        var view = new Dictionary<int, Dictionary<string, NetValue>>();
        // Includes changes that Next has already handed out. They are applied in order of arrival,
        // so a later value replaces an earlier one.
        foreach (var change in member.Inbox.All<PropertiesChanged>())
        {
            // An unknown actor gets an empty set that is stored at once. The actor stays in the
            // view even when its last property is removed.
            var properties = view.TryGetValue(change.ActorNumber, out var known) ? known : view[change.ActorNumber] = [];
            foreach (var (key, value) in change.Changes)
            {
                // No value means removal, as on the server, so a given-up key must not remain with
                // an empty value.
                if (value.Kind == NetValueKind.None)
                    properties.Remove(key);
                else
                    properties[key] = value;
            }
        }

        return view;
    }
}
