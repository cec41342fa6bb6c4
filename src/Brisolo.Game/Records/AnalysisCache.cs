using System.Text.Json;
using System.Text.Json.Serialization;
using Brisolo.Platform.Services;

namespace Brisolo.Game.Records;

/// <summary>
/// Keeps a record's analysis beside it ("….analysis.json" beside "….jsonl"), tied to the record's bytes by their
/// SHA-256: a record that grew or changed since (a match still running) is analysed again, as is every record after the
/// analysis itself changes. A cache that cannot be read or written costs a log line and the time to analyse again.
/// </summary>
public static class AnalysisCache
{
    /// <summary>Raised whenever the analysis judges differently, so older files are not taken for its results.</summary>
    public const int Format = 1;
    public const string Extension = ".analysis.json";

    public static string PathOf(string recordPath) => Path.ChangeExtension(recordPath, Extension);

    /// <summary>The analysis kept for the record as it was read, or null.</summary>
    public static MatchAnalysis? Read(MatchRecordFile record, Logger log)
    {
        string path = PathOf(record.Path);
        if (!File.Exists(path)) return null;
        try
        {
            var file = JsonSerializer.Deserialize(File.ReadAllText(path), AnalysisJson.Default.AnalysisFile);
            return file is { Format: Format, Worlds: RecordAnalyzer.Worlds } && file.Digest == record.Digest && file.Notes != null ? new MatchAnalysis(file.Notes) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"The analysis kept in {path} is not readable ({e.Message}); the record is analysed again");
            return null;
        }
    }

    /// <summary>Keeps the analysis; written to a temporary file first, so a crash leaves the old file or none.</summary>
    public static void Write(MatchRecordFile record, MatchAnalysis analysis, Logger log)
    {
        string path = PathOf(record.Path), temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, JsonSerializer.Serialize(new AnalysisFile(Format, record.Digest, RecordAnalyzer.Worlds, analysis.Notes), AnalysisJson.Default.AnalysisFile));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The analysis of {record.Path} is not kept: {e.Message}");
        }
    }
}

internal sealed record AnalysisFile(int Format, string Digest, int Worlds, IReadOnlyList<DecisionNote> Notes);

[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(AnalysisFile))]
internal sealed partial class AnalysisJson : JsonSerializerContext;
