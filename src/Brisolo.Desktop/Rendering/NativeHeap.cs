using System.Runtime.InteropServices;

namespace Brisolo.Desktop.Rendering;

/// <summary>
/// The C heap that raylib and the GL driver allocate from. glibc keeps freed blocks for reuse; after the pictures are
/// drawn, tens of megabytes of freed drawing buffers would stay in the process for good without being asked back.
/// </summary>
internal static partial class NativeHeap
{
    public static void ReturnFreeMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // a C library without it (musl) keeps its own ways
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
