/*
 * Builds the history of one match from two sources that Rounds joins at the end. OnMatchEvent
 * counts the reported moments and files them under their game round, while Observe, run each
 * frame, compares the team totals with the last ones seen and notes each gain. HeadlessMatch calls
 * Observe once more after the winner is known, so the last gain is not missed.
 */
using Brisolo.Game.Match;
using Brisolo.Platform.Engine;

namespace Brisolo.Desktop.Hosting.Headless;

/// <summary>Watches one device's match: the moments the match reports, and every game round's result as the totals grow.</summary>
public sealed class MatchRecorder : Component, IMatchEventListener
{
    private readonly Dictionary<MatchEvent, int> counts = [];
    private readonly Dictionary<int, HashSet<MatchEvent>> byGameRound = [];
    private readonly List<(int Team, int Points)> results = [];
    private readonly int[] lastTotals = [0, 0];

    public GameControll? Match { get; private set; }
    public IReadOnlyList<SeatRecord> Seats { get; private set; } = [];

    public void OnMatchEvent(MatchEvent matchEvent, int gameRound)
    {
        counts[matchEvent] = Count(matchEvent) + 1;
        // A set per game round: two raises in one round add 2 to the count but mark the round
        // once.
        if (!byGameRound.TryGetValue(gameRound, out var events)) byGameRound[gameRound] = events = [];
        events.Add(matchEvent);
    }

    public int Count(MatchEvent matchEvent) => counts.GetValueOrDefault(matchEvent);

    protected override void Update() => Observe();

    /// <summary>Takes in what changed since the last frame; also called once more before the record is made.</summary>
    public void Observe()
    {
        Match ??= Device.FindWithTag(GameControll.Tag)?.GetComponent<GameControll>();
        if (Match == null) return;
        // Read again each frame until as many seats have a name as the match has players, then
        // kept.
        if (Seats.Count < Match.playerNr)
            Seats = Match.TableSeats().Select(s => new SeatRecord(s.SeatNumber, s.myPlayerName, s.isOfflinePlayer))
                .Where(s => s.Name.Length > 0).OrderBy(s => s.Seat).ToList();
        for (int team = 1; team <= 2; team++)
        {
            int total = Match.TeamTotal(team);
            // From 0:0 to 0:3 notes (2, 3); a further step to 0:5 notes (2, 2). Unchanged totals
            // add nothing, so an extra call does no harm.
            if (total != lastTotals[team - 1]) results.Add((team, total - lastTotals[team - 1]));
            lastTotals[team - 1] = total;
        }
    }

    /// <summary>
    /// The n-th gain is taken as game round n, which holds only while each round raises one team's
    /// total and a frame passes between rounds.
    /// </summary>
    public List<GameRoundRecord> Rounds() => results.Select((r, i) =>
    {
        // A round without events gets an empty set and so four false flags. Exchange means one was
        // asked for, accepted or not.
        var events = byGameRound.GetValueOrDefault(i + 1) ?? [];
        return new GameRoundRecord(i + 1, r.Team, r.Points, events.Contains(MatchEvent.Raise),
            events.Contains(MatchEvent.RaiseRefused),
            events.Overlaps([MatchEvent.SwitchAsked, MatchEvent.BetterCardsAsked]), events.Contains(MatchEvent.EsGehenDie4));
    }).ToList();
}
