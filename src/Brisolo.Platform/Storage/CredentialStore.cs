using Brisolo.Platform.Services;

namespace Brisolo.Platform.Storage;

/// <summary>Secrets such as the stored password digest, in a file only the user may read; values never reach a log.</summary>
public sealed class CredentialStore(string? path, Logger log) : JsonKeyValueFile(path, ownerOnly: true, log)
{
    public string GetString(string key, string fallback = "") => GetStringValue(key, fallback);
    public void SetString(string key, string value) => SetValue(key, value);
}
