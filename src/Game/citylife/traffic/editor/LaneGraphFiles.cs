using System.Text;
using Engine;
using Engine.Storage;
using Game.GlobalComponent;

namespace Game.Traffic;

/// <summary>
/// Writes lane-graph text into the content folder (the resources root), where the game loads it by the same path.
/// A path that is absolute or climbs out of the folder is refused, so a tool run never writes anywhere else.
/// </summary>
public static class LaneGraphFiles
{
    public const string LogTag = "LaneGraph";
    public const string Extension = ".json";

    /// <summary>The file a resource path names inside the content folder, or null when it would lie outside it.</summary>
    public static string? FileOf(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path)) return null;
        var root = Path.GetFullPath(Resources.Root);
        var file = Path.GetFullPath(Path.Combine(root, path + Extension));
        var inside = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return file.StartsWith(inside, StringComparison.Ordinal) ? file : null;
    }

    /// <summary>
    /// Checks a graph as the traffic checks it when it loads and writes it at <paramref name="path"/>; a graph with a
    /// point the traffic would reject (no links, no lanes) is not written.
    /// </summary>
    public static bool WriteGraph(string path, Traffic.RoadPoint[] graph)
    {
        if (graph.Length == 0 || TrafficManager.ValidateGraph(path, graph) > 0)
        {
            Log.Error(LogTag, $"Did not write the lane graph \"{path}\": {(graph.Length == 0 ? "it has no points" : "it has broken points")}");
            return false;
        }
        return Write(path, ZeltoSerializier.JSONSerialize(graph));
    }

    /// <summary>Writes <paramref name="text"/> at the resource <paramref name="path"/>, whole or not at all.</summary>
    public static bool Write(string path, string text)
    {
        var file = FileOf(path);
        if (file == null)
        {
            Log.Error(LogTag, $"Refused to write the lane graph to \"{path}\": not a path inside the content folder");
            return false;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        SafeFile.Write(file, Encoding.UTF8.GetBytes(text));
        Log.Info(LogTag, $"Lane graph written to {file}");
        return true;
    }
}
