using Brisolo.Protocol;
using Brisolo.Protocol.Match;
using Brisolo.Rules;

namespace Brisolo.Refereeing;

/// <summary>The rules a room's match is refereed by, read from the room's properties.</summary>
public static class RoomMatchRules
{
    /// <summary>The eight settings of the room's properties; a missing key, or one of another type, keeps the default.</summary>
    public static MatchRules Of(IReadOnlyDictionary<string, NetValue> properties)
    {
        var d = MatchRules.Default;
        bool Flag(string key, bool fallback) => properties.TryGetValue(key, out var v) && v.Kind == NetValueKind.Bool ? v.Bool : fallback;
        int Number(string key, int fallback) => properties.TryGetValue(key, out var v) && v.Kind == NetValueKind.Int32 ? v.Int32 : fallback;
        int players = Number(MatchSettingKeys.NumberPlayers, d.NumberPlayers);
        return new MatchRules(
            Flag(MatchSettingKeys.IsBlindWatten, d.IsBlindWatten),
            players is 2 or 4 ? players : d.NumberPlayers,
            Number(MatchSettingKeys.SettingPointsMax, d.SettingPointsMax),
            Flag(MatchSettingKeys.WeliHasGueten, d.WeliHasGueten),
            Number(MatchSettingKeys.PointsIfNot4, d.PointsIfNot4),
            Flag(MatchSettingKeys.BeiGutenZugeben, d.BeiGutenZugeben),
            Flag(MatchSettingKeys.WeliIsTrumpf, d.WeliIsTrumpf),
            Flag(MatchSettingKeys.CanChooseNothing, d.CanChooseNothing));
    }
}
