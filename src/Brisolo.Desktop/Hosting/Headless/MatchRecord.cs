using System.Text.Json.Serialization;

namespace Brisolo.Desktop.Hosting.Headless;

public sealed record SeatRecord(int Seat, string Name, bool Computer);

public sealed record GameRoundRecord(int GameRound, int Team, int Points, bool Raised, bool RaiseRefused, bool Exchange, bool EsGehenDie4);

public sealed record SettingsRecord(int NumberPlayers, bool IsBlindWatten, int SettingPointsMax, bool WeliHasGueten,
    int PointsIfNot4, bool BeiGutenZugeben, bool WeliIsTrumpf, bool CanChooseNothing);

/// <summary>One match played without a window, as the soak run prints it.</summary>
public sealed record MatchRecord
{
    public int Match { get; init; }
    public int Seed { get; init; }
    public bool Ok { get; init; }
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Failure { get; init; }
    /// <summary>The device's last log lines when the match failed.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public IReadOnlyList<string>? Log { get; init; }
    /// <summary>How the computer-controlled seats played: "Normal", "Stark" or "Meister".</summary>
    public string ComputerLevel { get; init; } = "";
    public IReadOnlyList<SeatRecord> Seats { get; init; } = [];
    public SettingsRecord? Settings { get; init; }
    public int GameRounds => Rounds.Count;
    public IReadOnlyList<GameRoundRecord> Rounds { get; init; } = [];
    public int[] Totals { get; init; } = [0, 0];
    public int Winner { get; init; }
    public int Raises { get; init; }
    public int RaisesHeld { get; init; }
    public int RaisesRefused { get; init; }
    public int EsGehenDie4 { get; init; }
    public int SwitchesAsked { get; init; }
    public int SwitchesAccepted { get; init; }
    public int BetterCardsAsked { get; init; }
    public int BetterCardsAccepted { get; init; }
    public double VirtualSeconds { get; init; }
    public bool ObserverAgreed { get; init; }
    /// <summary>On the rules alone: a digest of every card played in order.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? CardHash { get; init; }
}

/// <summary>The closing line of a soak run.</summary>
public sealed record SoakSummary
{
    public bool Summary => true;
    public int Matches { get; init; }
    public int Workers { get; init; }
    public int Failed { get; init; }
    public double WallSeconds { get; init; }
    public double MatchesPerSecond { get; init; }
    public int GameRounds { get; init; }
    public double ShareWithRaise { get; init; }
    public double ShareWithRefusedRaise { get; init; }
    public double ShareWithExchange { get; init; }
    public double ShareWithEsGehenDie4 { get; init; }
    /// <summary>The longest match in virtual time: a stalled table shows here long before the stall limit.</summary>
    public double LongestVirtualSeconds { get; init; }
}
