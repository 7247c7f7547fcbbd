/*
 * Keeps GPU copies of engine meshes, textures and render targets, each stored in the engine
 * object's own GpuHandle and listed here so that UnloadAll can free it. A Get call compares the
 * version kept with the copy against the object's current one: a match returns at once, while a
 * miss goes through Send to Reload, which Gl.Now runs on the thread that owns the context. Render
 * targets carry no version and are made once. UnloadAll calls raylib directly, so it has to run
 * where the context is current.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;
using EngineTexture = Engine.Rendering.Texture2D;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

using Color = Raylib_cs.Color;

/// <summary>Uploads engine meshes and textures on first use and again after they change; frees them at shutdown.</summary>
internal static unsafe class GpuCache
{
    /// <summary>
    /// One upload of an engine mesh. A changed mesh gets a new object instead of an update to this
    /// one, so its Id changes with every upload.
    /// </summary>
    internal sealed class GpuMesh
    {
        public Mesh Mesh;
        public int Version;
        public int Id;
        /// <summary>
        /// False when the mesh had nothing to draw. The entry is cached all the same, so an empty
        /// mesh is not sent again until its version changes.
        /// </summary>
        public bool Valid;
    }

    internal sealed class GpuTexture
    {
        public Texture2D Texture;
        public int Version;
    }

    static readonly List<GpuMesh> _meshes = new();
    static readonly List<GpuTexture> _textures = new();
    static readonly List<RenderTexture2D> _targets = new();
    static int _nextId = 1;

    /// <summary>
    /// Returns null for a mesh without vertices or without one whole triangle.
    /// </summary>
    public static GpuMesh? Get(EngineMesh mesh)
    {
        if (mesh.GpuHandle is GpuMesh g && g.Version == mesh.Version) return g.Valid ? g : null;
        return Send(mesh);
    }

    // Apart from the look-up, so that only a change makes the closure.
    static GpuMesh? Send(EngineMesh mesh)
    {
        GpuMesh? made = null;
        Gl.Now(() => made = Reload(mesh));
        return made;
    }

    // Where the context is: the old copy goes and the new one is sent.
    static GpuMesh? Reload(EngineMesh mesh)
    {
        GpuMesh g;
        if (mesh.GpuHandle is GpuMesh old)
        {
            if (old.Valid) R.UnloadMesh(old.Mesh);
            _meshes.Remove(old);
        }
        g = Upload(mesh);
        mesh.GpuHandle = g;
        _meshes.Add(g);
        return g.Valid ? g : null;
    }

    static GpuMesh Upload(EngineMesh m)
    {
        var g = new GpuMesh { Version = m.Version, Id = _nextId++ };
        if (m.Vertices.Length == 0 || m.Triangles.Length < 3) return g;
        // Indices are 16 bits: a larger mesh is drawn without an index buffer.
        bool indexed = m.Vertices.Length <= ushort.MaxValue;
        // Without indices each triangle corner needs a vertex of its own: 70,000 vertices used by
        // 300,000 triangle entries become 300,000 vertices, vertex i being a copy of
        // Vertices[Triangles[i]].
        int vc = indexed ? m.Vertices.Length : m.Triangles.Length;
        var mesh = new Mesh(vc, m.Triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        bool colours = m.Colors != null && m.Colors.Length == m.Vertices.Length;
        if (colours) mesh.AllocColors();
        if (indexed) mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var col = colours ? mesh.ColorsAs<Color>() : default;
        // An optional array counts only when it has one entry per vertex. Otherwise normals point
        // up, texture coordinates are zero and colours are left out.
        bool hasNormals = m.Normals.Length == m.Vertices.Length, hasUv = m.UV.Length == m.Vertices.Length;
        for (int i = 0; i < vc; i++)
        {
            int s = indexed ? i : m.Triangles[i];
            pos[i] = m.Vertices[s];
            nor[i] = hasNormals ? m.Normals[s] : Vector3.UnitY;
            uv[i] = hasUv ? m.UV[s] : Vector2.Zero;
            if (colours) col[i] = ToRl(m.Colors![s]);
        }
        if (indexed)
        {
            var idx = mesh.IndicesAs<ushort>();
            // Entries past the last whole triangle are dropped: 7 entries make 2 triangles, so 6
            // indices are copied.
            for (int i = 0; i < m.Triangles.Length - m.Triangles.Length % 3; i++) idx[i] = (ushort)m.Triangles[i];
        }
        // The upload writes the buffer ids into the struct, so the copy into g has to come after
        // it.
        R.UploadMesh(ref mesh, false);
        g.Mesh = mesh;
        g.Valid = true;
        return g;
    }

    public static Texture2D Get(EngineTexture t)
    {
        // A texture backed by a render target has no pixels to send; its picture is whatever was
        // last drawn into the target.
        if (t.RenderTarget != null)
        {
            var rt = Target(t.RenderTarget);
            return rt.Texture;
        }
        if (t.GpuHandle is GpuTexture g && g.Version == t.Version) return g.Texture;
        return Send(t);
    }

    static Texture2D Send(EngineTexture t)
    {
        Texture2D made = default;
        Gl.Now(() => made = Reload(t));
        return made;
    }

    static Texture2D Reload(EngineTexture t)
    {
        GpuTexture g;
        if (t.GpuHandle is GpuTexture old)
        {
            // The texture is rewritten in place: its id and the sampler settings from the first
            // upload stay, and passing the field by reference keeps the new mipmap count.
            UpdatePixels(ref old.Texture, t);
            old.Version = t.Version;
            return old.Texture;
        }
        var image = R.GenImageColor(t.Width, t.Height, new Color(255, 255, 255, 255));
        var tex = R.LoadTextureFromImage(image);
        R.UnloadImage(image);
        UpdatePixels(ref tex, t);
        // UpdatePixels may have raised the mipmap count, so the filter can be picked only after
        // it.
        R.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        if (t.AnisoLevel > 1 && GlExports.MaxAnisotropy > 1f)
            Rlgl.TextureParameters(tex.Id, Rlgl.TEXTURE_FILTER_ANISOTROPIC, (int)MathF.Min(t.AnisoLevel, GlExports.MaxAnisotropy));
        // raylib takes the bias in hundredths.
        if (tex.Mipmaps > 1 && t.MipMapBias != 0f) Rlgl.TextureParameters(tex.Id, Rlgl.TEXTURE_MIPMAP_BIAS_RATIO, (int)MathF.Round(t.MipMapBias * 100f));
        // Has to follow SetTextureFilter, which sets the magnification filter too and would undo
        // this.
        if (t.HardEdges) Rlgl.TextureParameters(tex.Id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        R.SetTextureWrap(tex, TextureWrap.Repeat);
        g = new GpuTexture { Texture = tex, Version = t.Version };
        t.GpuHandle = g;
        _textures.Add(g);
        return tex;
    }

    static void UpdatePixels(ref Texture2D tex, EngineTexture t)
    {
        // UpdateTexture reads as many pixels as the texture holds, so an array of another length
        // is not sent. A new texture then stays the plain white that Reload made it.
        if (t.Pixels.Length != t.Width * t.Height) return;
        var buf = new Color[t.Pixels.Length];
        for (int i = 0; i < buf.Length; i++) buf[i] = ToRl(t.Pixels[i]);
        fixed (Color* p = buf) R.UpdateTexture(tex, p);
        // The smaller copies follow the new pixels.
        if (t.MipMaps) R.GenTextureMipmaps(ref tex);
    }

    public static RenderTexture2D Target(Rendering.RenderTexture rt)
    {
        // The handle is a boxed struct, and the size is read only when the target is made; later
        // calls return that same target.
        if (rt.GpuHandle is RenderTexture2D existing) return existing;
        return MakeTarget(rt);
    }

    static RenderTexture2D MakeTarget(Rendering.RenderTexture rt)
    {
        RenderTexture2D target = default;
        Gl.Now(() =>
        {
            target = R.LoadRenderTexture(rt.Width, rt.Height);
            R.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        });
        rt.GpuHandle = target;
        _targets.Add(target);
        return target;
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 0.5 gives 127.5 + 0.5 = 128. Clamping first
    /// keeps values outside 0 to 1 from wrapping in the byte.
    /// </summary>
    public static Color ToRl(Engine.Color c) => new(
        (byte)(Mathf.Clamp01(c.R) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.G) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.B) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.A) * 255f + 0.5f));

    public static void UnloadAll()
    {
        foreach (var g in _meshes) if (g.Valid) R.UnloadMesh(g.Mesh);
        foreach (var t in _textures) R.UnloadTexture(t.Texture);
        foreach (var t in _targets) R.UnloadRenderTexture(t);
        _meshes.Clear();
        _textures.Clear();
        _targets.Clear();
    }
}
