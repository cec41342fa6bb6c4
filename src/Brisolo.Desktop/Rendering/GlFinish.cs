using System.Runtime.InteropServices;

namespace Brisolo.Desktop.Rendering;

/// <summary>
/// Waits until the GL driver has carried out everything submitted so far. Mesa's software renderer keeps the memory of
/// the largest piece of work it was handed without a wait: pictures of a few thousand shapes each, handed over whole,
/// left it holding about 90 MB for good after a first start.
/// </summary>
internal static unsafe class GlFinish
{
    // Where the driver's library or the call is missing, drawing works without the wait.
    private static readonly delegate* unmanaged<void> finish = Find();

    public static void Wait()
    {
        if (finish != null) finish();
    }

    private static delegate* unmanaged<void> Find()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glFinish", out var address)
            ? (delegate* unmanaged<void>)address
            : null;
    }
}
