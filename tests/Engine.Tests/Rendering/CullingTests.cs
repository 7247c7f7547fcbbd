/*
 * Checks which boxes a camera draws: those that touch its frustum, lie on a layer in its mask and
 * start within the draw distance. The constructor gives each test a camera at the origin looking
 * along +z, with near plane 0.3 and far plane 100. Tests take its frustum, change mask or
 * distances where needed, and pass a world-space box and a layer to ShouldDraw.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CullingTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly Camera _cam;

    public CullingTests()
    {
        var go = new GameObject("Camera");
        _cam = go.AddComponent<Camera>();
        _cam.FieldOfView = 60f;
        _cam.NearClipPlane = 0.3f;
        _cam.FarClipPlane = 100f;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Label, box centre, edge length, visible. At the far plane of 100 a 1 m box centred at 100.3
    /// starts at 99.8 and stays, while one at 102 starts at 101.5 and goes.
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool> Boxes => new()
    {
        { "ahead", 0, 0, 10, 1, true },
        { "behind", 0, 0, -10, 1, false },
        { "far left", -50, 0, 10, 1, false },
        { "straddles the left plane", -6.3f, 0, 10, 1, true },
        { "beyond the far plane", 0, 0, 102, 1, false },
        { "straddles the far plane", 0, 0, 100.3f, 1, true },
        { "around the camera", 0, 0, 0, 5, true },
        { "above the view", 0, 30, 10, 1, false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Frustum_KeepsOnlyBoxesThatTouchTheView(string label, float x, float y, float z, float size, bool visible)
    {
        var b = new Bounds(new Vector3(x, y, z), new Vector3(size));
        // The label is the failure message, so a failing row names itself.
        Assert.True(visible == _cam.ShouldDraw(_cam.GetFrustum(), b, 0), label);
    }

    [Fact]
    public void LayerMask_And_LayerDistances_Cull()
    {
        var near = new Bounds(new Vector3(0, 0, 10), Vector3.One);
        var far = new Bounds(new Vector3(0, 0, 60), Vector3.One);
        // Taken before the mask and distances change: ShouldDraw reads those from the camera at
        // each call, so the same frustum serves throughout.
        var f = _cam.GetFrustum();
        _cam.CullingMask = ~(1 << Layers.Water);
        Assert.False(_cam.ShouldDraw(f, near, Layers.Water));
        Assert.True(_cam.ShouldDraw(f, near, Layers.Default));

        _cam.LayerCullDistances[Layers.SmallDynamic] = 40f;
        Assert.True(_cam.ShouldDraw(f, near, Layers.SmallDynamic));
        // The box starts at 59.5, past the layer's 40. The near one starts at 9.5 and is kept.
        Assert.False(_cam.ShouldDraw(f, far, Layers.SmallDynamic));
        Assert.True(_cam.ShouldDraw(f, far, Layers.Default));
        // A lower quality level draws less far.
        Assert.False(_cam.ShouldDraw(f, far, Layers.Default, drawDistanceScale: 0.5f));
    }

    public static TheoryData<string, float, float, float, float, bool> DrawDistances => new()
    {
        // Label, the layer's cull distance, the renderer's own draw distance, the quality's scale, the 1 m box's
        // distance ahead (its nearest point is half a metre nearer), drawn.
        { "within its own distance", 0f, 30f, 1f, 30.4f, true },
        { "past its own distance", 0f, 30f, 1f, 30.6f, false },
        { "no distance of its own", 0f, 0f, 1f, 80f, true },
        { "its own distance cannot pass the layer's", 40f, 80f, 1f, 60f, false },
        { "nearer than the layer's, its own ends it", 40f, 20f, 1f, 30f, false },
        { "a lower quality ends it sooner", 0f, 30f, 0.5f, 20f, false },
        { "a lower quality still draws it near", 0f, 30f, 0.5f, 15f, true },
    };

    [Theory]
    [MemberData(nameof(DrawDistances))]
    public void DrawDistance_EndsARendererWithinItsLayersReach(string label, float layerDistance, float drawDistance, float scale, float z, bool drawn)
    {
        // A distance of 0 means no limit, and the shorter of the two limits wins: layer 40 with
        // own 80 ends at 40. The scale shortens the reach, so 30 at 0.5 ends at 15 and the box at
        // 15, starting at 14.5, is still drawn.
        _cam.LayerCullDistances[Layers.SmallDynamic] = layerDistance;
        var box = new Bounds(new Vector3(0f, 0f, z), Vector3.One);
        Assert.True(drawn == _cam.ShouldDraw(_cam.GetFrustum(), box, Layers.SmallDynamic, scale, drawDistance), label);
    }

    [Fact]
    public void TransformBounds_CoversTheRotatedAndScaledBox()
    {
        var local = new Bounds(Vector3.Zero, Vector3.One);
        // Matrices apply from left to right: scale, turn, move. The side stretched to 2 along x
        // ends up along z, hence extents of 0.5 in x and 1 in z.
        var m = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateFromQuaternion(Quaternions.Euler(0, 90, 0)) * Matrix4x4.CreateTranslation(5, 0, 0);
        var b = Culling.TransformBounds(local, m);
        Assert.Equal(5f, b.Center.X, 4);
        Assert.Equal(0.5f, b.Extents.X, 4);
        Assert.Equal(1f, b.Extents.Z, 4);
    }

    [Fact]
    public void OrthographicFrustum_IsABox()
    {
        _cam.Orthographic = true;
        _cam.OrthographicSize = 5f;
        _cam.AspectOverride = 1f;
        // Must be taken after the projection is changed. It is 5 to each side at every depth, so
        // 4.9 is inside even at 99, and 0.1 is in front of the near plane.
        var f = _cam.GetFrustum();
        Assert.True(f.Contains(new Vector3(4.9f, -4.9f, 99f)));
        Assert.False(f.Contains(new Vector3(5.1f, 0f, 10f)));
        Assert.False(f.Contains(new Vector3(0f, 0f, 0.1f)));
    }
}
