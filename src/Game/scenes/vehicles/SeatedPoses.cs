using System.Numerics;
using Engine;
using Game.Scenes.Hero;
using Game.Scenes.Rigs;
using Game.Vehicle;

namespace Game.Scenes.Vehicles;

/// <summary>
/// The poses of whoever sits at a wheel, as bone hierarchies named like the humanoid rig ("metarig",
/// "mixamorig:Hips", ...) and placed like it, so a pose is copied onto a model or a hero bone by bone. They are
/// data only: nothing draws them.
/// </summary>
public static class SeatedPoses
{
    public const string SkeletonName = "DriverSkeleton";
    public const string DeadSkeletonName = "DriverSkeletonDead";

    /// <summary>An object <paramref name="name"/> under <paramref name="parent"/> holding "metarig" and the posed bones.</summary>
    public static Transform Build(string name, Transform parent, (string Bone, float X, float Y, float Z)[] pose)
    {
        var root = new GameObject(name);
        root.Transform.SetParent(parent, false);
        var rig = new GameObject(HumanoidRig.RigRoot);
        rig.Transform.SetParent(root.Transform, false);
        AddBones(rig.Transform, pose);
        return root.Transform;
    }

    /// <summary>
    /// The rig's bones under <paramref name="parent"/>, at their rig offsets, turned as <paramref name="pose"/> says;
    /// the root bone.
    /// </summary>
    public static Transform AddBones(Transform parent, (string Bone, float X, float Y, float Z)[] pose)
    {
        var bones = new Dictionary<string, Transform>();
        foreach (var def in HumanoidRig.Bones)
        {
            var go = new GameObject(HumanoidRig.Prefix + def.Name);
            go.Transform.SetParent(def.Parent == null ? parent : bones[def.Parent], false);
            go.Transform.LocalPosition = def.Offset;
            bones[def.Name] = go.Transform;
        }
        foreach (var (bone, x, y, z) in pose) bones[bone].LocalEulerAngles = new Vector3(x, y, z);
        var root = bones[HumanoidRig.Bones[0].Name];
        root.LocalPosition += HeroVehicleClips.SeatedHips;
        return root;
    }

    /// <summary>
    /// Gives a vehicle's part its seated and dead driver poses. A seated driver's root hangs below the point it sits
    /// on by its seated hips' height, so its hips rest on that point. Poses are read, never drawn: they stay switched
    /// off, so a pooled vehicle's take and return do not walk their bones.
    /// </summary>
    public static void Apply(VehicleSpecific part, (string Bone, float X, float Y, float Z)[]? seatedPose = null, (string Bone, float X, float Y, float Z)[]? deadPose = null)
    {
        var below = -(HumanoidRig.Bones[0].Offset + HeroVehicleClips.SeatedHips);
        var seated = Build(SkeletonName, part.Transform, seatedPose ?? HeroVehicleClips.SeatedPose);
        seated.LocalPosition = below;
        var dead = Build(DeadSkeletonName, part.Transform, deadPose ?? HeroVehicleClips.DeadPose);
        dead.LocalPosition = below;
        seated.GameObject.SetActive(false);
        dead.GameObject.SetActive(false);
        part.Skeleton = seated;
        part.SkeletonDead = dead;
    }

    /// <summary>Poses the bones under a driver point, so an instant entry turns the hero's bones to it at once.</summary>
    public static void PoseDriverPoint(Transform? driverPosition, (string Bone, float X, float Y, float Z)[]? pose = null)
    {
        if (driverPosition != null) AddBones(driverPosition, pose ?? HeroVehicleClips.SeatedPose).GameObject.SetActive(false);
    }
}
