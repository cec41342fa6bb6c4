namespace Brisolo.Rules.Computer;

/// <summary>The announcer's role in the exchange it is asked to take.</summary>
public enum AnnouncerRole { None, Schlag, Farbe }

/// <summary>How a computer-controlled announcer answers a switch of announcers or a request for better cards.</summary>
public static class ExchangeRules
{
    /// <summary>A Schlag announcer gives the Schlag away when its hand is built on numbers rather than colours (and
    /// without the Weli for a three-of-a-number hand); a Farbe announcer takes the Schlag with colour or the Weli.</summary>
    public static bool AcceptSwitch(AnnouncerRole role, IReadOnlyList<KnownCard> hand)
    {
        int c = HandMeasures.MaxColorCount(hand), n = HandMeasures.MaxNumberCount(hand);
        bool w = HandMeasures.HasWeli(hand);
        return role switch
        {
            AnnouncerRole.Schlag => (c <= 2 && n >= 4) || (c <= 1 && n == 3 && !w),
            AnnouncerRole.Farbe => c >= 3 || (c == 2 && n <= 2) || (n <= 1 && w),
            _ => false,
        };
    }

    /// <summary>A thin hand takes new cards; a middling one now and then.</summary>
    public static bool AcceptBetterCards(AnnouncerRole role, IReadOnlyList<KnownCard> hand, RandomRange random)
    {
        switch (role)
        {
            case AnnouncerRole.Schlag:
                int c = HandMeasures.MaxColorCount(hand);
                return c < 2 || (c < 3 && random(0, 5) == 0);
            case AnnouncerRole.Farbe:
                int n = HandMeasures.MaxNumberCount(hand);
                return n < 2 || (n < 3 && random(0, 4) == 0);
            default:
                return false;
        }
    }
}
