using Brisolo.Game.Chat;
using Brisolo.Game.Scenes;
using Brisolo.Game.Tests.Lobby;
using Brisolo.Platform.Engine;
using Brisolo.Server;
using Brisolo.Server.Tests.Cluster;

namespace Brisolo.Game.Tests.Cluster;

/// <summary>Four copies of the app on three server nodes play one room's match, as they would on one server.</summary>
public class ClusterMatchTests
{
    [Fact]
    public async Task Four_players_on_three_nodes_meet_in_a_protected_room_chat_and_play_a_four_seat_match_to_game_over()
    {
        await using var nodes = await ClusterNodes.StartAsync(3, new ServerLimits { CallsPerSecond = 100_000, CallBurst = 100_000 });
        await using var table = LobbyTable.WithoutServer();
        var anna = table.Open("Anna", nodes[0]);
        var bert = table.Open("Bert", nodes[1]);
        var cleo = table.Open("Cleo", nodes[2]);
        var dora = table.Open("Dora", nodes[1]);
        var players = new[] { anna, bert, cleo, dora };
        table.CreateRoom(anna, "Vierer", 4, "geheim4");

        foreach (var joiner in players[1..])
        {
            var hub = LobbyTable.Hub(joiner);
            hub.StartOfflineGame(false);
            var list = hub.CreateOrJoinRoomCanvas!.NetRoomListings!;
            table.Until(() => list.RoomListItems.Any(r => r.Name == "Vierer") && joiner.Find("RoomListItem") is not null,
                $"{joiner.Name}'s lobby lists the room of another node");
            joiner.Input.Tap(joiner.Find("RoomListItem")!);
            hub.RoomInfocanvas!.Txt_InputPass!.text = "geheim4";
            joiner.Input.Tap(hub.RoomInfocanvas.GO_ButtonJoinRoom!);
            table.Until(() => hub.CurrentRoomCanvas!.IsShown, $"{joiner.Name} enters with the password");
        }

        table.Until(() => players.All(p => ChatOf(p).SC_NetChatManager!.IsSubscribed), "every chat is joined");
        var chat = ChatOf(cleo);
        chat.Txt_InputMessage!.text = "Servus beinand";
        chat.OnClick_SendMessage();
        table.Until(() => players.All(p => ChatOf(p).Txt_Chat!.text.Contains("Servus beinand")), "the line reaches every node");

        for (var seat = 1; seat <= 4; seat++)
        {
            var player = players[seat - 1];
            LobbyTable.TapSeat(player, seat);
            var view = string.Join(" ", Enumerable.Range(1, 4).Select(s => $"{s}:{(s <= seat ? players[s - 1].Name : "")}"));
            table.Until(() => seat == 4 || players.All(p => LobbyTable.SeatView(p) == view), $"every device sees {player.Name} on seat {seat}");
        }

        table.Until(() => players.All(p => p.Scenes.ActiveScene == GameScene.Name), "the countdown starts the match everywhere");

        LobbyTable.PlayTables(players);
        table.Until(() => players.All(p => p.Scenes.ActiveScene == StartScene.Name), "after game over all are back", 900);
        table.Until(() => players.All(p => LobbyTable.Hub(p).CurrentRoomCanvas!.IsShown), "all see the room again");
        // The room referees the match on its node: none of the honest devices had a move refused.
        foreach (var player in players)
        {
            var refusals = player.Log.Recent.Where(l => l.Contains("The room refused")).ToList();
            Assert.True(refusals.Count == 0, string.Join("\n", refusals));
        }
    }

    private static NetChatUI ChatOf(Device device) => device.Find(ChatOverlay.ObjectName)!.GetComponent<NetChatUI>()!;
}
