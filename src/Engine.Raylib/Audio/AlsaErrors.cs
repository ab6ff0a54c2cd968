using System.Runtime.InteropServices;

namespace Nebrix.Engine.RaylibHost;

/// <summary>
/// ALSA prints each failed probe of a missing sound card straight to the error stream, a screenful per try.
/// Its error handler is swapped for one that drops them, so a machine without sound says so once, in the log.
/// </summary>
internal static unsafe class AlsaErrors
{
    static bool s_done;

    [UnmanagedCallersOnly]
    static void drop(nint file, int line, nint function, int err, nint fmt) { }

    /// <summary>Silences ALSA's own messages for the process; does nothing where there is no ALSA.</summary>
    public static void Quiet()
    {
        if (s_done || !OperatingSystem.IsLinux()) return;
        s_done = true;
        // The library stays loaded: the audio backend opens this same instance, handler included.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set)(&drop);
    }
}
