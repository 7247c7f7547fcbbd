using System.Globalization;

namespace Engine;

/// <summary>Facts about the machine the game runs on.</summary>
public static class SystemInfo
{
    /// <summary>The machine's installed memory in megabytes, as the running game sees it (a test may set another).</summary>
    public static int SystemMemorySize => EngineRuntime.RequireCurrent().App.SystemMemorySize;

    public static int ProcessorCount => Environment.ProcessorCount;

    /// <summary>
    /// The installed memory in megabytes: the kernel's total on Linux, else what the runtime reports the machine
    /// has (which a container's limit may lower).
    /// </summary>
    public static int InstalledMemoryMb() => _installed.Value;

    // A fact of the machine: read once per process.
    static readonly Lazy<int> _installed = new(ReadInstalledMemoryMb);

    static int ReadInstalledMemoryMb()
    {
        long kb = MemTotalKb();
        long bytes = kb > 0 ? kb * 1024 : GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
    }

    static long MemTotalKb()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                return ParseKb(line);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>The kilobytes of a "/proc/meminfo" line such as "MemTotal:  16314480 kB"; 0 when it has none.</summary>
    public static long ParseKb(string line)
    {
        int colon = line.IndexOf(':');
        if (colon < 0) return 0;
        var parts = line[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length > 0 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? kb : 0;
    }
}
