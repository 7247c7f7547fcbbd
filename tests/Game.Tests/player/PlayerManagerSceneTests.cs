/*
 * Checks what the player manager does for a running scene: it scrolls the water texture, hands the
 * fight camera to the fighter, passes arena buttons on and answers line-of-sight questions. The
 * fixture has already started the manager, so the tests assign its scene references afterwards and
 * then run time or call it directly.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Player;

public class PlayerManagerSceneTests : PlayerFixture
{
    [Fact]
    public void TheWaterDrifts_InRealTime_EvenWhilePaused()
    {
        var water = new Engine.Rendering.Material("Water");
        Manager.Water = water;
        Host.Seconds(1f);
        // The texture moves 0.02 per second along Y alone. The second at time scale 0 must add the
        // same amount again.
        Assert.Equal(0.02f, water.MainTextureOffset.Y, 3);
        Assert.Equal(0f, water.MainTextureOffset.X);
        Time.TimeScale = 0f;
        Host.Seconds(1f);
        Assert.Equal(0.04f, water.MainTextureOffset.Y, 3);
    }

    [Fact]
    public void TheFighterGetsTheFightCamera_AndTheArenaButtonsReachIt()
    {
        var cameraSetUp = new GameObject("LastHitCamera");
        var focus = new GameObject("Focus");
        Manager.lastHitCamera = cameraSetUp;
        Manager.lastHitFocusObject = focus;
        // Copies the camera and focus references to the hero's fighter, so both have to be
        // assigned before this call.
        Manager.SetDefualtPlayer();
        var fighter = Hero.GetComponent<Game.Arena.CombatScript>()!;
        Assert.Same(fighter, Manager.combatScript);
        Assert.Same(cameraSetUp, fighter.lastHitCamera);
        Assert.Same(focus, fighter.lastHitFocusObject);
        // The skill number has to arrive unchanged in the fighter's powers.
        Manager.OnSkill(3);
        Assert.Equal(3, fighter.powers);
    }

    [Fact]
    public void LineOfSight_IsBlockedByAWall_TheAimPointsFollowEachEntitysAxes_AndTheReachIsCapped()
    {
        // The scene's mask holds the buildings, not the characters nor the street.
        Manager.PlayerSignlineMask = 1 << Layers.ComplexStaticObject;
        var target = Dummy(new Vector3(0, 0, 10));
        var head = new GameObject("Head").Transform;
        head.Position = new Vector3(0, 3f, 10);
        Body.NPCShootVectorOffset = target.NPCShootVectorOffset = new Vector3(0, 1.5f, 0);
        // Both overloads must see their target while nothing is in the way; otherwise the blocked
        // results below would prove nothing.
        Assert.True(Manager.OnPlayerSignline(target));
        Assert.True(Manager.OnPlayerSignline(head));

        var wall = new GameObject("Wall", active: false) { Layer = Layers.ComplexStaticObject };
        // The wall stands halfway to the target and spans heights 1 to 2, so it cuts the level
        // line between the two aim points at 1.5.
        wall.Transform.Position = new Vector3(0, 1.5f, 5);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 0.2f);
        wall.SetActive(true);
        Host.Seconds(0.1f);
        Assert.False(Manager.OnPlayerSignline(target));
        Assert.False(Manager.OnPlayerSignline(head));
        // With a reach of 4 the check ends before the wall's near face at 4.9, so nothing blocks
        // it.
        Assert.True(Manager.OnPlayerSignline(target, 4f));

        // Offsets are along each entity's own up: turned upside down, both aim points drop below the wall.
        Hero.Transform.Rotation = Quaternions.Euler(0, 0, 180);
        target.Transform.Rotation = Quaternions.Euler(0, 0, 180);
        // Along an inverted up, -0.5 comes out 0.5 above the ground, under the wall's lower edge
        // at 1.
        Body.NPCShootVectorOffset = target.NPCShootVectorOffset = new Vector3(0, -0.5f, 0);
        Assert.True(Manager.OnPlayerSignline(target));
    }
}
