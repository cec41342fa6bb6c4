using System.Diagnostics;
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;

namespace Brisolo.Bench.Rooms;

/// <summary>
/// Fan-out latency from the send to each receipt. Each call carries its send timestamp; one list per
/// receiver, since a connection's handlers run one at a time.
/// </summary>
internal sealed class LatencyRecorder
{
    private readonly List<List<long>> _perReceiver = [];
    private volatile bool _recording;

    public static NetValue Stamp() => NetValue.Of(Stopwatch.GetTimestamp().ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Start() => _recording = true;

    public void Stop() => _recording = false;

    public Action<RpcEvent> NewReceiver()
    {
        var received = NewStampReceiver();
        return call => received(long.Parse(call.Args[0].Text!, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>For notifications that do not carry their send time: the receiver looks it up and passes it in.</summary>
    public Action<long> NewStampReceiver()
    {
        var samples = new List<long>();
        lock (_perReceiver)
            _perReceiver.Add(samples);
        return sentAt =>
        {
            if (_recording)
                samples.Add(Stopwatch.GetTimestamp() - sentAt);
        };
    }

    public Result Summarise(TimeSpan window) => Summarise(window, [this]);

    /// <summary>The deliveries of several recorders together, as if one had taken them all.</summary>
    public static Result Summarise(TimeSpan window, IEnumerable<LatencyRecorder> recorders)
    {
        var all = recorders.SelectMany(r => r.Samples()).ToArray();
        Array.Sort(all);
        double Percentile(double p) => all.Length == 0 ? double.NaN : all[(int)Math.Min(all.Length - 1, p * all.Length)] * 1000.0 / Stopwatch.Frequency;
        return new Result(all.Length, all.Length / window.TotalSeconds, Percentile(0.50), Percentile(0.99), Percentile(1.0));
    }

    private List<long> Samples()
    {
        lock (_perReceiver)
            return [.. _perReceiver.SelectMany(s => s)];
    }

    public sealed record Result(long Deliveries, double DeliveriesPerSecond, double P50Ms, double P99Ms, double MaxMs);
}
