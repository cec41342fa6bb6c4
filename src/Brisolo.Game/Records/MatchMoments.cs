using Brisolo.Game.Match;

namespace Brisolo.Game.Records;

/// <summary>Something that happened in a match, reported on every device that runs the match message behind it.</summary>
public abstract record MatchMoment;

/// <summary>The cutter's device saw the bottom card of the deck it cut.</summary>
public sealed record CutSeen(int CardId) : MatchMoment;

/// <summary>A seat got its five cards: the real ones on the device that holds the seat, −1 on every other.</summary>
public sealed record HandDealt(int Seat, int[] CardIds) : MatchMoment;

/// <summary>A deal of a game round that is over, shown to every device: the whole deck, position 0 dealt first and the
/// last position the bottom card.</summary>
public sealed record DealShown(int GameRound, int[] Deck) : MatchMoment;

/// <summary>The Schlag (number 6..14, 15 for "Nichts") or the trump colour (0..3, 4 for "Nichts"); −1 withdraws it.</summary>
public sealed record Announced(bool IsSchlag, int Seat, int Value, int CardId) : MatchMoment;

public enum Exchange { Schlagtausch, Schoenere }

public sealed record ExchangeAsked(Exchange Kind, int AskedSeat) : MatchMoment;

public sealed record ExchangeAccepted(Exchange Kind) : MatchMoment;

/// <summary>The other team of <paramref name="AskedSeat"/> raised; the question reaches each seat of the asked team.</summary>
public sealed record RaiseAsked(int AskedSeat, string Raiser) : MatchMoment;

public sealed record RaiseHeld : MatchMoment;

public sealed record RaiseRefused(int RaisingTeam) : MatchMoment;

/// <summary>A struck team that leads by four must face a raise to four: the stake is three until it answers.</summary>
public sealed record EsGehenDie4 : MatchMoment;

public sealed record CardPlayed(int Seat, int CardId) : MatchMoment;

public sealed record TrickWon(int Winner) : MatchMoment;

public sealed record GameRoundScored(int Team, int Points, bool RaiseRefused) : MatchMoment;

/// <summary>A seat was taken over by the computer; the running game round is void and dealt again with the same roles.</summary>
public sealed record GameRoundVoid : MatchMoment;

public sealed record SeatTakenOver(int Seat) : MatchMoment;

/// <summary>The human who left the seat came back and plays it again.</summary>
public sealed record SeatReturned(int Seat) : MatchMoment;

public sealed record MatchWon(int Team) : MatchMoment;

/// <summary>Hears a match's moments, with the match as it is when the moment happens.</summary>
public interface IMatchObserver
{
    void Observe(GameControll match, MatchMoment moment);
}

/// <summary>Hands a moment to every observer on the match's device; an observer that fails is logged and play goes on.
/// Observers sit on root objects that survive scene loads, so a moment looks at the few roots, not the whole scene.</summary>
public static class MatchObservers
{
    public static void Tell(GameControll match, MatchMoment moment)
    {
        var roots = match.Device.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponent<IMatchObserver>() is not { } observer || roots[i].IsDestroyed) continue;
            try { observer.Observe(match, moment); }
            catch (Exception e) { match.Device.Log.Error($"Observer of {moment.GetType().Name} failed", e); }
        }
    }
}
