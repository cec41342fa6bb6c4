using System.Globalization;
using System.Runtime.InteropServices;

namespace Brisolo.Server.Connections;

/// <summary>How many files the process may have open at a time: each connection takes one.</summary>
internal static class OpenFileLimit
{
    /// <summary>Connections when the system sets no such limit per process (Windows), or it cannot be read.</summary>
    private const int WithoutLimit = 8192;

    private const int BsdNoFile = 8;

    /// <summary>
    /// The connections the server may hold: the limit of open files but what the process needs besides (its
    /// assemblies, the account database, the log, a cluster's sockets), an eighth and at least 256 files.
    /// </summary>
    public static int Connections()
    {
        if (Current() is not { } files)
            return WithoutLimit;
        var besides = Math.Max(256, files / 8);
        return (int)Math.Clamp(files - besides, 16, int.MaxValue);
    }

    /// <summary>The soft limit (the runtime raises it to the hard one as it starts); null where there is none.</summary>
    private static long? Current()
    {
        try
        {
            if (OperatingSystem.IsLinux())
                return FromProc();
            if ((OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()) && GetLimit(BsdNoFile, out var limit) == 0)
                return limit.Current > long.MaxValue ? long.MaxValue : (long)limit.Current;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            // unreadable: the fixed number holds
        }

        return null;
    }

    /// <summary>"Max open files  SOFT  HARD  files" of /proc/self/limits; "unlimited" has no number.</summary>
    private static long? FromProc()
    {
        var line = File.ReadLines("/proc/self/limits").FirstOrDefault(l => l.StartsWith("Max open files", StringComparison.Ordinal));
        var soft = line?.Split(' ', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(3);
        return soft == "unlimited" ? long.MaxValue
            : long.TryParse(soft, NumberStyles.None, CultureInfo.InvariantCulture, out var files) ? files : null;
    }

    [DllImport("libc", EntryPoint = "getrlimit")]
    private static extern int GetLimit(int resource, out ResourceLimit limit);

    [StructLayout(LayoutKind.Sequential)]
    private struct ResourceLimit
    {
        public ulong Current;
        public ulong Maximum;
    }
}
