using System.Globalization;

namespace Brisolo.Bench.Rooms;

/// <summary>
/// Size of a run; bounded so a run always ends by itself. With <c>--capacity</c> the room count steps from
/// <see cref="Rooms"/> by <see cref="Step"/> up to <see cref="MaxRooms"/> while the room hub holds its p99. The rate
/// (<c>--rate</c>) is each client's: a room of four sends four times as many calls.
/// </summary>
internal sealed record RoomsBenchOptions(
    int Rooms, int Seconds, int CallsPerSecondPerClient, int WarmupSeconds, int Runs,
    int BufferedCalls, int Joins, int JoinProcesses, bool Capacity, int Step, int MaxRooms, double P99LimitMs,
    bool Standalone, int AfterSeconds, IReadOnlyDictionary<string, string> ServerEnvironment, bool Metrics)
{
    /// <summary>Given to the room hub's server process: it serves with <c>Metrics:Enabled</c>.</summary>
    public const string MetricsFlag = "--metrics";

    public const int ClientsPerRoom = 4;

    /// <summary>Calls a room sends per second, its clients taking turns.</summary>
    public int CallsPerSecondPerRoom => CallsPerSecondPerClient * ClientsPerRoom;

    /// <summary>Client connections a room count may open in the benchmark's process, whose open files are limited.</summary>
    public const int MostRooms = 4500;

    public static RoomsBenchOptions Parse(string[] args)
    {
        int Value(string name, int fallback, int max)
        {
            var at = Array.IndexOf(args, "--" + name);
            var value = at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
            return Math.Clamp(value, 1, max);
        }

        return new RoomsBenchOptions(
            Rooms: Value("rooms", 1000, MostRooms),
            Seconds: Value("seconds", 10, 120),
            CallsPerSecondPerClient: Value("rate", 10, 200),
            WarmupSeconds: Value("warmup", 3, 30),
            Runs: Value("runs", 5, 20),
            BufferedCalls: Value("buffered", 500, 4000),
            Joins: Value("joins", 10, 100),
            JoinProcesses: Value("join-processes", 5, 20),
            Capacity: args.Contains("--capacity"),
            Step: Value("step", 500, MostRooms),
            MaxRooms: Value("max-rooms", MostRooms, MostRooms),
            P99LimitMs: Value("p99", 25, 1000),
            Standalone: args.Contains("--standalone"),
            AfterSeconds: Value("after", 300, 3600),
            ServerEnvironment: ServerEnvironmentOf(args),
            Metrics: args.Contains(MetricsFlag));
    }

    /// <summary>Each <c>--server-env NAME=VALUE</c>: a runtime setting to try on the stand-alone server.</summary>
    private static Dictionary<string, string> ServerEnvironmentOf(string[] args)
    {
        var environment = new Dictionary<string, string>();
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] != "--server-env") continue;
            var pair = args[i + 1].Split('=', 2);
            if (pair.Length != 2) throw new ArgumentException($"--server-env expects NAME=VALUE, not \"{args[i + 1]}\"");
            environment[pair[0]] = pair[1];
        }
        return environment;
    }
}
