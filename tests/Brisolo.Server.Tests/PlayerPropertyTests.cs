/*
 * Checks how player properties and names spread through a room and which property changes the
 * server refuses. Party gathers the members, one of them makes a change, and the tests compare the
 * others' inboxes with it. A client that joins afterwards shows what the server has stored, as
 * opposed to what it has announced.
 */
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Tests.Support;

namespace Brisolo.Server.Tests;

public sealed class PlayerPropertyTests
{
    [Fact]
    public async Task Changes_reach_everyone_and_a_key_set_to_no_value_is_removed()
    {
        await using var server = await TestServer.StartAsync();
        await using var party = await Party.GatherAsync(server, "seats", 3);
        var seat = new Dictionary<string, NetValue>
        {
            ["myPlayerNumber"] = NetValue.Of(3),
            ["myTeamNumber"] = NetValue.Of(1),
            ["colorCode"] = NetValue.Of("FEAF00"),
        };
        Assert.True((await party[1].SetPropertiesAsync(seat)).IsOk);

        // The sender is among the members and hears its own change too.
        foreach (var member in party.Members)
        {
            var change = await member.Inbox.Next<PropertiesChanged>();
            Assert.Equal(party[1].Actor, change.ActorNumber);
            Assert.Equal(seat, change.Changes);
        }

        // The colour is not named here, so it must survive this change.
        var release = new Dictionary<string, NetValue> { ["myPlayerNumber"] = NetValue.None, ["myTeamNumber"] = NetValue.None };
        Assert.True((await party[1].SetPropertiesAsync(release)).IsOk);
        // The loop above has already taken the first change from this inbox, so this gets the
        // second.
        var removal = await party[2].Inbox.Next<PropertiesChanged>();
        // Members are told of a removal by the key with no value, not by its absence.
        Assert.All(removal.Changes.Values, v => Assert.Equal(NetValueKind.None, v.Kind));

        await using var joiner = await RoomClient.ConnectAsync(server, "joiner");
        var seen = (await joiner.JoinRoomAsync("seats")).Players.Single(p => p.ActorNumber == party[1].Actor);
        // For a later joiner the removed keys are gone altogether rather than listed without a
        // value.
        Assert.Equal(["colorCode"], seen.Properties.Keys);
    }

    [Fact]
    public async Task A_rename_in_a_room_reaches_the_others_and_later_joiners()
    {
        await using var server = await TestServer.StartAsync();
        await using var party = await Party.GatherAsync(server, "names", 2);

        Assert.True((await party[1].Call(nameof(IRoomHub.SetNickname), "Zenzi")).IsOk);

        Assert.Equal(new NicknameChanged { ActorNumber = party[1].Actor, Nickname = "Zenzi" }, await party[0].Inbox.Next<NicknameChanged>());
        await using var joiner = await RoomClient.ConnectAsync(server, "joiner");
        Assert.Contains("Zenzi", (await joiner.JoinRoomAsync("names")).Players.Select(p => p.Nickname));
        // Zenzi was free, so the renamed player got what it asked for and has no notice in its
        // inbox. A name that had to be numbered is announced to its owner as well.
        Assert.Empty(party[1].Inbox.All<NicknameChanged>());
    }

    /// <summary>
    /// The first column labels the case. The malformed value claims to be an integer but carries
    /// text. The sizes of 257, 65 and 33 must stay above the server's bounds, so raising those
    /// bounds means raising these numbers too.
    /// </summary>
    public static TheoryData<string, Dictionary<string, NetValue>> Refused => new()
    {
        { "malformed value", new() { ["k"] = new NetValue { Kind = NetValueKind.Int32, Text = "1" } } },
        { "unknown kind", new() { ["k"] = new NetValue { Kind = (NetValueKind)9 } } },
        { "long string", new() { ["k"] = NetValue.Of(new string('x', 257)) } },
        { "long key", new() { [new string('k', 65)] = NetValue.Of(1) } },
        { "too many keys", Enumerable.Range(0, 33).ToDictionary(i => $"k{i}", NetValue.Of) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Oversized_or_malformed_properties_are_refused_and_reach_nobody(string why, Dictionary<string, NetValue> changes)
    {
        await using var server = await TestServer.StartAsync();
        await using var party = await Party.GatherAsync(server, "bounds", 2);

        Assert.Equal(ErrorCode.InvalidArgument, (await party[0].SetPropertiesAsync(changes)).Error);

        // A valid change sent after the refused one. Had the refused one been passed on, it would
        // have reached the other member first, so finding the marker as the single change proves
        // that it was not.
        Assert.True((await party[0].SetPropertiesAsync(new() { ["marker"] = NetValue.Of(true) })).IsOk, why);
        Assert.True((await party[1].Inbox.Next<PropertiesChanged>()).Changes.ContainsKey("marker"));
        Assert.Single(party[1].Inbox.All<PropertiesChanged>());
    }
}
