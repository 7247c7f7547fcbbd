using Engine;

namespace Game.Combat;

/// <summary>
/// Bone lookups that forgive the rig's naming: "hips", "Hips" and "mixamorig:Hips" all name the hips. Set-up time
/// only; the callers keep what they find.
/// </summary>
public static class RagdollBones
{
    public static bool Matches(string objectName, string boneName)
        => ShortName(objectName).Equals(ShortName(boneName), StringComparison.OrdinalIgnoreCase);

    static ReadOnlySpan<char> ShortName(string name)
    {
        int colon = name.LastIndexOf(':');
        return colon >= 0 ? name.AsSpan(colon + 1) : name.AsSpan();
    }

    /// <summary>The first transform at or below <paramref name="root"/>, parents first, whose name matches the bone.</summary>
    public static Transform? Find(Transform? root, string boneName)
    {
        if (root == null) return null;
        if (Matches(root.GameObject.Name, boneName)) return root;
        for (int i = 0; i < root.ChildCount; i++)
            if (Find(root.GetChild(i), boneName) is { } found) return found;
        return null;
    }
}
