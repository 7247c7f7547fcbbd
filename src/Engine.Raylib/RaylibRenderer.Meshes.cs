using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

using Material = Engine.Rendering.Material;

// Meshes: opaque runs (instanced or bound once), merged parts by facing, ground shadows, transparent meshes and materials.
public sealed unsafe partial class RaylibRenderer
{
    struct Run
    {
        public int Start, Length;
        public float Distance;
    }

    Run[] _runs = new Run[256];
    static readonly Comparison<Run> RunsFrontToBack = (a, b) => a.Distance.CompareTo(b.Distance);

    // One mesh under materials of one look forms a run (one instanced draw, a colour per instance); runs go front to
    // back so hidden pixels skip shading.
    void DrawOpaque()
    {
        var span = _opaque.AsSpan(0, _opaqueCount);
        span.Sort(ByBatch);
        int runs = 0, i = 0;
        while (i < span.Length)
        {
            int j = i + 1;
            float nearest = span[i].Distance;
            while (j < span.Length && SameRun(span[j], span[i]))
            {
                nearest = MathF.Min(nearest, span[j].Distance);
                j++;
            }
            if (runs == _runs.Length) Array.Resize(ref _runs, runs * 2);
            _runs[runs++] = new Run { Start = i, Length = j - i, Distance = nearest };
            i = j;
        }
        var ordered = _runs.AsSpan(0, runs);
        ordered.Sort(RunsFrontToBack);
        long total = 0, sent = 0;
        foreach (var run in ordered) total += (long)span[run.Start].Mesh.Mesh.VertexCount * run.Length;
        bool flushed = false;
        foreach (var run in ordered)
        {
            DrawRun(span.Slice(run.Start, run.Length));
            sent += (long)span[run.Start].Mesh.Mesh.VertexCount * run.Length;
            // A software driver bins on this thread and rasterises on its workers only once flushed: flushing
            // halfway lets the workers fill the nearer half while the farther half is binned. More flushes cost
            // more than they overlap (each one stores and reloads every tile).
            if (!flushed && sent * 2 >= total)
            {
                flushed = true;
                GlFlush();
            }
        }
        UnbindLit();
    }

    struct ShadowCaster
    {
        public GpuCache.GpuMesh Mesh;
        public Matrix4x4 Model;
    }

    ShadowCaster[] _casters = new ShadowCaster[256];
    static readonly Comparison<ShadowCaster> ByMesh = (a, b) => a.Mesh.Id.CompareTo(b.Mesh.Id);

    // Shadows of moving things: each caster flattened onto the ground along the sun, dark and see-through, one
    // instanced draw per mesh whatever the casters' materials. Back faces of the flattened mesh are culled, so a
    // convex part darkens the ground once; overlapping shadows darken alike in any order.
    void DrawShadows(ReadOnlySpan<Draw> draws)
    {
        var env = _world.Environment;
        var sun = env.ResolveSun(_world.Lights);
        var s = sun != null ? Variant(_fogFlags | LitShader.Instanced) : null;
        if (sun == null || s == null) return;
        var l = sun.Transform.Forward;
        if (l.Y > -0.2f) l = Vector3.Normalize(new Vector3(l.X, -0.2f, l.Z));
        float h = env.ShadowPlaneHeight + 0.02f;
        var flatten = new Matrix4x4(
            1f, 0f, 0f, 0f,
            -l.X / l.Y, 0f, -l.Z / l.Y, 0f,
            0f, 0f, 1f, 0f,
            l.X / l.Y * h, h, l.Z / l.Y * h, 1f);
        float maxSq = _world.Quality.ShadowDistance * _world.Quality.ShadowDistance;
        int count = 0;
        foreach (ref readonly var d in draws)
        {
            if (!d.CastShadows || d.Distance > maxSq || !Culling.LayerVisible(d.Layer, _sunMask)) continue;
            if (count == _casters.Length) Array.Resize(ref _casters, count * 2);
            _casters[count++] = new ShadowCaster { Mesh = d.Shadow, Model = d.Model * flatten };
        }
        if (count == 0) return;
        var casters = _casters.AsSpan(0, count);
        casters.Sort(ByMesh);
        var colour = GpuCache.ToRl(env.ShadowColor);
        ApplyShadowMaterial(s, env.ShadowColor);
        Gl.DisableDepthMask();
        for (int i = 0; i < count;)
        {
            int j = i;
            while (j < count && casters[j].Mesh == casters[i].Mesh) j++;
            if (_instances.Length < j - i) _instances = new Matrix4x4[Math.Max(j - i, _instances.Length * 2)];
            for (int k = i; k < j; k++) _instances[k - i] = Instance(casters[k].Model, colour);
            DrawInstanced(s, casters[i].Mesh.Mesh, j - i);
            i = j;
        }
        UnbindLit();
        Gl.EnableDepthMask();
    }

    // An instance's transform for the instanced shader, its colour in the last column (affine transforms leave it
    // 0, 0, 0, 1, and the shader puts that back). The colour goes through the same 8 bits as a material's own.
    static Matrix4x4 Instance(in Matrix4x4 model, Raylib_cs.Color c)
    {
        var m = model;
        m.M14 = c.R / 255f;
        m.M24 = c.G / 255f;
        m.M34 = c.B / 255f;
        m.M44 = c.A / 255f;
        return m;
    }

    const int GlArrayBuffer = 0x8892, GlStreamDraw = 0x88E0, GlFloat = 0x1406;
    // Glthread copies a buffer upload of up to about 8 KB into its queue; a larger one makes it wait for its worker.
    const int UploadChunk = 4096;
    static delegate* unmanaged<int, nint, void*, int, void> _glBufferData;
    uint _instanceBuffer;
    int _instanceCapacity, _instanceOffset;

    // One instanced draw of the first <paramref name="count"/> entries of _instances, their transforms streamed
    // through one buffer kept for the renderer's life. Raylib's own instanced call makes and deletes a buffer per
    // draw, and each of those makes a threaded driver stop and wait for its worker.
    void DrawInstanced(LitShader s, in Raylib_cs.Mesh mesh, int count)
    {
        int bytes = count * sizeof(Matrix4x4);
        if (bytes > _instanceCapacity)
        {
            GrowInstanceBuffer(Math.Max(bytes, Math.Max(_instanceCapacity * 2, 256 * 1024)));
            _instanceOffset = 0;
            _glBufferData = (delegate* unmanaged<int, nint, void*, int, void>)GlExports.Function("glad_glBufferData");
        }
        else if (_instanceOffset + bytes > _instanceCapacity)
        {
            // Full: a fresh store for the driver to fill while draws still reading the old one finish.
            Gl.EnableVertexBuffer(_instanceBuffer);
            if (_glBufferData != null) Gl.BufferData(_glBufferData, GlArrayBuffer, _instanceCapacity, GlStreamDraw);
            _instanceOffset = 0;
        }
        fixed (Matrix4x4* p = _instances)
            for (int done = 0; done < bytes; done += UploadChunk)
                Gl.UpdateVertexBuffer(_instanceBuffer, (byte*)p + done, Math.Min(UploadChunk, bytes - done), _instanceOffset + done);
        BindLit(s);
        var locs = s.Shader.Locs;
        Gl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], T(_viewProjection));
        if (Gl.EnableVertexArray(mesh.VaoId))
        {
            Gl.EnableVertexBuffer(_instanceBuffer);
            uint at = (uint)locs[(int)ShaderLocationIndex.MatrixModel];
            for (uint c = 0; c < 4; c++)
            {
                Gl.EnableVertexAttribute(at + c);
                Gl.SetVertexAttribute(at + c, 4, GlFloat, false, sizeof(Matrix4x4), _instanceOffset + (int)c * sizeof(Vector4));
                Gl.SetVertexAttributeDivisor(at + c, 1);
            }
            if (mesh.Indices == null) Gl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
            else Gl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, count);
            Gl.DisableVertexArray();
        }
        _instanceOffset += bytes;
        DrawCalls++;
    }

    void GrowInstanceBuffer(int capacity)
    {
        // Draws recorded earlier in this frame still read the old buffer: it goes once they have played.
        if (_instanceBuffer != 0) Gl.UnloadVertexBuffer(_instanceBuffer);
        _instanceCapacity = capacity;
        Gl.Now(() => _instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity, true));
    }

    void ApplyShadowMaterial(LitShader s, Engine.Color colour)
    {
        s.Material.Maps[0].Texture = _white;
        s.Material.Maps[0].Color = GpuCache.ToRl(colour);
        s.Material.Maps[1].Texture = _white;
        SetColor(s.Shader, s.LocEmission, Engine.Color.Black);
        SetInt(s.Shader, s.LocUnlit, 1);
    }

    float SunScale(int layer) => Culling.LayerVisible(layer, _sunMask) ? 1f : 0f;

    void DrawRun(ReadOnlySpan<Draw> run)
    {
        ref readonly var first = ref run[0];
        float sunScale = SunScale(first.Layer);
        // A palette mesh is one of a kind (merged geometry) and has no instanced variant.
        var s = run.Length >= InstancingThreshold && first.Palette == null ? Shader(instanced: true, first.Material) : null;
        if (s != null)
        {
            ApplyMaterial(s, first.Material, first.Tint);
            SetFloat(s.Shader, s.LocSunScale, sunScale);
            if (_instances.Length < run.Length) _instances = new Matrix4x4[Math.Max(run.Length, _instances.Length * 2)];
            for (int k = 0; k < run.Length; k++) _instances[k] = Instance(run[k].Model, GpuCache.ToRl(run[k].Material.Color));
            DrawInstanced(s, first.Mesh.Mesh, run.Length);
            return;
        }
        bool world = true;
        for (int k = 0; k < run.Length && world; k++) world = run[k].Model.IsIdentity;
        bool palette = first.Palette != null;
        var plain = (palette ? Shader(instanced: false, first.Material, worldSpace: world, palette: true, cut: first.SeeThrough != 0) : null)
            ?? (world ? Shader(instanced: false, first.Material, worldSpace: true) : null) ?? Shader(instanced: false, first.Material)!;
        palette &= plain.LocPaletteColor >= 0;
        ApplyMaterial(plain, first.Material, first.Tint);
        SetFloat(plain.Shader, plain.LocSunScale, sunScale);
        BindLit(plain);
        Material? material = first.Material;
        Material[]? colours = null;
        for (int k = 0; k < run.Length; k++)
        {
            ref readonly var d = ref run[k];
            // Copies of one shell each carry their own palette (their own paint), and a run's materials may differ in colour.
            if (palette && d.Palette != colours) SetPalette(plain, colours = d.Palette!, d.SeeThrough);
            if (d.Material != material) SetDiffuse(plain, material = d.Material);
            DrawBound(plain, d.Mesh.Mesh, d.Model, d.Parts, d.PartMask);
        }
    }

    Matrix4x4 _viewProjection;
    // glFlush through the GL loader inside raylib's library (its exported function pointer); raylib itself has no
    // flush call. Where the library does not export it, frames are simply not split.
    static delegate* unmanaged<void> _glFlush;
    static bool _glFlushLooked;

    static void GlFlush()
    {
        if (!_glFlushLooked)
        {
            _glFlushLooked = true;
            _glFlush = (delegate* unmanaged<void>)GlExports.Function("glad_glFlush");
        }
        if (_glFlush != null) Gl.Flush(_glFlush);
    }

    // Raylib's DrawMesh binds the program, its textures and the mesh, then unbinds them all, for every draw; a run
    // of one material binds them once and sets only the matrices per mesh, and the program stays bound from run to
    // run (switching programs is what costs on a software driver) until the pass unbinds it.
    void BindLit(LitShader s)
    {
        var locs = s.Shader.Locs;
        Gl.EnableShader(s.Shader.Id);
        SetDiffuse(s, s.Material.Maps[0].Color);
        for (int i = 0; i < 2; i++)
        {
            int loc = locs[(int)ShaderLocationIndex.MapAlbedo + i];
            if (loc == -1) continue;
            Gl.ActiveTextureSlot(i);
            Gl.EnableTexture(s.Material.Maps[i].Texture.Id);
            int slot = i;
            Gl.SetUniform(loc, &slot, (int)ShaderUniformDataType.Int, 1);
        }
    }

    static void SetDiffuse(LitShader s, Material m) => SetDiffuse(s, GpuCache.ToRl(m.Color));

    static void SetDiffuse(LitShader s, Raylib_cs.Color c)
    {
        var diffuse = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        Gl.SetUniform(s.Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &diffuse, (int)ShaderUniformDataType.Vec4, 1);
    }

    void DrawBound(LitShader s, in Raylib_cs.Mesh mesh, in Matrix4x4 model, MeshPart[]? parts = null, ulong partMask = 0)
    {
        var locs = s.Shader.Locs;
        Gl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], T(model * _viewProjection));
        int locModel = locs[(int)ShaderLocationIndex.MatrixModel], locNormal = locs[(int)ShaderLocationIndex.MatrixNormal];
        if (locModel != -1) Gl.SetUniformMatrix(locModel, T(model));
        // The transposed inverse, given to raylib's column-vector layout.
        if (locNormal != -1) Gl.SetUniformMatrix(locNormal, Matrix4x4.Invert(model, out var inverse) ? inverse : Matrix4x4.Identity);
        if (Gl.EnableVertexArray(mesh.VaoId))
        {
            if (mesh.Indices == null) Gl.DrawVertexArray(0, mesh.VertexCount);
            else if (parts == null) Gl.DrawVertexArrayElements(0, mesh.TriangleCount * 3);
            else DrawParts(parts, partMask, model);
        }
        DrawCalls++;
    }

    const int GlTriangles = 0x0004, GlUnsignedShort = 0x1403;
    static delegate* unmanaged<int, int*, int, nint*, int, void> _glMultiDrawElements;
    static bool _multiDrawLooked;
    TriangleRange[] _ranges = new TriangleRange[8];
    int[] _rangeCounts = new int[8];
    nint[] _rangeOffsets = new nint[8];

    // The visible parts of a merged mesh, and of each only the runs that may face the eye: the driver would transform
    // every vertex of the rest and then discard its triangles as back faces. Where the facing test does not hold
    // (orthographic views, mirroring transforms) the parts are drawn whole.
    void DrawParts(MeshPart[] parts, ulong mask, in Matrix4x4 model)
    {
        var eye = _viewEye;
        bool facing = !_viewOrthographic;
        var inverse = Matrix4x4.Identity;
        if (facing && !model.IsIdentity)
        {
            facing = model.GetDeterminant() > 0f && Matrix4x4.Invert(model, out inverse);
            if (facing) eye = Vector3.Transform(eye, inverse);
        }
        int needed = 0;
        foreach (var part in parts) needed += part.Facing?.MaxRanges ?? 1;
        if (_ranges.Length < needed)
        {
            _ranges = new TriangleRange[needed];
            _rangeCounts = new int[needed];
            _rangeOffsets = new nint[needed];
        }
        int n = 0;
        for (int p = 0; p < parts.Length; p++)
        {
            if ((mask & (1UL << p)) == 0) continue;
            var part = parts[p];
            int added = facing && part.Facing != null ? part.Facing.VisibleRanges(eye, _ranges.AsSpan(n)) : Whole(part, _ranges.AsSpan(n));
            // Runs that touch across parts become one.
            if (added > 0 && n > 0 && _ranges[n - 1].Start + _ranges[n - 1].Count == _ranges[n].Start)
            {
                _ranges[n - 1] = new TriangleRange(_ranges[n - 1].Start, _ranges[n - 1].Count + _ranges[n].Count);
                for (int k = 1; k < added; k++) _ranges[n + k - 1] = _ranges[n + k];
                added--;
            }
            n += added;
        }
        if (!_multiDrawLooked)
        {
            _multiDrawLooked = true;
            _glMultiDrawElements = (delegate* unmanaged<int, int*, int, nint*, int, void>)GlExports.Function("glad_glMultiDrawElements");
        }
        if (_glMultiDrawElements == null || n == 1)
        {
            for (int i = 0; i < n; i++) Gl.DrawVertexArrayElements(_ranges[i].Start * 3, _ranges[i].Count * 3);
            return;
        }
        for (int i = 0; i < n; i++)
        {
            _rangeCounts[i] = _ranges[i].Count * 3;
            _rangeOffsets[i] = _ranges[i].Start * 3 * sizeof(ushort);
        }
        // One call for the runs: the driver checks its state once.
        fixed (int* counts = _rangeCounts)
        fixed (nint* offsets = _rangeOffsets)
            Gl.MultiDrawElements(_glMultiDrawElements, GlTriangles, counts, GlUnsignedShort, offsets, n);
    }

    static int Whole(MeshPart part, Span<TriangleRange> ranges)
    {
        if (part.Count <= 0) return 0;
        ranges[0] = new TriangleRange(part.Start, part.Count);
        return 1;
    }

    static void UnbindLit()
    {
        Gl.DisableVertexArray();
        for (int i = 1; i >= 0; i--)
        {
            Gl.ActiveTextureSlot(i);
            Gl.DisableTexture();
        }
        Gl.DisableShader();
    }

    void DrawTransparent()
    {
        if (_transparentCount == 0) return;
        var span = _transparent.AsSpan(0, _transparentCount);
        span.Sort(BackToFront);
        Gl.DisableDepthMask();
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var d = ref span[i];
            // A palette's see-through slots take their alpha from their own materials; without the variant that
            // draws them alone they are left out rather than drawn a second time whole.
            bool slots = d.SeeThrough != 0;
            var sh = slots
                ? Shader(instanced: false, d.Material, vertexAlpha: true, worldSpace: d.Model.IsIdentity, palette: true, cut: true)
                : Shader(instanced: false, d.Material, vertexAlpha: true);
            if (sh == null || (slots && sh.LocPaletteColor < 0)) continue;
            ApplyMaterial(sh, d.Material, d.Tint);
            SetFloat(sh.Shader, sh.LocSunScale, SunScale(d.Layer));
            BindLit(sh);
            if (slots) SetPalette(sh, d.Palette!, d.SeeThrough);
            DrawBound(sh, d.Mesh.Mesh, d.Model, d.Parts, d.PartMask);
        }
        UnbindLit();
        Gl.EnableDepthMask();
    }

    void ApplyMaterial(LitShader s, Material m, int tintIndex)
    {
        var main = m.MainTexture;
        s.Material.Maps[0].Texture = main != null ? GpuCache.Get(main) : _white;
        s.Material.Maps[0].Color = GpuCache.ToRl(m.Color);
        var emissionMap = m.EmissionMap;
        s.Material.Maps[1].Texture = emissionMap != null ? GpuCache.Get(emissionMap) : _white;
        SetColor(s.Shader, s.LocEmission, m.EmissionColor);
        SetColor(s.Shader, s.LocTint, _world.Environment.LightmapTint(tintIndex));
        var uv = new Vector4(m.MainTextureOffset.X, m.MainTextureOffset.Y, m.MainTextureScale.X, m.MainTextureScale.Y);
        Gl.SetShaderValue(s.Shader, s.LocUv, &uv, ShaderUniformDataType.Vec4);
        SetInt(s.Shader, s.LocUnlit, m.Unlit ? 1 : 0);
    }

    readonly Vector4[] _paletteColors = new Vector4[LitShader.PaletteSlots];
    readonly Vector4[] _paletteEmission = new Vector4[LitShader.PaletteSlots];

    // The palette materials' colours as they are now, into the bound program; the diffuse colour goes through the
    // same 8 bits as a material's own.
    void SetPalette(LitShader s, Material[] palette, uint seeThrough)
    {
        for (int i = 0; i < palette.Length; i++)
        {
            var c = GpuCache.ToRl(palette[i].Color);
            _paletteColors[i] = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            var e = palette[i].EmissionColor;
            _paletteEmission[i] = new Vector4(e.R, e.G, e.B, e.A);
        }
        fixed (Vector4* p = _paletteColors) Gl.SetUniform(s.LocPaletteColor, p, (int)ShaderUniformDataType.Vec4, palette.Length);
        fixed (Vector4* p = _paletteEmission) Gl.SetUniform(s.LocPaletteEmission, p, (int)ShaderUniformDataType.Vec4, palette.Length);
        if (s.LocPaletteSeeThrough >= 0)
        {
            int mask = (int)seeThrough;
            Gl.SetUniform(s.LocPaletteSeeThrough, &mask, (int)ShaderUniformDataType.Int, 1);
        }
    }
}
