using Brisolo.Game.Match.Offline;
using Brisolo.Game.Shell;
using Brisolo.Game.Tests.Scenes;

namespace Brisolo.Game.Tests.Lobby;

/// <summary>What the lobby tells of another player's new room, on a real loopback server.</summary>
public class LobbyRoomInfoTests
{
    [Fact]
    public async Task A_new_room_is_told_clear_of_the_screens_controls_and_its_information_shows_the_computer_level_as_its_room_does()
    {
        await using var table = await LobbyTable.StartAsync();
        var anna = table.Open("Anna");
        var bert = table.Open("Bert");
        var hub = LobbyTable.Hub(bert);
        hub.StartOfflineGame(false);
        OfflineRoomSettings.StoreComputerLevel(anna.Preferences, OfflineRoomSettings.LevelStark);
        table.CreateRoom(anna, "Stube Nord", 2);

        var notice = bert.Find(PushOverlay.ObjectName)!.GetComponent<AnnouncementNotice>()!;
        var list = hub.CreateOrJoinRoomCanvas!.NetRoomListings!;
        table.Until(() => notice.IsShown && list.RoomListItems.Count == 1, "Bert is told of Anna's room and sees it listed");
        ScreenControls.AssertClearOf(bert, notice.GO_Notice!, "the lobby");

        bert.Input.Tap(bert.Find("RoomListItem")!);
        var info = hub.RoomInfocanvas!;
        Assert.True(info.IsShown);
        ScreenControls.AssertClearOf(bert, notice.GO_Notice!, "the room's information");
        Assert.Contains("<color=#FFB100>Computer</color>: Stark\n", info.Txt_Message!.text);
        Assert.Equal(LobbyTable.Hub(anna).CurrentRoomCanvas!.Txt_RoomInfoSettings!.text, info.Txt_Message.text);

        info.Hide();
        hub.OnClick_BackToDashboard();
        Assert.True(notice.IsShown);
        ScreenControls.AssertClearOf(bert, notice.GO_Notice!, "the start dashboard");
    }
}
