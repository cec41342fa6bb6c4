using System.Numerics;
using Brisolo.Game.Lobby;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Scenes;

public static partial class StartScene
{
    /// <summary>Each seat's colour in the chat.</summary>
    private static readonly string[] SeatColorCodes = ["FF7A59", "5BC0EB", "FDE74C", "9BC53D"];
    /// <summary>
    /// Four seats and three gaps take 4 * 290 + 3 * 20 = 1220 units, from 660 to 1880. The waiting
    /// text and the offline section below use 1220 as a plain number, so change them together with
    /// these.
    /// </summary>
    private const float SeatWidth = 290, SeatHeight = 420, SeatGap = 20, SeatsLeft = 660;

    private static CurrentRoomCanvas BuildCurrentRoom(GameObject root)
    {
        var screen = Screen(root, "CurrentRoomCanvas");
        var room = screen.AddComponent<CurrentRoomCanvas>();
        room.Txt_RoomInfoName = Heading(screen, "");
        var infos = room.GO_SectionRoomInfos = Box(screen, "SectionRoomInfos", At(120, 180, 480, 740)).gameObject;
        room.Txt_NumberRoomPlayers = Line(infos, "Txt_NumberRoomPlayers", "", 36, At(30, 24, 420, 50), TextAlign.Left);
        room.Txt_RoomInfoSettings = Line(infos, "Txt_RoomInfoSettings", "", 30, At(30, 90, 420, 540), TextAlign.TopLeft);
        room.Txt_RoomInfoSettings.autoShrink = false;
        var invite = infos.AddComponent<ShareButton>();
        room.GO_ButtonInvite = Action(infos, "ButtonInviteRoom", "Zum Raum einladen", invite.OnClick_SharePrivateRoom, At(30, 650, 420, 70), ConfirmColor).gameObject;

        var seats = Ui.Node(screen, "Seats", At(SeatsLeft, 180, 4 * SeatWidth + 3 * SeatGap, 560));
        var listings = room._netPlayerListings = seats.AddComponent<NetPlayerListings>();
        // The view sits on the same object as NetPlayerListings and takes its id from a constant
        // there, not from a number handed out at build time.
        NetworkView.AddToSceneObject(seats, NetPlayerListings.SceneViewId);
        listings.Txt_TitleChoosePlayerPosition = Line(seats, "Txt_Title", NetPlayerListings.TitleChoose, 40, At(0, 0, 4 * SeatWidth + 3 * SeatGap, 110), TextAlign.Left);
        var content = listings._content = Ui.Node(seats, "Content", At(0, 130, 4 * SeatWidth + 3 * SeatGap, SeatHeight));
        // The count has to stay within the length of SeatColorCodes, since SeatEntry indexes that
        // array and a fifth seat would throw.
        for (int i = 0; i < 4; i++) SeatEntry(content, i, listings, room);

        room.Txt_WaitForStartGame = Line(screen, "Txt_WaitForStartGame", CurrentRoomCanvas.TextWaiting, 44, At(SeatsLeft, 760, 1220, 70), TextAlign.Left, Accent);
        var offline = room.GO_SectionStartOffline = Ui.Node(screen, "SectionStartOffline", At(SeatsLeft, 850, 1220, 100));
        Action(offline, "Button", "Mit Computer-Spielern starten", room.OnClick_StartGameWithOfflinePlayers, At(0, 0, 560, 90), ConfirmColor);
        Line(offline, "Hint", "Jeder Spieler im Raum braucht zuerst einen Platz.", 30, At(590, 0, 630, 90), TextAlign.Left, Dim);
        // The section starts hidden and is reached later through GO_SectionStartOffline; its
        // button and hint are hidden with it because they are its children.
        offline.SetActive(false);

        var leave = room._netLeaveRoom = screen.AddComponent<NetLeaveRoom>();
        Action(screen, "ButtonLeaveRoom", "Raum verlassen", leave.OnClick_LeaveRoom, At(120, 960, 400, 90));
        return room;
    }

    private static void SeatEntry(GameObject content, int index, NetPlayerListings listings, CurrentRoomCanvas room)
    {
        var box = Box(content, "PlayerListItem" + (index + 1), At(index * (SeatWidth + SeatGap), 0, SeatWidth, SeatHeight), PlayerListItem.FreeColor);
        var entry = box.gameObject.AddComponent<PlayerListItem>();
        entry.background = box;
        entry.colorCode = SeatColorCodes[index];
        entry.GO_PlayerListings = listings;
        entry.currentRoomCanvas = room;
        box.gameObject.AddComponent<Button>().onClick += entry.OnClick_SetPlayerInfo;
        entry.Txt_TeamNr = Line(box.gameObject, "Txt_TeamNr", "", 32, At(0, 14, SeatWidth, 44));
        var avatar = entry.avatar = Ui.Panel(box.gameObject, "Avatar", Rgba.White, Placement.At(Anchor.Top, new Vector2(0, 66), new Vector2(180, 180), Anchor.Top));
        avatar.fit = ImageFit.PreserveAspect;
        avatar.raycastTarget = false;
        entry._text = Line(box.gameObject, "Txt_Name", PlayerListItem.TextFree, 36, At(10, 256, SeatWidth - 20, 50));
        entry._textRegion = Line(box.gameObject, "Txt_Region", "", 26, At(10, 306, SeatWidth - 20, 36), color: Dim);
        entry.GO_ButtonUnsetPlayerInfo = Action(box.gameObject, "ButtonUnset", "Platz freigeben", entry.OnClick_UnsetPlayerInfo,
            Placement.At(Anchor.Bottom, new Vector2(0, -14), new Vector2(SeatWidth - 40, 56), Anchor.Bottom)).gameObject;
        // Hidden until the entry shows the own seat; not on waking, which comes after the seats are filled.
        entry.GO_ButtonUnsetPlayerInfo.SetActive(false);
    }
}
