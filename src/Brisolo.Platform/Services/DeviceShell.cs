namespace Brisolo.Platform.Services;

/// <summary>What the app asks of the machine it runs on: its settings, opening a web page or the mail program, a
/// picture of the window, a notice on the desktop, and a folder of its own for files it hands to other programs. The
/// host fills in what it can; without a host (tests) nothing is opened, captured or shown.</summary>
public sealed class DeviceShell(IReadOnlyDictionary<string, string> settings, string? cacheFolder, Logger log)
{
    private static readonly string[] OpenableSchemes = ["http", "https", "mailto"];

    /// <summary>Hands a URL to the system's opener; set by the host. It throws when there is no opener; an opener that
    /// fails later is reported through <see cref="ReportOpenFailed"/>.</summary>
    public Action<string>? Opener { get; set; }

    /// <summary>Saves the window's last frame as a PNG at the path; set by the host.</summary>
    public Func<string, bool>? WindowCapture { get; set; }

    /// <summary>Writes the picture registered under a resource path as a PNG file; set by the host.</summary>
    public Func<string, string, bool>? PictureExport { get; set; }

    /// <summary>Shows notices on the desktop; set by a host whose desktop has a notification service.</summary>
    public IDesktopNotifier? Notifier { get; set; }

    /// <summary>Keeps and applies the player's choice of room server; set by a host that lets the player choose.</summary>
    public IServerChoice? ServerChoice { get; set; }

    /// <summary>A link that was handed on but could not be opened (no program for it); on the main thread.</summary>
    public event Action<string>? OpenFailed;

    /// <summary>The host tells, on the main thread, that the system's opener could not open the link after all.</summary>
    public void ReportOpenFailed(string url)
    {
        log.Warning("A link could not be opened: no program on this machine took it");
        OpenFailed?.Invoke(url);
    }

    /// <summary>The URLs opened so far, for a host or test that looks.</summary>
    public List<string> Opened { get; } = [];

    public string Setting(string key, string fallback = "") => settings.TryGetValue(key, out var v) && v.Length > 0 ? v : fallback;

    /// <summary>The user's own folder for files the app hands to other programs (never a shared temporary folder).</summary>
    public string CacheFolder
    {
        get
        {
            var folder = cacheFolder ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
                Environment.SpecialFolderOption.Create), "Brisolo", "cache");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    /// <summary>Shows a notice on the desktop, if the host can; without a notifier nothing happens.</summary>
    public void Notify(string title, string body)
    {
        try { Notifier?.Notify(title, body); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Error("A desktop notice failed", e);
        }
    }

    /// <summary>Opens a web page or a mail; anything but http, https and mailto is refused.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !OpenableSchemes.Contains(uri.Scheme))
        {
            log.Warning("Not opened: only web pages and mails are");
            return false;
        }
        Opened.Add(url);
        try { Opener?.Invoke(uri.AbsoluteUri); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Error("Opening a link failed", e);
            OpenFailed?.Invoke(uri.AbsoluteUri);
            return false;
        }
        return true;
    }
}
