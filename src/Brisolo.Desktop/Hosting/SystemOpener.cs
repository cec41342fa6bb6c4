using System.Diagnostics;

namespace Brisolo.Desktop.Hosting;

/// <summary>Opens a URL with the system's own opener, the URL passed as one argument and never through a shell.</summary>
public static class SystemOpener
{
    private static string Program => OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>Throws when there is no opener at all; an opener that ends without success (it found no browser or mail
    /// program) calls <paramref name="failed"/> afterwards, on a thread of its own.</summary>
    public static void Open(string url, Action failed) => Open(url, failed, Program);

    /// <summary>The same with another opener program, for a test.</summary>
    public static void Open(string url, Action failed, string program)
    {
        if (OperatingSystem.IsWindows())
        {
            using var shell = Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
            return;
        }
        var process = Process.Start(new ProcessStartInfo(program) { UseShellExecute = false, ArgumentList = { url } })
            ?? throw new InvalidOperationException("The opener did not start");
        _ = WatchAsync(process, failed);
    }

    /// <summary>An opener may wait for the browser it started; only its end is awaited, no thread is held.</summary>
    private static async Task WatchAsync(Process process, Action failed)
    {
        using (process)
        {
            await process.WaitForExitAsync().ConfigureAwait(false);
            if (process.ExitCode != 0) failed();
        }
    }
}
