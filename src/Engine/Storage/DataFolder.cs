namespace Engine.Storage;

/// <summary>The user's data folder for the game: $XDG_DATA_HOME/HeroCity, else ~/.local/share/HeroCity.</summary>
public static class DataFolder
{
    static string? _override;

    /// <summary>Points the game at another folder (tests, portable runs).</summary>
    public static void Override(string? path) => _override = path;

    public static string Path
    {
        get
        {
            var p = _override ?? Default();
            Directory.CreateDirectory(p);
            return p;
        }
    }

    static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, Application.ProductName);
    }
}
