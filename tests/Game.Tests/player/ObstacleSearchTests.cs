/*
 * Tests ObstacleHelper.FindObstacle, which looks ahead from the feet and classifies what it meets
 * by height. Each test builds boxes, runs one physics step and then queries from the origin,
 * usually through Search with a reach of 3 along +Z. The walls are one deep and centred at z =
 * 2.5, so an upright front face stands 2 away.
 */
using System.Numerics;
using Engine;
using Game.Character;

namespace Game.Tests.Player;

public class ObstacleSearchTests : SensorScene
{
    const float MaxHeight = 4f;

    static Obstacle Search() => ObstacleHelper.FindObstacle(Vector3.Zero, Vectors.Forward, 3f, MaxHeight, Physics.DefaultRaycastLayers);

    /// <summary>
    /// Each class includes its lower bound: Medium starts at 1, High at 1.5, and from 3 up the type
    /// is None. A wall that is too high still reports its point, distance and normal.
    /// </summary>
    [Theory]
    [InlineData(0.8f, ObstacleType.ObstacleLow)]
    [InlineData(1f, ObstacleType.ObstacleMedium)]
    [InlineData(1.4f, ObstacleType.ObstacleMedium)]
    [InlineData(1.5f, ObstacleType.ObstacleHigh)]
    [InlineData(2.9f, ObstacleType.ObstacleHigh)]
    [InlineData(3f, ObstacleType.None)]
    public void BoxAhead_IsClassifiedByItsHeightAboveTheFeet(float height, ObstacleType expected)
    {
        Ground();
        Box("Wall", new Vector3(0, height / 2f, 2.5f), new Vector3(2, height, 1));
        Steps(1);

        var o = Search();

        Assert.Equal(expected, o.Type);
        Assert.Equal(height, o.WallPoint.Y, 3);
        Assert.Equal(2f, o.Distance, 3);
        // Height is measured down from half a metre above the search height: a wall of 1 gives 4 +
        // 0.5 − 1 = 3.5.
        Assert.Equal(MaxHeight + 0.5f - height, o.Height, 3);
        Assert.True(o.WallNormal.Z < -0.99f, $"normal {o.WallNormal}");
    }

    [Fact]
    public void RoofCloserThanTwoAboveTheTop_LeavesNoRoom()
    {
        Ground();
        Box("Wall", new Vector3(0, 0.5f, 2.5f), new Vector3(2, 1, 1));
        // The roof is 0.2 thick and centred at 3, so its underside is at 2.9, which is 1.9 above
        // the wall's top.
        Box("Roof", new Vector3(0, 1f + 1.9f + 0.1f, 2.5f), new Vector3(2, 0.2f, 1));
        Steps(1);
        Assert.Equal(ObstacleType.None, Search().Type);
    }

    [Theory]
    [InlineData(5f, ObstacleType.ObstacleMedium)] // face leans back a little: up component 0.09
    [InlineData(15f, ObstacleType.None)]          // up component 0.26: a slope, not a face
    public void LeaningFaces_CountOnlyWhileSteep(float leanDegrees, ObstacleType expected)
    {
        Ground();
        var wall = Box("Wall", new Vector3(0, 0.6f, 2.5f), new Vector3(2, 1.2f, 1));
        wall.Transform.Rotation = Quaternions.Euler(leanDegrees, 0, 0);
        Steps(1);
        var o = Search();
        Assert.True(expected == o.Type, $"{o.Type} normal {o.WallNormal} top {o.WallPoint}");
        // A face that leans too far counts as no hit at all, so the whole result is empty and not
        // just its type.
        if (expected == ObstacleType.None) Assert.Equal(default, o);
    }

    /// <summary>
    /// The wall would be found by a forward search, so the empty results come from the direction
    /// alone. A zero direction must also give a plain empty result.
    /// </summary>
    [Fact]
    public void NothingAhead_OrNoDirection_GivesTheEmptyResult()
    {
        Ground();
        Box("Wall", new Vector3(0, 1f, 2.5f), new Vector3(2, 2, 1));
        Steps(1);
        Assert.Equal(default, ObstacleHelper.FindObstacle(Vector3.Zero, -Vectors.Forward, 3f, MaxHeight, Physics.DefaultRaycastLayers));
        Assert.Equal(default, ObstacleHelper.FindObstacle(Vector3.Zero, Vector3.Zero, 3f, MaxHeight, Physics.DefaultRaycastLayers));
    }
}
