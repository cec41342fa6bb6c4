using System.Globalization;
using System.Numerics;
using Brisolo.Rules;
using Brisolo.Game.Records;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Scenes;

/// <summary>"Letzte Spiele": the stored match records, newest first, each opening its replay.</summary>
public static class RecordListScene
{
    public const string Name = "Letzte Spiele";
    public const string TextEmpty = "Noch keine Spiele aufgezeichnet.";
    /// <summary>
    /// A fixed culture keeps the date format the same whatever language the device uses.
    /// </summary>
    private static readonly CultureInfo German = CultureInfo.GetCultureInfo("de-AT");

    public static void Build(Device device)
    {
        var root = Ui.Canvas(device, "RecordListCanvas").gameObject;
        device.Build(() =>
        {
            Ui.Panel(root, "Felt", GameScene.Felt).raycastTarget = false;
            root.AddComponent<BackOnEscape>();
            Line(root, "Txt_Title", "<b>Letzte Spiele</b>", 72, At(120, 50, 1200, 100), TextAlign.Left);
            var list = Ui.Scroll(root, "Records", At(120, 180, 1680, 740), spacing: 12);
            // No store counts as no files. The rows keep the order in which Files returns them;
            // nothing is sorted here.
            var files = MatchRecordWriter.StoreOf(device)?.Files() ?? [];
            foreach (var file in files)
                Action(list.content, Path.GetFileNameWithoutExtension(file), Describe(file, device),
                    () => ReplayScene.Open(device, file), Placement.At(Anchor.Top, Vector2.Zero, new Vector2(0, 90)));
            // Called after the rows are added, so that the list takes them into account.
            list.Refresh();
            if (files.Count == 0) Line(root, "Txt_Empty", TextEmpty, 44, At(120, 400, 1680, 80));
            Action(root, "ButtonBack", "Zurück", () => device.Scenes.LoadScene(StartScene.Name), At(120, 960, 320, 90));
            return list;
        });
    }

    /// <summary>"date · team 1 · team 2 · score" of one record, the winning team marked, or why it cannot be read.</summary>
    private static string Describe(string file, Device device)
    {
        try
        {
            var record = RecordReader.Read(file);
            var totals = record.FinalTotals;
            string score = record.Winner > 0 ? $"{totals[0]}:{totals[1]}" : $"{totals[0]}:{totals[1]} (nicht beendet)";
            return $"{record.Header.Date.LocalDateTime.ToString("dd.MM.yyyy HH:mm", German)} · {Team(record, 1)} · {Team(record, 2)} · {score}";
        }
        catch (RecordException e)
        {
            device.Log.Warning($"Record {file} not listed as readable: {e.Message}");
            return e.Message;
        }
    }

    /// <summary>"Team 1: Anna, Hans" in seat order, the winners in the accent colour.</summary>
    private static string Team(MatchRecordFile record, int team)
    {
        string names = string.Join(", ", record.Header.Seats.Where(s => SeatRules.TeamOf(s.Seat) == team).OrderBy(s => s.Seat)
            .Select(s => RichText.Escape(s.Name)));
        return record.Winner == team ? $"<color=#FFB100>Team {team} (Sieger): {names}</color>" : $"Team {team}: {names}";
    }
}
