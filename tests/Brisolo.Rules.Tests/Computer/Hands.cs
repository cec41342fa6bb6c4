using Brisolo.Rules.Computer;

namespace Brisolo.Rules.Tests.Computer;

/// <summary>Cards written "number/colour" ("12/0") and "W" for the Weli (with its own colour, or "W/0" with the trump's).</summary>
internal static class Hands
{
    public static KnownCard C(string text)
    {
        var parts = text.Split('/');
        if (parts[0] == "W") return new KnownCard(CardIds.Weli, parts.Length > 1 ? int.Parse(parts[1]) : CardIds.WeliColor, CardIds.WeliNumber);
        int number = int.Parse(parts[0]), color = int.Parse(parts[1]);
        return new KnownCard(CardIds.IdOf(color, number), color, number);
    }

    public static KnownCard[] Of(string cards) =>
        cards.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(C).ToArray();
}
