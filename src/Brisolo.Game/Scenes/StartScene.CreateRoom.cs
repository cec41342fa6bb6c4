using System.Numerics;
using Brisolo.Game.Lobby;
using Brisolo.Game.Match.Offline;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Scenes;

public static partial class StartScene
{
    /// <summary>
    /// A row is 64 high, so a pitch of 66 leaves 2 units between rows. An option takes 340 units of
    /// width, of which its toggle fills 320.
    /// </summary>
    private const float GroupTop = 170, GroupPitch = 66, OptionWidth = 340;

    private static CreateRoomCanvas BuildCreateRoom(GameObject root, RoomsCanvases hub)
    {
        var screen = Screen(root, "CreateRoomCanvas");
        var canvas = screen.AddComponent<CreateRoomCanvas>();
        canvas.Txt_Title = Heading(screen, CreateRoomCanvas.TitleOnline);
        var settings = hub._createRoomSettings = screen.AddComponent<CreateRoomSettings>();
        int row = 0;
        GameObject Group(string label, int initial, params string[] options) => OptionGroup(screen, row++, label, initial, options);
        settings.GO_RoomSetting_isBlindWatten = Group("Blindwatten", 1, "Nein", "Ja");
        settings.GO_RoomSetting_numberPlayers = Group("Anzahl Spieler", 1, "2", "4");
        settings.GO_RoomSetting_weliHasGueten = Group("Guter bei Weli", 0, "Kein Guter", "Trumpf 7");
        settings.GO_RoomSetting_pointsIfNot4 = Group("Punkte bei Ablehnung wenn Vier gehen", 1, "2", "3");
        settings.GO_RoomSetting_settingPointsMax = Group("Punkte bis zum Ziel", 1, "11", "15", "18");
        settings.GO_RoomSetting_beiGutenZugeben = Group("Bei Guten zugeben", 0, "Ja", "Nein");
        settings.GO_RoomSetting_weliIsTrumpf = Group("Weli ist", 0, "Kleinstes Schell", "Kleinster Trumpf");
        settings.GO_RoomSetting_canChooseNothing = Group("Nichts ansagen möglich", 0, "Ja", "Nein");
        settings.GO_RoomSetting_computerLevel = Group("Computer:", 0, [.. OfflineRoomSettings.Levels]);

        var create = screen.AddComponent<NetCreateRoom>();
        float y = GroupTop + row * GroupPitch + 20;
        var name = canvas.GO_InputName = Ui.Node(screen, "RoomName", At(120, y, 800, 150));
        Line(name, "Label", "Spielname", 32, At(0, 0, 800, 40), TextAlign.Left, Dim);
        create.IF_RoomName = Ui.Input(name, "InputRoomName", "Name deines Spiels", At(0, 45, 800, 80), characterLimit: NetCreateRoom.MaxNameLength);
        create.inputErrorRoomName = ErrorLabel(screen, "Txt_ErrorRoomName", At(120, y + 130, 800, 40));

        var password = canvas.GO_TogglePassword = Ui.Node(screen, "RoomPassword", At(1000, y, 800, 150));
        create.TGL_Password = Ui.Toggle(password, "TogglePassword", "Mit Passwort", place: At(0, 0, 400, 40));
        create.IF_RoomPass = Ui.Input(password, "InputRoomPass", "Passwort (Buchstaben und Ziffern)", At(0, 45, 800, 80), characterLimit: NetCreateRoom.MaxPasswordLength);
        create.inputErrorRoomPass = ErrorLabel(screen, "Txt_ErrorRoomPass", At(1000, y + 130, 800, 40));

        canvas.BTN_Create = Action(screen, "ButtonCreate", "Erstellen", create.OnClick_CreateRoom, At(1400, 960, 400, 90), ConfirmColor);
        Back(screen, canvas.HideAndGoBack);
        hub._createOrJoinRoomCanvas!._netCreateRoom = create;
        return canvas;
    }

    /// <summary>A row with the setting's name and its options, of which exactly one is on.</summary>
    private static GameObject OptionGroup(GameObject screen, int row, string label, int initial, string[] options)
    {
        float y = GroupTop + row * GroupPitch;
        Line(screen, "Label" + row, label, 36, At(120, y, 680, 64), TextAlign.Left);
        var group = Ui.Node(screen, "Group" + row, At(820, y, OptionWidth * options.Length, 64));
        var toggles = group.AddComponent<ToggleGroup>();
        // The shared ToggleGroup ties the options together. An initial index outside the array
        // would match no option and start the row with none switched on.
        for (int i = 0; i < options.Length; i++)
            Ui.Toggle(group, "Option" + i, options[i], i == initial, toggles, Placement.At(Anchor.Left, new Vector2(i * OptionWidth, 0), new Vector2(OptionWidth - 20, 60), Anchor.Left));
        return group;
    }
}
