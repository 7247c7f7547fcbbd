/*
 * Small factories that assemble vehicles out of child objects: visible primitives, colliders,
 * wheels, sound sources and bare marker points. They share one pattern, which is to create the
 * object, parent it without keeping its world placement, and then set its local values, so
 * positions are read in the parent's frame. Piece gives a shape that is only seen, while Part goes
 * through Primitives to get a collider as well. Box and Wheel build on Group, and Tyre on Piece.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;

namespace Game.Scenes.Vehicles;

/// <summary>The primitive pieces the two-wheelers and the helicopter are made of.</summary>
public static class VehicleParts
{
    public static Material Paint(string name, Color colour) => new(name) { Color = colour };

    /// <summary>A primitive at a local place, size and turn, on the vehicles' layer.</summary>
    public static GameObject Piece(Transform parent, string name, PrimitiveType shape, Material material, Vector3 at, Vector3 size, Vector3 euler = default)
    {
        var go = new GameObject(name) { Layer = Layers.BigDynamic };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalEulerAngles = euler;
        // Scale acts along the piece's own axes before the turn. Tyre relies on this: radius 0.3
        // and width 0.1 give a size of (0.6, 0.05, 0.6), and the 90 degree roll about z then lays
        // the cylinder's height along the axle.
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().SharedMesh = Mesh.Primitive(shape);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    /// <summary>A primitive with its collider at a local place and size, on the vehicles' layer unless told.</summary>
    public static GameObject Part(Transform parent, string name, PrimitiveType type, Vector3 at, Vector3 scale, Material material, int layer = Layers.BigDynamic)
    {
        var go = Primitives.Create(type, name, material);
        go.Layer = layer;
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = scale;
        return go;
    }

    /// <summary>
    /// An empty marker for a place on the vehicle. It is given no layer, unlike Group.
    /// </summary>
    public static Transform Point(Transform parent, string name, Vector3 local)
    {
        var t = new GameObject(name).Transform;
        t.SetParent(parent, false);
        t.LocalPosition = local;
        return t;
    }

    public static GameObject Group(Transform parent, string name, bool active = true)
    {
        var go = new GameObject(name, active) { Layer = Layers.BigDynamic };
        go.Transform.SetParent(parent, false);
        return go;
    }

    public static BoxCollider Box(Transform parent, string name, Vector3 centre, Vector3 size)
    {
        var go = Group(parent, name);
        var box = go.AddComponent<BoxCollider>();
        // The offset goes into the collider, not the transform, so the object itself stays at the
        // parent's origin.
        box.Center = centre;
        box.Size = size;
        return box;
    }

    /// <summary>A tyre on its side: a flat cylinder turned onto the wheel's axle (x).</summary>
    public static GameObject Tyre(Transform parent, string name, Material material, Vector3 at, float radius, float width)
        => Piece(parent, name, PrimitiveType.Cylinder, material, at, new Vector3(radius * 2f, width * 0.5f, radius * 2f), new Vector3(0f, 0f, 90f));

    public static WheelCollider Wheel(Transform parent, string name, Vector3 at, float radius, float mass, float spring, float damper)
    {
        var go = Group(parent, name);
        go.Transform.LocalPosition = at;
        var w = go.AddComponent<WheelCollider>();
        w.Radius = radius;
        w.SuspensionDistance = 0.15f;
        w.SuspensionSpring = new JointSpring(spring, damper, 0f);
        w.Mass = mass;
        return w;
    }

    public static AudioSource Source(Transform parent, string name, AudioClip? clip, bool loop, float volume)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.Volume = volume;
        // Fully positional sound: it fades with distance from the listener, between the two
        // distances below.
        s.SpatialBlend = 1f;
        s.MinDistance = 4f;
        s.MaxDistance = 80f;
        return s;
    }
}
