using System.Numerics;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Cards;

/// <summary>
/// Builds the trick table over its parent (the card table, 1920×1080 reference pixels): four card slots around the
/// centre, in table position order (0 in front of this device's player, 1 opposite, 2 and 3 at the sides), then the
/// won-trick panel above the table centre.
/// </summary>
public static class CardPlacingsBuilder
{
    public static readonly Vector2 SlotSize = new(130, 200);
    public static readonly Rgba WinningMarkColor = new(1f, 0.78f, 0.1f);
    private static readonly Rgba PanelColor = new(0.08f, 0.1f, 0.12f, 0.9f);
    private static readonly Rgba ConfirmColor = new(0.16f, 0.45f, 0.22f);

    /// <summary>Where each table position's card lies from the table centre, and how it is turned to face its seat.</summary>
    private static readonly (Vector2 Offset, float Rotation)[] SlotPlaces =
    [
        (new Vector2(0, 130), 0),
        (new Vector2(0, -130), 180),
        (new Vector2(170, 0), -90),
        (new Vector2(-170, 0), 90),
    ];

    public static CardPlacings Build(GameObject parent) => parent.Device.Build(() =>
    {
        var root = Ui.Node(parent, CardPlacings.ObjectName);
        for (int position = 0; position < SlotPlaces.Length; position++) BuildSlot(root, position);
        var panel = BuildWonRoundPanel(root, out var counter);
        var placings = root.AddComponent<CardPlacings>();
        placings.GO_DashboardWonRound = panel;
        placings.Txt_WonRoundCounter = counter;
        return placings;
    });

    private static void BuildSlot(GameObject root, int position)
    {
        var (offset, rotation) = SlotPlaces[position];
        var picture = Ui.Panel(root, $"CardSlot{position}", Rgba.White, Placement.At(Anchor.Center, offset, SlotSize));
        picture.raycastTarget = false;
        picture.fit = ImageFit.PreserveAspect;
        picture.castsShadow = true;
        picture.enabled = false;
        picture.gameObject.Rect.LocalRotation = rotation;
        WinningFrame(picture.gameObject, 8).SetActive(false);
    }

    /// <summary>
    /// The winning mark: a gold frame around the card, open in the middle, so the card keeps its own colours (a wash over
    /// the face made Herz look like Schell). It is the card's first child, hidden until the card wins.
    /// </summary>
    public static GameObject WinningFrame(GameObject card, float thickness) => Frame(card, "WinningMark", thickness, WinningMarkColor);

    /// <summary>A frame of four bars just outside its parent's rect, as its first child.</summary>
    public static GameObject Frame(GameObject parent, string name, float thickness, Rgba color)
    {
        var frame = Ui.Node(parent, name, Placement.Fill(-thickness, -thickness, -thickness, -thickness));
        frame.SiblingIndex = 0;
        Bar(frame, "Top", Placement.At(Anchor.Top, Vector2.Zero, new Vector2(0, thickness), Anchor.Top), color, stretchX: true);
        Bar(frame, "Bottom", Placement.At(Anchor.Bottom, Vector2.Zero, new Vector2(0, thickness), Anchor.Bottom), color, stretchX: true);
        Bar(frame, "Left", Placement.At(Anchor.Left, Vector2.Zero, new Vector2(thickness, 0), Anchor.Left), color, stretchX: false);
        Bar(frame, "Right", Placement.At(Anchor.Right, Vector2.Zero, new Vector2(thickness, 0), Anchor.Right), color, stretchX: false);
        return frame;
    }

    private static void Bar(GameObject frame, string name, Placement place, Rgba color, bool stretchX)
    {
        var bar = Ui.Panel(frame, name, color, place);
        bar.raycastTarget = false;
        var rect = bar.gameObject.Rect;
        // A bar runs the whole length of its side: its anchors span the frame along that side.
        if (stretchX) { rect.AnchorMin = rect.AnchorMin with { X = 0 }; rect.AnchorMax = rect.AnchorMax with { X = 1 }; }
        else { rect.AnchorMin = rect.AnchorMin with { Y = 0 }; rect.AnchorMax = rect.AnchorMax with { Y = 1 }; }
    }

    /// <summary>
    /// Children in the order the trick table reads them: the text line, the confirm button, the waiting state. The panel
    /// stands beside the trick, between it and the right-hand seat, so it hides neither the trick nor a hand nor a seat's
    /// panel.
    /// </summary>
    private static GameObject BuildWonRoundPanel(GameObject root, out Text counter)
    {
        var panel = Ui.Panel(root, CardPlacings.WonRoundPanelName, PanelColor,
            Placement.At(Anchor.Center, new Vector2(510, 0), new Vector2(440, 250)));
        panel.cornerRadius = 20;
        var textLine = Ui.Node(panel.gameObject, "WonRoundText", Placement.Fill(20, 14, 20, 110));
        Ui.Label(textLine, "Text", "", size: 36).autoShrink = true;
        var confirm = Ui.Button(panel.gameObject, "ButtonWonRound", "Weiter",
            place: Placement.At(Anchor.Bottom, new Vector2(0, -18), new Vector2(300, 76), Anchor.Bottom), color: ConfirmColor);
        confirm.gameObject.FindChild("Text")!.Rect.Stretch(0, 0, 80, 0);
        counter = Ui.Label(confirm.gameObject, "Counter", "5", size: 40, place: Placement.At(Anchor.Right, new Vector2(-20, 0),
            new Vector2(60, 60), Anchor.Right));
        var waiting = Ui.Label(panel.gameObject, "WaitingWonRound", "Bitte warten...", size: 34,
            place: Placement.At(Anchor.Bottom, new Vector2(0, -18), new Vector2(400, 76), Anchor.Bottom));
        waiting.gameObject.SetActive(false);
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}
