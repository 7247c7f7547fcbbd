using Engine.Hosting;

namespace Engine.Storage;

/// <summary>The current host's data folder: preferences, logs, crash reports and screenshots go there.</summary>
public static class DataFolder
{
    /// <summary>The folder of the current host (it may not be writable: see <see cref="EngineHost.CanSave"/>).</summary>
    public static string Path => (EngineHost.Current ?? throw new InvalidOperationException("No host is running: the data folder belongs to a host")).DataFolderPath;

    /// <summary>The user's data folder for a product: $XDG_DATA_HOME/NAME, else ~/.local/share/NAME.</summary>
    public static string DefaultFor(string productName)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, productName);
    }
}
