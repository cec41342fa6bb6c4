using Brisolo.Game.Accounts;
using Brisolo.Game.Chat;
using Brisolo.Game.Lobby;
using Brisolo.Game.Scenes;
using Brisolo.Game.Tests.Accounts;
using Brisolo.Platform.Engine;
using Brisolo.Server.Tests.Support;

namespace Brisolo.Game.Tests.Lobby;

/// <summary>The app against a server run as it is run in public: over https, and through a restart.</summary>
public class ServerOperationTests
{
    [Fact]
    public async Task Over_https_a_registration_a_room_and_its_chat_work_and_a_copy_that_does_not_trust_the_certificate_gets_nowhere()
    {
        using var certificate = TestCertificate.Create();
        await using var table = await LobbyTable.StartHttpsAsync(certificate.Settings);
        table.Trusted = [certificate.Certificate];
        var anna = table.Open("Annagast");
        Register(table, anna, "Anna");
        var bert = table.Open("Bert");
        table.CreateRoom(anna, "Sicher", 2);
        Join(table, bert, "Sicher");
        table.Until(() => ChatOf(anna).SC_NetChatManager!.IsSubscribed && ChatOf(bert).SC_NetChatManager!.IsSubscribed, "both chats are joined");
        ChatOf(bert).Txt_InputMessage!.text = "Verschlüsselt";
        ChatOf(bert).OnClick_SendMessage();
        table.Until(() => ChatOf(anna).Txt_Chat!.text.Contains("Verschlüsselt"), "the line reaches the other player");

        table.Trusted = [];
        var stranger = table.OpenAt(StartScene.Name);
        table.Until(() => stranger.Log.Recent.Any(l => l.Contains("SSL connection could not be established", StringComparison.Ordinal)), "the stranger's start-up check meets a certificate it does not trust");
        table.Run(3);
        Assert.False(stranger.Network.IsConnected);
    }

    [Fact]
    public async Task A_restart_is_announced_in_the_lobby_and_at_the_table_the_match_goes_on_for_the_grace_then_the_table_loses_the_server()
    {
        await using var table = await LobbyTable.StartAsync();
        var anna = table.Open("Anna");
        var bert = table.Open("Bert");
        var cleo = table.Open("Cleo");
        table.CreateRoom(anna, "Stube", 2);
        Join(table, bert, "Stube");
        LobbyTable.TapSeat(anna, 1);
        table.Until(() => LobbyTable.SeatView(bert) == "1:Anna 2:", "Bert sees Anna on seat 1");
        LobbyTable.TapSeat(bert, 2);
        table.Until(() => anna.Scenes.ActiveScene == GameScene.Name && bert.Scenes.ActiveScene == GameScene.Name, "the match starts");
        LobbyTable.PlayTables(anna, bert);
        Assert.All([anna, bert, cleo], d => Assert.False(Notice(d).IsShown));

        var shutdown = table.ShutDownServerAsync();

        table.Until(() => new[] { anna, bert, cleo }.All(d => Notice(d).IsShown), "every copy shows the notice");
        Assert.Equal("Der Server wird gleich neu gestartet.", ServerClosingNotice.TextServerClosing);
        Assert.True(anna.Network.InRoom && anna.Scenes.ActiveScene == GameScene.Name, "the match goes on meanwhile");
        Assert.Null(anna.Find("LostConnection"));
        table.Until(() => shutdown.IsCompleted && new[] { anna, bert, cleo }.All(d => !d.Network.IsConnected), "the server stops after the grace and every copy loses it");
        Assert.All([anna, bert, cleo], d => Assert.True(Notice(d).IsShown, "the notice still says why"));
    }

    private static ServerClosingNotice Notice(Device device) =>
        device.Roots.First(r => r.Name == ServerClosingNotice.ObjectName).GetComponent<ServerClosingNotice>()!;

    private static NetChatUI ChatOf(Device device) => device.Find(ChatOverlay.ObjectName)!.GetComponent<NetChatUI>()!;

    private static void Join(LobbyTable table, Device joiner, string room)
    {
        var hub = LobbyTable.Hub(joiner);
        hub.StartOfflineGame(false);
        table.Until(() => hub.CreateOrJoinRoomCanvas!.NetRoomListings!.RoomListItems.Any(r => r.Name == room) && joiner.Find("RoomListItem") is not null,
            $"{joiner.Name}'s lobby lists {room}");
        joiner.Input.Tap(joiner.Find("RoomListItem")!);
        joiner.Input.Tap(hub.RoomInfocanvas!.GO_ButtonJoinRoom!);
        table.Until(() => hub.CurrentRoomCanvas!.IsShown, $"{joiner.Name} is in {room}");
    }

    private static void Register(LobbyTable table, Device device, string name)
    {
        AccountFlowTests.Register(table, device, name);
        table.Run(1);
        table.Until(() => device.Network.InLobby && device.Network.NickName == name, $"{name} is in the lobby under the account's name");
        LobbyTable.Hub(device).AccountCanvas!.Hide();
    }
}
