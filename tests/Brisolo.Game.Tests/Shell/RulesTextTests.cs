/*
 * Checks the wording of the rules against lists of required words and against labels read from the
 * room form, so that text and interface cannot drift apart. Markup is stripped by Plain before any
 * comparison. The topic test searches one joined string, while the settings test opens a device
 * and compares paragraph by paragraph.
 */
using Brisolo.Game.Lobby;
using Brisolo.Game.Shell;
using Brisolo.Game.TableUI;
using Brisolo.Platform.UI;
using static Brisolo.Game.Tests.Shell.StartShellScreens;

namespace Brisolo.Game.Tests.Shell;

/// <summary>The rules name everything a newcomer meets at the table, under the names the table and the forms use.</summary>
public class RulesTextTests
{
    private static string Plain(string richText) => string.Concat(RichText.Parse(richText).Select(r => r.Text));

    /// <summary>
    /// Titles come before their paragraphs, and the line breaks keep a phrase from matching across
    /// two of them.
    /// </summary>
    private static readonly string AllRules = string.Join("\n",
        RulesText.Sections.SelectMany(s => s.Paragraphs.Select(Plain).Prepend(s.Title)));

    /// <summary>
    /// The topic only serves the failure message. Labels and tips taken from DashboardBietenView
    /// make a renamed button fail here until the rules follow.
    /// </summary>
    public static TheoryData<string, string[]> Topics => new()
    {
        { "the goal", ["Ziel des Spiels", "drei Stiche"] },
        { "the cards", ["33 Karten", "Herz", "Schell", "Eichel", "Laub", "Ass", "König", "Ober", "Unter", "Sieben", "Weli"] },
        { "players and teams", ["2 oder 4 Plätze", "Team 1", "Team 2", "gegenüber", "Computerspieler"] },
        { "dealing and the cut", ["Abheben", "unterste Karte", "fünf Karten"] },
        { "the announcements", ["Schlagansager", "Farbansager", "Nichts"] },
        { "the order in a trick", ["Der Gute", "Der Rechte", "Die Schläge", "Die Trümpfe", "Die ausgespielte Farbe"] },
        { "what must be played", ["keine Farbe bedienen", "zugeben", "nie hergeben", "Bei Guten zugeben"] },
        { "Blindwatten", ["Blindwatten", "blind", "Zurücknehmen"] },
        { "raising", ["Bieten", DashboardBietenView.HoldLabel, DashboardBietenView.GoLabel, "2 Punkte", "Gestrichen", "Es gehen die 4", .. DashboardBietenView.Tips] },
        { "the exchanges", ["Schlagtausch", "Schönere"] },
        { "points and the end", ["Punkte und Spielende", "11, 15 oder 18"] },
    };

    [Theory]
    [MemberData(nameof(Topics))]
    public void The_rules_explain(string topic, string[] words)
    {
        // The search is ordinal, so case and umlauts must match exactly, and the message lists all
        // the missing words at once.
        var missing = words.Where(w => !AllRules.Contains(w, StringComparison.Ordinal)).ToList();
        Assert.True(missing.Count == 0, $"The rules on {topic} lack: {string.Join(", ", missing)}");
    }

    [Fact]
    public void Every_room_setting_is_explained_with_the_label_and_the_options_the_form_shows()
    {
        using var device = Open();
        var form = device.FindObjectOfType<RoomsCanvases>()!.CreateRoomCanvas!.gameObject;
        // Rebuilds each row's heading from the live form: label "X" with options "A" and "B"
        // becomes "X (A / B)", and a paragraph must begin with that text and a colon. Changing an
        // option, or just the order, breaks the match.
        var settings = Enumerable.Range(0, 8).Select(row =>
        {
            string label = form.FindChild("Label" + row)!.GetComponent<Text>()!.text;
            var options = form.FindChild("Group" + row)!.Children.Select(o => o.FindChild("Label")!.GetComponent<Text>()!.text);
            return label + " (" + string.Join(" / ", options) + ")";
        }).ToList();

        var section = RulesText.Sections.Single(s => s.Title == "Die Raumeinstellungen");
        var explained = section.Paragraphs.Select(Plain).ToList();
        Assert.All(settings, setting => Assert.Contains(explained, p => p.StartsWith(setting + ":", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_texts_hold_only_markup_the_text_widget_knows()
    {
        var texts = RulesText.Sections.SelectMany(s => s.Paragraphs.Prepend(s.Title))
            .Append(ColophonText.About("https://brisolo.example/")).Append(ColophonText.Credits);
        foreach (var text in texts)
        {
            // Markup the parser recognises is gone from the plain text, so a remaining angle
            // bracket means a tag that players would see.
            var shown = Plain(text);
            Assert.False(shown.Contains('<') || shown.Contains('>'), $"Unknown markup shows as text: {shown}");
        }
    }
}
