/*
 * Formats each message into one timestamped line and sends it to a bounded list in memory, to the
 * console if asked, and to a log file when a folder is given. The public logging methods all
 * funnel into Write, which holds one lock across the three outputs, so lines from different
 * threads keep the same order in each. If the file cannot be opened, the other outputs carry on.
 */
namespace Brisolo.Platform.Services;

/// <summary>Diagnostic lines of one device, to memory (for tests), the console and a log file.</summary>
public sealed class Logger : IDisposable
{
    private readonly string deviceName;
    private readonly bool toConsole;
    private readonly StreamWriter? file;
    private readonly object gate = new();
    private readonly List<string> recent = [];

    public Logger(string deviceName, string? dataFolder, bool toConsole)
    {
        this.deviceName = deviceName;
        this.toConsole = toConsole;
        if (dataFolder == null) return;
        try
        {
            Directory.CreateDirectory(dataFolder);
            // Appending keeps the lines of earlier runs, and AutoFlush hands over each line at
            // once instead of holding it in the writer's buffer.
            file = new StreamWriter(new FileStream(Path.Combine(dataFolder, "brisolo.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[{deviceName}] log file unavailable: {e.Message}");
        }
    }

    /// <summary>The last lines written (at most 2000), oldest first.</summary>
    public IReadOnlyList<string> Recent { get { lock (gate) return recent.ToArray(); } }

    public int ErrorCount { get; private set; }

    public void Info(string message) => Write("INFO", message);
    public void Warning(string message) => Write("WARN", message);

    public void Error(string message, Exception? e = null)
    {
        ErrorCount++;
        Write("ERROR", e == null ? message : $"{message}: {e}");
    }

    private void Write(string level, string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} {level} [{deviceName}] {message}";
        lock (gate)
        {
            recent.Add(line);
            if (recent.Count > 2000) recent.RemoveRange(0, 500);
            if (toConsole) (level == "ERROR" ? Console.Error : Console.Out).WriteLine(line);
            // A failed file write loses the line there only; memory and console already have it.
            try { file?.WriteLine(line); } catch (IOException) { }
        }
    }

    public void Dispose()
    {
        lock (gate) file?.Dispose();
    }
}
