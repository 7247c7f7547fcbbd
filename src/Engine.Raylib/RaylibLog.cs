using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>Routes raylib's own trace lines into the engine log (tag "Raylib"), so its warnings and errors count.</summary>
public static unsafe class RaylibLog
{
    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        AlsaErrors.Silence();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.All);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            int n = vsnprintf(buffer, size, text, args);
            string message = n > 0 ? Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, size - 1)) : Marshal.PtrToStringUTF8((nint)text) ?? "";
            var logLevel = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => LogLevel.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                TraceLogLevel.Info => LogLevel.Debug,
                _ => LogLevel.Debug,
            };
            // A machine without a sound card is normal here: the audio system says so once, in its own words.
            if (logLevel == LogLevel.Warning && message.StartsWith("AUDIO: Failed to initialize playback device", StringComparison.Ordinal))
                logLevel = LogLevel.Debug;
            Log.Write(logLevel, "Raylib", message);
        }
        catch
        {
            // Never let a managed exception cross into native code.
        }
    }
}
