using System.Numerics;

namespace Engine.Rendering;

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }

/// <summary>
/// Triangle mesh data in the world's left-handed frame (clockwise front faces seen from outside).
/// The backend uploads it on first draw and again after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh : EngineObject
{
    public Vector3[] Vertices = [];
    public Vector3[] Normals = [];
    public Vector2[] UV = [];
    public Color[]? Colors;
    public int[] Triangles = [];
    public Bounds Bounds;

    /// <summary>Rises on every change so the backend knows to upload again.</summary>
    public int Version { get; private set; }

    [NonSerialized] MeshPart[]? _parts;
    [NonSerialized] int _partsVersion;

    /// <summary>Runs of triangles drawn and culled on their own (merged static geometry), or null; dropped once the mesh changes.</summary>
    public MeshPart[]? Parts => _parts != null && _partsVersion == Version ? _parts : null;

    /// <summary>Sets the parts for the mesh as it is now.</summary>
    public void SetParts(MeshPart[]? parts)
    {
        _parts = parts;
        _partsVersion = Version;
    }

    [NonSerialized] uint _paletteSlots;
    [NonSerialized] int _paletteSlotsVersion = -1;

    /// <summary>
    /// The palette slots its vertices pick (bit n: some vertex's colour alpha names slot n, below 32), worked out once
    /// per change of the mesh: a palette renderer draws in a pass only what one of its slots needs there.
    /// </summary>
    public uint PaletteSlots
    {
        get
        {
            if (_paletteSlotsVersion == Version) return _paletteSlots;
            uint slots = 0;
            if (Colors is { } colors)
                foreach (var c in colors)
                {
                    int slot = (int)(c.A * 255f + 0.5f);
                    if ((uint)slot < 32u) slots |= 1u << slot;
                }
            _paletteSlots = slots;
            _paletteSlotsVersion = Version;
            return slots;
        }
    }

    /// <summary>
    /// A coarser stand-in drawn for this mesh's ground shadow, or null to draw the mesh itself: flattened into a
    /// dark patch, a round part shows no more of its detail than a few segments give.
    /// </summary>
    [NonSerialized] public Mesh? ShadowMesh;

    /// <summary>
    /// A coarser stand-in drawn in this mesh's place once it looks farther off than <see cref="LodDistance"/>, or
    /// null: a part a few pixels wide shows no more of its detail than a few segments give.
    /// </summary>
    [NonSerialized] public Mesh? Lod;

    /// <summary>
    /// Where <see cref="Lod"/> takes over, in metres as seen on a view 720 pixels high through a 60° field of view
    /// (<see cref="Camera.ApparentDistance"/>): other views switch where the mesh is the same size on screen.
    /// </summary>
    [NonSerialized] public float LodDistance;

    /// <summary>The mesh to draw for this one at an apparent distance (<see cref="Camera.ApparentDistance"/>).</summary>
    public Mesh AtApparentDistance(float apparent) => Lod != null && apparent > LodDistance ? Lod : this;

    /// <summary>Backend-owned upload handle.</summary>
    [NonSerialized] public object? GpuHandle;

    public Mesh(string name = "Mesh") { Name = name; }

    public int VertexCount => Vertices.Length;

    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = Vertices[0], max = Vertices[0];
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            // Left-handed, clockwise winding: (b - a) x (c - a) points outward.
            var fn = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized();
        Normals = n;
    }

    // The unit primitives are built once for the process and never edited, so every runtime may draw the same ones.
    static readonly Dictionary<PrimitiveType, Mesh> _shared = new();
    static readonly Lock _sharedLock = new();

    /// <summary>The shared unit mesh of a primitive (size 1, centred on the origin; plane 10 × 10, capsule 2 high).</summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        lock (_sharedLock)
        {
            if (!_shared.TryGetValue(type, out var m)) _shared[type] = m = PrimitiveMeshes.Build(type);
            return m;
        }
    }
}
