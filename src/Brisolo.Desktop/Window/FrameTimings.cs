using System.Globalization;
using Brisolo.Platform.Services;

namespace Brisolo.Desktop.Window;

/// <summary>
/// Writes when the first frame was on screen and, for every frame after it, how long its tick and its drawing took, for
/// the start-up benchmark (<c>--timings FILE</c>). Times are milliseconds; the moments are Unix times, so a process that
/// started this one can tell how long it took to the first frame. Lines: <c>first-frame UNIX_MS</c>,
/// <c>frame UNIX_MS TICK_MS DRAW_MS SCENE</c> (a frame that was not drawn has DRAW_MS -1) and <c>mark UNIX_MS NAME</c>.
/// </summary>
public sealed class FrameTimings : IDisposable
{
    private static readonly TimeSpan FlushEvery = TimeSpan.FromSeconds(1);
    private readonly StreamWriter writer;
    private readonly Logger? log;
    private DateTime flushedAt = DateTime.UtcNow;
    private bool first = true, failed;

    private FrameTimings(StreamWriter writer, Logger? log)
    {
        this.writer = writer;
        this.log = log;
    }

    /// <summary>A writer into <paramref name="path"/>, or null with the reason when the file cannot be made; a later failure to write goes to <paramref name="log"/>.</summary>
    public static FrameTimings? TryOpen(string path, out string error, Logger? log = null)
    {
        error = "";
        try { return new FrameTimings(new StreamWriter(path, append: false), log); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    public void Frame(double tickMs, double? drawMs, string scene)
    {
        var now = DateTime.UtcNow;
        if (first && drawMs != null)
        {
            first = false;
            Write($"first-frame {UnixMs(now)}");
        }
        Write(FormattableString.Invariant($"frame {UnixMs(now)} {tickMs:F3} {drawMs ?? -1:F3} {scene}"));
        if (now - flushedAt >= FlushEvery) Flush(now);
    }

    /// <summary>A moment of the run, e.g. the end of the first game round.</summary>
    public void Mark(string name)
    {
        var now = DateTime.UtcNow;
        Write($"mark {UnixMs(now)} {name}");
        Flush(now);
    }

    private static string UnixMs(DateTime utc) =>
        (utc - DateTime.UnixEpoch).TotalMilliseconds.ToString("F1", CultureInfo.InvariantCulture);

    private void Write(string line)
    {
        try { writer.WriteLine(line); }
        catch (IOException e) { Failed(e); } // a full disk ends the measurement, not the game
    }

    private void Flush(DateTime now)
    {
        flushedAt = now;
        try { writer.Flush(); }
        catch (IOException e) { Failed(e); }
    }

    private void Failed(IOException e)
    {
        if (failed) return;
        failed = true;
        log?.Warning($"Frame times are no longer written: {e.Message}");
    }

    public void Dispose()
    {
        Flush(DateTime.UtcNow);
        writer.Dispose();
    }
}
