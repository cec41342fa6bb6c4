using System.Globalization;

namespace Brisolo.Bench.Rooms;

/// <summary>Size of a run; bounded so a run always ends by itself.</summary>
internal sealed record RoomsBenchOptions(int Rooms, int Seconds, int CallsPerSecondPerRoom, int WarmupSeconds)
{
    public const int ClientsPerRoom = 4;

    public static RoomsBenchOptions Parse(string[] args)
    {
        int Value(string name, int fallback, int max)
        {
            var at = Array.IndexOf(args, "--" + name);
            var value = at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
            return Math.Clamp(value, 1, max);
        }

        return new RoomsBenchOptions(
            Rooms: Value("rooms", 50, 1000),
            Seconds: Value("seconds", 10, 120),
            CallsPerSecondPerRoom: Value("rate", 20, 200),
            WarmupSeconds: Value("warmup", 2, 30));
    }
}
