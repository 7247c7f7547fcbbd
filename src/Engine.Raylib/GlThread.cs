using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Asks a Mesa GL driver to run its side of the GL on a thread of its own: calls return at once, and the driver
/// transforms and bins the frame's geometry (on a software rasteriser the largest part of a frame) while the game
/// goes on building the rest. The renderer keeps its per-frame calls free of ones that make the game wait for that
/// thread (no buffers made or deleted per draw, uploads in pieces the driver can queue). Runs before the window's
/// context is made; a value already in the environment is kept, so the thread can be switched off from outside.
/// </summary>
internal static partial class GlThread
{
    const string Option = "mesa_glthread";

    public static void Request()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Option) != null) return;
        // The driver reads the process's own environment, which Environment.SetEnvironmentVariable leaves alone.
        try { SetEnv(Option, "true", 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("Render", $"The GL driver thread could not be asked for: {e.Message}");
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
