/*
 * Turns a room's properties into rich text for display: a static table pairs each property key
 * with a label and a converter, and one loop walks it. A converter that returns null drops its
 * line.
 */
using System.Globalization;
using Brisolo.Game.Match;

namespace Brisolo.Game.TableUI;

/// <summary>The German summary of a room's settings, from its listed properties.</summary>
public static class RoomSettingsInfo
{
    /// <summary>
    /// Array order is display order. Each converter must match the type stored under its key, or
    /// the setting silently disappears from the summary.
    /// </summary>
    private static readonly (string Key, string Label, Func<object, string?> Value)[] Lines =
    [
        (MatchSettings.NumberPlayersKey, "<color=#FFB100>Anzahl Spieler</color>: ", Number),
        (MatchSettings.IsBlindWattenKey, "<color=#FFB100>Blindwatten</color>: ", v => YesNo(v, "Ja", "Nein")),
        (MatchSettings.SettingPointsMaxKey, "<color=#FFB100>Punkte bis zum Ziel</color>: ", Number),
        (MatchSettings.WeliHasGuetenKey, "<color=#FFB100>Guter bei Weli</color>: ", v => YesNo(v, "Trumpf 7", "Kein Guter")),
        (MatchSettings.WeliIsTrumpfKey, "<color=#FFB100>Weli ist</color>: ", v => YesNo(v, "Kleinster Trumpf", "Kleinstes Schell")),
        (MatchSettings.PointsIfNot4Key, "<color=#FFB100>Punkte bei Ablehnung wenn Vier gehen</color>: ", Number),
        (MatchSettings.BeiGutenZugebenKey, "<color=#FFB100>Bei Guten zugeben</color>: ", v => YesNo(v, "Ja", "Nein")),
        (MatchSettings.CanChooseNothingKey, "<color=#FFB100>Nichts ansagen möglich</color>: ", v => YesNo(v, "Ja", "Nein")),
        (Match.Offline.OfflineRoomSettings.ComputerLevelProperty, "<color=#FFB100>Computer</color>: ", v => v as string),
    ];

    public static string Get_RoomInfoName(string roomName) => "<color=#FFB100>" + roomName + "</color>";

    /// <summary>One line per listed setting, in a fixed order; settings the room does not list are left out.</summary>
    public static string Get_RoomInfoSettings(IReadOnlyDictionary<string, object> properties)
    {
        var text = new System.Text.StringBuilder();
        // A number stored as a string makes Number return null, so not even its label appears. The
        // last line ends in '\n' too.
        foreach (var (key, label, value) in Lines)
            if (properties.TryGetValue(key, out var v) && value(v) is { } shown) text.Append(label).Append(shown).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Only a boxed int matches; a long or byte gives null.
    /// </summary>
    private static string? Number(object value) => value is int n ? n.ToString(CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// False still yields a line, such as "Nein"; only a non-bool gives null.
    /// </summary>
    private static string? YesNo(object value, string yes, string no) => value is bool b ? (b ? yes : no) : null;
}
