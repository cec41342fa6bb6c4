using Brisolo.Game.TableUI;
using Brisolo.Game.Lobby;
using Brisolo.Game.Match;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Lobby;

/// <summary>The create-room form's checks and its memory of the last choices, on a device without a server.</summary>
public class RoomFormTests
{
    /// <summary>
    /// The callback runs after the game is installed but before the start scene loads, so
    /// preferences set in it are already there when the form is built.
    /// </summary>
    private static (Device Device, RoomsCanvases Hub) OpenForm(Action<Device>? before = null)
    {
        var device = new Device(new DeviceOptions { Name = "form" });
        BrisoloGame.Install(device);
        device.Network.DefaultServerUrl = "http://127.0.0.1:9";
        before?.Invoke(device);
        device.Scenes.LoadScene(StartScene.Name);
        // A frame has to run after the scene load before the hub is looked up, and another after
        // the click before a test reads the form.
        device.Tick(0.1);
        var hub = LobbyTable.Hub(device);
        hub.StartOfflineGame(false);
        hub.CreateOrJoinRoomCanvas!.OnClick_CreateRoom();
        device.Tick(0.1);
        return (device, hub);
    }

    /// <summary>
    /// A hidden label counts as null whatever text it holds, so an expected null means that no
    /// error is on show, while a visible label with empty text would fail.
    /// </summary>
    private static string? Shown(Text? label) => label!.gameObject.activeSelf ? label.text : null;

    /// <summary>
    /// A null password leaves the password input switched off, while "" switches it on and leaves
    /// it empty, which is an error. Names may contain spaces and "Ä" but not "ß" or "!", and a
    /// password may not contain a space. "Stube" clashes with the listed room but "stube" does not,
    /// so the comparison is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("", null, NetCreateRoom.TextEmpty, null)]
    [InlineData("   ", null, NetCreateRoom.TextEmpty, null)]
    [InlineData("Stube!", null, NetCreateRoom.TextSpecialChars, null)]
    [InlineData("Straße", null, NetCreateRoom.TextSpecialChars, null)]
    [InlineData("Äpfel Stube 3", null, null, null)]
    [InlineData("Stube", null, NetCreateRoom.TextNameExists, null)]
    [InlineData("stube", null, null, null)]
    [InlineData("Stube 2", "", null, NetCreateRoom.TextEmpty)]
    [InlineData("Stube 2", "ge heim", null, NetCreateRoom.TextSpecialChars)]
    [InlineData("Stube 2", "Geheim7", null, null)]
    public void The_form_says_beside_each_input_what_is_wrong(string name, string? password, string? nameError, string? passwordError)
    {
        var (device, hub) = OpenForm();
        using var _ = device;
        // The room list is handed over directly because no server sends one; it must arrive before
        // validation, which compares the name with it.
        hub.CreateOrJoinRoomCanvas!.NetRoomListings!.OnRoomListUpdate([new RoomInfo("Stube", 1, 4, false, false, new Dictionary<string, object>())]);
        var form = hub.CreateOrJoinRoomCanvas._netCreateRoom!;
        form.IF_RoomName!.text = name;
        if (password != null)
        {
            form.SwitchInputRoomPassActive();
            form.IF_RoomPass!.text = password;
        }

        // Validation has to run before the labels are compared, and it returns true only if
        // neither input has an error.
        Assert.Equal(nameError == null && passwordError == null, form.ValidateInputsUI());
        Assert.Equal((nameError, passwordError), (Shown(form.inputErrorRoomName), Shown(form.inputErrorRoomPass)));
    }

    /// <summary>
    /// Option indexes count from 0: 15 selects index 1 and 18 index 2, while 13 matches no option
    /// and ends at index 0, just as 11 does. That fallback differs from having nothing stored,
    /// which gives 15 in the next test.
    /// </summary>
    [Theory]
    [InlineData(13, 0)]
    [InlineData(15, 1)]
    [InlineData(18, 2)]
    [InlineData(11, 0)]
    public void A_stored_target_selects_its_option_and_anything_else_selects_11(int stored, int option)
    {
        var (device, hub) = OpenForm(d => d.Preferences.SetInt(OfflineRoomSettings.SettingPointsMaxKey, stored));
        using var _ = device;
        var options = hub.CreateRoomSettings!.GO_RoomSetting_settingPointsMax!.Children.Select(c => c.GetComponent<Toggle>()!.isOn);
        // All three toggles are compared, so option 1 expects false, true, false and a second
        // toggle left on would fail.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == option), options);
    }

    [Fact]
    public void The_last_choices_come_back_and_an_unstored_group_keeps_the_initial_choice()
    {
        // Only three groups are stored, with 0 and 1 for off and on; the other five values
        // expected below are the form's initial choices.
        var (device, hub) = OpenForm(d =>
        {
            d.Preferences.SetInt(OfflineRoomSettings.NumberPlayersKey, 2);
            d.Preferences.SetInt(OfflineRoomSettings.BeiGutenZugebenKey, 0);
            d.Preferences.SetInt(OfflineRoomSettings.WeliIsTrumpfKey, 1);
        });
        using var _ = device;
        var settings = hub.CreateRoomSettings!;
        // Called for its effect on Settings, which is read next; the result is not used.
        settings.GetRoomProperties();
        Assert.Equal(new MatchSettings
        {
            NumberPlayers = 2, BeiGutenZugeben = false, WeliIsTrumpf = true,
            IsBlindWatten = true, SettingPointsMax = 15, PointsIfNot4 = 3, CanChooseNothing = true, WeliHasGueten = false,
        }, settings.Settings);

        var properties = settings.GetCustomRoomProperties();
        Assert.Equal(2, properties[MatchSettings.NumberPlayersKey]);
        Assert.Equal(0, device.Preferences.GetInt(OfflineRoomSettings.BeiGutenZugebenKey));
        // The setup never stored this key, so reading 1 shows that the initial choice has been
        // written to the preferences as well.
        Assert.Equal(1, device.Preferences.GetInt(OfflineRoomSettings.IsBlindWattenKey));
    }

    [Theory]
    [InlineData(1, ComputerLevel.Stark)]
    [InlineData(2, ComputerLevel.Meister)]
    public void The_computer_level_starts_at_Normal_goes_into_the_room_and_comes_back_next_time(int option, ComputerLevel level)
    {
        var (device, hub) = OpenForm();
        using var _ = device;
        var settings = hub.CreateRoomSettings!;
        var options = settings.GO_RoomSetting_computerLevel!.Children.Select(c => c.GetComponent<Toggle>()!).ToList();
        Assert.Equal([true, false, false], options.Select(t => t.isOn));
        Assert.Equal(OfflineRoomSettings.LevelNormal, settings.GetCustomRoomProperties()[OfflineRoomSettings.ComputerLevelProperty]);

        options[option].isOn = true;
        var properties = settings.GetCustomRoomProperties();
        Assert.Equal(level, OfflineRoomSettings.LevelOf(properties));
        Assert.Equal(ComputerLevel.Normal, OfflineRoomSettings.LevelOf(new MatchSettings().ToRoomProperties()));

        var (again, reopened) = OpenForm(d => d.Preferences.SetString(OfflineRoomSettings.ComputerLevelKey, device.Preferences.GetString(OfflineRoomSettings.ComputerLevelKey)));
        using var __ = again;
        Assert.True(reopened.CreateRoomSettings!.GO_RoomSetting_computerLevel!.Children[option].GetComponent<Toggle>()!.isOn);
    }

    [Fact]
    public void The_settings_summary_lists_only_what_the_room_lists()
    {
        // The Blindwatten entry holds a string, and the expected text has no line for it: an entry
        // in that form is left out, just like a key that is absent.
        Assert.Equal("<color=#FFB100>Anzahl Spieler</color>: 2\n",
            RoomSettingsInfo.Get_RoomInfoSettings(new Dictionary<string, object> { [MatchSettings.NumberPlayersKey] = 2, [MatchSettings.IsBlindWattenKey] = "ja" }));
    }
}
