using System.Runtime.InteropServices;

namespace Brisolo.Server.Connections;

/// <summary>How many files the process may have open at a time: each connection takes one.</summary>
internal static class OpenFileLimit
{
    /// <summary>Connections when the system sets no such limit per process (Windows).</summary>
    private const int WithoutLimit = 8192;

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
        var resource = OperatingSystem.IsLinux() ? LinuxNoFile
            : OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? BsdNoFile
            : (int?)null;
        if (resource is null || GetLimit(resource.Value, out var limit) != 0)
            return null;
        return limit.Current > long.MaxValue ? long.MaxValue : (long)limit.Current;
    }

    private const int LinuxNoFile = 7;
    private const int BsdNoFile = 8;

    [DllImport("libc", EntryPoint = "getrlimit")]
    private static extern int GetLimit(int resource, out ResourceLimit limit);

    [StructLayout(LayoutKind.Sequential)]
    private struct ResourceLimit
    {
        public ulong Current;
        public ulong Maximum;
    }
}
