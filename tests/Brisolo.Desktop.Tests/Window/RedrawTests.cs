using System.Numerics;
using Brisolo.Desktop.Window;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Desktop.Tests.Window;

/// <summary>When the window draws: a screen whose look changed, and only then (plus the pictures asked for and a slow refresh).</summary>
public sealed class RedrawTests
{
    private static readonly Letterbox Box = Letterbox.Fit(1280, 720, Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>A small screen: a panel with a label, a button and an input field, ticked once so every part has started.</summary>
    public sealed class Screen
    {
        public readonly Device Device = new(new DeviceOptions { Name = "redraw" });
        public readonly Image Panel;
        public readonly Text Label;
        public readonly Button Button;
        public readonly InputField Field;
        public readonly Text Hidden;

        public Screen()
        {
            var canvas = Ui.Canvas(Device, "Canvas").gameObject;
            Panel = Ui.Panel(canvas, "Panel", new Rgba(0.1f, 0.3f, 0.2f), Placement.Center(new Vector2(800, 600)));
            Label = Ui.Label(Panel.gameObject, "Label", "Grüß Gott", place: Placement.At(Anchor.Top, new Vector2(0, 60), new Vector2(600, 80)));
            Button = Ui.Button(Panel.gameObject, "Button", "Weiter", place: Placement.At(Anchor.Center, Vector2.Zero, new Vector2(300, 90)));
            Field = Ui.Input(Panel.gameObject, "Field", "Name", Placement.At(Anchor.Bottom, new Vector2(0, -80), new Vector2(500, 80)));
            Hidden = Ui.Label(Panel.gameObject, "Hidden", "nicht zu sehen");
            // Switched off before the first tick, so it belongs to the tree without being shown.
            // One test edits its text and expects no effect, while the "shown" row switches it on
            // and expects one.
            Hidden.gameObject.SetActive(false);
            Device.Tick(0.016);
        }

        public int Signature()
        {
            var placed = UiTree.Placements(Device);
            return ScreenSignature.Of(placed, Box, UiRenderer.FocusOf(Device, placed));
        }
    }

    [Fact]
    public void An_unchanged_screen_keeps_its_signature_while_time_goes_on_and_hidden_parts_change()
    {
        var screen = new Screen();
        int before = screen.Signature();
        // Three simulated seconds pass (30 × 0.1), so a signature that took in the time itself
        // would differ here.
        for (int i = 0; i < 30; i++) screen.Device.Tick(0.1);
        screen.Hidden.text = "immer noch nicht zu sehen";
        Assert.Equal(before, screen.Signature());
    }

    public static TheoryData<string, Action<Screen>> Changes => new()
    {
        { "text", s => s.Label.text = "Servus" },
        { "text colour", s => s.Label.color = new Rgba(1, 0.8f, 0) },
        { "panel colour", s => s.Panel.color = new Rgba(0.2f, 0.2f, 0.2f) },
        { "moved", s => s.Button.gameObject.Rect.AnchoredPosition += new Vector2(0, 1) },
        { "turned", s => s.Panel.gameObject.Rect.LocalRotation = 3 },
        { "hidden", s => s.Label.gameObject.SetActive(false) },
        { "shown", s => s.Hidden.gameObject.SetActive(true) },
        { "concealed", s => s.Panel.gameObject.AddComponent<Conceal>().While = () => true },
        { "picture", s => s.Panel.sprite = new Sprite("karte", 250, 385) },
        { "corners", s => s.Panel.cornerRadius = 20 },
        { "button tint", s => s.Button.interactable = false },
        { "typed", s => s.Field.text = "Anna" },
        { "keyboard selection", s => s.Device.Input.Key(UiKey.Tab) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Whatever_the_renderer_shows_differently_changes_the_signature(string change, Action<Screen> apply)
    {
        var screen = new Screen();
        int before = screen.Signature();
        apply(screen);
        Assert.True(before != screen.Signature(), $"{change} left the signature as it was");
    }

    [Fact]
    public void A_focused_input_changes_with_its_blinking_caret_and_so_does_a_resized_window()
    {
        var screen = new Screen();
        screen.Field.Focus();
        var seen = new HashSet<int>();
        for (int i = 0; i < 10; i++)
        {
            seen.Add(screen.Signature());
            screen.Device.Tick(0.25);
        }
        Assert.Equal(2, seen.Count); // caret shown, caret hidden

        var placed = UiTree.Placements(new Screen().Device);
        Assert.NotEqual(ScreenSignature.Of(placed, Box, -1), ScreenSignature.Of(placed, Letterbox.Fit(1920, 1080, Canvas.ReferenceWidth, Canvas.ReferenceHeight), -1));
    }

    [Fact]
    public void The_rule_draws_the_first_frame_a_changed_one_a_wanted_one_and_an_old_one_and_skips_the_rest()
    {
        var rule = new RedrawRule();
        Assert.True(rule.ShouldDraw(7, now: 0, wanted: false));
        // Tells the rule what was drawn and when; the calls below are judged against signature 7
        // at time 0.
        rule.Drew(7, 0);
        // Holds only while RefreshSeconds is longer than this half second.
        Assert.False(rule.ShouldDraw(7, now: 0.5, wanted: false));
        Assert.True(rule.ShouldDraw(8, now: 0.5, wanted: false));
        Assert.True(rule.ShouldDraw(7, now: 0.5, wanted: true));
        Assert.True(rule.ShouldDraw(7, now: RedrawRule.RefreshSeconds, wanted: false));
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void The_pacer_sleeps_out_each_frame_at_the_chosen_rate_slows_down_in_the_background_and_never_catches_up_in_a_burst(int cap)
    {
        var pacer = new FramePacer { AttendedInterval = 1.0 / cap };
        double now = 0;
        var waits = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            now += 0.004; // the frame's own work
            var wait = pacer.Wait(now, attended: true).TotalSeconds;
            waits.Add(wait);
            now += wait;
        }
        Assert.All(waits.Skip(1), w => Assert.Equal(pacer.AttendedInterval - 0.004, w, 6));

        now += 0.5; // a frame that stalled
        Assert.Equal(0, pacer.Wait(now, attended: true).TotalSeconds);
        Assert.Equal(pacer.AttendedInterval, pacer.Wait(now, attended: true).TotalSeconds, 6);

        now += pacer.AttendedInterval;
        Assert.Equal(FramePacer.BackgroundInterval, pacer.Wait(now, attended: false).TotalSeconds, 6);
        // Back in front, the next frame comes after one short interval, not after the rest of the long one.
        Assert.True(pacer.Wait(now, attended: true).TotalSeconds <= pacer.AttendedInterval + 1e-9);
    }

    [Fact]
    public void A_still_screen_rests_between_rare_ticks_and_the_caret_blinks_while_input_and_change_wake_it()
    {
        var rule = new RestRule();
        const double frame = 1 / 60.0;
        double now = 0;
        int ticks = 0;
        void Run(double seconds, int look, double caretEvery = double.PositiveInfinity)
        {
            for (double end = now + seconds; now < end; now += frame)
            {
                if (!rule.ShouldTick(now, woken: false)) continue;
                ticks++;
                rule.Ticked(now, look, caretEvery - now % caretEvery);
            }
        }

        Run(RestRule.StillSeconds, look: 1);
        Assert.InRange(ticks, 115, 121); // every frame while the screen may still be moving
        ticks = 0;
        Run(2, look: 1);
        Assert.InRange(ticks, 15, 21); // at rest: about ten ticks a second, each on the first frame due
        ticks = 0;
        Run(2, look: 1, caretEvery: 0.5);
        Assert.InRange(ticks, 15, 25); // the blinks fall on ticks of their own, or on the rest's
        Assert.True(rule.ShouldTick(now, woken: true));
        ticks = 0;
        Run(1, look: 1);
        Assert.InRange(ticks, 59, 61); // input keeps it awake
        Run(RestRule.StillSeconds, look: 1);
        ticks = 0;
        Run(0.5, look: 2);
        Assert.InRange(ticks, 25, 31); // a change at rest is seen within a rest tick, then every frame
    }
}
