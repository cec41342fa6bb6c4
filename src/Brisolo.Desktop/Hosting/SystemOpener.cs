using System.Diagnostics;

namespace Brisolo.Desktop.Hosting;

/// <summary>Opens a URL with the system's own opener, the URL passed as one argument and never through a shell.</summary>
public static class SystemOpener
{
    public static void Open(string url)
    {
        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(url) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { url } };
        using var process = Process.Start(start);
    }
}
