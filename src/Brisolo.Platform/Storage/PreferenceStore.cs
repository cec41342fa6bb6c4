using Brisolo.Platform.Services;

namespace Brisolo.Platform.Storage;

/// <summary>The player's persistent settings: has key, get and set whole numbers and texts, delete key.</summary>
public sealed class PreferenceStore(string? path, Logger log) : JsonKeyValueFile(path, ownerOnly: false, log)
{
    /// <summary>Where a device with this data folder keeps its preferences.</summary>
    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, "preferences.json");

    public int GetInt(string key, int fallback = 0) => GetIntValue(key, fallback);
    public string GetString(string key, string fallback = "") => GetStringValue(key, fallback);
    public void SetInt(string key, int value) => SetValue(key, value);
    public void SetString(string key, string value) => SetValue(key, value);
}
