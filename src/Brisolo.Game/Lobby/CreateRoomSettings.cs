using Brisolo.Game.Match;
using Brisolo.Game.Match.Offline;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Lobby;

/// <summary>
/// The eight option groups of the create-room form and the computer's level: restored from the player's last choices
/// each time the form opens, read into the room's properties and kept as the new last choices when a room is created.
/// </summary>
public sealed class CreateRoomSettings : Component
{
    /// <summary>
    /// One dictionary is reused and handed out directly, so the next SetRoomProperties changes what
    /// an earlier caller still holds.
    /// </summary>
    private readonly Dictionary<string, object> _myCustomRoomProperties = new(StringComparer.Ordinal);
    public bool settingIsBlindwatten = true;
    public int settingNumberPlayers = 4;
    public bool settingWeliHasGuetn;
    public int settingPointsIfNot4 = 3;
    public int settingPointsMax = 15;
    public bool settingBeiGutenZugeben = true;
    public bool settingWeliIsTrumpf;
    public bool settingCanChooseNothing = true;
    public string settingComputerLevel = OfflineRoomSettings.LevelNormal;

    /// <summary>Each group holds its options as toggles, in order.</summary>
    public GameObject? GO_RoomSetting_isBlindWatten, GO_RoomSetting_numberPlayers, GO_RoomSetting_weliHasGueten,
        GO_RoomSetting_pointsIfNot4, GO_RoomSetting_settingPointsMax, GO_RoomSetting_beiGutenZugeben,
        GO_RoomSetting_weliIsTrumpf, GO_RoomSetting_canChooseNothing;
    /// <summary>"Normal", "Stark" or "Meister" for the computer-controlled seats.</summary>
    public GameObject? GO_RoomSetting_computerLevel;

    protected override void OnEnable() => Restore();

    /// <summary>Selects the stored choices; a key that was never stored leaves its group as it is.</summary>
    private void Restore()
    {
        var prefs = Device.Preferences;
        void From(string key, GameObject? group, Func<int, int> option)
        {
            if (prefs.HasKey(key)) Select(group, option(prefs.GetInt(key)));
        }
        From(OfflineRoomSettings.IsBlindWattenKey, GO_RoomSetting_isBlindWatten, v => v != 0 ? 1 : 0);
        From(OfflineRoomSettings.NumberPlayersKey, GO_RoomSetting_numberPlayers, v => v == 2 ? 0 : 1);
        From(OfflineRoomSettings.WeliHasGuetenKey, GO_RoomSetting_weliHasGueten, v => v != 0 ? 1 : 0);
        From(OfflineRoomSettings.PointsIfNot4Key, GO_RoomSetting_pointsIfNot4, v => v == 2 ? 0 : 1);
        From(OfflineRoomSettings.SettingPointsMaxKey, GO_RoomSetting_settingPointsMax, v => v switch { 15 => 1, 18 => 2, _ => 0 });
        From(OfflineRoomSettings.BeiGutenZugebenKey, GO_RoomSetting_beiGutenZugeben, v => v == 1 ? 0 : 1);
        From(OfflineRoomSettings.WeliIsTrumpfKey, GO_RoomSetting_weliIsTrumpf, v => v != 0 ? 1 : 0);
        From(OfflineRoomSettings.CanChooseNothingKey, GO_RoomSetting_canChooseNothing, v => v == 1 ? 0 : 1);
        Select(GO_RoomSetting_computerLevel, OfflineRoomSettings.Levels.ToList().IndexOf(OfflineRoomSettings.ComputerLevel(prefs)));
    }

    /// <summary>Reads the eight groups into the record.</summary>
    public void GetRoomProperties()
    {
        settingIsBlindwatten = !IsFirst(GO_RoomSetting_isBlindWatten);
        GetSetting_PlayerNumber();
        settingWeliHasGuetn = !IsFirst(GO_RoomSetting_weliHasGueten);
        settingPointsIfNot4 = IsFirst(GO_RoomSetting_pointsIfNot4) ? 2 : 3;
        settingPointsMax = Selected(GO_RoomSetting_settingPointsMax) switch { 1 => 15, 2 => 18, _ => 11 };
        settingBeiGutenZugeben = IsFirst(GO_RoomSetting_beiGutenZugeben);
        settingWeliIsTrumpf = !IsFirst(GO_RoomSetting_weliIsTrumpf);
        settingCanChooseNothing = IsFirst(GO_RoomSetting_canChooseNothing);
        settingComputerLevel = OfflineRoomSettings.Levels.ElementAtOrDefault(Selected(GO_RoomSetting_computerLevel)) ?? OfflineRoomSettings.LevelNormal;
    }

    /// <summary>
    /// Stores the number as well as returning it, so the field is up to date for a caller that
    /// needs nothing else from the form.
    /// </summary>
    public int GetSetting_PlayerNumber() => settingNumberPlayers = IsFirst(GO_RoomSetting_numberPlayers) ? 2 : 4;

    /// <summary>The form as match settings.</summary>
    public MatchSettings Settings => new()
    {
        IsBlindWatten = settingIsBlindwatten, NumberPlayers = settingNumberPlayers, WeliHasGueten = settingWeliHasGuetn,
        PointsIfNot4 = settingPointsIfNot4, SettingPointsMax = settingPointsMax, BeiGutenZugeben = settingBeiGutenZugeben,
        WeliIsTrumpf = settingWeliIsTrumpf, CanChooseNothing = settingCanChooseNothing,
    };

    /// <summary>Reads the form into the room properties and keeps the choices for the next time.</summary>
    public void SetRoomProperties()
    {
        // The fields must be read first, since Settings is built from them and not from the
        // toggles.
        GetRoomProperties();
        _myCustomRoomProperties.Clear();
        // The form has no toggle for offline mode, so that key is left out and not passed on as if
        // the player had chosen it.
        foreach (var (key, value) in Settings.ToRoomProperties())
            if (key != MatchSettings.IsOfflineModeKey) _myCustomRoomProperties[key] = value;
        _myCustomRoomProperties[OfflineRoomSettings.ComputerLevelProperty] = settingComputerLevel;
        OfflineRoomSettings.Store(Device.Preferences, Settings);
        OfflineRoomSettings.StoreComputerLevel(Device.Preferences, settingComputerLevel);
    }

    /// <summary>
    /// More than a getter: each call reads the form again and overwrites the stored last choices.
    /// </summary>
    public Dictionary<string, object> GetCustomRoomProperties()
    {
        SetRoomProperties();
        return _myCustomRoomProperties;
    }

    /// <summary>
    /// Children without a Toggle are skipped, so a label inside a group does not shift the option
    /// numbers. A missing group counts as empty.
    /// </summary>
    private static IReadOnlyList<Toggle> Options(GameObject? group) =>
        group?.Children.Select(c => c.GetComponent<Toggle>()).OfType<Toggle>().ToList() ?? [];

    /// <summary>
    /// Gives -1 when the group is missing or no toggle is on. IsFirst is then false, so the player
    /// number, for instance, reads as 4.
    /// </summary>
    private static int Selected(GameObject? group) => Options(group).ToList().FindIndex(t => t.isOn);

    private static bool IsFirst(GameObject? group) => Selected(group) == 0;

    private static void Select(GameObject? group, int option)
    {
        var options = Options(group);
        // Sets each toggle, on or off, so that one option at most remains selected. Change events
        // are not raised while restoring.
        for (int i = 0; i < options.Count; i++) options[i].SetIsOnWithoutNotify(i == option);
    }
}
