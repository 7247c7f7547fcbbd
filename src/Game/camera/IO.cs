using System.Text;

namespace Game.Cameras;

/// <summary>Whole-file text reading and writing in UTF-8.</summary>
public static class IO
{
    /// <summary>The file's text, or null when it does not exist; other failures reach the caller.</summary>
    public static string? ReadTextFile(string path) => File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;

    public static void WriteTextFile(string path, string text) => File.WriteAllText(path, text, new UTF8Encoding(false));
}
