using Engine;
using Game.GlobalComponent;

namespace Game.Cameras;

/// <summary>The camera root "GameCamera" and the camera-side singletons made lazily under it.</summary>
public static class CameraInstance
{
    public const string RootName = "GameCamera";

    static readonly InstanceSlot<GameObject> _root = new();

    public static GameObject GetCameraRoot()
    {
        if (_root.Value is { } live) return live;
        var root = GameObject.Find(RootName) ?? new GameObject(RootName);
        _root.Set(root);
        return root;
    }

    /// <summary>The one T on the camera side: found on the root or its active children, else made on a new child <paramref name="name"/>.</summary>
    public static T CreateInstance<T>(string name) where T : Component, new()
    {
        var root = GetCameraRoot();
        var found = root.GetComponentInChildren<T>();
        if (found != null) return found;
        var holder = new GameObject(name, active: false);
        holder.Transform.SetParent(root.Transform, false);
        var created = holder.AddComponent<T>();
        holder.SetActive(true);
        return created;
    }
}
