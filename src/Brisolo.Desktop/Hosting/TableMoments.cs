using Brisolo.Game.Match;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;

namespace Brisolo.Desktop.Hosting;

/// <summary>Writes a log line the first time the table shows each moment worth a picture (a raise question, the
/// question for a tip, a computer's tip, an exchange and its answer, the points after the first round, game over), so a
/// recording of a demo can be cut at them.</summary>
public sealed class TableMoments : Component
{
    private readonly HashSet<string> seen = [];

    /// <summary>Each moment, the first time it shows.</summary>
    public event Action<string>? Reported;

    protected override void Update()
    {
        var view = new GameSceneView(Device);
        if (view.Match is not { controllerUI: { } ui }) return;
        var bieten = ui.SC_DashboardBieten;
        if (bieten is { IsQuestionOpen: true } && bieten.GO_ButtonsBietenBlind?.activeSelf == true) Report("tip-question");
        if (bieten is { IsQuestionOpen: true } && bieten.GO_ButtonsBietenNotBlind is { activeSelf: true } answers)
            Report(answers.Children[0].activeSelf ? "computer-tip" : "raise-question");
        if (view.MessageText.StartsWith("Bitte warten bis Spielgegner eine Entscheidung", StringComparison.Ordinal)) Report("exchange-asked");
        if (view.DialogText.Contains("Schlagtausch", StringComparison.Ordinal) || view.DialogText.Contains("Schönere", StringComparison.Ordinal))
            Report("exchange-answer");
        if (view.PointsDashboard != null) Report("round-over");
        if (view.GameWon) Report("game-over");
    }

    private void Report(string moment)
    {
        if (!seen.Add(moment)) return;
        Device.Log.Info("MOMENT " + moment);
        try { Reported?.Invoke(moment); }
        catch (Exception e) { Device.Log.Error($"Handling the moment '{moment}' failed", e); }
    }

    public static TableMoments Create(Device device) => device.Build(() =>
    {
        var obj = device.CreateObject(nameof(TableMoments));
        device.DontDestroyOnLoad(obj);
        return obj.AddComponent<TableMoments>();
    });
}
