using System.Numerics;
using Brisolo.Game.Lobby;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Scenes;

public static partial class StartScene
{
    /// <summary>
    /// One row and its spacing take 112 units, so the 630 high viewport has room for five whole
    /// rows and part of a sixth.
    /// </summary>
    public const float RoomRowHeight = 100, RoomRowSpacing = 12;
    private static readonly Rgba RowColor = new(0.08f, 0.2f, 0.13f);

    private static CreateOrJoinRoomCanvas BuildLobby(GameObject root, RoomsCanvases hub)
    {
        var screen = Screen(root, "LobbyCanvas");
        var lobby = screen.AddComponent<CreateOrJoinRoomCanvas>();
        Heading(screen, "Offene Spiele");
        // The list listens while the lobby is hidden too, so it is complete when the player opens it.
        var listings = lobby._netRoomListings = root.AddComponent<NetRoomListings>();
        listings.Txt_PlayersOnline = Line(screen, "Txt_PlayersOnline", "", 36, At(1100, 70, 700, 60), TextAlign.Right, Dim);
        listings.Txt_InputSearch = Ui.Input(screen, "InputSearch", "Spiel suchen …", At(120, 180, 1000, 90), characterLimit: NetCreateRoom.MaxNameLength);
        Action(screen, "ButtonCreateRoom", "Neues Spiel erstellen", lobby.OnClick_CreateRoom, At(1300, 180, 500, 90), ConfirmColor);

        var offer = BuildMatchReturnOffer(root, screen, hub);
        var area = offer.GO_RoomListArea = Ui.Node(screen, "RoomListArea", offer.listPlace);
        var viewport = Ui.Panel(area, "RoomList", Rgba.Clear, Placement.Fill()).gameObject;
        viewport.AddComponent<RectMask>();
        var list = listings._content = viewport.AddComponent<VirtualList>();
        list.content = Ui.Node(viewport, "Content");
        list.rowHeight = RoomRowHeight;
        list.spacing = RoomRowSpacing;
        list.createRow = RoomRow;
        var empty = listings.GO_RoomListItemEmpty = Ui.Node(area, "RoomListEmpty", At(0, 0, 1680, 200));
        listings.Txt_Empty = Line(empty, "Txt_Empty", NetRoomListings.TextNoRooms, 40, Placement.Fill(), color: Dim);

        Back(screen, hub.OnClick_BackToDashboard);
        return lobby;
    }

    /// <summary>"Zurück ins Spiel" above the room list, while a match this device dropped out of keeps its place.</summary>
    private static MatchReturnOffer BuildMatchReturnOffer(GameObject root, GameObject screen, RoomsCanvases hub)
    {
        // It listens while the lobby is hidden too, as the list does.
        var offer = root.AddComponent<MatchReturnOffer>();
        offer._roomCanvases = hub;
        offer.listPlace = At(120, 300, 1680, 630);
        offer.listPlaceBelowOffer = At(120, 440, 1680, 490);
        var box = offer.GO_Offer = Box(screen, "MatchReturnOffer", At(120, 300, 1680, 120), RowColor).gameObject;
        Ui.Panel(box, "Mark", Accent, Placement.At(Anchor.Left, Vector2.Zero, new Vector2(12, 120), Anchor.Left)).raycastTarget = false;
        offer.Txt_Offer = Line(box, "Txt_Offer", "", 38, Placement.At(Anchor.Left, new Vector2(30, 0), new Vector2(1100, 90), Anchor.Left), TextAlign.Left);
        offer.BTN_Return = Action(box, "ButtonReturn", MatchReturnOffer.TextReturn, offer.OnClick_Return,
            Placement.At(Anchor.Right, new Vector2(-20, 0), new Vector2(460, 90), Anchor.Right), ConfirmColor);
        box.SetActive(false);
        return offer;
    }

    /// <summary>One pooled row of the room list; the list binds it to a room as it scrolls.</summary>
    private static GameObject RoomRow(GameObject content)
    {
        var device = content.Device;
        return device.Build(() =>
        {
            var row = Box(content, "RoomListItem", default, RowColor).gameObject;
            var item = row.AddComponent<RoomListItem>();
            // The handler is tied to the item once, when the row is made. A reused row needs no
            // new handler, because the click acts on whatever room the item holds at that moment.
            row.AddComponent<Button>().onClick += item.OnClick_ShowRoomInfo;
            item.Txt_Lock = Line(row, "Txt_Lock", "", 32, Placement.At(Anchor.Left, new Vector2(30, 0), new Vector2(180, 60), Anchor.Left), TextAlign.Left);
            item._text = Line(row, "Txt_Name", "", 44, Placement.At(Anchor.Left, new Vector2(230, 0), new Vector2(900, 70), Anchor.Left), TextAlign.Left);
            // The two right-hand texts are placed from the row's right edge: occupancy covers 30
            // to 190 units from it and the variant 230 to 530. In a row 1680 wide the variant
            // starts at 1150, 20 units after the name ends.
            item.Txt_Variant = Line(row, "Txt_Variant", "", 34, Placement.At(Anchor.Right, new Vector2(-230, 0), new Vector2(300, 60), Anchor.Right), TextAlign.Right, Dim);
            item.Txt_Occupancy = Line(row, "Txt_Occupancy", "", 44, Placement.At(Anchor.Right, new Vector2(-30, 0), new Vector2(160, 70), Anchor.Right), TextAlign.Right);
            return row;
        });
    }

    private static LobbyRoomInfoCanvas BuildRoomInfo(GameObject root)
    {
        var screen = Screen(root, "RoomInfoCanvas");
        var info = screen.AddComponent<LobbyRoomInfoCanvas>();
        info.Txt_Title = Heading(screen, "");
        var panel = Box(screen, "Settings", At(120, 180, 1100, 740)).gameObject;
        info.Txt_Message = Line(panel, "Txt_Message", "", 40, Placement.Fill(40, 30, 40, 30), TextAlign.TopLeft);
        // Long settings text keeps its size of 40 instead of being shrunk to fit the panel.
        info.Txt_Message.autoShrink = false;
        // The length limit is the same constant as on the create screen; a smaller one here would
        // keep players from typing a long password in full.
        info.Txt_InputPass = Ui.Input(screen, "InputPass", "Passwort", At(1300, 300, 500, 90), InputContentType.Password, NetCreateRoom.MaxPasswordLength);
        info.Txt_InputErrorPass = ErrorLabel(screen, "Txt_InputErrorPass", At(1300, 400, 500, 50));
        var join = Action(screen, "ButtonJoinRoom", "Beitreten", info.JoinRoom, At(1300, 480, 500, 100), ConfirmColor);
        info.GO_ButtonJoinRoom = join.gameObject;
        BusyMark(join.gameObject);
        Back(screen, info.Hide);
        return info;
    }

    /// <summary>A turning mark in place of a button's label while the button waits for an answer.</summary>
    private static void BusyMark(GameObject button)
    {
        var busy = Ui.Node(button, "Busy", Placement.Center(new Vector2(60, 60)));
        var ring = Ui.Panel(busy, "Ring", Rgba.White, Placement.Fill());
        // A radius of half the 60 unit side turns the square into a full disc. The gap drawn over
        // it is what makes its turning visible.
        ring.cornerRadius = 30;
        ring.raycastTarget = false;
        // The gap has the button's own colour and reaches from the top edge to the centre, so it
        // looks like a notch cut from the disc. If the button's colour changes, this one has to
        // follow.
        var gap = Ui.Panel(busy, "Gap", ConfirmColor, Placement.At(Anchor.Top, Vector2.Zero, new Vector2(24, 30), Anchor.Top));
        gap.raycastTarget = false;
        busy.AddComponent<AnimRotate>();
        busy.SetActive(false);
    }
}
