using System.Runtime.InteropServices;

namespace Brisolo.Desktop.Audio;

/// <summary>
/// ALSA writes every failed attempt to open a device straight to the terminal, a screenful on a machine without a
/// sound card, before the audio device reports that none opened (which the app logs once). A handler that drops the
/// messages keeps the terminal readable. Only on Linux, and only where libasound is there.
/// </summary>
internal static unsafe class AlsaMessages
{
    /// <summary>Sets the handler; setting it again changes nothing.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa) || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            return;
        // The handler is variadic in C; one that ignores every argument may take the fixed ones only.
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&Drop);
    }

    [UnmanagedCallersOnly]
    private static void Drop(nint file, int line, nint function, int error, nint format) { }
}
