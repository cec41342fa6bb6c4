using System.Text.Json;

namespace Brisolo.Platform.Services;

/// <summary>Usage events (a name and string-keyed values) as JSON lines; the app never passes secrets here.</summary>
public sealed class Analytics(string? filePath, Logger log)
{
    private readonly List<(string Name, IReadOnlyDictionary<string, string> Values)> events = [];

    public IReadOnlyList<(string Name, IReadOnlyDictionary<string, string> Values)> Events => events;

    public void Record(string name, IReadOnlyDictionary<string, string>? values = null)
    {
        values ??= new Dictionary<string, string>();
        events.Add((name, values));
        if (filePath == null) return;
        try
        {
            var line = JsonSerializer.Serialize(new { time = DateTimeOffset.UtcNow, name, values });
            File.AppendAllText(filePath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Analytics event '{name}' not written: {e.Message}");
        }
    }
}
