using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brisolo.Desktop.Tests.Window;

/// <summary>
/// An Xvfb of its own for tests that move the pointer and press keys, so they never reach the desktop of whoever runs
/// them. The pointer and keys go through xdotool; a close request is sent the way a window manager sends it.
/// </summary>
internal sealed partial class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan CommandLimit = TimeSpan.FromSeconds(60);
    private readonly Process xvfb;

    private VirtualDisplay(Process xvfb, string name)
    {
        this.xvfb = xvfb;
        Name = name;
    }

    /// <summary>":N", for DISPLAY.</summary>
    public string Name { get; }

    public static VirtualDisplay Start()
    {
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -noreset: by default the server resets when its last client leaves, and a test that starts the next program
        // right after the previous one ended could meet the reset and be refused.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" }) info.ArgumentList.Add(a);
        Process process;
        try { process = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start"); }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException("these tests need Xvfb (Debian: xvfb)", e); }
        var number = process.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            process.Kill();
            throw new InvalidOperationException("Xvfb announced no display");
        }
        _ = process.StandardError.ReadToEndAsync();
        return new VirtualDisplay(process, ":" + number.Result.Trim());
    }

    /// <summary>Runs one xdotool command line (several commands may follow each other) and returns what it printed.</summary>
    public string Xdotool(params object[] args)
    {
        // A connection refused by the server is tried again a few times: it has been seen once, right at the start of
        // a test, on a display that served the tests before and after it.
        for (var attempt = 1; ; attempt++)
        {
            try { return XdotoolOnce(args); }
            catch (InvalidOperationException e) when (attempt < 5 && e.Message.Contains("Can't open display", StringComparison.Ordinal))
            {
                Thread.Sleep(200);
            }
        }
    }

    private string XdotoolOnce(object[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = Name;
        foreach (var a in args) info.ArgumentList.Add(Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture)!);
        Process process;
        try { process = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start"); }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException("these tests need xdotool (Debian: xdotool)", e); }
        using (process)
        {
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(CommandLimit))
            {
                process.Kill();
                throw new TimeoutException($"xdotool {string.Join(' ', args)} still running after {CommandLimit}");
            }
            if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {stderr.Result}");
            return stdout.Result;
        }
    }

    /// <summary>The shown window of that process, once there is one.</summary>
    public ulong WaitForWindow(int pid) =>
        ulong.Parse(Xdotool("search", "--sync", "--onlyvisible", "--pid", pid).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0]);

    /// <summary>The window manager's "close" (WM_DELETE_WINDOW), which the window's close button sends.</summary>
    public unsafe void RequestClose(ulong window)
    {
        var name = System.Text.Encoding.UTF8.GetBytes(Name + "\0");
        nint display;
        fixed (byte* n = name) display = XOpenDisplay(n);
        if (display == 0) throw new InvalidOperationException($"cannot connect to display {Name}");
        try
        {
            var message = new ClientMessage
            {
                Type = 33, // ClientMessage
                Window = (nuint)window,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", 0),
                Format = 32,
                Data0 = (nint)XInternAtom(display, "WM_DELETE_WINDOW", 0),
            };
            if (XSendEvent(display, (nuint)window, 0, 0, &message) == 0) throw new InvalidOperationException("the close request was not sent");
            XFlush(display);
        }
        finally { XCloseDisplay(display); }
    }

    /// <summary>XClientMessageEvent, padded to the size of an XEvent.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct ClientMessage
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public nint Data0, Data1, Data2, Data3, Data4;
    }

    [LibraryImport("libX11.so.6")] private static unsafe partial nint XOpenDisplay(byte* name);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport("libX11.so.6")] private static unsafe partial int XSendEvent(nint display, nuint window, int propagate, nint mask, ClientMessage* e);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);

    public void Dispose()
    {
        try { xvfb.Kill(); } catch (InvalidOperationException) { } // already gone
        xvfb.WaitForExit(5000);
        xvfb.Dispose();
    }
}
