/*
 * Builds the rich text that describes a room, with its name or labels in gold.
 * Get_RoomInfoSettings runs through a fixed sequence of keys, and the order of those calls is the
 * order of the lines shown.
 */
using System.Text;
using Brisolo.Game.Match;

namespace Brisolo.Game.Lobby;

/// <summary>The German summary of a room's settings, from its listed properties; a missing or mistyped key is left out.</summary>
public static class RoomSettingsInfo
{
    private const string Gold = "<color=#FFB100>", End = "</color>";

    public static string Get_RoomInfoName(string roomName) => Gold + roomName + End;

    public static string Get_RoomInfoSettings(IReadOnlyDictionary<string, object> properties)
    {
        var text = new StringBuilder();
        void Line<T>(string key, string label, Func<T, string> value)
        {
            // The type must match exactly: a number stored as long or string is skipped by an int
            // line. With 4 under NumberPlayersKey this adds the gold label "Anzahl Spieler", then
            // ": 4" and a line break.
            if (properties.TryGetValue(key, out var v) && v is T typed) text.Append(Gold).Append(label).Append(End).Append(": ").Append(value(typed)).Append('\n');
        }
        static string YesNo(bool b) => b ? "Ja" : "Nein";
        Line<int>(MatchSettings.NumberPlayersKey, "Anzahl Spieler", n => n.ToString());
        Line<bool>(MatchSettings.IsBlindWattenKey, "Blindwatten", YesNo);
        Line<int>(MatchSettings.SettingPointsMaxKey, "Punkte bis zum Ziel", n => n.ToString());
        // False is a value too and gets its own wording; only a missing or mistyped key drops the
        // line.
        Line<bool>(MatchSettings.WeliHasGuetenKey, "Guter bei Weli", b => b ? "Trumpf 7" : "Kein Guter");
        Line<bool>(MatchSettings.WeliIsTrumpfKey, "Weli ist", b => b ? "Kleinster Trumpf" : "Kleinstes Schell");
        Line<int>(MatchSettings.PointsIfNot4Key, "Punkte bei Ablehnung wenn Vier gehen", n => n.ToString());
        Line<bool>(MatchSettings.BeiGutenZugebenKey, "Bei Guten zugeben", YesNo);
        Line<bool>(MatchSettings.CanChooseNothingKey, "Nichts ansagen möglich", YesNo);
        return text.ToString();
    }
}
