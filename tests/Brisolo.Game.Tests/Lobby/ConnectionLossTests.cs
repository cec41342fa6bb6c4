/*
 * Stops the shared server while two players are at a table or in the lobby, then starts a new one
 * that knows none of the old rooms. The first test follows the table: the loss notice, the spacing
 * of the retries, and the return to the start screens with a message. The second follows the room
 * lists, which must empty, say that they reconnect, and fill again without any input from the
 * players. The devices only advance while LobbyTable steps them, so the checks between two waits
 * all see the same frame.
 */
using Brisolo.Game.Lobby;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Tests.Lobby;

/// <summary>The server goes away under the players and a new one starts on the same address: nobody is left waiting at a
/// dead table or in front of a stale room list.</summary>
public sealed class ConnectionLossTests
{
    [Fact]
    public async Task A_table_whose_server_restarts_says_so_at_once_retries_spaced_and_goes_back_to_the_start_when_the_room_is_gone()
    {
        await using var table = await LobbyTable.StartAsync();
        var anna = table.Open("Anna");
        var bert = table.Open("Bert");
        table.CreateRoom(anna, "Wackel", 4);
        bert.Network.JoinRoom("Wackel");
        table.Until(() => LobbyTable.Hub(bert).CurrentRoomCanvas!.IsShown, "Bert enters");
        LobbyTable.TapSeat(anna, 1);
        // Each seat is seen on the other device before the next tap, so the two claims cannot
        // cross.
        table.Until(() => LobbyTable.SeatView(bert).StartsWith("1:Anna"), "Anna sits");
        LobbyTable.TapSeat(bert, 2);
        table.Until(() => LobbyTable.SeatView(anna).StartsWith("1:Anna 2:Bert"), "Bert sits");
        // Only two of four seats are taken, so the room does not start by itself and Anna, who
        // created it, starts it early.
        anna.Input.Tap(LobbyTable.Hub(anna).CurrentRoomCanvas!.GO_SectionStartOffline!.FindChild("Button")!);
        table.Until(() => new GameSceneView(anna).IsSetUp && new GameSceneView(bert).IsSetUp, "the match starts with two computers");
        LobbyTable.PlayTables(anna, bert);
        // Stopping the server later than the first currentRound makes sure that a match in
        // progress is interrupted, not one still being set up.
        table.Until(() => new GameSceneView(anna).Match!.currentRound > 1, "the match is under way");

        await table.StopServerAsync();
        // The notice is up by the frame in which the loss is known, long before any retry could answer.
        table.Until(() => anna.Network.State == Platform.Net.ClientState.Disconnected && bert.Network.State == Platform.Net.ClientState.Disconnected, "both lose the server");
        foreach (var device in new[] { anna, bert })
        {
            Assert.True(Reconnect(device).GO_LostMessage!.activeSelf);
            Assert.Equal(NetReconnectController.TextConnectionLost, Reconnect(device).GO_LostMessage!.FindChild("LostConnectionMessage")!.FindChild("Txt_Message")!.GetComponent<Platform.UI.Text>()!.text);
        }

        // Six seconds without a server: a try every two seconds, not one every frame.
        int Tries(Device d) => d.Log.Recent.Count(l => l.Contains("Reconnecting to rejoin the room"));
        // Retries may already have been logged by now, so only the increase over this count is
        // judged.
        int before = Tries(anna);
        // Time is counted in frames of the devices' own clock; the short sleep gives the network
        // real time to work between them.
        for (double t = 0; t < 6; t += LobbyTable.Frame)
        {
            table.Step();
            Thread.Sleep(10);
        }
        // One try every two seconds makes three in six seconds; one fewer or more is allowed for
        // where the window begins. A try in every frame would go far beyond four.
        Assert.InRange(Tries(anna) - before, 2, 4);
        // While there is no server the player stays at the table; only an answer that the room is
        // gone sends him away.
        Assert.Equal(GameScene.Name, anna.Scenes.ActiveScene);

        await table.StartServerAgainAsync();
        foreach (var device in new[] { anna, bert })
        {
            table.Until(() => device.Scenes.ActiveScene == StartScene.Name && LobbyTable.Hub(device).MessageCanvas!.IsShown, $"{device.Name} lands on the start screens");
            Assert.Equal(NetReconnectController.TextRoomGone, LobbyTable.Hub(device).MessageCanvas!.Txt_Message!.text);
        }
        table.Until(() => anna.Network.InLobby && bert.Network.InLobby, "both are in the new server's lobby");
    }

    [Fact]
    public async Task The_lobby_shows_that_it_reconnects_and_lists_the_new_servers_rooms_by_itself()
    {
        await using var table = await LobbyTable.StartAsync();
        var anna = table.Open("Anna");
        var bert = table.Open("Bert");
        // Opens the room list for Anna, who stays there for the rest of the test.
        LobbyTable.Hub(anna).StartOfflineGame(false);
        table.CreateRoom(bert, "Alt", 2);
        var annasList = LobbyTable.Hub(anna).CreateOrJoinRoomCanvas!.NetRoomListings!;
        table.Until(() => annasList.RoomListItems.Any(r => r.Name == "Alt"), "Anna sees Bert's room");

        await table.StopServerAsync();
        table.Until(() => annasList.GO_RoomListItemEmpty!.activeSelf, "Anna's list empties");
        // Bert's room went with the server: his room screen gives way to the lobby, which says the same as Anna's.
        table.Until(() => !LobbyTable.Hub(bert).CurrentRoomCanvas!.IsShown && LobbyTable.Hub(bert).CreateOrJoinRoomCanvas!.IsShown, "Bert is back in the lobby");
        foreach (var device in new[] { anna, bert })
        {
            var list = LobbyTable.Hub(device).CreateOrJoinRoomCanvas!.NetRoomListings!;
            Assert.Empty(list.RoomListItems);
            Assert.Equal(NetRoomListings.TextReconnecting, list.Txt_Empty!.text);
            // Setting the right text is not enough: the object itself has to be visible on the
            // screen.
            Assert.True(Platform.UI.UiTree.IsShown(list.Txt_Empty.gameObject));
        }

        await table.StartServerAgainAsync();
        // Carla connects only after the restart, so her room can come from nothing but the new
        // server.
        var carla = table.Open("Carla");
        table.CreateRoom(carla, "Neu", 2);
        foreach (var device in new[] { anna, bert })
        {
            var list = LobbyTable.Hub(device).CreateOrJoinRoomCanvas!.NetRoomListings!;
            // The list must hold exactly this one room, so an entry for "Alt" left over from the
            // old server would keep the wait from ending.
            table.Until(() => list.RoomListItems.Select(r => r.Name).SequenceEqual(["Neu"]), $"{device.Name} lists the new room");
            Assert.False(list.GO_RoomListItemEmpty!.activeSelf);
        }
    }

    private static NetReconnectController Reconnect(Device device) => device.FindObjectOfType<NetReconnectController>()!;
}
