using System.Diagnostics;
using System.Globalization;

namespace Brisolo.Bench.Startup;

/// <summary>
/// A program of the start-up benchmark running in its own process, seen from outside: its resident memory and CPU time
/// from /proc, and the timings file it writes (<c>first-frame</c>, <c>frame</c> and <c>mark</c> lines in Unix milliseconds).
/// </summary>
internal sealed class WatchedProcess : IDisposable
{
    private readonly Process process;
    private readonly string timingsFile;

    private WatchedProcess(Process process, string timingsFile, DateTime startedAt)
    {
        this.process = process;
        this.timingsFile = timingsFile;
        StartedAt = startedAt;
    }

    /// <summary>Wall-clock time just before the process was asked for.</summary>
    public DateTime StartedAt { get; }

    public static WatchedProcess Start(string program, IEnumerable<string> args, string timingsFile, IReadOnlyDictionary<string, string>? environment = null)
    {
        File.Delete(timingsFile);
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args.Append("--timings").Append(timingsFile)) info.ArgumentList.Add(a);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) info.Environment[key] = value;
        var startedAt = DateTime.UtcNow;
        var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        // Read and dropped, so a full pipe never stalls the program.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new WatchedProcess(process, timingsFile, startedAt);
    }

    /// <summary>Milliseconds from the start to the first frame on screen, once the program reported it.</summary>
    public double? FirstFrameMs => Lines("first-frame").Select(l => Ms(l[1]) - UnixMs(StartedAt)).Cast<double?>().FirstOrDefault();

    /// <summary>The time of the first <c>mark NAME</c> line, in Unix milliseconds.</summary>
    public double? MarkAt(string name) => Lines("mark").Where(l => l[2] == name).Select(l => Ms(l[1])).Cast<double?>().FirstOrDefault();

    /// <summary>Each frame's time, tick and drawing (null when it was not drawn), and scene.</summary>
    public IEnumerable<(double At, double TickMs, double? DrawMs, string Scene)> Frames() =>
        Lines("frame").Select(l => (Ms(l[1]), Ms(l[2]), Ms(l[3]) < 0 ? (double?)null : Ms(l[3]), l[4]));

    /// <summary>Waits until the condition holds; false when the program ended or the time ran out first.</summary>
    public bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (!condition())
        {
            if (process.HasExited || DateTime.UtcNow > until) return condition();
            Thread.Sleep(20);
        }
        return true;
    }

    /// <summary>Resident memory now, in megabytes.</summary>
    public double RssMb()
    {
        var line = File.ReadLines($"/proc/{process.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
    }

    /// <summary>CPU time of the process so far, also of its threads that ended (a sum over the living threads would
    /// lose those, and come out below an earlier one).</summary>
    public TimeSpan CpuTime()
    {
        process.Refresh();
        return process.TotalProcessorTime;
    }

    /// <summary>CPU use over <paramref name="window"/>, as a share of one core.</summary>
    public double CpuShare(TimeSpan window)
    {
        var cpu = CpuTime();
        var watch = Stopwatch.StartNew();
        Thread.Sleep(window);
        return (CpuTime() - cpu) / watch.Elapsed;
    }

    public bool HasExited => process.HasExited;

    /// <summary>Presses a key in the program's window, through xdotool; false when that did not work.</summary>
    public bool PressKey(string key)
    {
        var search = Run("xdotool", "search", "--sync", "--pid", process.Id.ToString(CultureInfo.InvariantCulture));
        var window = search.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        return window != null && Run("xdotool", "key", "--window", window, key) is not null;
    }

    /// <summary>Gives the program's window the keyboard focus, or takes it away to the root window; false when that did not work.</summary>
    public bool Focus(bool focused)
    {
        var search = Run("xdotool", "search", "--sync", "--pid", process.Id.ToString(CultureInfo.InvariantCulture));
        var window = search.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        if (window == null) return false;
        var target = focused ? window : Run("xdotool", "search", "--maxdepth", "0", "--name", "").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        return target != null && Run("xdotool", "windowfocus", "--sync", target) is not null;
    }

    private static string Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    private IEnumerable<string[]> Lines(string kind)
    {
        string[] lines;
        try
        {
            using var stream = new FileStream(timingsFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            lines = new StreamReader(stream).ReadToEnd().Split('\n');
        }
        catch (FileNotFoundException) { yield break; }
        // A line being written is whole only once its line break is there.
        foreach (var line in lines.SkipLast(1))
            if (line.Split(' ') is { } parts && parts[0] == kind) yield return parts;
    }

    private static double Ms(string text) => double.Parse(text, CultureInfo.InvariantCulture);
    private static double UnixMs(DateTime utc) => (utc - DateTime.UnixEpoch).TotalMilliseconds;

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
    }
}
