using System.Text;
using System.Text.RegularExpressions;

namespace Brisolo.Game.Chat;

/// <summary>The lines of the room chat, made safe: what players type and their names are shown as typed, never as markup.</summary>
public static partial class ChatText
{
    public const string DefaultColor = "FEAF00";

    public static string MessageLine(string colorCode, string sender, string text) =>
        "\n<color=#" + colorCode + ">" + sender + "</color>: " + text;

    public static string Arrived(string nickname) =>
        "\n<color=#EAEAEA><i>Spieler " + Escape(nickname) + " ist dem Spiel beigetreten</i></color>\n";

    public static string Left(string nickname) =>
        "\n<color=#EAEAEA><i>Spieler " + Escape(nickname) + " hat das Spiel verlassen</i></color>\n";

    /// <summary>The emoji tag the picker appends.</summary>
    public static string EmojiTag(int number) => " <sprite=" + number + ">";

    /// <summary>A seat colour from another device: six or eight hexadecimal digits, else the default.</summary>
    public static string SafeColor(object? code) => code is string s && HexColor().IsMatch(s) ? s : DefaultColor;

    /// <summary>Nicknames carry no markup at all.</summary>
    public static string Escape(string text) => Brisolo.Platform.UI.RichText.Escape(text);

    /// <summary>A message's text with its markup disarmed, except emoji tags whose picture is on the sheet.</summary>
    public static string SafeMessage(string text, int emojiCount)
    {
        var safe = new StringBuilder(text.Length);
        int at = 0;
        foreach (System.Text.RegularExpressions.Match tag in SpriteTag().Matches(text))
        {
            safe.Append(Escape(text[at..tag.Index]));
            bool known = int.TryParse(tag.Groups[1].ValueSpan, out int n) && n < emojiCount;
            safe.Append(known ? tag.Value : Escape(tag.Value));
            at = tag.Index + tag.Length;
        }
        return safe.Append(Escape(text[at..])).ToString();
    }

    [GeneratedRegex("^([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$")]
    private static partial Regex HexColor();

    [GeneratedRegex("<sprite=([0-9]{1,4})>")]
    private static partial Regex SpriteTag();
}
