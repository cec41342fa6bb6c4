using System.Diagnostics;

namespace Brisolo.Bench.Startup;

/// <summary>
/// The two programs the start-up benchmark compares, published the way the app ships (self-contained, ReadyToRun), so
/// both start from the same kind of build: the app, and the bare Raylib-cs program that is its baseline.
/// </summary>
internal static class PublishedPrograms
{
    public const string Runtime = "linux-x64";

    /// <summary>Publishes the project into <paramref name="folder"/> and returns its executable; null with the output when that fails.</summary>
    public static string? Publish(string project, string folder, string executable, TextWriter log)
    {
        var root = RepositoryRoot();
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", Path.Combine(root, project), "-c", "Release", "-r", Runtime, "--self-contained", "-o", folder, "-nologo", "-v", "quiet" })
            info.ArgumentList.Add(a);
        log.WriteLine($"publishing {project} to {folder}");
        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode == 0) return Path.Combine(folder, executable);
        log.WriteLine(output.Result + errors.Result);
        return null;
    }

    /// <summary>The folder with the solution file, above this program.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brisolo.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Brisolo.slnx not found above " + AppContext.BaseDirectory);
    }
}
