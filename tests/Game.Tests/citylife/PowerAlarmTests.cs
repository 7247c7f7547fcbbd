/*
 * Fires the hero's laser or flame at a hit entity 4 m ahead and checks which coward listeners hear
 * of it.
 */
using System.Numerics;
using Engine;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Tests.Citylife;

public class PowerAlarmTests : NpcFixture
{
    static Earshot Coward(string name, Vector3 at) => EntityManagerTests.Listener(name, Faction.Civilian, ActionType.Coward, at);

    [Theory]
    [InlineData("laser")]
    [InlineData("flame")]
    public void ABeamsHit_AlarmsWhoeverIsWithin20mOfIt(string power)
    {
        Host.Seconds(0.5f);
        var target = Wall(new Vector3(0f, 1.3f, 4f), new Vector3(1.2f, 1.4f, 0.6f));
        target.Layer = Layers.Character;
        target.AddComponent<HitEntity>();
        // Seen from the target, this listener is about 16.3 m away and the next about 23.3 m, one
        // on each side of the 20 m limit.
        var near = Coward("Near", new Vector3(12f, 0f, 15f));
        var far = Coward("Far", new Vector3(-20f, 0f, 16f));
        Host.Frame();

        if (power == "laser") Motor.LaserEffectThrow();
        else Motor.FlameEffectThrow();
        Host.Frames(3);
        Assert.True(near.Heard > 0);
        Assert.Equal(0, far.Heard);
    }
}
