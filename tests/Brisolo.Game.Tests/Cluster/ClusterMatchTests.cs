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
        var table = new NodeTable();
        try
        {
            var anna = table.Open("Anna", nodes[0]);
            var bert = table.Open("Bert", nodes[1]);
            var cleo = table.Open("Cleo", nodes[2]);
            var dora = table.Open("Dora", nodes[1]);
            var players = new[] { anna, bert, cleo, dora };
            table.CreateRoom(anna, "Vierer", "geheim4");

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

            var seated = new List<string>();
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
        }
        finally
        {
            table.Dispose();
        }
    }

    private static NetChatUI ChatOf(Device device) => device.Find(ChatOverlay.ObjectName)!.GetComponent<NetChatUI>()!;

    /// <summary>Devices driven as on <see cref="LobbyTable"/>, each on the node it is given.</summary>
    private sealed class NodeTable : IDisposable
    {
        private readonly List<Device> _devices = [];

        public Device Open(string nickname, RunningServer node)
        {
            var device = new Device(new DeviceOptions { Name = nickname, Seed = 100 + _devices.Count, Settings = new Dictionary<string, string>() });
            _devices.Add(device);
            BrisoloGame.Install(device);
            device.Network.DefaultServerUrl = node.Address.ToString().TrimEnd('/');
            device.Scenes.LoadScene(StartScene.Name);
            Until(() => LobbyTable.Hub(device)?.AccountCanvas?.GO_PanelGuest?.activeSelf == true, $"{nickname} is asked for a name");
            var account = LobbyTable.Hub(device).AccountCanvas!;
            account.INPT_GuestPlayerName!.text = nickname;
            device.Input.Tap(account.GO_ButtonGuestLogin!);
            Until(() => device.Network.InLobby, $"{nickname} reaches the lobby");
            return device;
        }

        public void CreateRoom(Device device, string name, string password)
        {
            var hub = LobbyTable.Hub(device);
            hub.StartOfflineGame(false);
            device.Input.Tap(device.Find("ButtonCreateRoom")!);
            LobbyTable.SelectPlayers(hub, 4);
            var form = hub.CreateOrJoinRoomCanvas!._netCreateRoom!;
            form.IF_RoomName!.text = name;
            device.Input.Tap(form.TGL_Password!.gameObject);
            form.IF_RoomPass!.text = password;
            device.Input.Tap(hub.CreateRoomCanvas!.BTN_Create!.gameObject);
            Until(() => device.Network.InRoom && hub.CurrentRoomCanvas!.IsShown, $"{device.Name} is in its new room");
        }

        public void Until(Func<bool> condition, string what, double wallSeconds = 180)
        {
            var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
            while (!condition())
            {
                if (DateTime.UtcNow > deadline)
                    throw new TimeoutException($"never happened: {what}\n" + string.Join("\n", _devices.Select(d =>
                        $"{d.Name}: scene={d.Scenes.ActiveScene} state={d.Network.State}\n  " + string.Join("\n  ", d.Log.Recent.TakeLast(6)))));
                foreach (var d in _devices.ToArray())
                    d.Tick(LobbyTable.Frame);
                Thread.Sleep(1);
            }
        }

        public void Dispose()
        {
            foreach (var device in _devices)
                device.Dispose();
        }
    }
}
