/*
 * Checks that a PlayerSurfaceSensor's own step is enough to drown its player in water, even while
 * the body component is disabled.
 */
using System.Numerics;
using Engine;
using Game.Character;

namespace Game.Tests.Player;

public class HeroSurfaceSensorTests : PlayerFixture
{
    [Fact]
    public void TheHerosSensor_RunsTheHerosDrowningCheck_EveryStep()
    {
        var lake = new GameObject("Lake", active: false) { Layer = Layers.Water };
        var volume = lake.AddComponent<BoxCollider>();
        volume.Size = new Vector3(10, 6, 10);
        volume.IsTrigger = true;
        lake.SetActive(true);
        var sensor = new GameObject("HeroSensor").AddComponent<PlayerSurfaceSensor>();
        sensor.player = Body;
        Body.IsTransformer = true; // a transformer drowns in any water
        // Only the sensor's step runs the check.
        Body.Enabled = false;
        Host.Frames(2, 0.02f);
        float before = Body.Health.Current;

        Host.Frames(50, 0.02f);

        // Fifty frames of 0.02 s make one second, which costs 10 health; a check run twice per
        // step would cost 20.
        Assert.Equal(10f, before - Body.Health.Current, 1);
    }
}
