using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Tests;

/// <summary>Starts the Engine.TestChild helper, which the build copies next to the tests.</summary>
static class ChildProcess
{
    static readonly string Dll = Path.Combine(AppContext.BaseDirectory, "Engine.TestChild.dll");

    /// <summary>The dotnet host that runs this test process, found from the runtime's own folder.</summary>
    static readonly string DotnetHost = FindHost();

    static string FindHost()
    {
        string exe = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        // <root>/shared/Microsoft.NETCore.App/<version>/
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var candidate = Path.Combine(root, exe);
        return File.Exists(candidate) ? candidate : exe;
    }

    public static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("Could not start the test child");
    }

    /// <summary>Reads the child's output until a line starting with <paramref name="prefix"/>, and returns it.</summary>
    public static string WaitForLine(Process child, string prefix)
    {
        string? line;
        while ((line = child.StandardOutput.ReadLine()) != null)
            if (line.StartsWith(prefix, StringComparison.Ordinal)) return line;
        throw new InvalidOperationException($"The child ended before saying \"{prefix}\": {child.StandardError.ReadToEnd()}");
    }

    public const int SIGINT = 2, SIGTERM = 15;

    /// <summary>Sends a POSIX signal, as a logout or Ctrl+C would.</summary>
    public static void Signal(Process child, int signal)
    {
        if (kill(child.Id, signal) != 0) throw new InvalidOperationException($"kill failed: {Marshal.GetLastPInvokeError()}");
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);
}
