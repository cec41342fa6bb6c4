using Brisolo.Game.Cards;
using Brisolo.Game.Lobby;
using Brisolo.Game.Match;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.Scenes;
using Brisolo.Game.Tests.Lobby;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Leaving;

/// <summary>A player whose app closed in the middle of a match starts it again and comes back to the table.</summary>
public sealed class PlayerReturnTests
{
    [Fact]
    public async Task A_player_whose_app_closed_comes_back_from_the_lobby_gets_the_seat_at_the_next_game_round_and_the_match_ends_alike_everywhere()
    {
        string bertsData = Directory.CreateTempSubdirectory("brisolo-return-").FullName;
        try
        {
            await using var table = await LobbyTable.StartAsync();
            var anna = table.Open("Anna");
            var bert = table.OpenWithData("Bert", bertsData);
            var cleo = table.Open("Cleo");
            table.CreateRoom(anna, "Stube", 4, password: "geheim1");
            foreach (var (device, seat) in new[] { (anna, 1), (bert, 2), (cleo, 3) })
            {
                if (device != anna) device.Network.JoinRoom("Stube", "geheim1");
                table.Until(() => LobbyTable.Hub(device).CurrentRoomCanvas!.IsShown, $"{device.Name} is in the room");
                LobbyTable.TapSeat(device, seat);
                table.Until(() => LobbyTable.SeatView(anna).Contains($"{seat}:{device.Name}"), $"{device.Name} sits");
            }
            anna.Input.Tap(LobbyTable.Hub(anna).CurrentRoomCanvas!.GO_SectionStartOffline!.FindChild("Button")!);
            table.Until(() => new[] { anna, bert, cleo }.All(d => new GameSceneView(d).IsSetUp), "the match starts with one computer");
            LobbyTable.PlayTables(anna, bert, cleo);
            KeepAnnouncements(anna, cleo);
            var match = MatchOf(anna);
            table.Until(() => match.currentGameRound == 2 && match.Deck?.HasAnnouncements == true, "game round 2 is played");

            // Bert's app closes; the computer takes his seat and the match goes on for a whole game round.
            table.Close(bert);
            table.Until(() => match.SeatOf(2) is { isOfflinePlayer: true } && MatchOf(cleo).SeatOf(2) is { isOfflinePlayer: true }, "the computer plays seat 2");
            int replayed = match.currentGameRound;
            table.Until(() => match.currentGameRound > replayed, "a game round is played with the computer in seat 2");

            // A stranger who knows the room's name and password gets no seat, and is offered none.
            var dora = table.Open("Dora");
            var dorasHub = LobbyTable.Hub(dora);
            dorasHub.StartOfflineGame(false);
            dora.Network.JoinRoom("Stube", "geheim1");
            table.Until(() => dora.Network.InLobby, "the closed room keeps Dora out");
            dora.Network.RejoinRoom(new RoomReturn("Stube", "geheim1", new string('0', 32)));
            table.Until(() => dora.Network.InLobby, "a made-up ticket keeps Dora out");
            table.Run(1);
            Assert.False(dora.Network.InRoom);
            Assert.False(Offer(dora).activeSelf);
            Assert.DoesNotContain(anna.Network.PlayerList, p => p.NickName == "Dora");

            // Bert starts the app again: his lobby lists no open game, but offers the way back.
            bert = table.OpenWithData("Bert", bertsData);
            var hub = LobbyTable.Hub(bert);
            hub.StartOfflineGame(false);
            table.Until(() => Offer(bert).activeSelf, "Bert's lobby offers the way back");
            Assert.Equal(MatchReturnOffer.TextOffer("Stube"), Offer(bert).FindChild("Txt_Offer")!.GetComponent<Text>()!.text);
            Assert.Equal(NetRoomListings.TextNoRooms, hub.CreateOrJoinRoomCanvas!.NetRoomListings!.Txt_Empty!.text);
            Assert.True(UiTree.IsShown(Offer(bert).FindChild("ButtonReturn")!));

            var notices = new Notices(anna, bert, cleo);
            bert.Input.Tap(Offer(bert).FindChild("ButtonReturn")!);
            table.Until(() => anna.Network.PlayerList.Any(p => p.NickName == "Bert"), "Bert is back in the room");
            int backIn = match.currentGameRound;
            table.Until(() => notices.Look() && bert.Scenes.ActiveScene == GameScene.Name && new GameSceneView(bert).IsSetUp, "Bert is back at the table");
            LobbyTable.PlayTables(bert);
            KeepAnnouncements(bert);
            Assert.Equal("Bert", MatchOf(bert).SeatOf(2)!.Txt_InfoPlayername!.text);
            table.Until(() => notices.Look() && notices.Saw(anna, GameControll.TextCameBack("Bert")) && notices.Saw(cleo, GameControll.TextCameBack("Bert"))
                && notices.Saw(bert, GameControll.TextYouAreBack), "everyone is told who came back");

            // The computer plays the seat to the end of the game round; the next one starts with Bert in it.
            var bertsActor = bert.Network.LocalPlayer!.ActorNumber;
            table.Until(() =>
            {
                notices.Look();
                if (match.currentGameRound == backIn) Assert.True(match.SeatOf(2)!.isOfflinePlayer, "the computer plays seat 2 until the game round ends");
                return match.SeatOf(2) is { isOfflinePlayer: false } seat && seat.View!.OwnerActorNr == bertsActor
                    && MatchOf(bert).OwnSeat()?.SeatNumber == 2 && MatchOf(cleo).SeatOf(2) is { isOfflinePlayer: false };
            }, "seat 2 is Bert's again");
            Assert.Equal(backIn + 1, match.currentGameRound);

            var devices = new[] { anna, bert, cleo };
            table.Until(() => devices.All(d => new GameSceneView(d).GameWon), "the match is played to its end", 300);
            Assert.Single(devices.Select(Outcome).Distinct());
            Assert.Single(MatchOf(anna).controllerUI!.SC_PointsDashboardUI!.Txt_TeamNames2!.text.Split('\n'), n => n == "Bert");
            foreach (var device in devices)
            {
                var m = MatchOf(device);
                Assert.Equal(1, m.offlinePlayersCount);
                Assert.Equal([false, false, false, true], Enumerable.Range(1, 4).Select(s => m.SeatOf(s)!.isOfflinePlayer));
                Assert.Equal(4, m.TableSeats().Count());
                Assert.DoesNotContain(device.Log.Recent, l => l.Contains(" ERROR ", StringComparison.Ordinal));
                Assert.DoesNotContain(device.Log.Recent, l => l.Contains("refused on", StringComparison.Ordinal) || l.Contains("no seat", StringComparison.Ordinal));
            }
            Assert.Equal(2, Player.SeatPropertyOf(bert.Network.LocalPlayer!));
        }
        finally
        {
            Directory.Delete(bertsData, recursive: true);
        }
    }

    /// <summary>
    /// The bots take no Blindwatten announcement back. A withdrawal that crosses the other announcer's announcement on
    /// its way reaches the devices in different orders (each applies its own call first), so some start play and others
    /// wait for a new Schlag; that is not what this test looks at.
    /// </summary>
    private static void KeepAnnouncements(params Device[] devices)
    {
        foreach (var device in devices) device.FindObjectOfType<AutoPlayer>()!.withdrawChance = 0;
    }

    private static GameControll MatchOf(Device device) => new GameSceneView(device).Match!;

    private static GameObject Offer(Device device) => device.FindObjectOfType<MatchReturnOffer>()!.GO_Offer!;

    private static string Outcome(Device device)
    {
        var m = MatchOf(device);
        return $"won {m.CheckGameOver()} rounds {m.currentGameRound} points {string.Join(",", m.teamsPoints[0])}|{string.Join(",", m.teamsPoints[1])} "
            + "seats " + string.Join(",", m.TableSeats().OrderBy(s => s.SeatNumber).Select(s => $"{s.SeatNumber}:{s.Txt_InfoPlayername!.text}"))
            + $" teams {TeamNames(m.controllerUI!.SC_PointsDashboardUI!.Txt_TeamNames1!)}/{TeamNames(m.controllerUI.SC_PointsDashboardUI.Txt_TeamNames2!)}";
    }

    /// <summary>A team's line of the points dashboard; each device lists the name it announced itself first.</summary>
    private static string TeamNames(Text line) => string.Join("+", line.text.Split('\n').Order());

    /// <summary>The dialogs each device has shown, looked at frame by frame (the bots close them).</summary>
    private sealed class Notices(params Device[] devices)
    {
        private readonly Dictionary<Device, HashSet<string>> seen = devices.ToDictionary(d => d, _ => new HashSet<string>());

        public bool Look()
        {
            foreach (var (device, texts) in seen)
            {
                var view = new GameSceneView(device);
                if (view.Dialog != null) texts.Add(view.DialogText);
            }
            return true;
        }

        public bool Saw(Device device, string text) => seen[device].Contains(text);
    }
}
