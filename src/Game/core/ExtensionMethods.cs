using Engine;

namespace Game.GlobalComponent;

public static class ExtensionMethods
{
    /// <summary>Leaves the object without children at once; they are detached first and destroyed at the end of the frame.</summary>
    public static void DestroyChildrens(this GameObject obj)
    {
        var t = obj.Transform;
        while (t.ChildCount > 0)
        {
            var child = t.GetChild(0);
            child.SetParent(null, true);
            EngineObject.Destroy(child.GameObject);
        }
    }

    public static void DestroyChildrens(this Transform t) => t.GameObject.DestroyChildrens();
}
