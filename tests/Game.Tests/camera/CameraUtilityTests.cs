/*
 * Checks the camera helpers on their own: angle conversion, easing, ring meshes and the shared
 * root that holds camera components.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Cameras;

namespace Game.Tests.Cameras;

public class CameraUtilityTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void SphericalAnglesAndFlatVectors()
    {
        Assert.Equal(Vector3.Zero, Game.Cameras.Math.VectorXZ(new Vector3(0, 5, 0)));
        // Straight up has no horizontal part, so the heading falls to 0 while the elevation is a
        // quarter turn.
        Game.Cameras.Math.ToSpherical(new Vector3(0, 1, 0), out float rotX, out float rotY);
        Assert.Equal(0f, rotX);
        Assert.Equal(MathF.PI / 2, rotY, 5);
        Game.Cameras.Math.ToCartesian(MathF.PI / 2, 0f, out var dir);
        Assert.Equal(1f, dir.X, 5);
    }

    [Theory]
    [InlineData(1f, 10f, 0f)]
    [InlineData(0.5f, 6.25f, 3.75f)]
    [InlineData(0f, 0f, 10f)]
    public void EasingCurves(float t, float s2, float s3)
    {
        // The two curves mirror each other: for a given t the results add up to 10, as 6.25 and
        // 3.75 do at 0.5.
        Assert.Equal(s2, Interpolation.LerpS2(0f, 10f, t), 4);
        Assert.Equal(s3, Interpolation.LerpS3(0f, 10f, t), 4);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(500, 100)]
    [InlineData(12, 12)]
    public void RingSegmentsAreClamped(int asked, int built)
    {
        var mesh = new Engine.Rendering.Mesh();
        RingPrimitive.GenerateGeometry(mesh, 2f, 3f, 0.5f, asked);
        // A segment costs two vertices and two triangles, so a request for 500 is cut to 100 and
        // yields 200 vertices and 600 indices.
        Assert.Equal(built * 2, mesh.VertexCount);
        Assert.Equal(built * 6, mesh.Triangles.Length);
    }

    [Fact]
    public void CreateInstance_ReturnsTheSameComponent_AndSurvivesALostRoot()
    {
        var a = CameraInstance.CreateInstance<MobileControls>("MobileControls");
        Assert.Same(a, CameraInstance.CreateInstance<MobileControls>("MobileControls"));
        EngineObject.Destroy(CameraInstance.GetCameraRoot());
        // The frame lets the destruction finish before the instance is asked for again, which must
        // then build a new root and component.
        _host.Frame();
        var b = CameraInstance.CreateInstance<MobileControls>("MobileControls");
        Assert.NotSame(a, b);
        Assert.True(CameraInstance.GetCameraRoot().IsAlive());
    }
}
