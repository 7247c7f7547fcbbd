using System.Numerics;

namespace Engine.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view into the world. Coordinates: screen points are pixels with the origin at the top left (as the input and the
/// painter use), z the distance in metres in front of the camera; viewport points run 0..1 with the origin at the
/// bottom left; <see cref="Rect"/> is a viewport rectangle. The camera looks along its transform's forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public float FieldOfView = 60f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    public bool Orthographic;
    /// <summary>Half the view height in metres when orthographic.</summary>
    public float OrthographicSize = 5f;
    public int CullingMask = -1;
    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Normalized viewport rectangle (origin bottom left).</summary>
    public Rect Rect = new(0, 0, 1, 1);
    public RenderTexture? TargetTexture;
    /// <summary>False draws without the scene's fog (a map camera looking down from far above).</summary>
    public bool Fog = true;
    /// <summary>Per-layer far distances (0 = the far clip); objects on a layer farther than its distance are not drawn.</summary>
    public float[] LayerCullDistances = new float[32];
    /// <summary>Width / height; 0 follows the pixel rectangle.</summary>
    public float AspectOverride;

    /// <summary>Cameras draw in ascending depth; later ones draw over earlier ones.</summary>
    public float Depth;

    protected override void OnEnable() => RenderWorld.Require().Cameras.Add(this);
    protected override void OnDisable() => RenderWorld.Current?.Cameras.Remove(this);

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            if (RenderWorld.Current is not { } w) return null;
            foreach (var c in w.Cameras)
                if (c.Enabled && c.GameObject.Tag == MainCameraTag) return c;
            return null;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Current?.Cameras ?? (IReadOnlyList<Camera>)Array.Empty<Camera>();

    // Sizes

    /// <summary>Size of what the camera draws into: its target texture, else the screen.</summary>
    public Vector2 TargetSize
    {
        get
        {
            if (TargetTexture != null) return new Vector2(TargetTexture.Width, TargetTexture.Height);
            var d = RenderWorld.Current?.Display;
            return d != null ? new Vector2(d.Width, d.Height) : new Vector2(1280, 720);
        }
    }

    /// <summary>The viewport in target pixels, origin top left.</summary>
    public Rect PixelRect
    {
        get
        {
            var size = TargetSize;
            float x0 = Mathf.Clamp01(Rect.X), y0 = Mathf.Clamp01(Rect.Y);
            float x1 = Mathf.Clamp01(Rect.X + Rect.Width), y1 = Mathf.Clamp01(Rect.Y + Rect.Height);
            return new Rect(x0 * size.X, (1f - y1) * size.Y, (x1 - x0) * size.X, (y1 - y0) * size.Y);
        }
    }

    public int PixelWidth => (int)PixelRect.Width;
    public int PixelHeight => (int)PixelRect.Height;

    public float Aspect
    {
        get
        {
            if (AspectOverride > 0f) return AspectOverride;
            var r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
        set => AspectOverride = value;
    }

    const float ReferenceHeight = 720f;
    static readonly float ReferenceTan = MathF.Tan(30f * Mathf.Deg2Rad);

    /// <summary>
    /// How far off a thing <paramref name="distance"/> metres away looks: the distance at which it would be the same
    /// size on a view 720 pixels high through a 60° field of view. Level-of-detail distances are given in it, so a
    /// narrower view or a taller window keeps the detail farther out. An orthographic view shows every distance
    /// alike.
    /// </summary>
    public float ApparentDistance(float distance)
    {
        float h = MathF.Max(PixelRect.Height, 1f);
        float scale = ReferenceHeight / (h * ReferenceTan);
        return Orthographic ? OrthographicSize * scale : distance * MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f) * scale;
    }

    // Matrices (row vectors, as System.Numerics)

    /// <summary>World to camera space in the world's left-handed frame (camera looks along +z).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(camToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>World to the GL eye frame: the left-handed camera space with z flipped (looks along -z).</summary>
    public Matrix4x4 ViewMatrix => WorldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>GL projection (clip z in -1..1) for the GL eye frame.</summary>
    public Matrix4x4 ProjectionMatrix => Projection(Orthographic, FieldOfView, OrthographicSize, Aspect, NearClipPlane, FarClipPlane);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    public static Matrix4x4 Projection(bool orthographic, float fovDeg, float orthoSize, float aspect, float near, float far)
    {
        var m = new Matrix4x4();
        if (orthographic)
        {
            float h = orthoSize, w = orthoSize * aspect;
            m.M11 = 1f / w;
            m.M22 = 1f / h;
            m.M33 = -2f / (far - near);
            m.M43 = -(far + near) / (far - near);
            m.M44 = 1f;
            return m;
        }
        float f = 1f / MathF.Tan(fovDeg * Mathf.Deg2Rad * 0.5f);
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    // Conversions

    /// <summary>World point to viewport (0..1, origin bottom left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        float w = MathF.Abs(clip.W) > 1e-7f ? clip.W : 1e-7f;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, depth);
    }

    public Vector3 ViewportToScreenPoint(Vector3 vp)
    {
        var r = PixelRect;
        return new Vector3(r.X + vp.X * r.Width, r.Y + (1f - vp.Y) * r.Height, vp.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 sp)
    {
        var r = PixelRect;
        float w = r.Width > 0f ? r.Width : 1f, h = r.Height > 0f ? r.Height : 1f;
        return new Vector3((sp.X - r.X) / w, 1f - (sp.Y - r.Y) / h, sp.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>Viewport point (z = distance in front of the camera) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 vp)
    {
        var ray = ViewportPointToRay(vp);
        // The ray leaves the near plane; walk it to the plane at distance z along the forward axis.
        float along = Vector3.Dot(ray.Direction, Transform.Forward);
        float fromCam = Vector3.Dot(ray.Origin - Transform.Position, Transform.Forward);
        if (MathF.Abs(along) < 1e-7f) return ray.Origin;
        return ray.GetPoint((vp.Z - fromCam) / along);
    }

    public Vector3 ScreenToWorldPoint(Vector3 sp) => ViewportToWorldPoint(ScreenToViewportPoint(sp));

    /// <summary>A ray from the near plane through the viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 vp)
    {
        if (!Matrix4x4.Invert(ViewProjectionMatrix, out var inv)) return new Ray(Transform.Position, Transform.Forward);
        float nx = vp.X * 2f - 1f, ny = vp.Y * 2f - 1f;
        var n = Vector4.Transform(new Vector4(nx, ny, -1f, 1f), inv);
        var f = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inv);
        var near = new Vector3(n.X, n.Y, n.Z) / n.W;
        var far = new Vector3(f.X, f.Y, f.Z) / f.W;
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 sp) => ViewportPointToRay(ScreenToViewportPoint(sp));
    public Ray ScreenPointToRay(Vector2 sp) => ScreenPointToRay(new Vector3(sp, 0f));

    /// <summary>The frustum of this camera for culling.</summary>
    public Frustum GetFrustum() => Frustum.FromMatrix(ViewProjectionMatrix);

    /// <summary>
    /// Whether the camera should draw something with these world bounds on this layer; <paramref name="drawDistance"/>
    /// is the thing's own limit (<see cref="Renderer.DrawDistance"/>, 0: none).
    /// </summary>
    public bool ShouldDraw(in Frustum frustum, in Bounds bounds, int layer, float drawDistanceScale = 1f, float drawDistance = 0f)
        => Culling.IsVisible(frustum, bounds, layer, CullingMask, Transform.Position, CullDistance(layer, drawDistance) * drawDistanceScale);

    /// <summary>
    /// The far distance for a layer: its own cull distance when set, else the far clip; a thing's own draw distance
    /// (when above 0) can only bring it nearer.
    /// </summary>
    public float CullDistance(int layer, float drawDistance = 0f)
    {
        float d = (uint)layer < 32u ? LayerCullDistances[layer] : 0f;
        d = d > 0f ? MathF.Min(d, FarClipPlane) : FarClipPlane;
        return drawDistance > 0f ? MathF.Min(d, drawDistance) : d;
    }
}
