namespace Engine;

/// <summary>A code factory of a template, registered by name.</summary>
public sealed record TemplateDefinition(string Name, Func<GameObject> Factory);

/// <summary>
/// The scenes and templates a game ships, built once and installed into every runtime that plays it
/// (<see cref="EngineRuntime.Install"/>). It never changes once built, so runtimes may share it; each runtime copies
/// it into registries of its own, which a test may add to without touching any other runtime.
/// </summary>
public sealed class Catalogue
{
    readonly SceneDefinition[] _scenes;
    readonly TemplateDefinition[] _templates;

    Catalogue(SceneDefinition[] scenes, TemplateDefinition[] templates)
    {
        _scenes = scenes;
        _templates = templates;
    }

    public IReadOnlyList<SceneDefinition> Scenes => _scenes;
    public IReadOnlyList<TemplateDefinition> Templates => _templates;

    public SceneDefinition? Scene(string name) => Array.Find(_scenes, s => s.Name == name);

    /// <summary>Collects a catalogue; <see cref="Build"/> fails on a name or build index given twice, naming every clash.</summary>
    public sealed class Builder
    {
        readonly List<SceneDefinition> _scenes = new();
        readonly List<TemplateDefinition> _templates = new();
        readonly List<string> _problems = new();

        public Builder Scene(string name, int buildIndex, Action<Scene> build)
        {
            foreach (var s in _scenes)
            {
                if (s.Name == name) _problems.Add($"Scene \"{name}\" is in the catalogue twice");
                else if (s.BuildIndex == buildIndex) _problems.Add($"Scenes \"{s.Name}\" and \"{name}\" both take build index {buildIndex}");
            }
            _scenes.Add(new SceneDefinition(name, buildIndex, build));
            return this;
        }

        public Builder Template(string name, Func<GameObject> factory)
        {
            foreach (var t in _templates)
                if (t.Name == name) _problems.Add($"Template \"{name}\" is in the catalogue twice");
            _templates.Add(new TemplateDefinition(name, factory));
            return this;
        }

        public Catalogue Build()
        {
            if (_problems.Count > 0) throw new ArgumentException(string.Join("; ", _problems));
            return new([.. _scenes], [.. _templates]);
        }
    }
}
