using System.Numerics;
using Brisolo.Game.Match.Offline;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.TableUI;

/// <summary>The content of the raise question: the title, the tip buttons of the seat that is not an announcer, and the
/// answer buttons of the deciding seat below the line with the partner's tip.</summary>
public static class DashboardBietenView
{
    /// <summary>The tips a human can give; the partner's computer reads the first two.</summary>
    public static readonly IReadOnlyList<string> Tips = [RaiseRules.TipHold, RaiseRules.TipNothing, RaiseRules.TipUnsure];

    public const string HoldLabel = "Halten";
    public const string GoLabel = "Gehen";

    private static readonly Rgba TipColor = new(0.22f, 0.24f, 0.28f);
    private static readonly Rgba HoldColor = new(0.16f, 0.45f, 0.22f);
    private static readonly Rgba GoColor = new(0.55f, 0.16f, 0.14f);

    public readonly record struct Parts(Text Title, GameObject TipButtons, GameObject AnswerButtons);

    /// <summary>Builds the content into the question box, with each button calling <paramref name="onTip"/>,
    /// <paramref name="onHold"/> or <paramref name="onGo"/>.</summary>
    public static Parts Build(GameObject question, Action<string> onTip, Action onHold, Action onGo) => question.Device.Build(() =>
    {
        var title = Ui.Label(question, "Txt_TitleDashboardBieten", "", 38, place: At(0, 20, 860, 130));
        title.autoShrink = true;

        var tips = Ui.Node(question, "ButtonsBietenBlind", At(0, 190, 860, 120));
        for (int i = 0; i < Tips.Count; i++)
        {
            string tip = Tips[i];
            var button = Ui.Button(tips, $"ButtonTip{i}", tip, () => onTip(tip),
                Placement.At(Anchor.TopLeft, new Vector2(i * 290, 0), new Vector2(280, 110), Anchor.TopLeft), TipColor);
            // A tip button is two lines high: a long tip breaks into them rather than shrinking past reading. The question
            // is hidden while it is built, so its label is looked for among hidden objects too.
            if (button.GetComponentInChildren<Text>(includeInactive: true) is { } label) { label.fontSize = 28; label.wrap = true; label.autoShrink = true; }
        }

        var answers = Ui.Node(question, "ButtonsBietenNotBlind", At(0, 150, 860, 170));
        var tipLine = Ui.Label(answers, "Txt_Tip", "", 28, place: Placement.At(Anchor.Top, Vector2.Zero, new Vector2(860, 70), Anchor.Top));
        tipLine.autoShrink = true;
        Ui.Button(answers, "ButtonHalten", HoldLabel, onHold,
            Placement.At(Anchor.Top, new Vector2(-160, 80), new Vector2(280, 90), Anchor.Top), HoldColor);
        Ui.Button(answers, "ButtonGehen", GoLabel, onGo,
            Placement.At(Anchor.Top, new Vector2(160, 80), new Vector2(280, 90), Anchor.Top), GoColor);
        return new Parts(title, tips, answers);
    });

    private static Placement At(float x, float y, float width, float height) =>
        Placement.At(Anchor.Top, new Vector2(x, y), new Vector2(width, height), Anchor.Top);
}
