using Brisolo.Game.Lobby;
using Brisolo.Game.Match;
using Brisolo.Game.Scenes;
using Brisolo.Game.TableUI;
using Brisolo.Game.Tests.Lobby;
using Brisolo.Platform.Engine;
using Brisolo.Server;
using Brisolo.Server.Tests.Cluster;

namespace Brisolo.Game.Tests.Cluster;

/// <summary>
/// Copies of the app at tables on both nodes of two (without Redis, as the README runs them on one machine) when the
/// second node is killed: the tables of its rooms end for the players on the first with the notice and the way back to
/// the lobby, and the table of the first node's room plays on with the computer in the seat of the player who died.
/// </summary>
public sealed class ClusterNodeLossMatchTests
{
    private const string Quick = "100000";

    [Fact]
    public async Task The_tables_of_a_killed_node_end_with_the_notice_and_the_way_back_to_the_lobby_and_the_living_nodes_table_plays_on()
    {
        await using var nodes = await ClusterNodes.StartAsync(1, new ServerLimits { CallsPerSecond = 100_000, CallBurst = 100_000 },
            membership: Membership.FirstNode);
        await using var doomed = await nodes.StartProcessAsync($"--Limits:CallsPerSecond={Quick}", $"--Limits:CallBurst={Quick}");
        await using var table = LobbyTable.WithoutServer();
        var anna = table.Open("Anna", nodes[0]);
        var bert = table.Open("Bert", doomed.Address);
        var emil = table.Open("Emil", nodes[0]);
        var fritz = table.Open("Fritz", doomed.Address);
        var cora = table.Open("Cora", nodes[0]);
        var dora = table.Open("Dora", doomed.Address);
        var players = new[] { anna, bert, emil, fritz, cora, dora };
        foreach (var player in players)
            player.Network.RoomAnnouncementsWanted = false; // the three rooms open without a notice over the next one's form
        SitDown(table, bert, anna, "Wackelstube");
        SitDown(table, fritz, emil, "Auch drüben");
        SitDown(table, cora, dora, "Bleibestube");
        LobbyTable.PlayTables(players);
        table.Until(() => new GameSceneView(cora).IsSetUp, "Cora's table is set up");
        var coras = new TableWatch(new GameSceneView(cora).Match!, leftSeat: 2);
        table.Until(() => coras.Match.currentGameRound >= 2, "the match of the living node's room is under way");

        doomed.Kill();
        // Anna leaves her table at once, before the cluster has counted the node gone; Emil waits at his. Cora's table
        // is watched all along: it may play to its end while the others are still on their way.
        CanvasMessagePlayerLeft.LeaveMatch(anna);

        table.Until(() => coras.Look() && anna.Scenes.ActiveScene == StartScene.Name && anna.Network.InLobby && !LobbyTable.Hub(anna).CurrentRoomCanvas!.IsShown,
            "Anna is back in the lobby, in no room");
        table.Until(() => coras.Look() && emil.Scenes.ActiveScene == StartScene.Name && LobbyTable.Hub(emil).MessageCanvas!.IsShown,
            "Emil is told and goes back to the start screens");
        Assert.Equal(NetReconnectController.TextRoomGone, LobbyTable.Hub(emil).MessageCanvas!.Txt_Message!.text);
        table.Until(() => coras.Look() && emil.Network.InLobby, "Emil is in the lobby");
        table.Until(() => coras.Look() && coras.PlayedOn, "the computer takes the seat of Dora, who died with her node, and Cora's match plays on");
    }

    /// <summary>
    /// Whether a table plays on after a player left it: the computer takes the seat, the game round starts again, and
    /// a game round after that, or the end of the match, comes.
    /// </summary>
    private sealed class TableWatch(GameControll match, int leftSeat)
    {
        private int takenOverIn = -1;

        public GameControll Match => match;

        public bool PlayedOn { get; private set; }

        /// <summary>Takes in the table's state of this frame; always true, to stand in a waiting condition.</summary>
        public bool Look()
        {
            if (PlayedOn) return true;
            if (takenOverIn < 0 && match.SeatOf(leftSeat)?.isOfflinePlayer == true) takenOverIn = match.currentGameRound;
            PlayedOn = takenOverIn >= 0 && (match.currentGameRound > takenOverIn + 1 || match.CheckGameOver() != CardIds.None);
            return true;
        }
    }

    /// <summary>Both players take their seats in the host's new two-seat room, and the countdown starts their match.</summary>
    private static void SitDown(LobbyTable table, Device host, Device guest, string room)
    {
        table.CreateRoom(host, room, 2);
        guest.Network.JoinRoom(room);
        table.Until(() => LobbyTable.Hub(guest).CurrentRoomCanvas!.IsShown, $"{guest.Name} enters {room}");
        LobbyTable.TapSeat(host, 1);
        table.Until(() => LobbyTable.SeatView(guest).StartsWith($"1:{host.Name}", StringComparison.Ordinal), $"{host.Name} sits");
        LobbyTable.TapSeat(guest, 2);
        table.Until(() => host.Scenes.ActiveScene == GameScene.Name && guest.Scenes.ActiveScene == GameScene.Name, $"the match in {room} starts");
    }
}
