using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

using Camera = Engine.Rendering.Camera;
using Color = Raylib_cs.Color;
using Material = Engine.Rendering.Material;
using RlTexture = Raylib_cs.Texture2D;

/// <summary>
/// Opens the frame and draws every camera's view of the render world at Order -1000: sky, opaque meshes (runs of
/// the same mesh and of materials that differ at most in colour, drawn instanced with a colour per instance),
/// transparent meshes, then lines, trails, particles, sprites and 3D text. Cameras into render textures draw
/// first, then the rest by depth.
/// </summary>
public sealed unsafe partial class RaylibRenderer : RuntimeSystem
{
    struct Draw
    {
        public GpuCache.GpuMesh Mesh;
        /// <summary>What the ground shadow draws: the mesh or its coarser stand-in.</summary>
        public GpuCache.GpuMesh Shadow;
        public Material Material;
        public Matrix4x4 Model;
        public int Tint;
        public int MaterialHash;
        /// <summary>The material's look apart from its colour: draws of one mesh and look share a run.</summary>
        public int Look;
        public float Distance;
        public bool CastShadows;
        public int Layer;
        public MeshPart[]? Parts;
        public ulong PartMask;
        public Material[]? Palette;
        /// <summary>The palette's transparent slots this mesh uses: drawn in the blended pass, left out of the opaque one.</summary>
        public uint SeeThrough;
    }

    readonly RenderWorld _world;
    readonly Fonts _fonts;
    // Lighting variants by LitShader flags, built on first use; a variant that failed to build is not tried again.
    readonly LitShader?[] _shaders = new LitShader?[LitShader.Variants];
    readonly bool[] _failed = new bool[LitShader.Variants];
    SkyShader? _sky, _skyPanorama;
    GpuCache.GpuMesh? _skyCube;
    RlTexture _particleTexture;
    Shader? _particleShader;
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

    // The 2D and effects batch holds at most this many quads, so its vertex uploads (positions: 12 bytes a vertex)
    // stay under the 8 KB a threaded driver copies into its queue; a larger upload makes the game wait for the
    // driver to finish everything sent before it.
    const int BatchQuads = 160;
    RenderBatch* _batch;

    internal void Load()
    {
        _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(1, BatchQuads);
        Rlgl.SetRenderBatchActive(_batch);
        Variant(0);
        _sky = SkyShader.Load(panorama: false);
        _skyPanorama = SkyShader.Load(panorama: true);
        _skyCube = GpuCache.Get(PrimitiveMeshes.Sphere(1f, 48, 32));
        var img = R.GenImageGradientRadial(32, 32, 0f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        _particleTexture = R.LoadTextureFromImage(img);
        R.UnloadImage(img);
        R.SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
        _particleShader = ParticleShader.Load();
        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public override void Dispose()
    {
        foreach (var sh in _shaders) if (sh != null) R.UnloadShader(sh.Shader);
        if (_sky != null) R.UnloadShader(_sky.Shader);
        if (_skyPanorama != null) R.UnloadShader(_skyPanorama.Shader);
        if (_particleTexture.Id != 0) R.UnloadTexture(_particleTexture);
        if (_particleShader is { } particles) R.UnloadShader(particles);
        if (_postTarget.Id != 0) R.UnloadRenderTexture(_postTarget);
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
        if (_batch != null)
        {
            Rlgl.SetRenderBatchActive(null);
            Rlgl.UnloadRenderBatch(*_batch);
            NativeMemory.Free(_batch);
            _batch = null;
        }
        PostEffects.UnloadAll();
        foreach (var r in _world.Renderers)
            if (r is TextMesh { GpuHandle: TextCache tc }) R.UnloadTexture(tc.Texture);
    }

    bool _framePending;

    public override void OnRender()
    {
        // The last frame was handed to the driver at its end; showing it now waits only for what its rasteriser has
        // not yet filled while this frame was simulated.
        if (_framePending) Gl.SwapScreenBuffer();
        _framePending = false;
        Gl.BeginDrawing(R.GetScreenWidth(), R.GetScreenHeight());
        Gl.ClearBackground(new Color(0, 0, 0, 255));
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

    /// <summary>
    /// Ends the frame's drawing and hands its list to the render thread: the driver starts filling it once played,
    /// and it is shown when the next frame plays.
    /// </summary>
    internal void EndFrame()
    {
        GlFlush();
        _framePending = true;
        Gl.Submit();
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
        if (toTexture) Gl.BeginTextureMode(GpuCache.Target(cam.TargetTexture!));
        RenderView(cam, toTexture);
        if (toTexture) Gl.EndTextureMode();
    }

    // The camera draws into a screen-sized texture, which then reaches the screen through the post shader.
    void RenderThroughPost(Camera cam, PostEffect post, Shader shader)
    {
        int w = R.GetScreenWidth(), h = R.GetScreenHeight();
        if (_postTarget.Id == 0 || _postTarget.Texture.Width != w || _postTarget.Texture.Height != h)
        {
            ResizePostTarget(w, h);
        }
        Gl.BeginTextureMode(_postTarget);
        RenderView(cam, toTexture: true);
        Gl.EndTextureMode();
        var pr = cam.PixelRect;
        var src = new Rectangle(pr.X, h - pr.Y - pr.Height, pr.Width, -pr.Height);
        Gl.BeginShaderMode(shader);
        PostEffects.Apply(post.ShaderName, shader, post.Material);
        Gl.DrawTextureRec(_postTarget.Texture, src, new Vector2(pr.X, pr.Y), new Color(255, 255, 255, 255));
        Gl.EndShaderMode();
        DrawCalls++;
    }

    void ResizePostTarget(int w, int h) => Gl.Now(() =>
    {
        if (_postTarget.Id != 0) R.UnloadRenderTexture(_postTarget);
        _postTarget = R.LoadRenderTexture(w, h);
    });

    void RenderView(Camera cam, bool toTexture)
    {
        var size = cam.TargetSize;
        var pr = cam.PixelRect;
        int vx = (int)pr.X, vw = (int)pr.Width, vh = (int)pr.Height;
        int vy = (int)size.Y - (int)(pr.Y + pr.Height);
        if (vw <= 0 || vh <= 0) return;

        Gl.DrawRenderBatchActive();
        Gl.Viewport(vx, vy, vw, vh);
        Gl.EnableScissorTest();
        Gl.Scissor(vx, vy, vw, vh);
        Clear(cam);

        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix;
        _viewProjection = view * proj;
        Gl.MatrixMode(MatrixMode.Projection);
        Gl.PushMatrix();
        Gl.SetMatrixProjection(T(proj));
        Gl.MatrixMode(MatrixMode.ModelView);
        Gl.LoadIdentity();
        Gl.SetMatrixModelView(T(view));
        Gl.EnableDepthTest();
        Gl.EnableBackfaceCulling();
        // Our meshes wind clockwise seen from outside, and the picture is not mirrored: clockwise is the front.
        Gl.SetCullFace(CullFront);

        var eye = cam.Transform.Position;
        _viewOrthographic = cam.Orthographic;
        BeginViewUniforms(eye, cam.Transform.Forward, cam.Fog);

        Collect(cam, eye);
        // Opaque surfaces and the sky replace what is behind them: no blending, no reading the target back.
        Gl.DisableColorBlend();
        // The sky behind the opaque world, drawn after it: pinned to the far plane, it passes the depth test only
        // where nothing was drawn, so a software rasteriser shades just the sky that shows (a street view hides
        // most of it). Without the depth-function entry point it goes first, under everything, untested.
        bool sky = cam.ClearFlags == CameraClearFlags.Skybox;
        bool skyBehind = sky && DepthFunc != null;
        if (sky && !skyBehind) DrawSky(cam, eye, behind: false);
        DrawOpaque();
        if (skyBehind) DrawSky(cam, eye, behind: true);
        Gl.EnableColorBlend();
        if (_world.Quality.Shadows) DrawShadows(_opaque.AsSpan(0, _opaqueCount));
        DrawTransparent();
        DrawEffects(cam, eye);

        Gl.DrawRenderBatchActive();
        Gl.SetCullFace(CullBack);
        Gl.EnableBackfaceCulling();
        Gl.EnableDepthMask();
        Gl.MatrixMode(MatrixMode.Projection);
        Gl.PopMatrix();
        Gl.MatrixMode(MatrixMode.ModelView);
        Gl.LoadIdentity();
        Gl.DisableDepthTest();
        Gl.DisableScissorTest();
        if (!toTexture) Gl.Viewport(0, 0, R.GetRenderWidth(), R.GetRenderHeight());
    }

    void Clear(Camera cam)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Gl.ClearBackground(GpuCache.ToRl(cam.BackgroundColor));
                break;
            case CameraClearFlags.Skybox:
                Gl.ClearBackground(GpuCache.ToRl(_world.Environment.Skybox != null ? _world.Environment.FogColor : cam.BackgroundColor));
                break;
            case CameraClearFlags.Depth:
                // glClear honours the colour mask: clear depth only.
                Gl.ColorMask(false, false, false, false);
                Gl.ClearScreenBuffers();
                Gl.ColorMask(true, true, true, true);
                break;
        }
    }

    const int GlLessOrEqual = 0x0203, GlDepthFuncQuery = 0x0B74;
    static delegate* unmanaged<int, void> _glDepthFunc;
    static bool _glDepthFuncLooked;
    // The context's depth function, read back once (a read makes a threaded driver wait) and put back after the sky.
    static int _depthFunc;

    static delegate* unmanaged<int, void> DepthFunc
    {
        get
        {
            if (!_glDepthFuncLooked)
            {
                _glDepthFuncLooked = true;
                _glDepthFunc = (delegate* unmanaged<int, void>)GlExports.Function("glad_glDepthFunc");
                int func = 0;
                Gl.Now(() =>
                {
                    var getInt = (delegate* unmanaged<int, int*, void>)GlExports.Function("glad_glGetIntegerv");
                    int read = 0;
                    if (getInt != null) getInt(GlDepthFuncQuery, &read);
                    func = read;
                });
                _depthFunc = func;
                // Without knowing what to put back, the sky stays under the world.
                if (func == 0) _glDepthFunc = null;
            }
            return _glDepthFunc;
        }
    }

    void DrawSky(Camera cam, Vector3 eye, bool behind)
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
        uint texture = pano != null ? GpuCache.Get(pano).Id : _white.Id;
        // A sphere around the eye beyond the near plane; the shader pins it to the far plane and it writes no depth.
        // Behind the world it is tested against the cleared depth (equal to the far plane, hence less-or-equal);
        // under it, it is not tested and the world drawn next covers it.
        float scale = MathF.Max(cam.NearClipPlane * 4f, 1f);
        Gl.DisableDepthMask();
        Gl.DisableBackfaceCulling();
        bool swap = behind && _depthFunc != GlLessOrEqual;
        if (swap) Gl.DepthFunc(DepthFunc, GlLessOrEqual);
        if (!behind) Gl.DisableDepthTest();
        Gl.DrawSky(_skyCube, s, texture, T(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(eye)));
        if (swap) Gl.DepthFunc(DepthFunc, _depthFunc);
        Gl.EnableDepthTest();
        Gl.EnableBackfaceCulling();
        Gl.EnableDepthMask();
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

    void BeginViewUniforms(Vector3 eye, Vector3 forward, bool fog)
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
        _fogFlags = LitShader.FogFlags(env.FogMode, env.Fog && fog);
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
        Gl.SetShaderValue(s.Shader, s.LocFogParams, &fp, ShaderUniformDataType.Vec4);
        SetVec3(s.Shader, s.LocCameraPos, _viewEye);
        SetVec3(s.Shader, s.LocCameraForward, _viewForward);
    }

    static bool Textured(Material m) => m.MainTexture != null || m.EmissionMap != null;

    LitShader? Variant(int flags)
    {
        var s = _shaders[flags];
        if (s == null && !_failed[flags])
        {
            s = _shaders[flags] = LoadVariant(flags);
            _failed[flags] = s == null;
        }
        if (s != null && s.ViewStamp != _viewStamp) SetViewUniforms(s);
        return s;
    }

    // Apart, so that only a build makes the closure.
    static LitShader? LoadVariant(int flags)
    {
        LitShader? built = null;
        Gl.Now(() => built = LitShader.Load(flags));
        return built;
    }

    /// <summary>The shader for a material in this view's fog, or null where no instanced variant builds.</summary>
    LitShader? Shader(bool instanced, Material m, bool vertexAlpha = false, bool worldSpace = false, bool palette = false, bool cut = false)
    {
        int flags = _fogFlags | (Textured(m) ? LitShader.Textured : 0) | (vertexAlpha ? LitShader.VertexAlpha : 0);
        if (instanced) return Variant(flags | LitShader.Instanced);
        if (palette) return Variant(flags | LitShader.Palette | (cut ? LitShader.PaletteCut : 0) | (worldSpace ? LitShader.WorldSpace : 0));
        if (worldSpace) return Variant(flags | LitShader.WorldSpace);
        // A plain variant that does not build falls back to the simplest one that does.
        return Variant(flags) ?? Variant(flags & ~LitShader.VertexAlpha) ?? Variant(_fogFlags) ?? Variant(0);
    }

    static void SetColor(Shader s, int loc, Engine.Color c)
    {
        var v = new Vector4(c.R, c.G, c.B, c.A);
        Gl.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4);
    }

    static void SetVec3(Shader s, int loc, Vector3 v) => Gl.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);
    static void SetFloat(Shader s, int loc, float v) => Gl.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);
    static void SetInt(Shader s, int loc, int v) => Gl.SetShaderValue(s, loc, &v, ShaderUniformDataType.Int);
}
