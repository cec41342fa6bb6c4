namespace Brisolo.Desktop.Hosting.Headless;

/// <summary>
/// What the closing line of a run counts, added to as each match ends from any worker: a run of a million matches keeps
/// its counts, not its matches.
/// </summary>
internal sealed class SoakTally
{
    private readonly Lock gate = new();
    private int matches, failed, rounds, raised, refused, exchange, esGehenDie4;
    private double longestVirtualSeconds;

    public void Add(MatchRecord record)
    {
        lock (gate)
        {
            matches++;
            if (!record.Ok) failed++;
            foreach (var round in record.Rounds)
            {
                rounds++;
                if (round.Raised) raised++;
                if (round.RaiseRefused) refused++;
                if (round.Exchange) exchange++;
                if (round.EsGehenDie4) esGehenDie4++;
            }
            longestVirtualSeconds = Math.Max(longestVirtualSeconds, record.VirtualSeconds);
        }
    }

    public SoakSummary Summary(double wallSeconds, int workers)
    {
        lock (gate)
        {
            double Share(int count) => rounds == 0 ? 0 : Math.Round((double)count / rounds, 4);
            return new SoakSummary
            {
                Matches = matches,
                Workers = workers,
                Failed = failed,
                WallSeconds = Math.Round(wallSeconds, 2),
                MatchesPerSecond = Math.Round(matches / Math.Max(wallSeconds, 1e-9), 2),
                GameRounds = rounds,
                ShareWithRaise = Share(raised),
                ShareWithRefusedRaise = Share(refused),
                ShareWithExchange = Share(exchange),
                ShareWithEsGehenDie4 = Share(esGehenDie4),
                LongestVirtualSeconds = Math.Round(longestVirtualSeconds, 1),
            };
        }
    }
}
