using Brisolo.Protocol;
using Brisolo.Protocol.Accounts;
using Brisolo.Protocol.Chat;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Accounts;
using Brisolo.Server.Tests.Support;
using static Brisolo.Server.Tests.Support.AccountServer;

namespace Brisolo.Server.Tests.Accounts;

/// <summary>Names that only look like a registered one, or like a name at all: folded to what they show, or refused.</summary>
public sealed class LookAlikeNameTests
{
    /// <summary>
    /// What each name becomes on the room and chat services while "Frida" and "Jörg" are registered accounts: an
    /// error, or the name it is shown as.
    /// </summary>
    public static TheoryData<string, string, ErrorCode, string?> Names => new()
    {
        { "blank", "   ", ErrorCode.NameBlank, null },
        { "no-break spaces only", "\u00A0\u00A0", ErrorCode.NameBlank, null },
        { "no-break space after", "Frida\u00A0", ErrorCode.NameRegistered, null },
        { "ideographic space before", "\u3000Frida", ErrorCode.NameRegistered, null },
        { "fullwidth letters", "Ｆｒｉｄａ", ErrorCode.NameRegistered, null },
        { "combining diaeresis", "Jo\u0308rg", ErrorCode.NameRegistered, null },
        { "zero-width space", "Fri\u200Bda", ErrorCode.NameHiddenCharacters, null },
        { "zero-width joiner", "Frida\u200D", ErrorCode.NameHiddenCharacters, null },
        { "left-to-right mark", "\u200EFrida", ErrorCode.NameHiddenCharacters, null },
        { "right-to-left override", "\u202EadirF", ErrorCode.NameHiddenCharacters, null },
        { "Hangul filler", "Fri\u3164da", ErrorCode.NameHiddenCharacters, null },
        { "variation selector", "Frida\uFE0F", ErrorCode.NameHiddenCharacters, null },
        { "Cyrillic a", "Frid\u0430", ErrorCode.NameMixedScripts, null },
        { "Greek omicron", "L\u03BFrenz", ErrorCode.NameMixedScripts, null },
        { "Cherokee A", "\u13AAnna", ErrorCode.NameMixedScripts, null },
        { "fullwidth guest", "Ｇａｓｔ７", ErrorCode.None, "Gast7" },
        { "doubled inner blanks", " Gast\u00A0 \u2003Sieben ", ErrorCode.None, "Gast Sieben" },
        { "all Cyrillic", "Фрида", ErrorCode.None, "Фрида" },
        { "Latin with Han", "Frida太郎", ErrorCode.None, "Frida太郎" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public async Task A_look_alike_nickname_is_refused_with_its_reason_or_shown_as_the_name_it_looks_like(
        string what, string nickname, ErrorCode refused, string? shownAs)
    {
        await using var service = await StartAsync();
        Assert.Equal(0, await service.RegisterAsync("Frida", "geheim1", "frida@example.org"));
        Assert.Equal(0, await service.RegisterAsync("Jörg", "geheim1", "joerg@example.org"));
        var stranger = FromAddress.Loopback(7);

        await using var client = await RoomClient.OpenAsync(service.Server, nickname, stranger);
        var result = await client.Call(nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = "0.1.44", Nickname = nickname });
        await using var chat = await ChatClient.OpenAsync(service.Server, stranger);
        var chatResult = await chat.Call(nameof(IChatHub.Connect), new ChatConnectRequest { UserId = nickname });

        Assert.True(result.Error == refused, $"{what}: {result}");
        Assert.True(chatResult.Error == refused, $"{what} in the chat: {chatResult}");
        if (shownAs is null)
            return;
        var room = await client.CreateRoomAsync("Stube");
        Assert.Equal(shownAs, Assert.Single(room.Players).Nickname);
    }

    [Fact]
    public async Task A_guest_folded_to_a_free_name_chats_under_it_and_renames_are_folded_as_well()
    {
        await using var service = await StartAsync();
        Assert.Equal(0, await service.RegisterAsync("Frida", "geheim1", "frida@example.org"));
        await using var host = await RoomClient.ConnectAsync(service.Server, "Wirt", from: FromAddress.Loopback(2));
        await host.CreateRoomAsync("Stube");
        await using var guest = await RoomClient.ConnectAsync(service.Server, "Ｇａｓｔ", from: FromAddress.Loopback(3));
        await guest.JoinRoomAsync("Stube");
        await using var chat = await ChatClient.ConnectAsync(service.Server, "Ｇａｓｔ");
        Assert.True((await chat.SubscribeAsync("Stube", guest.Room.ChatTicket)).IsOk);

        Assert.True((await chat.PublishAsync("Stube", "Servus")).IsOk);
        Assert.Equal("Gast", (await chat.Inbox.Next<ChatMessage>()).Sender);
        Assert.Equal(ErrorCode.NameRegistered, (await guest.Call(nameof(IRoomHub.SetNickname), "Frida\u2009")).Error);
        Assert.Equal(ErrorCode.NameMixedScripts, (await guest.Call(nameof(IRoomHub.SetNickname), "Fr\u0456da")).Error);
        Assert.True((await guest.Call(nameof(IRoomHub.SetNickname), "Ｇａｓｔ\u00A0２")).IsOk);
        Assert.Equal("Gast 2", (await host.Inbox.Next<NicknameChanged>()).Nickname);
    }

    [Fact]
    public async Task Account_names_are_registered_logged_in_and_reserved_by_the_name_they_look_like()
    {
        await using var service = await StartAsync();
        Assert.Equal(0, await service.RegisterAsync("Ｇｕｓｔｉ\u00A0", "geheim1", "gusti@example.org"));

        Assert.Equal(0, await service.LoginAsync("Gusti", "geheim1"));
        Assert.Equal(0, await service.LoginAsync(" gusti\u00A0", "geheim1"));
        Assert.Equal(1, await service.RegisterAsync("GUSTI\u3000", "anders1", "other@example.org"));
        Assert.Equal(2, await service.GuestNameAsync("Ｇｕｓｔｉ"));
        var profile = await (await service.GetPlayerDataAsync("Ｇｕｓｔｉ", "geheim1")).Content.ReadAsStringAsync();
        Assert.Contains("\"username\":\"Gusti\"", profile);
        // A name that only looks like an account's is no account name: refused, not registered beside it.
        Assert.Equal(AccountAnswers.Refused, await service.RegisterAsync("Gust\u0456", "anders1", "other@example.org"));
        Assert.Equal(1, await service.LoginAsync("Gus\u200Bti", "geheim1"));
    }
}
