using System.Diagnostics;

namespace Brisolo.Desktop.Rendering;

/// <summary>The regular and bold font files the app draws its text with.</summary>
public sealed record FontFiles(string Regular, string Bold);

/// <summary>Finds a TrueType font with German glyphs: first through fontconfig, then in the usual font folders of Linux, Windows and macOS.</summary>
public static class FontLocator
{
    public const string NotFoundMessage =
        "Keine TrueType-Schrift mit deutschen Zeichen gefunden. Bitte eine installieren, " +
        "zum Beispiel unter Debian oder Ubuntu: sudo apt-get install fonts-dejavu-core";

    /// <summary>Families with full Latin-1 and the German typographic marks, best first.</summary>
    private static readonly string[] Families = ["DejaVu Sans", "Noto Sans", "Liberation Sans", "Arial"];

    private static readonly (string Regular, string Bold)[] KnownFiles = KnownFileCandidates().ToArray();

    /// <summary>
    /// The first family whose regular face exists; its bold face when that exists too, else the regular one again.
    /// <paramref name="fontconfig"/> answers a fontconfig pattern with a file path (or null), <paramref name="exists"/> tells whether a file is there.
    /// </summary>
    public static FontFiles? Locate(Func<string, string?> fontconfig, Func<string, bool> exists)
    {
        bool Usable(string? path) => path != null && IsLoadableType(path) && exists(path);

        foreach (var family in Families)
        {
            var regular = fontconfig(family);
            if (!Usable(regular)) continue;
            var bold = fontconfig(family + ":bold");
            return new FontFiles(regular!, Usable(bold) ? bold! : regular!);
        }
        foreach (var (regular, bold) in KnownFiles)
            if (Usable(regular)) return new FontFiles(regular, Usable(bold) ? bold : regular);
        return null;
    }

    /// <summary>Asks fc-match for the file of a pattern; null when fontconfig is missing, slow or answers nothing.</summary>
    public static string? FcMatch(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using var process = Process.Start(info);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            var path = output.Result.Trim();
            return process.ExitCode == 0 && path.Length > 0 ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>The font loader reads TrueType and OpenType files, not collections or bitmap fonts.</summary>
    private static bool IsLoadableType(string path) =>
        Path.GetExtension(path).ToLowerInvariant() is ".ttf" or ".otf";

    private static IEnumerable<(string, string)> KnownFileCandidates()
    {
        foreach (var dir in new[] { "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu", "/usr/share/fonts/dejavu-sans-fonts", "/usr/local/share/fonts" })
            yield return (Path.Combine(dir, "DejaVuSans.ttf"), Path.Combine(dir, "DejaVuSans-Bold.ttf"));
        foreach (var dir in new[] { "/usr/share/fonts/truetype/liberation", "/usr/share/fonts/liberation-sans" })
            yield return (Path.Combine(dir, "LiberationSans-Regular.ttf"), Path.Combine(dir, "LiberationSans-Bold.ttf"));
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (windows.Length > 0)
        {
            yield return (Path.Combine(windows, "segoeui.ttf"), Path.Combine(windows, "segoeuib.ttf"));
            yield return (Path.Combine(windows, "arial.ttf"), Path.Combine(windows, "arialbd.ttf"));
        }
        foreach (var dir in new[] { "/System/Library/Fonts/Supplemental", "/Library/Fonts" })
            yield return (Path.Combine(dir, "Arial.ttf"), Path.Combine(dir, "Arial Bold.ttf"));
    }
}
