using Brisolo.Game.Match;
using Brisolo.Game.Scenes;
using Brisolo.Game.Tests.Leaving;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Chat;

/// <summary>Where the chat shows at the card table: a human on seat 1 against three computers, on a real loopback server.</summary>
public class ChatAtTableTests
{
    [Fact]
    public async Task The_preview_and_every_typing_mark_lie_on_the_screen_clear_of_the_hands_and_the_seat_panels()
    {
        await using var table = await MixedTable.StartAsync(new MatchSettings { NumberPlayers = 4 }, 1);
        var device = table.Humans[1];
        var chat = ChatOverlay.Ensure(device);
        var match = MixedTable.MatchOf(device);
        table.Until(() => match.Deck?.HasAnnouncements == true, "play starts");
        table.Run(MixedTable.Frame); // the chat, made just now, starts

        chat.AddMessage("Bert", "Servus, wer spielt aus?");
        foreach (var seat in match.Seats()) seat.SetInfoIsWritingActive(true);
        table.Run(MixedTable.Frame);

        var screen = new RectangleF(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        var seats = match.Seats().ToList();
        Assert.Equal(4, seats.Count);
        var taken = seats.SelectMany(s => new[]
        {
            ($"the hand of seat {s.SeatNumber}", Bounds(s.handTurnMark)),
            ($"the panel of seat {s.SeatNumber}", Bounds(s.infoMyTurn)),
        }).ToList();
        var preview = Bounds(chat.Txt_NewMessageHint!.gameObject.Parent);
        Assert.True(UiTree.IsShown(chat.Txt_NewMessageHint.gameObject), "the preview shows ");

        foreach (var seat in seats)
        {
            var mark = Bounds(seat.Txt_InfoIsWriting!.gameObject);
            Assert.True(UiTree.IsShown(seat.Txt_InfoIsWriting.gameObject), $"the mark of seat {seat.SeatNumber} shows");
            Assert.True(Inside(mark, screen), $"the mark of seat {seat.SeatNumber} at {mark} leaves the screen");
            foreach (var (what, rect) in taken)
                Assert.False(rect.Overlaps(mark), $"the mark of seat {seat.SeatNumber} at {mark} lies on {what} at {rect}");
            taken.Add(($"the mark of seat {seat.SeatNumber}", mark));
        }
        Assert.True(Inside(preview, screen), $"the preview at {preview} leaves the screen");
        foreach (var (what, rect) in taken)
            Assert.False(rect.Overlaps(preview), $"the preview at {preview} lies on {what} at {rect}");
        // Nor on any control the table shows at some time: the overlays' buttons, hidden now, included.
        var chatCanvas = chat.gameObject.Root;
        var controls = device.Roots.Where(r => r != chatCanvas && r.GetComponent<Canvas>() != null)
            .SelectMany(r => r.GetComponentsInChildren<Button>(includeInactive: true)).Select(b => b.gameObject).ToList();
        Assert.Contains(controls, c => c.Name == "ButtonBettercards");
        foreach (var control in controls.Where(c => c != chat.GO_ChatButton))
            Assert.False(control.Rect.WorldBounds.Overlaps(preview), $"the preview at {preview} lies on {control.Name} at {control.Rect.WorldBounds}");
    }

    /// <summary>The rect an element is drawn in, on the screen; the turn marks frame the hand and the panel.</summary>
    private static RectangleF Bounds(GameObject? element) => element!.Rect.WorldBounds;

    private static bool Inside(RectangleF r, RectangleF outer) =>
        r.X >= outer.X && r.Y >= outer.Y && r.Right <= outer.Right && r.Bottom <= outer.Bottom;
}
