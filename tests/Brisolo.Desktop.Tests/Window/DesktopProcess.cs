using System.Diagnostics;

namespace Brisolo.Desktop.Tests.Window;

/// <summary>Starts the desktop program as its own process, under a virtual display when the test has none.</summary>
internal static class DesktopProcess
{
    public static (int ExitCode, string Output) Run(TimeSpan limit, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Brisolo.Desktop.dll");
        var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (hasDisplay) info.FileName = "dotnet";
        else
        {
            info.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24", "dotnet" }) info.ArgumentList.Add(a);
        }
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);

        using var process = Process.Start(info) ?? throw new InvalidOperationException("process did not start");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"desktop process still running after {limit}: {stdout.Result}{stderr.Result}");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}

/// <summary>The desktop program running on a display of the test's own, watched through its log file.</summary>
internal sealed class RunningDesktop : IDisposable
{
    private readonly Process process;
    private readonly string logFile;
    private readonly System.Text.StringBuilder output = new();

    public RunningDesktop(VirtualDisplay display, string dataFolder, params string[] args)
    {
        logFile = Path.Combine(dataFolder, "brisolo.log");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = display.Name;
        // The tests click the screens at their places in a window without a banner strip, and no advertisement may cover them.
        info.Environment["BRISOLO_HouseAds"] = "off";
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brisolo.Desktop.dll"));
        foreach (var a in new[] { "--data", dataFolder }.Concat(args)) info.ArgumentList.Add(a);
        process = Process.Start(info) ?? throw new InvalidOperationException("process did not start");
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;
    public bool HasExited => process.HasExited;

    public string Output { get { lock (output) return output.ToString(); } }

    /// <summary>A new player's first screen is the consent: Enter accepts it and the start screen follows.</summary>
    public void AcceptConsent(VirtualDisplay display, ulong window)
    {
        WaitForLog("Scene 'Privacy' loaded");
        display.Xdotool("key", "--window", window, "Return");
        WaitForLog("Scene 'Start' loaded");
    }

    /// <summary>Waits until the log holds <paramref name="count"/> lines with the text; the limit only bounds a failure.</summary>
    public void WaitForLog(string text, int count = 1)
    {
        var until = DateTime.UtcNow.AddMinutes(1);
        while (LogLines().Count(l => l.Contains(text, StringComparison.Ordinal)) < count)
        {
            if (process.HasExited) throw new InvalidOperationException($"the program ended (exit {process.ExitCode}) before logging \"{text}\" {count}×:\n{Output}");
            if (DateTime.UtcNow > until) throw new TimeoutException($"no {count}× \"{text}\" in the log:\n{string.Join('\n', LogLines())}");
            Thread.Sleep(50);
        }
    }

    public string[] LogLines()
    {
        try
        {
            using var stream = new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(stream).ReadToEnd().Split('\n');
        }
        catch (FileNotFoundException) { return []; }
        catch (DirectoryNotFoundException) { return []; }
    }

    /// <summary>The exit code once the program ended by itself; the limit only bounds a failure.</summary>
    public int WaitForExit()
    {
        if (!process.WaitForExit(TimeSpan.FromMinutes(1))) throw new TimeoutException($"the program is still running:\n{Output}");
        process.WaitForExit(); // the output streams are complete only now
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
