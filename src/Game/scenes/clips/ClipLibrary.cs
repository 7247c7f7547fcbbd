using Engine;
using Engine.Animation;

namespace Game.Scenes.Clips;

/// <summary>The humanoid clips built once from their tables, checked when loaded, found by name.</summary>
public static class ClipLibrary
{
    // Built once for the process from code and never changed after: every runtime's animators share the clips.
    static readonly Lazy<IReadOnlyDictionary<string, AnimationClip>> _clips = new(Build);

    /// <summary>Every table's problems; a sound library gives none.</summary>
    public static List<string> Validate(IEnumerable<ClipTable> tables)
    {
        var errors = new List<string>();
        var names = new HashSet<string>();
        foreach (var t in tables)
        {
            if (!names.Add(t.Name)) errors.Add($"clip {t.Name} is defined twice");
            errors.AddRange(t.Validate());
        }
        return errors;
    }

    public static IReadOnlyDictionary<string, AnimationClip> Clips => _clips.Value;

    static IReadOnlyDictionary<string, AnimationClip> Build()
    {
        var errors = Validate(HumanoidClips.Tables);
        if (errors.Count > 0)
        {
            foreach (var e in errors) Log.Error("Clips", e);
            throw new InvalidOperationException($"the humanoid clip library is broken: {errors[0]}");
        }
        var clips = new Dictionary<string, AnimationClip>();
        foreach (var t in HumanoidClips.Tables) clips[t.Name] = t.ToClip();
        return clips;
    }

    public static AnimationClip Get(string name)
        => Clips.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"no humanoid clip named {name}");
}
