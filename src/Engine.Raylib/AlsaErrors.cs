using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Quiets the ALSA library's own error printing. The sound library probes every device when audio starts, and on a
/// machine without a sound card ALSA writes some forty lines of its own to stderr; whether a device was found is
/// still said once, in the audio system's log line.
/// </summary>
static unsafe class AlsaErrors
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Kept loaded: the sound library opens the same instance later, and the handler lives in it.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> ignore = &Ignore;
        ((delegate* unmanaged[Cdecl]<nint, int>)setHandler)((nint)ignore);
    }

    // ALSA's handler takes a format and its arguments; a handler that prints nothing can leave them unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
