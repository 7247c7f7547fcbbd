using System.Numerics;
using Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A collision shape on an object. Without a <see cref="Rigidbody"/> up its parent chain it is static; otherwise it
/// is part of the nearest body (several colliders, also on child objects, form one compound body).
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;
    PhysicMaterial? _material;

    [NonSerialized] internal PhysicsSystem? _system;
    [NonSerialized] internal Rigidbody? _body;
    [NonSerialized] internal Jitter2.Dynamics.RigidBody? _staticBody;
    [NonSerialized] internal readonly List<RigidBodyShape> _shapes = new(1);
    [NonSerialized] internal long _stamp;
    [NonSerialized] internal bool _registered;
    [NonSerialized] internal bool _pendingResolve;
    // Pose relative to the body frame when compound, to notice a child collider moved by script.
    [NonSerialized] internal Vector3 _relPos;
    [NonSerialized] internal Vector3 _staticScale;
    // Switched off, a body-less trigger keeps its body parked out of the world's way, to come back without a rebuild.
    [NonSerialized] internal bool _parked;
    [NonSerialized] internal bool _parkStale;
    [NonSerialized] internal Quaternion _relRot = Quaternion.Identity;
    // The shapes this collider last had on a body, kept when they leave it so the next body they join (the same
    // body back from a pool) reuses them: made again only when the shape or the scale changed meanwhile.
    [NonSerialized] internal readonly List<RigidBodyShape> _spareShapes = new(1);
    [NonSerialized] internal Vector3 _spareScale;
    [NonSerialized] internal int _spareVersion = -1;
    [NonSerialized] internal Vector3 _shapesScale;
    [NonSerialized] internal int _shapesVersion;
    [NonSerialized] internal int _shapeVersion;
    // The last trigger step in which a body's shape reached this body-less trigger's bounds.
    [NonSerialized] internal int _nearBodyStep;

    /// <summary>Triggers report overlaps and push nothing; switchable at run time.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _system?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The surface; null reads as the default (friction 0.6, no bounce).</summary>
    public PhysicMaterial? Material { get => _material; set { _material = value; _system?.OnMaterialChanged(this); } }
    public PhysicMaterial? SharedMaterial { get => Material; set => Material = value; }
    internal PhysicMaterial EffectiveMaterial => _material ?? PhysicMaterial.Default;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => _body;

    /// <summary>The world-space bounding box of the collider's shapes (empty at the transform when not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            _system?.SyncForQuery();
            if (_shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var box = _shapes[0].WorldBoundingBox;
            for (int i = 1; i < _shapes.Count; i++)
            {
                var b = _shapes[i].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(box, b);
            }
            var min = J.V(box.Min);
            var max = J.V(box.Max);
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>Local centre of the shape in the collider's transform.</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>Rotation of the Jitter shape's own axes within the collider's transform.</summary>
    internal virtual Quaternion LocalAxes => Quaternion.Identity;

    /// <summary>Creates the Jitter shapes, centred at <see cref="LocalCenter"/> with <see cref="LocalAxes"/>, scaled.</summary>
    internal abstract void CreateShapes(Vector3 scale, List<RigidBodyShape> into);

    internal virtual bool HasShapes => true;

    /// <summary>Fits a kept shape to the collider's current size and the given scale in place; false when it cannot.</summary>
    internal virtual bool RefitShape(RigidBodyShape shape, Vector3 scale) => false;

    /// <summary>Size, centre or axis changed: rebuild the shapes at the next step (or query).</summary>
    protected void ShapeChanged()
    {
        _shapeVersion++;
        _system?.OnColliderShapeChanged(this);
    }

    protected override void OnEnable() => PhysicsSystem.For(this).AddCollider(this);
    protected override void OnDisable() => _system?.RemoveCollider(this);
    protected override void OnDestroy() => _system?.RemoveCollider(this, destroying: true);

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}

public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override Vector3 LocalCenter => _center;

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into) => into.Add(new ColliderBoxShape(this, J.V(ShapeSize(scale))));

    internal Vector3 ShapeSize(Vector3 scale) => Vector3.Max(Abs(_size * scale), new Vector3(1e-4f));

    internal override bool RefitShape(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not ColliderBoxShape box) return false;
        box.Size = J.V(ShapeSize(scale));
        return true;
    }
}

public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override Vector3 LocalCenter => _center;

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var a = Abs(scale);
        float r = MathF.Max(_radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), 1e-4f);
        into.Add(new ColliderSphereShape(this, r));
    }
}

/// <summary>A capsule along X (0), Y (1) or Z (2); <see cref="Height"/> counts both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "A capsule axis is 0 (X), 1 (Y) or 2 (Z)");
            _direction = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => _center;

    internal override Quaternion LocalAxes => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var (r, length) = ShapeSize(scale);
        into.Add(new ColliderCapsuleShape(this, r, length));
    }

    (float Radius, float Length) ShapeSize(Vector3 scale)
    {
        var a = Abs(scale);
        float axisScale = _direction switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        float radiusScale = _direction switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = MathF.Max(_radius * radiusScale, 1e-4f);
        return (r, MathF.Max(_height * axisScale - 2f * r, 0f));
    }

    // The axis is the placement's (LocalAxes), so a capsule turned to another axis keeps its shape too.
    internal override bool RefitShape(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not ColliderCapsuleShape capsule) return false;
        (capsule.Radius, capsule.Length) = ShapeSize(scale);
        return true;
    }
}

/// <summary>
/// A triangle mesh (static or kinematic only; single-sided, faces wound as the renderer draws them) or, with
/// <see cref="Convex"/>, the convex hull of the mesh's vertices, which may move on a dynamic body.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? _mesh;
    bool _convex;

    public Mesh? SharedMesh { get => _mesh; set { _mesh = value; ShapeChanged(); } }
    public bool Convex { get => _convex; set { _convex = value; ShapeChanged(); } }

    internal override bool HasShapes => _mesh is { Vertices.Length: > 0 };

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        if (_mesh == null || _mesh.Vertices.Length == 0) return;
        var v = _mesh.Vertices;
        if (_convex)
        {
            var pts = new JVector[v.Length];
            for (int i = 0; i < v.Length; i++) pts[i] = J.V(v[i] * scale);
            into.Add(new ColliderHullShape(this, pts));
            return;
        }
        var tris = _mesh.Triangles;
        var soup = new List<JTriangle>(tris.Length / 3);
        for (int i = 0; i + 2 < tris.Length; i += 3)
            soup.Add(new JTriangle(J.V(v[tris[i]] * scale), J.V(v[tris[i + 1]] * scale), J.V(v[tris[i + 2]] * scale)));
        var mesh = new TriangleMesh(soup, ignoreDegenerated: true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new ColliderTriangleShape(this, mesh, i));
    }
}
