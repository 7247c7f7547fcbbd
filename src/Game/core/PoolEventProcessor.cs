using Engine;

namespace Game.GlobalComponent;

/// <summary>The before-return callbacks that owners register for the current use of a pooled object.</summary>
public sealed class PoolEventProcessor
{
    public delegate void PoolEvent(GameObject pooledObject);

    readonly Dictionary<GameObject, List<PoolEvent>> beforeReturnToPoolEvent = new();

    /// <summary>Makes the copy's callback list with the copy, so its first use adds nothing.</summary>
    public void Prepare(GameObject obj) => beforeReturnToPoolEvent.TryAdd(obj, new List<PoolEvent>(4));

    /// <summary>Forgets a copy that is gone.</summary>
    public void Forget(GameObject obj) => beforeReturnToPoolEvent.Remove(obj);

    /// <summary>Appends the callback unless an equal one (same target and method) is already registered.</summary>
    public void AddBeforeReturnEvent(GameObject obj, PoolEvent callback)
    {
        if (!beforeReturnToPoolEvent.TryGetValue(obj, out var list))
            beforeReturnToPoolEvent[obj] = list = new List<PoolEvent>(4);
        for (int i = 0; i < list.Count; i++)
            if (list[i].Equals(callback)) return;
        list.Add(callback);
    }

    /// <summary>Runs the callbacks newest first, each once; a failing callback does not stop the others.</summary>
    public void InvokeBeforeReturnToPoolEvents(GameObject obj)
    {
        if (!beforeReturnToPoolEvent.TryGetValue(obj, out var list) || list.Count == 0) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            try { list[i](obj); }
            catch (Exception e) { Failures.Report("Pool", e, $"The before-return callback of {obj.Name}"); }
        }
        list.Clear();
    }
}
