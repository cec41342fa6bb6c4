namespace Brisolo.Rules.Simulation;

/// <summary>One game round as the simulation saw it: who scored, how many raises came, and what else happened.</summary>
public readonly record struct SimulatedGameRound(int Team, int Points, int Raises, bool RaiseRefused, bool Exchange, bool EsGehenDie4)
{
    public bool Raised => Raises > 0;
}

/// <summary>What a whole simulated match came to.</summary>
public sealed record SimulatedMatch
{
    public int Seed { get; init; }
    public int Total1 { get; init; }
    public int Total2 { get; init; }
    public int Winner { get; init; }
    public IReadOnlyList<SimulatedGameRound> Rounds { get; init; } = [];
    /// <summary>A digest of every card played in order, seat by seat: two runs that played alike have the same.</summary>
    public ulong CardHash { get; init; }
    public int Raises { get; init; }
    public int RaisesHeld { get; init; }
    public int RaisesRefused { get; init; }
    public int EsGehenDie4 { get; init; }
    public int SwitchesAsked { get; init; }
    public int SwitchesAccepted { get; init; }
    public int BetterCardsAsked { get; init; }
    public int BetterCardsAccepted { get; init; }
}
