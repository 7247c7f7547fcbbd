using Engine;
using Engine.Rendering;

namespace Game.Cameras;

/// <summary>Null-safe showing, hiding and destroying of scene objects (the camera framework's object helpers).</summary>
public static class Debug
{
    public static void SetVisible(GameObject? obj, bool status, bool includeInactive)
    {
        if (!obj.IsAlive()) return;
        foreach (var r in obj!.GetComponentsInChildren<Renderer>(includeInactive)) r.Enabled = status;
    }

    public static bool IsActive(GameObject? obj) => obj.IsAlive() && obj!.ActiveSelf;

    public static void SetActive(GameObject? obj, bool status)
    {
        if (obj.IsAlive()) obj!.SetActive(status);
    }

    /// <summary>A deferred destroy while the game runs; there are no editor tools, so the flag changes nothing.</summary>
    public static void Destroy(EngineObject? obj, bool allowDestroyingAssets = false) => EngineObject.Destroy(obj);
}
