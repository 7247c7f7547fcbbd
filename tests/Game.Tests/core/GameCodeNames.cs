using System.Text.RegularExpressions;

namespace Game.Tests.Core;

/// <summary>
/// The virtual axes and buttons the game's code reads by name, found by scanning its sources: every call of
/// GetAxis, GetButton, GetButtonDown or GetButtonUp with a string literal or a string constant (or a field's
/// literal default). A name passed on in a variable is the caller's; only the read facade passes one on.
/// </summary>
public static partial class GameCodeNames
{
    // A constant or a field with a literal value (not a parameter's default: that ends with a comma or a bracket).
    [GeneratedRegex(@"^\s*(?:(?:public|private|protected|internal|static|readonly|const)\s+)*string\s+(?<name>\w+)\s*=\s*""(?<value>[^""]*)""\s*;", RegexOptions.Multiline)]
    private static partial Regex Constant();

    [GeneratedRegex(@"\b(?<call>GetAxis|GetButton|GetButtonDown|GetButtonUp)\(\s*(?:""(?<literal>[^""]*)""|(?<id>[A-Za-z_][\w.]*))\s*\)")]
    private static partial Regex Read();

    /// <summary>The facade that passes its caller's name on.</summary>
    const string Facade = "Controls.cs";

    public static string GameSource
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "HeroCity.slnx"))) return Path.Combine(dir.FullName, "src", "Game");
            throw new DirectoryNotFoundException("The repository (HeroCity.slnx) is not above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Each name read, with whether it is read as an axis.</summary>
    public static HashSet<(string Name, bool IsAxis)> Reads()
    {
        var files = Directory.GetFiles(GameSource, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .ToDictionary(f => f, File.ReadAllText);

        var constants = new Dictionary<string, HashSet<string>>();
        foreach (var text in files.Values)
            foreach (Match m in Constant().Matches(text))
            {
                if (!constants.TryGetValue(m.Groups["name"].Value, out var values)) constants[m.Groups["name"].Value] = values = new();
                values.Add(m.Groups["value"].Value);
            }

        var reads = new HashSet<(string, bool)>();
        var unresolved = new List<string>();
        foreach (var (file, text) in files)
        {
            if (Path.GetFileName(file) == Facade) continue;
            foreach (Match m in Read().Matches(text))
            {
                bool axis = m.Groups["call"].Value == "GetAxis";
                if (m.Groups["literal"].Success)
                {
                    reads.Add((m.Groups["literal"].Value, axis));
                    continue;
                }
                // A qualified constant (Class.Name) is looked up by its last part; two constants of one name give both.
                string id = m.Groups["id"].Value.Split('.')[^1];
                if (constants.TryGetValue(id, out var values))
                {
                    foreach (var v in values)
                        if (v.Length > 0) reads.Add((v, axis));
                }
                else unresolved.Add($"{Path.GetFileName(file)}: {m.Value}");
            }
        }
        if (unresolved.Count > 0)
            throw new InvalidOperationException("Names read through something other than a literal or a string constant: " + string.Join(", ", unresolved));
        return reads;
    }
}
