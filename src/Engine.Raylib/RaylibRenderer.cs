using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

using Camera = Engine.Rendering.Camera;
using Color = Raylib_cs.Color;
using Material = Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

/// <summary>
/// Opens the frame and draws every camera's view of the render world at Order -1000: sky, opaque meshes (runs of
/// the same mesh and material drawn instanced), transparent meshes, then lines, trails, particles, sprites and 3D
/// text. Cameras into render textures draw first, then the rest by depth.
/// </summary>
public sealed unsafe class RaylibRenderer : RuntimeSystem
{
    struct Draw
    {
        public GpuCache.GpuMesh Mesh;
        public Material Material;
        public Matrix4x4 Model;
        public int Tint;
        public int MaterialHash;
        public float Distance;
        public bool CastShadows;
        public int Layer;
        public MeshPart[]? Parts;
        public ulong PartMask;
        public Material[]? Palette;
    }

    readonly RenderWorld _world;
    readonly Fonts _fonts;
    // Lighting variants by LitShader flags, built on first use; a variant that failed to build is not tried again.
    readonly LitShader?[] _shaders = new LitShader?[LitShader.Variants];
    readonly bool[] _failed = new bool[LitShader.Variants];
    SkyShader? _sky, _skyPanorama;
    GpuCache.GpuMesh? _skyCube;
    RlTexture _particleTexture;
    RlTexture _white;
    readonly Material _defaultMaterial = new("Default");

    Draw[] _opaque = new Draw[1024];
    Draw[] _transparent = new Draw[64];
    int _opaqueCount, _transparentCount;
    readonly List<Renderer> _effects = new();
    readonly List<Camera> _cameras = new();
    Matrix4x4[] _instances = new Matrix4x4[256];

    static readonly Comparison<Draw> ByBatch = CompareBatch;
    static readonly Comparison<Draw> BackToFront = (a, b) => b.Distance.CompareTo(a.Distance);
    static readonly Comparison<Camera> CameraOrder = (a, b) =>
    {
        int ta = a.TargetTexture != null ? 0 : 1, tb = b.TargetTexture != null ? 0 : 1;
        return ta != tb ? ta.CompareTo(tb) : a.Depth.CompareTo(b.Depth);
    };

    /// <summary>Draw calls of the last frame (instanced runs count once).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Runs of at least this many equal mesh draws become one instanced draw.</summary>
    public int InstancingThreshold = 3;

    public override int Order => -1000;

    internal RaylibRenderer(RenderWorld world, Fonts fonts)
    {
        _world = world;
        _fonts = fonts;
    }

    internal void Load()
    {
        Variant(0);
        _sky = SkyShader.Load(panorama: false);
        _skyPanorama = SkyShader.Load(panorama: true);
        _skyCube = GpuCache.Get(PrimitiveMeshes.Sphere(1f, 48, 32));
        var img = R.GenImageGradientRadial(32, 32, 0f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        _particleTexture = R.LoadTextureFromImage(img);
        R.UnloadImage(img);
        R.SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public override void Dispose()
    {
        foreach (var sh in _shaders) if (sh != null) R.UnloadShader(sh.Shader);
        if (_sky != null) R.UnloadShader(_sky.Shader);
        if (_skyPanorama != null) R.UnloadShader(_skyPanorama.Shader);
        if (_particleTexture.Id != 0) R.UnloadTexture(_particleTexture);
        if (_postTarget.Id != 0) R.UnloadRenderTexture(_postTarget);
        PostEffects.UnloadAll();
        foreach (var r in _world.Renderers)
            if (r is TextMesh { GpuHandle: TextCache tc }) R.UnloadTexture(tc.Texture);
    }

    public override void OnRender()
    {
        R.BeginDrawing();
        R.ClearBackground(new Color(0, 0, 0, 255));
        DrawCalls = 0;
        if (_shaders[0] == null) return;
        SortCameras();
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (!cam.IsAlive() || !cam.IsActiveAndEnabled) continue;
            RenderCamera(cam);
        }
    }

    // Few cameras: sorted every frame, as a target texture may be set or cleared at any time.
    void SortCameras()
    {
        _cameras.Clear();
        _cameras.AddRange(_world.Cameras);
        _cameras.Sort(CameraOrder);
    }

    const int CullFront = 0, CullBack = 1;

    static Matrix4x4 T(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    RenderTexture2D _postTarget;

    void RenderCamera(Camera cam)
    {
        var post = cam.TargetTexture == null ? cam.GetComponent<PostEffect>() : null;
        if (post != null && post.Enabled && PostEffects.TryGet(post.ShaderName, out var postShader))
        {
            RenderThroughPost(cam, post, postShader);
            return;
        }
        bool toTexture = cam.TargetTexture != null;
        if (toTexture) R.BeginTextureMode(GpuCache.Target(cam.TargetTexture!));
        RenderView(cam, toTexture);
        if (toTexture) R.EndTextureMode();
    }

    // The camera draws into a screen-sized texture, which then reaches the screen through the post shader.
    void RenderThroughPost(Camera cam, PostEffect post, Shader shader)
    {
        int w = R.GetScreenWidth(), h = R.GetScreenHeight();
        if (_postTarget.Id == 0 || _postTarget.Texture.Width != w || _postTarget.Texture.Height != h)
        {
            if (_postTarget.Id != 0) R.UnloadRenderTexture(_postTarget);
            _postTarget = R.LoadRenderTexture(w, h);
        }
        R.BeginTextureMode(_postTarget);
        RenderView(cam, toTexture: true);
        R.EndTextureMode();
        var pr = cam.PixelRect;
        var src = new Rectangle(pr.X, h - pr.Y - pr.Height, pr.Width, -pr.Height);
        R.BeginShaderMode(shader);
        PostEffects.Apply(post.ShaderName, shader, post.Material);
        R.DrawTextureRec(_postTarget.Texture, src, new Vector2(pr.X, pr.Y), new Color(255, 255, 255, 255));
        R.EndShaderMode();
        DrawCalls++;
    }

    void RenderView(Camera cam, bool toTexture)
    {
        var size = cam.TargetSize;
        var pr = cam.PixelRect;
        int vx = (int)pr.X, vw = (int)pr.Width, vh = (int)pr.Height;
        int vy = (int)size.Y - (int)(pr.Y + pr.Height);
        if (vw <= 0 || vh <= 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        Clear(cam);

        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix;
        _viewProjection = view * proj;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(T(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(T(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Our meshes wind clockwise seen from outside, and the picture is not mirrored: clockwise is the front.
        Rlgl.SetCullFace(CullFront);

        var eye = cam.Transform.Position;
        _viewOrthographic = cam.Orthographic;
        BeginViewUniforms(eye, cam.Transform.Forward);

        Collect(cam, eye);
        // Opaque surfaces and the sky replace what is behind them: no blending, no reading the target back.
        Rlgl.DisableColorBlend();
        // The sky first, under everything: a software rasteriser pays for a sky pixel hidden behind the world as
        // much as for a shown one, and drawn first it is filled while the world is still being sent.
        if (cam.ClearFlags == CameraClearFlags.Skybox) DrawSky(cam, eye);
        DrawOpaque();
        Rlgl.EnableColorBlend();
        if (_world.Quality.Shadows) DrawShadows(_opaque.AsSpan(0, _opaqueCount), _runs.AsSpan(0, _runCount));
        DrawTransparent();
        DrawEffects(cam, eye);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        if (!toTexture) Rlgl.Viewport(0, 0, R.GetRenderWidth(), R.GetRenderHeight());
    }

    void Clear(Camera cam)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                R.ClearBackground(GpuCache.ToRl(cam.BackgroundColor));
                break;
            case CameraClearFlags.Skybox:
                R.ClearBackground(GpuCache.ToRl(_world.Environment.Skybox != null ? _world.Environment.FogColor : cam.BackgroundColor));
                break;
            case CameraClearFlags.Depth:
                // glClear honours the colour mask: clear depth only.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    void DrawSky(Camera cam, Vector3 eye)
    {
        var m = _world.Environment.Skybox;
        var pano = m?.MainTexture;
        var s = pano != null ? _skyPanorama : _sky;
        if (m == null || s == null || _skyCube == null) return;
        SetColor(s.Shader, s.LocSky, m.GetColor("_SkyColor"));
        SetColor(s.Shader, s.LocHorizon, m.GetColor("_HorizonColor"));
        SetColor(s.Shader, s.LocGround, m.GetColor("_GroundColor"));
        SetColor(s.Shader, s.LocTint, m.HasProperty("_Tint") ? m.GetColor("_Tint") : Engine.Color.White);
        SetFloat(s.Shader, s.LocExposure, m.HasProperty("_Exposure") ? m.GetFloat("_Exposure") : 1f);
        SetFloat(s.Shader, s.LocRotation, m.GetFloat("_Rotation"));
        s.Material.Maps[0].Texture = pano != null ? GpuCache.Get(pano) : _white;
        // A sphere around the eye beyond the near plane; the shader pins it to the far plane, and it neither reads
        // nor writes depth, so the world drawn next covers it.
        float scale = MathF.Max(cam.NearClipPlane * 4f, 1f);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        R.DrawMesh(_skyCube.Mesh, s.Material, T(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(eye)));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    int _sunMask = -1;
    // What every lighting variant reads in one view; each variant takes it on its first draw of the view.
    int _viewStamp;
    int _fogFlags;
    Vector3 _viewEye, _viewForward, _sunDir, _sunColor, _ambient;
    bool _viewOrthographic;
    Vector4 _fogParams;
    Engine.Color _fogColor;

    void BeginViewUniforms(Vector3 eye, Vector3 forward)
    {
        _viewStamp++;
        var env = _world.Environment;
        var sun = env.ResolveSun(_world.Lights);
        _sunMask = sun?.CullingMask ?? -1;
        _sunDir = sun != null ? sun.Transform.Forward : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var sc = sun != null ? sun.Color * sun.Intensity : Engine.Color.Black;
        _sunColor = new Vector3(sc.R, sc.G, sc.B);
        _ambient = new Vector3(env.AmbientLight.R, env.AmbientLight.G, env.AmbientLight.B);
        _fogColor = env.FogColor;
        _fogFlags = LitShader.FogFlags(env.FogMode, env.Fog);
        float range = MathF.Max(env.FogEndDistance - env.FogStartDistance, 1e-4f);
        _fogParams = new Vector4(0f, -1f / range, env.FogEndDistance / range, env.FogDensity);
        _viewEye = eye;
        _viewForward = forward;
    }

    void SetViewUniforms(LitShader s)
    {
        s.ViewStamp = _viewStamp;
        SetVec3(s.Shader, s.LocSunDir, _sunDir);
        SetVec3(s.Shader, s.LocSunColor, _sunColor);
        SetVec3(s.Shader, s.LocAmbient, _ambient);
        SetColor(s.Shader, s.LocFogColor, _fogColor);
        var fp = _fogParams;
        R.SetShaderValue(s.Shader, s.LocFogParams, &fp, ShaderUniformDataType.Vec4);
        SetVec3(s.Shader, s.LocCameraPos, _viewEye);
        SetVec3(s.Shader, s.LocCameraForward, _viewForward);
    }

    static bool Textured(Material m) => m.MainTexture != null || m.EmissionMap != null;

    LitShader? Variant(int flags)
    {
        var s = _shaders[flags];
        if (s == null && !_failed[flags])
        {
            s = _shaders[flags] = LitShader.Load(flags);
            _failed[flags] = s == null;
        }
        if (s != null && s.ViewStamp != _viewStamp) SetViewUniforms(s);
        return s;
    }

    /// <summary>The shader for a material in this view's fog, or null where no instanced variant builds.</summary>
    LitShader? Shader(bool instanced, Material m, bool vertexAlpha = false, bool worldSpace = false, bool palette = false)
    {
        int flags = _fogFlags | (Textured(m) ? LitShader.Textured : 0) | (vertexAlpha ? LitShader.VertexAlpha : 0);
        if (instanced) return Variant(flags | LitShader.Instanced);
        if (palette) return Variant(flags | LitShader.Palette | (worldSpace ? LitShader.WorldSpace : 0));
        if (worldSpace) return Variant(flags | LitShader.WorldSpace);
        // A plain variant that does not build falls back to the simplest one that does.
        return Variant(flags) ?? Variant(flags & ~LitShader.VertexAlpha) ?? Variant(_fogFlags) ?? Variant(0);
    }

    // Collection and culling

    void Collect(Camera cam, Vector3 eye)
    {
        _opaqueCount = 0;
        _transparentCount = 0;
        _effects.Clear();
        var frustum = cam.GetFrustum();
        float distanceScale = _world.Quality.DrawDistanceScale;
        var list = _world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Visible) continue;
            int layer = r.GameObject.Layer;
            if (!Culling.LayerVisible(layer, cam.CullingMask)) continue;
            if (r is MeshRenderer mr)
            {
                var mesh = mr.Filter?.SharedMesh;
                if (mesh == null) continue;
                var model = r.Transform.LocalToWorldMatrix;
                var bounds = Culling.TransformBounds(mesh.Bounds, model);
                if (!cam.ShouldDraw(frustum, bounds, layer, distanceScale)) continue;
                var gpu = GpuCache.Get(mesh);
                if (gpu == null) continue;
                var mat = r.SharedMaterial ?? _defaultMaterial;
                var d = new Draw
                {
                    Mesh = gpu,
                    Material = mat,
                    Model = model,
                    Tint = r.LightmapIndex,
                    MaterialHash = RuntimeHelpers.GetHashCode(mat),
                    Layer = layer,
                    Palette = mr.Palette is { Length: > 0 and <= LitShader.PaletteSlots } palette ? palette : null,
                    Distance = Vector3.DistanceSquared(bounds.Center, eye),
                    // Casters stand on or above the shadow ground and rise over it (the ground itself casts nothing).
                    CastShadows = r.CastShadows && bounds.Min.Y > _world.Environment.ShadowPlaneHeight - 0.05f
                        && bounds.Max.Y > _world.Environment.ShadowPlaneHeight + 0.05f,
                };
                if (mesh.Parts is { Length: > 0 and <= 64 } parts)
                {
                    d.Parts = parts;
                    d.PartMask = parts.Length == 1 ? 1UL : VisibleParts(cam, frustum, parts, model, layer, distanceScale);
                    if (d.PartMask == 0) continue;
                }
                if (mat.Transparent) Add(ref _transparent, ref _transparentCount, d);
                else Add(ref _opaque, ref _opaqueCount, d);
                continue;
            }
            if (!cam.ShouldDraw(frustum, r.Bounds, layer, distanceScale)) continue;
            _effects.Add(r);
        }
    }

    // Each part of a merged mesh is culled as its own mesh would be.
    static ulong VisibleParts(Camera cam, in Frustum frustum, MeshPart[] parts, in Matrix4x4 model, int layer, float distanceScale)
    {
        ulong mask = 0;
        for (int p = 0; p < parts.Length; p++)
            if (cam.ShouldDraw(frustum, Culling.TransformBounds(parts[p].Bounds, model), layer, distanceScale)) mask |= 1UL << p;
        return mask;
    }

    static void Add(ref Draw[] array, ref int count, in Draw d)
    {
        if (count == array.Length) Array.Resize(ref array, array.Length * 2);
        array[count++] = d;
    }

    static int CompareBatch(Draw a, Draw b)
    {
        int c = a.MaterialHash.CompareTo(b.MaterialHash);
        if (c != 0) return c;
        c = a.Mesh.Id.CompareTo(b.Mesh.Id);
        if (c != 0) return c;
        c = a.Tint.CompareTo(b.Tint);
        return c != 0 ? c : a.Layer.CompareTo(b.Layer);
    }

    // Meshes

    struct Run
    {
        public int Start, Length;
        public float Distance;
    }

    Run[] _runs = new Run[256];
    int _runCount;
    static readonly Comparison<Run> RunsFrontToBack = (a, b) => a.Distance.CompareTo(b.Distance);

    // Equal mesh and material form a run (one instanced draw); runs go front to back so hidden pixels skip shading.
    void DrawOpaque()
    {
        var span = _opaque.AsSpan(0, _opaqueCount);
        span.Sort(ByBatch);
        int runs = 0, i = 0;
        _runCount = 0;
        while (i < span.Length)
        {
            int j = i + 1;
            float nearest = span[i].Distance;
            while (j < span.Length && span[j].Mesh == span[i].Mesh && span[j].Material == span[i].Material && span[j].Tint == span[i].Tint && span[j].Layer == span[i].Layer)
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
        _runCount = runs;
    }

    // Shadows of moving things: each caster flattened onto the ground along the sun, dark and see-through. Back
    // faces of the flattened mesh are culled, so a convex part darkens the ground once.
    void DrawShadows(ReadOnlySpan<Draw> draws, ReadOnlySpan<Run> runs)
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
        ApplyShadowMaterial(s, env.ShadowColor);
        Rlgl.DisableDepthMask();
        foreach (var run in runs)
        {
            int n = 0;
            for (int k = run.Start; k < run.Start + run.Length; k++)
            {
                ref readonly var d = ref draws[k];
                if (!d.CastShadows || d.Distance > maxSq || !Culling.LayerVisible(d.Layer, _sunMask)) continue;
                if (_instances.Length <= n) Array.Resize(ref _instances, _instances.Length * 2);
                _instances[n++] = T(d.Model * flatten);
            }
            if (n == 0) continue;
            fixed (Matrix4x4* p = _instances) R.DrawMeshInstanced(draws[run.Start].Mesh.Mesh, s.Material, p, n);
            DrawCalls++;
        }
        Rlgl.EnableDepthMask();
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
            for (int k = 0; k < run.Length; k++) _instances[k] = T(run[k].Model);
            fixed (Matrix4x4* p = _instances) R.DrawMeshInstanced(first.Mesh.Mesh, s.Material, p, run.Length);
            DrawCalls++;
            return;
        }
        bool world = true;
        for (int k = 0; k < run.Length && world; k++) world = run[k].Model.IsIdentity;
        var palette = first.Palette;
        for (int k = 1; k < run.Length && palette != null; k++) if (run[k].Palette != palette) palette = null;
        var plain = (palette != null ? Shader(instanced: false, first.Material, worldSpace: world, palette: true) : null)
            ?? (world ? Shader(instanced: false, first.Material, worldSpace: true) : null) ?? Shader(instanced: false, first.Material)!;
        ApplyMaterial(plain, first.Material, first.Tint);
        if (palette != null && plain.LocPaletteColor >= 0) ApplyPalette(plain, palette);
        SetFloat(plain.Shader, plain.LocSunScale, sunScale);
        BindLit(plain);
        for (int k = 0; k < run.Length; k++) DrawBound(plain, run[k].Mesh.Mesh, run[k].Model, run[k].Parts, run[k].PartMask);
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
            if (NativeLibrary.TryLoad("raylib", typeof(R).Assembly, null, out var lib)
                && NativeLibrary.TryGetExport(lib, "glad_glFlush", out var slot))
                _glFlush = *(delegate* unmanaged<void>*)slot;
        }
        if (_glFlush != null) _glFlush();
    }

    // Raylib's DrawMesh binds the program, its textures and the mesh, then unbinds them all, for every draw; a run
    // of one material binds them once and sets only the matrices per mesh, and the program stays bound from run to
    // run (switching programs is what costs on a software driver) until the pass unbinds it.
    void BindLit(LitShader s)
    {
        var locs = s.Shader.Locs;
        Rlgl.EnableShader(s.Shader.Id);
        var c = s.Material.Maps[0].Color;
        var diffuse = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        for (int i = 0; i < 2; i++)
        {
            int loc = locs[(int)ShaderLocationIndex.MapAlbedo + i];
            if (loc == -1) continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.EnableTexture(s.Material.Maps[i].Texture.Id);
            int slot = i;
            Rlgl.SetUniform(loc, &slot, (int)ShaderUniformDataType.Int, 1);
        }
    }

    void DrawBound(LitShader s, in Raylib_cs.Mesh mesh, in Matrix4x4 model, MeshPart[]? parts = null, ulong partMask = 0)
    {
        var locs = s.Shader.Locs;
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], T(model * _viewProjection));
        int locModel = locs[(int)ShaderLocationIndex.MatrixModel], locNormal = locs[(int)ShaderLocationIndex.MatrixNormal];
        if (locModel != -1) Rlgl.SetUniformMatrix(locModel, T(model));
        // The transposed inverse, given to raylib's column-vector layout.
        if (locNormal != -1) Rlgl.SetUniformMatrix(locNormal, Matrix4x4.Invert(model, out var inverse) ? inverse : Matrix4x4.Identity);
        if (Rlgl.EnableVertexArray(mesh.VaoId))
        {
            if (mesh.Indices == null) Rlgl.DrawVertexArray(0, mesh.VertexCount);
            else if (parts == null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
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
            if (NativeLibrary.TryLoad("raylib", typeof(R).Assembly, null, out var lib)
                && NativeLibrary.TryGetExport(lib, "glad_glMultiDrawElements", out var slot))
                _glMultiDrawElements = *(delegate* unmanaged<int, int*, int, nint*, int, void>*)slot;
        }
        if (_glMultiDrawElements == null || n == 1)
        {
            for (int i = 0; i < n; i++) Rlgl.DrawVertexArrayElements(_ranges[i].Start * 3, _ranges[i].Count * 3, null);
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
            _glMultiDrawElements(GlTriangles, counts, GlUnsignedShort, offsets, n);
    }

    static int Whole(MeshPart part, Span<TriangleRange> ranges)
    {
        if (part.Count <= 0) return 0;
        ranges[0] = new TriangleRange(part.Start, part.Count);
        return 1;
    }

    static void UnbindLit()
    {
        Rlgl.DisableVertexArray();
        for (int i = 1; i >= 0; i--)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
    }

    void DrawTransparent()
    {
        if (_transparentCount == 0) return;
        var span = _transparent.AsSpan(0, _transparentCount);
        span.Sort(BackToFront);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < span.Length; i++)
        {
            var sh = Shader(instanced: false, span[i].Material, vertexAlpha: true)!;
            ApplyMaterial(sh, span[i].Material, span[i].Tint);
            SetFloat(sh.Shader, sh.LocSunScale, SunScale(span[i].Layer));
            BindLit(sh);
            DrawBound(sh, span[i].Mesh.Mesh, span[i].Model, span[i].Parts, span[i].PartMask);
        }
        UnbindLit();
        Rlgl.EnableDepthMask();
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
        R.SetShaderValue(s.Shader, s.LocUv, &uv, ShaderUniformDataType.Vec4);
        SetInt(s.Shader, s.LocUnlit, m.Unlit ? 1 : 0);
    }

    readonly Vector4[] _paletteColors = new Vector4[LitShader.PaletteSlots];
    readonly Vector4[] _paletteEmission = new Vector4[LitShader.PaletteSlots];

    // The palette materials' colours as they are now; the diffuse colour goes through the same 8 bits as a
    // material's own.
    void ApplyPalette(LitShader s, Material[] palette)
    {
        for (int i = 0; i < palette.Length; i++)
        {
            var c = GpuCache.ToRl(palette[i].Color);
            _paletteColors[i] = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            var e = palette[i].EmissionColor;
            _paletteEmission[i] = new Vector4(e.R, e.G, e.B, e.A);
        }
        fixed (Vector4* p = _paletteColors) R.SetShaderValueV(s.Shader, s.LocPaletteColor, p, ShaderUniformDataType.Vec4, palette.Length);
        fixed (Vector4* p = _paletteEmission) R.SetShaderValueV(s.Shader, s.LocPaletteEmission, p, ShaderUniformDataType.Vec4, palette.Length);
    }

    static void SetColor(Shader s, int loc, Engine.Color c)
    {
        var v = new Vector4(c.R, c.G, c.B, c.A);
        R.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4);
    }

    static void SetVec3(Shader s, int loc, Vector3 v) => R.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);
    static void SetFloat(Shader s, int loc, float v) => R.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);
    static void SetInt(Shader s, int loc, int v) => R.SetShaderValue(s, loc, &v, ShaderUniformDataType.Int);

    // Lines, trails, particles, sprites, text: camera-facing geometry through the immediate batch.

    void DrawEffects(Camera cam, Vector3 eye)
    {
        if (_effects.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var camRight = cam.Transform.Right;
        var camUp = cam.Transform.Up;
        for (int i = 0; i < _effects.Count; i++)
        {
            switch (_effects[i])
            {
                case LineRenderer line: DrawLine(line, eye); break;
                case TrailRenderer trail: DrawTrail(trail, eye); break;
                case ParticleSystem ps: DrawParticles(ps, camRight, camUp); break;
                case SpriteRenderer sprite: DrawSprite(sprite, camRight, camUp); break;
                case TextMesh text: DrawText(text, camRight, camUp); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static Engine.Color Tinted(Renderer r, Engine.Color c)
    {
        var m = r.SharedMaterial;
        return m != null ? c * m.Color : c;
    }

    void DrawLine(LineRenderer line, Vector3 eye)
    {
        int n = line.PositionCount;
        if (n < 2) return;
        int segments = line.Loop ? n : n - 1;
        Rlgl.CheckRenderBatchLimit(segments * 6);
        Rlgl.Begin(DrawMode.Triangles);
        for (int s = 0; s < segments; s++)
        {
            int a = s, b = (s + 1) % n;
            float ta = (float)a / (n - 1), tb = line.Loop && b == 0 ? 1f : (float)b / (n - 1);
            Ribbon(line.GetWorldPosition(a), line.GetWorldPosition(b), line.WidthAt(ta), line.WidthAt(tb),
                Tinted(line, line.ColorAt(ta)), Tinted(line, line.ColorAt(tb)), eye);
        }
        Rlgl.End();
    }

    void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        var pts = trail.Points;
        if (pts.Count == 0 || trail.Time <= 0f) return;
        var head = trail.Transform.Position;
        Rlgl.CheckRenderBatchLimit(pts.Count * 6 + 6);
        Rlgl.Begin(DrawMode.Triangles);
        float now = trail.Now;
        // Newest first: from the object back to the oldest point; t is the age fraction.
        var prev = head;
        float tPrev = 0f;
        for (int i = pts.Count - 1; i >= 0; i--)
        {
            var p = pts[i];
            float t = Mathf.Clamp01((now - p.Time) / trail.Time);
            if (Vector3.DistanceSquared(prev, p.Position) > 1e-8f)
                Ribbon(prev, p.Position, trail.WidthAt(tPrev), trail.WidthAt(t), Tinted(trail, trail.ColorAt(tPrev)), Tinted(trail, trail.ColorAt(t)), eye);
            prev = p.Position;
            tPrev = t;
        }
        Rlgl.End();
    }

    static void Ribbon(Vector3 a, Vector3 b, float wa, float wb, Engine.Color ca, Engine.Color cb, Vector3 eye)
    {
        var dir = b - a;
        var side = Vector3.Cross(dir, eye - (a + b) * 0.5f);
        float len = side.Length();
        if (len < 1e-6f) return;
        side /= len;
        var a0 = a - side * (wa * 0.5f);
        var a1 = a + side * (wa * 0.5f);
        var b0 = b - side * (wb * 0.5f);
        var b1 = b + side * (wb * 0.5f);
        var c0 = GpuCache.ToRl(ca);
        var c1 = GpuCache.ToRl(cb);
        V(a0, c0); V(a1, c0); V(b1, c1);
        V(a0, c0); V(b1, c1); V(b0, c1);
    }

    static void V(Vector3 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static void VT(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        var particles = ps.Particles;
        if (particles.Length == 0) return;
        Rlgl.CheckRenderBatchLimit(particles.Length * 4);
        Rlgl.SetTexture(_particleTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var pos = ps.WorldPosition(p);
            float h = ps.SizeOf(p) * 0.5f;
            var c = GpuCache.ToRl(Tinted(ps, ps.ColorOf(p)));
            var r = right * h;
            var u = up * h;
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Quad(pos, r, u, 0, 0, 1, 1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Corners of a quad around its centre: left bottom, right bottom, right top, left top.
    static void Quad(Vector3 centre, Vector3 r, Vector3 u, float u0, float v0, float u1, float v1)
    {
        VT(centre - r - u, u0, v1);
        VT(centre + r - u, u1, v1);
        VT(centre + r + u, u1, v0);
        VT(centre - r + u, u0, v0);
    }

    void DrawSprite(SpriteRenderer sr, Vector3 camRight, Vector3 camUp)
    {
        var sprite = sr.Sprite;
        if (sprite == null) return;
        var tex = GpuCache.Get(sprite.Texture);
        var t = sr.Transform;
        var scale = t.LossyScale;
        Vector3 right = sr.Billboard ? camRight : t.Right, up = sr.Billboard ? camUp : t.Up;
        var size = sprite.Size;
        float w = size.X * MathF.Abs(scale.X), h = size.Y * MathF.Abs(scale.Y);
        var centre = t.Position + right * (w * (0.5f - sprite.Pivot.X)) + up * (h * (0.5f - sprite.Pivot.Y));
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        float u0 = sprite.Rect.X / tw, u1 = (sprite.Rect.X + sprite.Rect.Width) / tw;
        float v0 = sprite.Rect.Y / th, v1 = (sprite.Rect.Y + sprite.Rect.Height) / th;
        if (sr.FlipX) (u0, u1) = (u1, u0);
        if (sr.FlipY) (v0, v1) = (v1, v0);
        var c = GpuCache.ToRl(Tinted(sr, sr.Color));
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Quad(centre, right * (w * 0.5f), up * (h * 0.5f), u0, v0, u1, v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    sealed class TextCache
    {
        public RlTexture Texture;
        public int Version = -1;
        public int FontSize;
        public bool Bold;
    }

    void DrawText(TextMesh tm, Vector3 camRight, Vector3 camUp)
    {
        if (tm.Text.Length == 0) return;
        var cache = tm.GpuHandle as TextCache;
        if (cache == null) tm.GpuHandle = cache = new TextCache();
        if (cache.Version != tm.Version || cache.FontSize != tm.FontSize || cache.Bold != tm.Bold)
        {
            if (cache.Texture.Id != 0) R.UnloadTexture(cache.Texture);
            var font = _fonts.Pick(tm.FontSize, tm.Bold);
            var img = R.ImageTextEx(font, tm.Text, tm.FontSize, tm.FontSize * 0.02f, new Color(255, 255, 255, 255));
            cache.Texture = R.LoadTextureFromImage(img);
            R.UnloadImage(img);
            R.SetTextureFilter(cache.Texture, TextureFilter.Bilinear);
            cache.Version = tm.Version;
            cache.FontSize = tm.FontSize;
            cache.Bold = tm.Bold;
        }
        var t = tm.Transform;
        var scale = t.LossyScale;
        Vector3 right = tm.Billboard ? camRight : t.Right, up = tm.Billboard ? camUp : t.Up;
        float h = tm.LineHeight * cache.Texture.Height / MathF.Max(1, tm.FontSize) * MathF.Abs(scale.Y);
        float w = h * cache.Texture.Width / MathF.Max(1, cache.Texture.Height) * MathF.Abs(scale.X) / MathF.Max(1e-6f, MathF.Abs(scale.Y));
        var pivot = tm.Pivot;
        var centre = t.Position + right * (w * (0.5f - pivot.X)) + up * (h * (0.5f - pivot.Y));
        var c = GpuCache.ToRl(Tinted(tm, tm.Color));
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(cache.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Quad(centre, right * (w * 0.5f), up * (h * 0.5f), 0, 0, 1, 1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}

/// <summary>Writes asked-for screenshots and presents the frame at Order 1000.</summary>
public sealed class RaylibPresenter : RuntimeSystem
{
    readonly RenderWorld _world;
    readonly RaylibPainter _painter;

    internal RaylibPresenter(RenderWorld world, RaylibPainter painter)
    {
        _world = world;
        _painter = painter;
    }

    public override int Order => 1000;

    public override void OnRender()
    {
        _painter.ResetFrame();
        var shots = _world.Display.Screenshots;
        // The 2D batch is still pending: draw it before reading the pixels back.
        if (shots.Count > 0) Rlgl.DrawRenderBatchActive();
        while (shots.Count > 0) Screenshots.Write(shots.Dequeue());
        R.EndDrawing();
    }
}
