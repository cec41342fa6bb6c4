using Brisolo.Protocol.Match;

namespace Brisolo.Game.Match;

/// <summary>The eight settings a room is created with, as the match reads them; a missing key takes its fallback.</summary>
public sealed record MatchSettings
{
    public const string IsBlindWattenKey = MatchSettingKeys.IsBlindWatten;
    public const string WeliHasGuetenKey = MatchSettingKeys.WeliHasGueten;
    public const string NumberPlayersKey = MatchSettingKeys.NumberPlayers;
    public const string PointsIfNot4Key = MatchSettingKeys.PointsIfNot4;
    public const string SettingPointsMaxKey = MatchSettingKeys.SettingPointsMax;
    public const string BeiGutenZugebenKey = MatchSettingKeys.BeiGutenZugeben;
    public const string WeliIsTrumpfKey = MatchSettingKeys.WeliIsTrumpf;
    public const string CanChooseNothingKey = MatchSettingKeys.CanChooseNothing;
    public const string IsOfflineModeKey = "isOfflineMode";

    public bool IsBlindWatten { get; init; } = true;
    public bool WeliHasGueten { get; init; }
    public int NumberPlayers { get; init; } = 2;
    public int PointsIfNot4 { get; init; } = 3;
    public int SettingPointsMax { get; init; } = 15;
    public bool BeiGutenZugeben { get; init; } = true;
    public bool WeliIsTrumpf { get; init; }
    public bool CanChooseNothing { get; init; } = true;

    /// <summary>Reads the room's properties; a key that is missing or of another type keeps the fallback.</summary>
    public static MatchSettings FromRoom(IReadOnlyDictionary<string, object> properties)
    {
        var fallback = new MatchSettings();
        T Read<T>(string key, T value) => properties.TryGetValue(key, out var v) && v is T t ? t : value;
        return new MatchSettings
        {
            IsBlindWatten = Read(IsBlindWattenKey, fallback.IsBlindWatten),
            WeliHasGueten = Read(WeliHasGuetenKey, fallback.WeliHasGueten),
            NumberPlayers = Read(NumberPlayersKey, fallback.NumberPlayers),
            PointsIfNot4 = Read(PointsIfNot4Key, fallback.PointsIfNot4),
            SettingPointsMax = Read(SettingPointsMaxKey, fallback.SettingPointsMax),
            BeiGutenZugeben = Read(BeiGutenZugebenKey, fallback.BeiGutenZugeben),
            WeliIsTrumpf = Read(WeliIsTrumpfKey, fallback.WeliIsTrumpf),
            CanChooseNothing = Read(CanChooseNothingKey, fallback.CanChooseNothing),
        };
    }

    /// <summary>The settings as the rules take them.</summary>
    public MatchRules ToRules() => new(IsBlindWatten, NumberPlayers, SettingPointsMax, WeliHasGueten, PointsIfNot4,
        BeiGutenZugeben, WeliIsTrumpf, CanChooseNothing);

    /// <summary>The room properties that create a room with these settings.</summary>
    public Dictionary<string, object> ToRoomProperties() => new()
    {
        [IsBlindWattenKey] = IsBlindWatten, [NumberPlayersKey] = NumberPlayers, [SettingPointsMaxKey] = SettingPointsMax,
        [WeliHasGuetenKey] = WeliHasGueten, [PointsIfNot4Key] = PointsIfNot4, [BeiGutenZugebenKey] = BeiGutenZugeben,
        [WeliIsTrumpfKey] = WeliIsTrumpf, [CanChooseNothingKey] = CanChooseNothing, [IsOfflineModeKey] = false,
    };
}

/// <summary>The player properties the table reads of each participant.</summary>
public static class SeatProperties
{
    public const string MyPlayerNumber = Brisolo.Protocol.Rooms.SeatClaims.PropertyKey;
    public const string MyTeamNumber = "myTeamNumber";
    public const string Avatar = "avatar";
    public const string Region = "region";
}
