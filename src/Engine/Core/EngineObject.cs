namespace Engine;

/// <summary>
/// Base of everything the runtime owns: scene objects, components and code-built assets.
/// A destroyed object is gone even while C# still holds a reference: test it with <see cref="EngineObjectExtensions.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    // Ids only need to be unique, so one atomic counter serves every runtime in the process.
    static int _nextId;

    [NonSerialized] readonly int _instanceId = Interlocked.Increment(ref _nextId);
    [NonSerialized] internal bool _destroyed;

    public virtual string Name { get; set; } = "";

    public int InstanceId => _instanceId;

    /// <summary>True once destroy was asked for (the handlers run at the end of the frame).</summary>
    public bool IsDestroyed => _destroyed;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Deep-copies a template tree (see <see cref="GameObject.Instantiate(GameObject)"/>).</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Instantiation.Instantiate(original, null, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => Instantiation.Instantiate(original, parent, null, null, worldPositionStays);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Instantiation.Instantiate(original, parent, position, rotation, true);

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj._destroyed) return;
        EngineRuntime.RequireCurrent().Destroy(obj, delay);
    }

    /// <summary>Destroys now, running the disable and destroy handlers before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null) return;
        EngineRuntime.RequireCurrent().DestroyNow(obj);
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject? go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null) return;
        EngineRuntime.RequireCurrent().Scenes.MakePersistent(go.Transform.Root.GameObject);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => EngineRuntime.RequireCurrent().FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        EngineRuntime.RequireCurrent().FindObjectsOfType(list, includeInactive);
        return list;
    }
}

public static class EngineObjectExtensions
{
    /// <summary>Not null and not destroyed.</summary>
    public static bool IsAlive(this EngineObject? o) => o is not null && !o._destroyed;
}
