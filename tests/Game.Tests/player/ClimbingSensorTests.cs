/*
 * Checks what ClimbingSensors.CheckWall reports for a hero with one probe at 1.8 m and one at 0.5
 * m, facing a box. The constructor wires the probes and steps the scene once, then each test
 * changes the wall or disables the sensors and reads the pair of flags through Check.
 */
using System.Numerics;
using Engine;
using Game.Character;

namespace Game.Tests.Player;

public class ClimbingSensorTests : SensorScene
{
    readonly ClimbingSensors _sensors;
    readonly GameObject _wall;

    public ClimbingSensorTests()
    {
        var hero = new GameObject("Hero");
        var top = new GameObject("Top");
        top.Transform.SetParent(hero.Transform);
        top.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
        var bottom = new GameObject("Bottom");
        bottom.Transform.SetParent(hero.Transform);
        bottom.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        _sensors = hero.AddComponent<ClimbingSensors>();
        _sensors.TopPoint = top.Transform;
        _sensors.BottomPoint = bottom.Transform;
        _sensors.playerTransform = hero.Transform;
        _wall = Box("Wall", new Vector3(0, 2f, 0.8f), new Vector3(4, 4, 0.2f));
        Steps(1);
    }

    (bool Wall, bool ToTop) Check()
    {
        _sensors.CheckWall(out bool wall, out bool toTop);
        return (wall, toTop);
    }

    [Fact]
    public void LostWall_IsReportedForTenMoreChecks_AndGoneOnTheEleventh()
    {
        Assert.Equal((true, false), Check());
        _wall.SetActive(false);
        Steps(1);
        // The grace period is counted in calls to CheckWall, not in time: no step runs inside this
        // loop, so an extra Check anywhere in the test would shift the count.
        for (int i = 0; i < 10; i++) Assert.Equal((true, false), Check());
        Assert.Equal((false, false), Check());
        Assert.Equal((false, false), Check());
    }

    [Fact]
    public void WallEndingBetweenTheProbes_AsksToClimbToTheTop()
    {
        _wall.Transform.Position = new Vector3(0, 0.5f, 0.8f); // top at 2.5: only the bottom ray hits
        _wall.Transform.LocalScale = new Vector3(1, 0.5f, 1);
        Steps(1);
        Assert.Equal((false, true), Check());
    }

    [Fact]
    public void JumpOffTheWall_BlindsTheSensorsForASecond()
    {
        _sensors.DisableSensorsForJumpOffTheWall();
        Assert.Equal((false, false), Check());
        // The two waits bracket the one-second blindness: still blind at 0.9 s, seeing the wall
        // again at 1.1 s.
        Host.Seconds(0.9f);
        Assert.Equal((false, false), Check());
        Host.Seconds(0.2f);
        Assert.Equal((true, false), Check());
    }
}
