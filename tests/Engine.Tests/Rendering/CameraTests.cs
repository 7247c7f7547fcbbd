/*
 * Checks how a camera converts between world, viewport and screen, and what decides its pixel
 * rectangle, its apparent distance and whether it is Camera.Main. Viewport points run from 0 to 1
 * from the bottom left, screen points are pixels from the top left, and both carry the distance
 * ahead of the camera in z. The headless screen is 1280 by 720, which the expected pixel values
 * rely on. xUnit builds a new instance for each test, so each one runs under its own host,
 * disposed at the end.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Cameras are tagged as main unless told otherwise, so a test about Camera.Main must pass
    /// another tag for the rest. The size of 10 is half the visible height and matters only when
    /// ortho is set.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Quaternion rotation, bool ortho = false, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Camera") { Tag = tag };
        go.Transform.SetPositionAndRotation(position, rotation);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 10f;
        return cam;
    }

    /// <summary>
    /// Compares by distance, since a round trip through the projection leaves small float errors in
    /// each component.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Columns are ortho, then x, y and z in the camera's own space. The point at (-7, 4, 0.5) is
    /// far off to the side, so the conversion must not clamp to the view.
    /// </summary>
    public static TheoryData<bool, float, float, float> Points => new()
    {
        { false, 0f, 0f, 10f },
        { false, 3f, -2f, 25f },
        { false, -7f, 4f, 0.5f },
        { true, 0f, 0f, 10f },
        { true, 9f, -6f, 40f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void WorldToScreenToWorld_RoundTrips(bool ortho, float x, float y, float z)
    {
        // An off-origin, turned pose, so that a missing translation or rotation would show up in
        // the result.
        var cam = MakeCamera(new Vector3(1f, 2f, -3f), Quaternions.Euler(10f, 30f, 0f), ortho);
        var world = cam.Transform.TransformPoint(new Vector3(x, y, z));
        var screen = cam.WorldToScreenPoint(world);
        // The point was given in camera space, so its z is the depth the screen point must report,
        // in world units and not squeezed into 0 to 1.
        Assert.Equal(z, screen.Z, 3);
        Near(world, cam.ScreenToWorldPoint(screen));
    }

    [Fact]
    public void Screen_OriginIsTopLeft_ForwardPointLandsInTheCentre()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Near(new Vector3(640f, 360f, 5f), cam.WorldToScreenPoint(new Vector3(0, 0, 5)));
        // Up in the world is up on the screen: a smaller y.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 5)).Y < 360f);
        // Right in the world (+x, left-handed) is right on the screen.
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 5)).X > 640f);
        // Behind the camera: negative depth.
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 0, -5)).Z < 0f);
    }

    [Fact]
    public void Perspective_ViewportEdgesFollowTheFieldOfView()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        cam.FieldOfView = 90f;
        // At distance 10 a 90° vertical view spans ±10 m.
        Near(new Vector3(0, 10, 10), cam.ViewportToWorldPoint(new Vector3(0.5f, 1f, 10f)));
        // The half height of 10 is widened by the aspect: 10·1280/720 ≈ 17.8 to the left, at the
        // bottom left corner.
        Near(new Vector3(-10f * 1280f / 720f, -10f, 10f), cam.ViewportToWorldPoint(new Vector3(0f, 0f, 10f)));
    }

    [Fact]
    public void Orthographic_MapsTheHalfHeightToTheViewportEdge_LookingDown()
    {
        var cam = MakeCamera(new Vector3(5f, 100f, 5f), Quaternions.Euler(90f, 0f, 0f), ortho: true);
        // The size is half the visible height, so from a camera at z = 5 the top edge falls on z =
        // 5 + 120 = 125. The depth is the camera's height, 100.
        cam.OrthographicSize = 120f;
        cam.AspectOverride = 1f;
        // Looking straight down with north (+z) up on the screen.
        var top = cam.WorldToViewportPoint(new Vector3(5f, 0f, 125f));
        Assert.Equal(0.5f, top.X, 3);
        Assert.Equal(1f, top.Y, 3);
        Assert.Equal(100f, top.Z, 3);
        // With an aspect of 1 the half width is 120 too. The point is 65 - 5 = 60 to the east,
        // half of that, so it lands at 0.5 + 0.25 = 0.75.
        var east = cam.WorldToViewportPoint(new Vector3(65f, 0f, 5f));
        Assert.Equal(0.75f, east.X, 3);
    }

    [Fact]
    public void ScreenPointToRay_PassesThroughThePoint()
    {
        var cam = MakeCamera(new Vector3(0, 3, -8), Quaternions.Euler(15f, -20f, 0f));
        var target = new Vector3(2f, 0.5f, 6f);
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(target));
        // Measured from the ray's own origin, so the test holds wherever along the line the ray
        // starts. A dot above 0.99999 allows about a quarter of a degree.
        var toTarget = Vector3.Normalize(target - ray.Origin);
        Assert.True(Vector3.Dot(toTarget, ray.Direction) > 0.99999f);
    }

    [Fact]
    public void ViewportRect_And_TargetTexture_ChangeThePixelRectangle()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        cam.Rect = new Rect(0.75f, 0.75f, 0.25f, 0.25f);
        // Viewport rect has its origin at the bottom left; pixels at the top left.
        Assert.Equal(new Rect(960f, 0f, 320f, 180f), cam.PixelRect);
        // The centre of that rectangle is 960 + 160 = 1120 and 0 + 90 = 90: screen points count
        // from the corner of the whole screen, not of the camera's part.
        Near(new Vector3(1120f, 90f, 5f), cam.WorldToScreenPoint(new Vector3(0, 0, 5)));
        // Back to the full rectangle first, so that only the texture's size decides the values
        // below.
        cam.Rect = new Rect(0, 0, 1, 1);
        cam.TargetTexture = new RenderTexture(256, 128);
        Assert.Equal(new Rect(0, 0, 256, 128), cam.PixelRect);
        Assert.Equal(2f, cam.Aspect, 3);
    }

    // Pixels a metre-tall upright segment spans at this distance straight ahead.
    static float PixelsTall(Camera cam, float distance)
    {
        var ahead = cam.Transform.Position + cam.Transform.Forward * distance;
        // The absolute value is needed because screen y grows downwards, so the upper end has the
        // smaller y.
        return MathF.Abs(cam.WorldToScreenPoint(ahead + cam.Transform.Up * 0.5f).Y - cam.WorldToScreenPoint(ahead - cam.Transform.Up * 0.5f).Y);
    }

    [Theory]
    [InlineData(false, 60f, 1280, 720, 20f)]
    [InlineData(false, 30f, 1280, 720, 20f)]
    [InlineData(false, 75f, 640, 360, 12f)]
    [InlineData(false, 60f, 1920, 1080, 45f)]
    [InlineData(true, 60f, 1280, 720, 20f)]
    [InlineData(true, 60f, 512, 512, 90f)]
    public void ApparentDistance_IsWhereTheReferenceViewShowsTheSameSize(bool ortho, float fov, int width, int height, float distance)
    {
        var cam = MakeCamera(new Vector3(3f, 2f, -1f), Quaternions.Euler(5f, 40f, 0f), ortho);
        cam.FieldOfView = fov;
        cam.TargetTexture = new RenderTexture(width, height);
        // The reference keeps the default field of view on a 1280 by 720 target; the tested camera
        // differs in pose, lens and resolution.
        var reference = MakeCamera(Vector3.Zero, Quaternion.Identity, tag: "Untagged");
        reference.TargetTexture = new RenderTexture(1280, 720);

        float apparent = cam.ApparentDistance(distance);

        Assert.Equal(PixelsTall(cam, distance), PixelsTall(reference, apparent), 2);
        // In perspective size falls with distance, so doubling one doubles the other. In
        // orthographic view a metre keeps its size, 720/20 = 36 pixels at 720 high, so the rule
        // does not apply there.
        if (!ortho) Assert.Equal(2f * apparent, cam.ApparentDistance(2f * distance), 3);
    }

    [Fact]
    public void Main_IsTheFirstEnabledCameraTaggedMainCamera()
    {
        var other = MakeCamera(Vector3.Zero, Quaternion.Identity, tag: "Untagged");
        // An enabled camera exists, but without the tag it does not count.
        Assert.Null(Camera.Main);
        var main = MakeCamera(Vector3.One, Quaternion.Identity);
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Null(Camera.Main);
        // Enabled again first, so that the next null can come only from the inactive object.
        main.Enabled = true;
        main.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.Contains(other, Camera.AllCameras);
    }
}
