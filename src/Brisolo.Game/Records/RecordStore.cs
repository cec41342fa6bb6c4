using Brisolo.Platform.Services;

namespace Brisolo.Game.Records;

/// <summary>
/// A folder of match records, one file per match, named by the moment the match began so that name order is age order.
/// The app's own folder keeps the latest <see cref="DefaultKeep"/>; a folder the player named keeps every record.
/// </summary>
public sealed class RecordStore(string folder, int? keep)
{
    public const int DefaultKeep = 50;
    public const string Extension = ".jsonl";
    public const string FolderName = "records";

    public string Folder { get; } = folder;

    /// <summary>The app's store in its data folder.</summary>
    public static RecordStore InDataFolder(string dataFolder) => new(Path.Combine(dataFolder, FolderName), DefaultKeep);

    /// <summary>The records, newest first.</summary>
    public IReadOnlyList<string> Files() =>
        Directory.Exists(Folder)
            ? Directory.GetFiles(Folder, "*" + Extension).OrderByDescending(Path.GetFileName, StringComparer.Ordinal).ToList()
            : [];

    /// <summary>Opens a new record for a match that begins now; the oldest records beyond the limit go.</summary>
    public FileStream Create(DateTimeOffset begun, string deviceName, Logger log)
    {
        Directory.CreateDirectory(Folder);
        string stem = $"{begun.UtcDateTime:yyyyMMdd-HHmmss-fff}-{Safe(deviceName)}";
        for (int n = 1; ; n++)
        {
            string path = Path.Combine(Folder, (n == 1 ? stem : $"{stem}-{n}") + Extension);
            try
            {
                var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
                Prune(log);
                return file;
            }
            catch (IOException) when (File.Exists(path) && n < 100) { }
        }
    }

    /// <summary>The oldest records beyond the limit go, each with the analysis kept beside it.</summary>
    private void Prune(Logger log)
    {
        if (keep is not { } limit) return;
        foreach (var old in Files().Skip(limit))
            foreach (var file in new[] { old, AnalysisCache.PathOf(old) })
            {
                try { File.Delete(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"Old match record {file} not deleted: {e.Message}"); }
            }
    }

    private static string Safe(string name)
    {
        var kept = new string(name.Where(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_').ToArray());
        return kept.Length == 0 ? "device" : kept;
    }
}
