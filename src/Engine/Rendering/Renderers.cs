using System.Numerics;

namespace Engine.Rendering;

/// <summary>Holds the mesh an object draws.</summary>
public sealed class MeshFilter : Component
{
    Mesh? _mesh;

    /// <summary>The shared mesh; editing it changes every object that draws it.</summary>
    public Mesh? SharedMesh { get => _mesh; set => _mesh = value; }

    /// <summary>This object's own mesh: the shared one is copied on first access.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_mesh == null || _ownsMesh) return _mesh;
            var m = _mesh;
            _mesh = new Mesh(m.Name + " (Instance)")
            {
                Vertices = (System.Numerics.Vector3[])m.Vertices.Clone(),
                Normals = (System.Numerics.Vector3[])m.Normals.Clone(),
                UV = (System.Numerics.Vector2[])m.UV.Clone(),
                Colors = (Color[]?)m.Colors?.Clone(),
                Triangles = (int[])m.Triangles.Clone(),
                Bounds = m.Bounds,
            };
            _ownsMesh = true;
            return _mesh;
        }
        set { _mesh = value; _ownsMesh = true; }
    }

    [NonSerialized] bool _ownsMesh;
}

/// <summary>Base of everything the backend draws.</summary>
public abstract class Renderer : Component
{
    Material? _shared;
    [NonSerialized] Material? _instance;

    /// <summary>The shared material; changes reach every renderer that shares it.</summary>
    public Material? SharedMaterial { get => _instance ?? _shared; set { _shared = value; _instance = null; } }

    /// <summary>This renderer's own material: the shared one is copied on first access.</summary>
    public Material? Material
    {
        get
        {
            if (_instance == null && _shared != null) _instance = new Material(_shared) { Name = _shared.Name + " (Instance)" };
            return _instance;
        }
        set { _instance = value; }
    }

    /// <summary>
    /// The material slots: a copy of the list, written back whole. A plain renderer has one slot, its shared
    /// material; a mesh renderer with a palette has one per palette entry.
    /// </summary>
    public virtual Material[] SharedMaterials
    {
        get => SharedMaterial != null ? [SharedMaterial] : [];
        set => SharedMaterial = value.Length > 0 ? value[0] : null;
    }

    /// <summary>How many material slots <see cref="SharedMaterials"/> has, without copying them.</summary>
    public virtual int SharedMaterialCount => SharedMaterial != null ? 1 : 0;

    /// <summary>One material slot, read without copying the list.</summary>
    public virtual Material? GetSharedMaterial(int slot) => slot == 0 ? SharedMaterial : null;

    /// <summary>Writes one material slot in place (a pooled copy recoloured at every take allocates nothing).</summary>
    public virtual void SetSharedMaterial(int slot, Material material)
    {
        if (slot == 0) SharedMaterial = material;
    }

    public bool CastShadows = true;
    public bool ReceiveShadows = true;

    /// <summary>Light-map set this renderer belongs to (-1 none); the day and night cycle tints sets.</summary>
    public int LightmapIndex = -1;

    /// <summary>Slot in the render world's list, for removal without a search.</summary>
    [NonSerialized] internal int _renderSlot = -1;

    /// <summary>Whether the object draws at all (independent of the component's enabled flag).</summary>
    public bool Visible = true;

    /// <summary>
    /// Small detail ends at a distance: past this many metres from the eye to the nearest point of its bounds the
    /// renderer is not drawn (0: as far as its layer). The quality's draw-distance scale applies, as to the camera's.
    /// </summary>
    public float DrawDistance;

    protected override void OnEnable()
    {
        var list = RenderWorld.Require().Renderers;
        _renderSlot = list.Count;
        list.Add(this);
        Enabled_();
    }

    protected override void OnDisable()
    {
        Disabled_();
        if (RenderWorld.Current is not { } w || _renderSlot < 0) return;
        var list = w.Renderers;
        int last = list.Count - 1;
        if (_renderSlot <= last && list[_renderSlot] == this)
        {
            list[_renderSlot] = list[last];
            list[_renderSlot]._renderSlot = _renderSlot;
            list.RemoveAt(last);
        }
        _renderSlot = -1;
    }

    /// <summary>Hooks for subclasses (the base keeps the registration).</summary>
    private protected virtual void Enabled_() { }
    private protected virtual void Disabled_() { }

    /// <summary>The world-space box around what this renderer draws (a point at the object unless a subclass knows better).</summary>
    public virtual Bounds Bounds => new(Transform.Position, System.Numerics.Vector3.Zero);
}

/// <summary>Draws its object's <see cref="MeshFilter"/> mesh with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] MeshFilter? _filter;

    /// <summary>
    /// Materials the mesh's vertices pick from by the slot in their colour's alpha (merged static geometry of plain
    /// materials): their colour and emission are read at every draw, the rest comes from the shared material.
    /// </summary>
    public Material[]? Palette;

    public override Material[] SharedMaterials
    {
        get => Palette is { Length: > 0 } palette ? (Material[])palette.Clone() : base.SharedMaterials;
        set
        {
            if (Palette is { Length: > 0 }) Palette = (Material[])value.Clone();
            else base.SharedMaterials = value;
        }
    }

    public override int SharedMaterialCount => Palette is { Length: > 0 } palette ? palette.Length : base.SharedMaterialCount;

    public override Material? GetSharedMaterial(int slot)
        => Palette is { Length: > 0 } palette ? (uint)slot < (uint)palette.Length ? palette[slot] : null : base.GetSharedMaterial(slot);

    public override void SetSharedMaterial(int slot, Material material)
    {
        if (Palette is not { Length: > 0 } palette) base.SetSharedMaterial(slot, material);
        else if ((uint)slot < (uint)palette.Length) palette[slot] = material;
    }

    /// <summary>
    /// The palette slots whose material is transparent (bit n for slot n): the backend draws those triangles after the
    /// opaque geometry, blended by their material's colour alpha, and the rest of the mesh with the opaque geometry.
    /// </summary>
    public static uint SeeThroughSlots(Material[]? palette)
    {
        if (palette == null) return 0;
        uint mask = 0;
        int n = Math.Min(palette.Length, 32);
        for (int i = 0; i < n; i++)
            if (palette[i] is { Transparent: true }) mask |= 1u << i;
        return mask;
    }

    /// <summary>The filter on the same object (found once).</summary>
    public MeshFilter? Filter => _filter.IsAlive() ? _filter : _filter = GetComponent<MeshFilter>();

    public override Bounds Bounds
    {
        get
        {
            var mesh = Filter?.SharedMesh;
            if (mesh == null) return new Bounds(Transform.Position, Vector3.Zero);
            return Culling.TransformBounds(mesh.Bounds, Transform.LocalToWorldMatrix);
        }
    }
}

public static class Primitives
{
    /// <summary>An object that draws a primitive with a fresh white material (colliders come from the physics layer).</summary>
    public static GameObject Create(PrimitiveType type, string? name = null, Material? material = null)
    {
        var go = new GameObject(name ?? type.ToString(), active: false);
        go.AddComponent<MeshFilter>().SharedMesh = Mesh.Primitive(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = material ?? new Material(type + " Material");
        go.SetActive(true);
        return go;
    }
}
