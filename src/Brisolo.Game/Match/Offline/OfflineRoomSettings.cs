using Brisolo.Platform.Storage;
using Brisolo.Protocol;

namespace Brisolo.Game.Match.Offline;

/// <summary>The settings a game against the computer is created with: the player's last choices in the preference store,
/// or the defaults of the settings form; and the room's name, the same on every attempt from one device.</summary>
public static class OfflineRoomSettings
{
    public const string IsBlindWattenKey = "RoomSetting_isBlindWatten";
    public const string NumberPlayersKey = "RoomSetting_numberPlayers";
    public const string WeliHasGuetenKey = "RoomSetting_weliHasGueten";
    public const string PointsIfNot4Key = "RoomSetting_pointsIfNot4";
    public const string SettingPointsMaxKey = "RoomSetting_settingPointsMax";
    public const string BeiGutenZugebenKey = "RoomSetting_beiGutenZugeben";
    public const string WeliIsTrumpfKey = "RoomSetting_weliIsTrumpf";
    public const string CanChooseNothingKey = "RoomSetting_canChooseNothing";
    public const string ComputerLevelKey = "RoomSetting_computerLevel";
    /// <summary>The room property with the strength of the computer-controlled seats; a room without it plays Normal.</summary>
    public const string ComputerLevelProperty = "computerLevel";
    public const string LevelNormal = "Normal";
    public const string LevelStark = "Stark";
    public const string LevelMeister = "Meister";
    /// <summary>The levels as the create form offers them, weakest first.</summary>
    public static readonly IReadOnlyList<string> Levels = [LevelNormal, LevelStark, LevelMeister];
    /// <summary>The device's unique identifier: a random id created once and kept with the preferences.</summary>
    public const string DeviceIdKey = "DEVICE_UNIQUE_IDENTIFIER";

    /// <summary>The keys the lobby lists of every room, in their order.</summary>
    public static readonly IReadOnlyList<string> LobbyKeys =
    [
        MatchSettings.IsBlindWattenKey, MatchSettings.NumberPlayersKey, MatchSettings.SettingPointsMaxKey,
        MatchSettings.WeliHasGuetenKey, MatchSettings.PointsIfNot4Key, "roomPass", MatchSettings.BeiGutenZugebenKey,
        MatchSettings.WeliIsTrumpfKey, MatchSettings.CanChooseNothingKey, MatchSettings.IsOfflineModeKey, ComputerLevelProperty,
    ];

    /// <summary>The settings form as it is restored from the preferences: a missing key keeps the form's default.</summary>
    public static MatchSettings FromPreferences(PreferenceStore preferences)
    {
        int? Stored(string key) => preferences.HasKey(key) ? preferences.GetInt(key) : null;
        return new MatchSettings
        {
            IsBlindWatten = Stored(IsBlindWattenKey) is not { } blind || blind != 0,
            NumberPlayers = Stored(NumberPlayersKey) == 2 ? 2 : 4,
            WeliHasGueten = Stored(WeliHasGuetenKey) is { } guter && guter != 0,
            PointsIfNot4 = Stored(PointsIfNot4Key) == 2 ? 2 : 3,
            SettingPointsMax = Stored(SettingPointsMaxKey) switch { null or 15 => 15, 18 => 18, _ => 11 },
            BeiGutenZugeben = Stored(BeiGutenZugebenKey) is not { } zugeben || zugeben == 1,
            WeliIsTrumpf = Stored(WeliIsTrumpfKey) is { } trumpf && trumpf != 0,
            CanChooseNothing = Stored(CanChooseNothingKey) is not { } nothing || nothing == 1,
        };
    }

    /// <summary>Keeps the settings as the player's last choices, as creating a room from the form does.</summary>
    public static void Store(PreferenceStore preferences, MatchSettings settings)
    {
        preferences.SetInt(IsBlindWattenKey, settings.IsBlindWatten ? 1 : 0);
        preferences.SetInt(NumberPlayersKey, settings.NumberPlayers);
        preferences.SetInt(WeliHasGuetenKey, settings.WeliHasGueten ? 1 : 0);
        preferences.SetInt(PointsIfNot4Key, settings.PointsIfNot4);
        preferences.SetInt(SettingPointsMaxKey, settings.SettingPointsMax);
        preferences.SetInt(BeiGutenZugebenKey, settings.BeiGutenZugeben ? 1 : 0);
        preferences.SetInt(WeliIsTrumpfKey, settings.WeliIsTrumpf ? 1 : 0);
        preferences.SetInt(CanChooseNothingKey, settings.CanChooseNothing ? 1 : 0);
    }

    /// <summary>The computer level last chosen in the form: "Normal" unless another level was.</summary>
    public static string ComputerLevel(PreferenceStore preferences) =>
        preferences.HasKey(ComputerLevelKey) && preferences.GetString(ComputerLevelKey) is var level && Levels.Contains(level) ? level : LevelNormal;

    public static void StoreComputerLevel(PreferenceStore preferences, string level) => preferences.SetString(ComputerLevelKey, level);

    /// <summary>The room properties of a game against the computer: the settings and the last chosen level.</summary>
    public static Dictionary<string, object> RoomProperties(PreferenceStore preferences, MatchSettings settings)
    {
        var properties = settings.ToRoomProperties();
        properties[ComputerLevelProperty] = ComputerLevel(preferences);
        return properties;
    }

    /// <summary>How the room's computer-controlled seats play; a room without the property (or with a level this
    /// build does not know) plays Normal.</summary>
    public static Rules.ComputerLevel LevelOf(IReadOnlyDictionary<string, object> properties) =>
        properties.TryGetValue(ComputerLevelProperty, out var level) ? LevelOf(level as string) : Rules.ComputerLevel.Normal;

    public static Rules.ComputerLevel LevelOf(string? level) => level switch
    {
        LevelStark => Rules.ComputerLevel.Stark,
        LevelMeister => Rules.ComputerLevel.Meister,
        _ => Rules.ComputerLevel.Normal,
    };

    /// <summary>A second copy of the app on the same profile holds the device's computer-game room: a few other names follow.</summary>
    private const int NameAttempts = 4;

    /// <summary>The lowercase hexadecimal MD5 of the device's unique identifier, so the name never collides with another
    /// device's room. A later attempt (a second copy of the app on the same profile holds the first name) adds its number.</summary>
    public static string RoomName(PreferenceStore preferences, int attempt = 0)
    {
        if (!preferences.HasKey(DeviceIdKey)) preferences.SetString(DeviceIdKey, Guid.NewGuid().ToString("N"));
        return Accounts.UtilityGeneral.Md5Sum(preferences.GetString(DeviceIdKey) + (attempt > 0 ? "#" + attempt : ""));
    }

    /// <summary>
    /// The name to try after the creation of the computer-game room failed with <paramref name="code"/>, counting the
    /// attempts in <paramref name="attempt"/>; null when it failed for another reason or every name was taken.
    /// </summary>
    public static string? NextRoomName(PreferenceStore preferences, ErrorCode code, ref int attempt) =>
        code == ErrorCode.RoomExists && ++attempt < NameAttempts ? RoomName(preferences, attempt) : null;
}
