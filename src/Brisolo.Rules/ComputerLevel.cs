using Brisolo.Rules.Meister;
using Brisolo.Rules.Stark;

namespace Brisolo.Rules;

/// <summary>How strongly the computer-controlled seats play: by the rules, by play-outs over sampled deals ("Stark"),
/// or by solving the sampled deals exactly ("Meister").</summary>
public enum ComputerLevel
{
    Normal,
    Stark,
    Meister,
}

/// <summary>A computer that decides by searching the deals its seat cannot see, from what the seat saw alone.</summary>
public interface ISearchPlayer
{
    /// <summary>The card to play; the seat must be the one whose turn it is.</summary>
    CardAdvice ChooseCard(SeatSight sight);

    /// <summary>The Schlag to announce.</summary>
    int ChooseSchlag(SeatSight sight);

    /// <summary>The trump colour to announce.</summary>
    int ChooseTrumpf(SeatSight sight);

    /// <summary>Whether the seat's team holds a raise, with the stake before it and the points a refusal gives the
    /// raising team.</summary>
    bool ShouldHold(SeatSight sight, int stake, int refusalPoints, int raisingTeamTotal);
}

/// <summary>A searching player that decides its raises by search too, not by the rule-based raise.</summary>
public interface ISearchRaiser
{
    /// <summary>Whether the seat raises now, where its team may, with the stake as it stands.</summary>
    bool ShouldRaise(SeatSight sight, int stake);
}

public static class SearchPlayers
{
    /// <summary>The searching player of that level at its full budget; null for the rule-based level.</summary>
    public static ISearchPlayer? Of(ComputerLevel level, int seed) => level switch
    {
        ComputerLevel.Stark => new StarkPlayer(StarkOptions.Default(seed)),
        ComputerLevel.Meister => new MeisterPlayer(MeisterOptions.Default(seed)),
        _ => null,
    };

    /// <summary>The card for <paramref name="sight"/>, searched on the thread pool by a player of its own at the full
    /// budget, so that the caller's thread (a window's) does not wait.</summary>
    public static Task<CardAdvice> SearchCardAsync(ComputerLevel level, SeatSight sight, int seed) => level switch
    {
        ComputerLevel.Meister => MeisterPlayer.SearchCardAsync(sight, seed),
        _ => StarkPlayer.SearchCardAsync(sight, seed),
    };
}
