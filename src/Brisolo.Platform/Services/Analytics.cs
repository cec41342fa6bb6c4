using System.Buffers;
using System.Text;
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
            File.AppendAllText(filePath, Line(DateTimeOffset.UtcNow, name, values) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Analytics event '{name}' not written: {e.Message}");
        }
    }

    /// <summary>
    /// <c>{"time":…,"name":…,"values":{…}}</c>, written field by field: serialising by reflection would spend tens of
    /// milliseconds on the first event, which comes while the first screen is being shown.
    /// </summary>
    internal static string Line(DateTimeOffset time, string name, IReadOnlyDictionary<string, string> values)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time);
            json.WriteString("name", name);
            json.WriteStartObject("values");
            foreach (var (key, value) in values) json.WriteString(key, value);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
