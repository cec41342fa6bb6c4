using Brisolo.Game.Lobby;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Lobby;

/// <summary>The room screen a player comes back to after a game against the computer, on a real loopback server.</summary>
public class ComputerRoomTests
{
    [Fact]
    public async Task Back_from_a_game_against_the_computer_the_player_keeps_the_seat_the_computer_holds_the_others_and_leaving_goes_to_the_start_screen()
    {
        await using var table = await LobbyTable.StartAsync();
        var anna = table.Open("Anna");
        var hub = LobbyTable.Hub(anna);
        anna.Input.Tap(anna.Find("ButtonOffline")!);
        LobbyTable.SelectPlayers(hub, 4);
        anna.Input.Tap(hub.CreateRoomCanvas!.BTN_Create!.gameObject);
        table.Until(() => new GameSceneView(anna).IsSetUp, "the table opens");

        var room = BackToTheRoom(table, anna);

        Assert.Equal("1:Anna 2: 3: 4:", LobbyTable.SeatView(anna));
        var bot = anna.Resources.LoadAll<Sprite>(GameResources.AvatarBotPicture).First();
        foreach (var seat in LobbyTable.Seats(anna).Entries.Where(e => e.playerNr != 1))
        {
            Assert.Equal(PlayerListItem.TextComputer, seat._text!.text);
            Assert.Same(bot, seat.avatar!.sprite);
            Assert.Equal(PlayerListItem.ComputerColor, seat.background!.color);
        }
        Assert.True(LobbyTable.Seats(anna).Entries.Single(e => e.playerNr == 1).GO_ButtonUnsetPlayerInfo!.activeSelf);
        Assert.True(room.CheckStartOfflineAllowed(), "the game can start again at once");
        anna.Input.Tap(room.GO_SectionStartOffline!.FindChild("Button")!);
        table.Until(() => new GameSceneView(anna).IsSetUp, "the next game starts");
        Assert.Equal(3, new GameSceneView(anna).Match!.offlinePlayersCount);

        room = BackToTheRoom(table, anna);
        hub = LobbyTable.Hub(anna);
        anna.Input.Tap(anna.Find("ButtonLeaveRoom")!);
        table.Until(() => !anna.Network.InRoom && !room.IsShown, "Anna leaves the room");
        Assert.True(hub.GO_DashboardStart!.activeSelf, "the start screen shows");
        Assert.False(hub.CreateOrJoinRoomCanvas!.IsShown, "not the online lobby");
    }

    /// <summary>What the end of the match does on the master client: everyone back to the start scene in the same room.</summary>
    private static CurrentRoomCanvas BackToTheRoom(LobbyTable table, Device device)
    {
        new GameSceneView(device).Match!.controllerUI!.SC_PointsDashboardUI!.OnClick_LoadLobby();
        table.Until(() => device.Scenes.ActiveScene == StartScene.Name && LobbyTable.Hub(device).CurrentRoomCanvas!.IsShown, "the room screen is back");
        table.Run(0.5);
        return LobbyTable.Hub(device).CurrentRoomCanvas!;
    }
}
