/*
 * Checks over real hub connections that a nickname belonging to a registered account is accepted
 * by the room hub and the chat hub when the account's password digest comes with it, and refused
 * with NameRegistered otherwise. The tests start an account server, register Anna through the HTTP
 * side, and then try that name on a hub, so registration has to come first. Room attempts go
 * through ConnectRoomAsync or a RoomClient held open for renames, while the chat test builds its
 * own MessagePack connection.
 */
using Brisolo.Protocol;
using Brisolo.Protocol.Chat;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Tests.Support;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using static Brisolo.Server.Tests.Support.AccountServer;

namespace Brisolo.Server.Tests.Accounts;

public sealed class RegisteredNameTests
{
    /// <summary>
    /// Opens a fresh connection, sends one Connect request and returns the server's answer. The
    /// finally block closes the connection even if the call throws, so no attempt inherits a name
    /// or a proof from the one before it.
    /// </summary>
    private static async Task<OperationResult> ConnectRoomAsync(AccountServer service, string nickname, string? pass)
    {
        var client = await RoomClient.OpenAsync(service.Server, nickname);
        try
        {
            return await client.Call(nameof(IRoomHub.Connect),
                new ConnectRequest { GameVersion = "0.1.44", Nickname = nickname, AccountPass = pass });
        }
        finally
        {
            await client.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_registered_name_connects_to_rooms_only_with_its_accounts_digest()
    {
        await using var service = await StartAsync();
        Assert.Equal(0, await service.RegisterAsync("Anna", "geheim1", "anna@example.org"));

        // Without a digest the name is refused in its exact form, in capitals and with a trailing
        // space, so those spellings count as the registered name. A wrong password's digest fails
        // too, and so does the right digest in uppercase hex, which means the digest comparison is
        // case-sensitive although the name's is not.
        foreach (var (nickname, pass) in new[]
                 {
                     ("Anna", null), ("ANNA", null), ("Anna ", null), ("Anna", Digest("falsch1")), ("anna", Digest("geheim1").ToUpperInvariant()),
                 })
        {
            var refused = await ConnectRoomAsync(service, nickname, pass);
            Assert.True(refused.Error == ErrorCode.NameRegistered, $"\"{nickname}\": {refused}");
        }

        Assert.True((await ConnectRoomAsync(service, "Anna", Digest("geheim1"))).IsOk);
        Assert.True((await ConnectRoomAsync(service, "anna", Digest("geheim1"))).IsOk);
        Assert.True((await ConnectRoomAsync(service, "Gast7", null)).IsOk);
        Assert.True((await ConnectRoomAsync(service, "Gast 7 mit Leerzeichen", null)).IsOk);
        // An unregistered name gets in even with a digest that matches no account, so a
        // superfluous AccountPass is no reason for refusal.
        Assert.True((await ConnectRoomAsync(service, "Gast8", Digest("egal"))).IsOk);
    }

    [Fact]
    public async Task Renaming_a_room_connection_to_a_registered_name_is_refused_unless_it_proved_that_account()
    {
        await using var service = await StartAsync();
        Assert.Equal(0, await service.RegisterAsync("Anna", "geheim1", "anna@example.org"));

        await using var guest = await RoomClient.ConnectAsync(service.Server, "Gast1");
        Assert.Equal(ErrorCode.NameRegistered, (await guest.Call(nameof(IRoomHub.SetNickname), "anna")).Error);
        // A second Connect on a live connection is another way to change the name, so it has to
        // meet the same check as SetNickname.
        var repeated = await guest.Call(nameof(IRoomHub.Connect), new ConnectRequest { GameVersion = "0.1.44", Nickname = "Anna" });
        Assert.Equal(ErrorCode.NameRegistered, repeated.Error);

        await using var anna = await RoomClient.OpenAsync(service.Server, "Anna");
        Assert.True((await anna.Call(nameof(IRoomHub.Connect),
            new ConnectRequest { GameVersion = "0.1.44", Nickname = "Anna", AccountPass = Digest("geheim1") })).IsOk);
        // Anna gives up her name and takes it back without sending the digest again: the proof
        // belongs to the connection, not to the nickname it currently bears.
        Assert.True((await anna.Call(nameof(IRoomHub.SetNickname), "Gast2")).IsOk);
        Assert.True((await anna.Call(nameof(IRoomHub.SetNickname), "ANNA")).IsOk);
    }

    [Fact]
    public async Task A_registered_name_connects_to_the_chat_only_with_its_accounts_digest()
    {
        await using var service = await StartAsync();
        Assert.Equal(0, await service.RegisterAsync("Anna", "geheim1", "anna@example.org"));

        await using var connection = new HubConnectionBuilder()
            .WithUrl(service.Server.Hub(Wire.ChatHubPath))
            .AddMessagePackProtocol(o => o.SerializerOptions = Wire.SerializerOptions)
            .Build();
        await connection.StartAsync();
        Task<OperationResult> Connect(string userId, string? pass) => connection.InvokeAsync<OperationResult>(
            nameof(IChatHub.Connect), new ChatConnectRequest { UserId = userId, AccountPass = pass });

        Assert.Equal(ErrorCode.NameRegistered, (await Connect("anna", null)).Error);
        Assert.Equal(ErrorCode.NameRegistered, (await Connect("Anna", Digest("falsch1"))).Error);
        // Publishing after two refused Connect calls shows that a refusal leaves the connection
        // unconnected, rather than connected under some other name.
        Assert.Equal(ErrorCode.NotConnected, (await connection.InvokeAsync<OperationResult>(nameof(IChatHub.Publish), "Stube", "hallo")).Error);
        Assert.True((await Connect("Anna", Digest("geheim1"))).IsOk);
        Assert.True((await Connect("Gast1", null)).IsOk);
    }
}
