using System.Text.Json;
using System.Text.Json.Nodes;
using Brisolo.Platform.Services;

namespace Brisolo.Platform.Storage;

/// <summary>A flat JSON object of numbers and texts kept in memory and, when a path is given, saved atomically after every change.</summary>
public abstract class JsonKeyValueFile
{
    private readonly string? path;
    private readonly bool ownerOnly;
    private readonly Logger log;
    private readonly JsonObject values;

    /// <summary>One set of options for every save: options made anew each time would build their type caches each time.</summary>
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    protected JsonKeyValueFile(string? path, bool ownerOnly, Logger log)
    {
        this.path = path;
        this.ownerOnly = ownerOnly;
        this.log = log;
        // Load uses the path and the log, so it must run after they are assigned.
        values = Load();
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    protected IReadOnlyList<string> Keys => values.Select(entry => entry.Key).ToList();

    public void DeleteKey(string key)
    {
        // Deleting an absent key writes nothing to disk.
        if (values.Remove(key)) Save();
    }

    /// <summary>
    /// A missing key, the text "5", 2.5 or a number beyond the int range all give the fallback
    /// instead of throwing.
    /// </summary>
    protected int GetIntValue(string key, int fallback) =>
        values[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i) ? i : fallback;

    protected string GetStringValue(string key, string fallback) =>
        values[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : fallback;

    protected void SetValue(string key, JsonNode value)
    {
        values[key] = value;
        Save();
    }

    private JsonObject Load()
    {
        if (path == null || !File.Exists(path)) return [];
        try
        {
            // Valid JSON that is no object, such as [1], is thrown into the same recovery as
            // malformed text.
            return JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("not an object");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Store '{path}' unreadable, starting empty; the old file is kept as .broken", e);
            // The copy must be made now, because the next Save replaces the unreadable file.
            try { File.Copy(path, path + ".broken", overwrite: true); } catch (IOException) { }
            return [];
        }
    }

    private void Save()
    {
        if (path == null) return;
        try { AtomicFile.WriteAllText(path, values.ToJsonString(Indented), ownerOnly); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Store '{path}' not saved", e);
        }
    }
}
