namespace Brisolo.Desktop.Window;

/// <summary>
/// When the loop ticks the device. A screen that moves, and one that took input or a message, is ticked every frame;
/// once its look has stood still for <see cref="StillSeconds"/> it rests: the loop still reads input every frame, but
/// ticks (timers, and planning the screen) only every <see cref="RestTickSeconds"/>, at the caret's next blink, and at
/// once when anything comes in. A ticking clock costs an idle window more than drawing its few changes.
/// </summary>
public sealed class RestRule
{
    /// <summary>Long enough that a countdown of whole seconds keeps the window awake from one step to the next.</summary>
    public const double StillSeconds = 2.0;

    /// <summary>How late a timer of a resting screen may show what it changed.</summary>
    public const double RestTickSeconds = 0.1;

    private int? look;
    private double changedAt = double.NegativeInfinity, nextTick = double.NegativeInfinity;

    /// <summary>Whether the frame at <paramref name="now"/> ticks; <paramref name="woken"/>: input, a message or a window
    /// change came in.</summary>
    public bool ShouldTick(double now, bool woken)
    {
        if (woken) changedAt = now;
        return now - changedAt < StillSeconds || now >= nextTick;
    }

    /// <summary>After a tick: the screen's look then, and the seconds until its caret blinks next.</summary>
    public void Ticked(double now, int look, double caretChangeIn)
    {
        if (look != this.look)
        {
            this.look = look;
            changedAt = now;
        }
        nextTick = now + Math.Min(RestTickSeconds, caretChangeIn);
    }
}
