using Engine;

namespace Game.GlobalComponent;

/// <summary>
/// A method of a component, called by name: a callback list that a template binds and its copies keep, since a
/// copy's target points into the copy.
/// </summary>
[Serializable]
public sealed class BoundCall
{
    public Component? Target;
    public string Method = "";

    public BoundCall() { }

    public BoundCall(Component target, string method)
    {
        Target = target;
        Method = method;
    }

    /// <summary>Calls each bound method whose target is alive, in list order.</summary>
    public static void InvokeAll(List<BoundCall> calls)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.Target.IsAlive() && !CallRegistry.Call(c.Target!, c.Method))
                Log.Warning("Calls", $"{c.Target!.GetType().Name} has no method {c.Method} to call");
        }
    }
}
