/*
 * Copies local position, rotation and scale from one hierarchy to another, walking down the
 * reference's children and pairing them by name; a child without a counterpart is skipped with its
 * whole subtree.
 */
using Engine;

namespace Game.GlobalComponent;

/// <summary>Pose copies down a bone hierarchy.</summary>
public static class Utils
{
    public static void CopyTransforms(Transform reference, Transform subject)
    {
        subject.LocalPosition = reference.LocalPosition;
        subject.LocalRotation = reference.LocalRotation;
        subject.LocalScale = reference.LocalScale;
        for (int i = 0; i < reference.ChildCount; i++)
        {
            var from = reference.GetChild(i);
            // Tries the same index first, which spares the name search when both hierarchies share
            // an order.
            Transform? to = i < subject.ChildCount && subject.GetChild(i).Name == from.Name ? subject.GetChild(i) : DirectChild(subject, from.Name);
            if (to != null) CopyTransforms(from, to);
        }
    }

    static Transform? DirectChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).Name == name) return parent.GetChild(i);
        return null;
    }
}
