using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Game.Tests.Vehicles;

/// <summary>A seated model takes the pose of the car's skeleton by bone name, also when it was posed before.</summary>
public class DriverPoseTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // hips → spine → head, plus a leg; the skeleton's values differ by seed.
    static Transform Rig(string name, float seed)
    {
        var root = new GameObject(name).Transform;
        var hips = Bone("hips", root, seed);
        var spine = Bone("spine", hips, seed * 2f);
        Bone("head", spine, seed * 3f);
        Bone("leg", hips, -seed);
        return root;
    }

    static Transform Bone(string name, Transform parent, float seed)
    {
        var t = new GameObject(name).Transform;
        t.SetParent(parent, false);
        t.LocalPosition = new Vector3(seed, 0.5f + seed, -seed * 0.5f);
        t.LocalRotation = Quaternion.CreateFromYawPitchRoll(seed, seed * 0.3f, 0f);
        t.LocalScale = new Vector3(1f + seed * 0.1f);
        return t;
    }

    static void AssertPosed(Transform ideal, Transform model)
    {
        Assert.Equal(ideal.LocalPosition, model.LocalPosition);
        Assert.True(Quaternion.Dot(ideal.LocalRotation, model.LocalRotation) > 0.99999f, model.GameObject.Name);
        Assert.Equal(ideal.LocalScale, model.LocalScale);
        for (int i = 0; i < ideal.ChildCount; i++)
        {
            var child = ideal.GetChild(i);
            AssertPosed(child, model.Find(child.GameObject.Name)!);
        }
    }

    [Fact]
    public void AModelPosedInTurn_BySeveralSkeletons_EndsInTheLastOnesPose_WithItsOwnBonesKept()
    {
        var sedan = Rig("SedanSkeleton", 0.2f);
        var van = Rig("VanSkeleton", 0.7f);
        var model = Rig("Driver", 0f);
        // A bone the skeletons lack (the hit box under the hips) keeps its own placement.
        var extra = Bone("hitbox", model.Find("hips")!, 0.4f);
        var extraPosition = extra.LocalPosition;
        foreach (var skeleton in new[] { sedan, van, van, sedan })
        {
            DummyDriver.CopyTransformRecurse(skeleton, model);
            AssertPosed(skeleton, model);
        }
        Assert.Equal(extraPosition, extra.LocalPosition);
        // A bone of the model changed meanwhile (an animation left it) is posed again by the same skeleton.
        model.Find("hips")!.Find("spine")!.LocalPosition = Vector3.Zero;
        DummyDriver.CopyTransformRecurse(sedan, model);
        AssertPosed(sedan, model);
    }

    [Fact]
    public void PooledCopiesOfAModel_ShareTheirKindsMatch_AndACopyWhoseTreeDiffersIsStillPosedByName()
    {
        var pool = new GameObject("Pool").AddComponent<PoolManager>();
        var sedan = Rig("SedanSkeleton", 0.2f);
        var template = Rig("Driver", 0f);
        pool.InitPoolingPrefab(template.GameObject, 3);
        var first = pool.GetFromPool(template.GameObject).Transform;
        DummyDriver.CopyTransformRecurse(sedan, first);
        AssertPosed(sedan, first);
        var second = pool.GetFromPool(template.GameObject).Transform;
        DummyDriver.CopyTransformRecurse(sedan, second);
        AssertPosed(sedan, second);
        // Something hung first under the hips moves the bones after it: the match of the kind no longer fits.
        var third = pool.GetFromPool(template.GameObject).Transform;
        var extra = Bone("hitbox", third.Find("hips")!, 0.4f);
        extra.SetAsFirstSibling();
        var extraPosition = extra.LocalPosition;
        DummyDriver.CopyTransformRecurse(sedan, third);
        AssertPosed(sedan, third);
        Assert.Equal(extraPosition, extra.LocalPosition);
    }
}
