/*
 * Checks how trails gather and drop points as their object moves, and how lines place their points
 * in local or world space. Trails need frames from the host to record and age; lines answer at
 * once.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class LinesTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Trail_RecordsMovedPoints_AndForgetsOldOnes()
    {
        var go = new GameObject("Trail");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.5f;
        // Each 0.05 s frame moves 0.25, so the 0.5 minimum is met every second frame, once per 0.1
        // s.
        for (int i = 0; i < 30; i++)
        {
            go.Transform.Position = new Vector3(i * 0.25f, 0, 0);
            _host.Frame(0.05f);
        }
        // Every other frame moves far enough; only the last half second stays.
        Assert.InRange(trail.PositionCount, 5, 6);
        Assert.True(trail.GetPosition(trail.PositionCount - 1).X > 6.4f);

        trail.Emitting = false;
        // Points keep ageing with emission off, and 0.6 s outlasts their 0.5 s.
        _host.Seconds(0.6f, 0.05f);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void Line_LocalPoints_FollowTheTransform_WorldPointsDoNot()
    {
        var go = new GameObject("Line");
        go.Transform.Position = new Vector3(10, 0, 0);
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, new Vector3(0, 0, 5)]);
        // World space is the default, so the object's x of 10 is not added.
        Assert.Equal(new Vector3(0, 0, 5), line.GetWorldPosition(1));
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(10, 0, 5), line.GetWorldPosition(1));
        // Growing the count keeps the line and fills the new point with zero.
        line.PositionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PositionCount = -1);
    }
}
