using System.Numerics;
using Engine.Animation;
using Game.Scenes.Rigs;

namespace Game.Scenes.Clips;

/// <summary>Rotation keys of one bone: Euler degrees (x, y, z) per key, flattened.</summary>
public readonly record struct BoneKeys(string Bone, float[] Euler);

/// <summary>A call placed at a phase (0..1) of a clip.</summary>
public readonly record struct ClipEvent(float Phase, string Function, int Int = 0, float Float = 0f, string Text = "");

/// <summary>
/// One clip of the humanoid library as data: key phases in 0..1 of the length, bone rotations per key, the hips'
/// offset from their bind position, root motion per key and events. <see cref="ClipLibrary"/> turns tables into clips.
/// </summary>
public sealed record ClipTable(string Name, float Length, bool Loop, float[] Phases)
{
    public BoneKeys[] Bones { get; init; } = [];
    /// <summary>Hips offset (x, y, z) per key, metres from the bind position.</summary>
    public float[]? Hips { get; init; }
    /// <summary>Root displacement (x, y, z) per key, metres, in the character's frame.</summary>
    public float[]? Root { get; init; }
    /// <summary>Root turn per key, degrees.</summary>
    public float[]? RootYaw { get; init; }
    public ClipEvent[] Events { get; init; } = [];

    /// <summary>Problems with the table, each naming the clip; empty when sound.</summary>
    public List<string> Validate()
    {
        var errors = new List<string>();
        int n = Phases.Length;
        if (!(Length > 0f)) errors.Add($"clip {Name}: length {Length} is not positive");
        if (n < 2) errors.Add($"clip {Name}: needs at least two keys");
        else
        {
            if (Phases[0] != 0f || Phases[^1] != 1f) errors.Add($"clip {Name}: key phases must run from 0 to 1");
            for (int i = 1; i < n; i++)
                if (Phases[i] <= Phases[i - 1]) errors.Add($"clip {Name}: key phases are not increasing at {i}");
        }
        var seen = new HashSet<string>();
        foreach (var b in Bones)
        {
            if (!HumanoidRig.HasBone(b.Bone)) errors.Add($"clip {Name}: the rig has no bone {b.Bone}");
            if (!seen.Add(b.Bone)) errors.Add($"clip {Name}: bone {b.Bone} is keyed twice");
            if (b.Euler.Length != 3 * n) errors.Add($"clip {Name}: bone {b.Bone} has {b.Euler.Length} values, expected {3 * n}");
        }
        if (Hips != null && Hips.Length != 3 * n) errors.Add($"clip {Name}: hips offsets have {Hips.Length} values, expected {3 * n}");
        if (Root != null && Root.Length != 3 * n) errors.Add($"clip {Name}: root motion has {Root.Length} values, expected {3 * n}");
        if (RootYaw != null && RootYaw.Length != n) errors.Add($"clip {Name}: root turn has {RootYaw.Length} values, expected {n}");
        foreach (var e in Events)
        {
            if (e.Phase < 0f || e.Phase > 1f) errors.Add($"clip {Name}: event {e.Function} at phase {e.Phase} lies outside 0..1");
            if (string.IsNullOrWhiteSpace(e.Function)) errors.Add($"clip {Name}: an event has no function name");
        }
        return errors;
    }

    public AnimationClip ToClip()
    {
        var errors = Validate();
        if (errors.Count > 0) throw new InvalidOperationException(string.Join("; ", errors));
        int n = Phases.Length;
        var clip = new AnimationClip(Name) { Length = Length, Loop = Loop };
        var times = new float[n];
        for (int i = 0; i < n; i++) times[i] = Phases[i] * Length;
        var values = new Vector3[n];
        foreach (var b in Bones)
        {
            for (int i = 0; i < n; i++) values[i] = new Vector3(b.Euler[3 * i], b.Euler[3 * i + 1], b.Euler[3 * i + 2]);
            clip.SetEulerKeys(HumanoidRig.Path(b.Bone), times, values);
        }
        if (Hips != null)
        {
            var bind = HumanoidRig.Bones[0].Offset;
            for (int i = 0; i < n; i++) values[i] = bind + new Vector3(Hips[3 * i], Hips[3 * i + 1], Hips[3 * i + 2]);
            clip.SetPositionKeys(HumanoidRig.Path("Hips"), times, values);
        }
        if (Root != null || RootYaw != null)
        {
            for (int i = 0; i < n; i++) values[i] = Root == null ? Vector3.Zero : new Vector3(Root[3 * i], Root[3 * i + 1], Root[3 * i + 2]);
            clip.SetRootMotionKeys(times, values, RootYaw ?? new float[n]);
        }
        foreach (var e in Events)
            clip.AddEvent(new AnimationEvent(e.Phase * Length, e.Function) { IntParameter = e.Int, FloatParameter = e.Float, StringParameter = e.Text });
        return clip;
    }
}
