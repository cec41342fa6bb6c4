using System.Globalization;

namespace Brisolo.Game.TableUI;

/// <summary>How a countdown shows its seconds: whole numbers, halves to the even neighbour.</summary>
public static class Countdown
{
    public static string Shown(float secondsLeft) =>
        ((int)MathF.Round(secondsLeft, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
}
