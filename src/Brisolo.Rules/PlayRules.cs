namespace Brisolo.Rules;

/// <summary>What play legality needs to know of the moment, besides the card and the hand.</summary>
/// <param name="MyTurn">It is the seat's turn.</param>
/// <param name="Paused">No card may be played now (a finished trick, a question, a message).</param>
/// <param name="HasAnnouncements">Schlag and trump colour are both recorded.</param>
/// <param name="Roles">The announcement.</param>
/// <param name="LedColor">Colour of the card led in this trick, −1 before the first card.</param>
/// <param name="LedNumber">Number of the led card, −1 before the first card.</param>
/// <param name="IsBlind">The seat does not know the full announcement (Blindwatten).</param>
/// <param name="BeiGutenZugeben">A led Guter binds the others to play trump.</param>
public readonly record struct PlayMoment(bool MyTurn, bool Paused, bool HasAnnouncements, CardRoles Roles,
    int LedColor, int LedNumber, bool IsBlind, bool BeiGutenZugeben);

/// <summary>
/// Whether a card may be played. Only trump has to be followed, and only when trump is led; the holder of the Rechter
/// or the Guter need not give it up; a blind seat is never bound; with "Bei Guten zugeben" off a led Guter binds nobody.
/// </summary>
public static class PlayRules
{
    /// <param name="card">The card in question.</param>
    /// <param name="hand">The cards still in the seat's hand.</param>
    /// <param name="table">The cards of the current trick in placement order.</param>
    /// <param name="m">The moment.</param>
    public static bool IsPlayable(KnownCard card, ReadOnlySpan<KnownCard> hand, ReadOnlySpan<KnownCard> table, in PlayMoment m)
    {
        if (table.Length == 0 && m.MyTurn) return true;
        // Out of turn a card stays tappable only while the announcers still choose by tapping their cards.
        if (!m.MyTurn || m.Paused) return !m.HasAnnouncements;
        var roles = m.Roles;
        if (!HasOrdinaryTrump(hand, roles, out bool rechterOrGuter, out bool anyTrump) && rechterOrGuter) return true;
        if (!anyTrump || m.IsBlind) return true;
        if (!m.BeiGutenZugeben && roles.LooksLikeGuter(m.LedColor, m.LedNumber)) return true;
        bool weliLedAsSchlag = m.LedColor == CardIds.WeliColor && m.LedNumber == CardIds.WeliNumber && roles.Schlag == CardIds.WeliNumber;
        if (!roles.IsTrumpf(m.LedColor) && !weliLedAsSchlag) return true;
        return roles.IsTrumpf(card.Color) || (roles.IsSchlag(card.Number) && !Contains(table, roles, guter: true) && !Contains(table, roles, guter: false));
    }

    /// <summary>The hand holds a trump that is neither the Rechter nor the Guter; also whether it holds either of those
    /// two anywhere in hand, and whether it holds any trump.</summary>
    private static bool HasOrdinaryTrump(ReadOnlySpan<KnownCard> hand, CardRoles roles, out bool rechterOrGuter, out bool anyTrump)
    {
        int trumps = 0;
        bool rechter = false, guter = false, trumpRechter = false, trumpGuter = false;
        foreach (var c in hand)
        {
            bool r = roles.IsRechter(c), g = roles.IsGuter(c);
            rechter |= r;
            guter |= g;
            if (!roles.IsTrumpf(c.Color)) continue;
            trumps++;
            trumpRechter |= r;
            trumpGuter |= g;
        }
        rechterOrGuter = rechter || guter;
        anyTrump = trumps > 0;
        return trumps - (trumpRechter ? 1 : 0) - (trumpGuter ? 1 : 0) > 0;
    }

    /// <summary>The Guter (or the Rechter) lies on the table.</summary>
    public static bool Contains(ReadOnlySpan<KnownCard> table, CardRoles roles, bool guter)
    {
        foreach (var c in table)
            if (guter ? roles.IsGuter(c) : roles.IsRechter(c)) return true;
        return false;
    }
}
