using System.Globalization;

namespace Brisolo.Bench.Lobby;

/// <summary>Size of a run; bounded so a run always ends by itself.</summary>
internal sealed record LobbyBenchOptions(int Clients, int Seconds, int RoomsPerSecond, int LifetimeSeconds, int WarmupSeconds)
{
    public static LobbyBenchOptions Parse(string[] args)
    {
        int? Given(string name)
        {
            var at = Array.IndexOf(args, "--" + name);
            return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : null;
        }

        var lifetime = Math.Clamp(Given("lifetime") ?? 15, 1, 120);
        return new LobbyBenchOptions(
            Clients: Math.Clamp(Given("clients") ?? 1000, 1, 5000),
            Seconds: Math.Clamp(Given("seconds") ?? 30, 1, 300),
            RoomsPerSecond: Math.Clamp(Given("rate") ?? 20, 1, 200),
            LifetimeSeconds: lifetime,
            // By default the list has filled up to its steady size before measuring starts.
            WarmupSeconds: Math.Clamp(Given("warmup") ?? lifetime, 0, 120));
    }

    /// <summary>Rooms a run creates at most; their numbers index the per-room tables.</summary>
    public int MaxRooms => RoomsPerSecond * (WarmupSeconds + Seconds + 2);

    /// <summary>Each creator is in one room at a time; the slack covers calls still on their way.</summary>
    public int Creators => RoomsPerSecond * (LifetimeSeconds + 2) + 8;
}
