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
}
