/*
 * Tests when a hard hit by a moving object hurts the hero and turns it into a ragdoll, depending
 * on the object's layer and on useSuperheroLandings. Small objects do no harm, and superhero
 * landings excuse the Default layer but not BigDynamic.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Player;

public class PlayerContactTests : PlayerFixture
{
    [Theory]
    [InlineData(false, Layers.Default, true)]
    [InlineData(false, Layers.SmallDynamic, false)]
    [InlineData(true, Layers.Default, false)]
    [InlineData(true, Layers.BigDynamic, true)]
    public void AHardContact_HurtsAndKnocksDown_UnlessFromASmallObjectOrAStaticOneWithSuperheroLandings(bool superLandings, int layer, bool hurts)
    {
        Body.RagdollWakeUper = new GameObject("WakeUp", active: false).AddComponent<Game.Combat.RagdollWakeUper>();
        Motor.useSuperheroLandings = superLandings;
        Host.Seconds(0.5f);
        // Built inactive so that collider, mass and gravity are set before physics sees the crate.
        var box = new GameObject("Crate", active: false) { Layer = layer };
        box.Transform.Position = new Vector3(0f, 1f, 4f);
        box.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        var body = box.AddComponent<Rigidbody>();
        body.Mass = 200f;
        body.UseGravity = false;
        box.SetActive(true);
        // From z = 4 at speed 16 the crate reaches the hero well within the half second, and
        // without gravity it stays level.
        body.Velocity = new Vector3(0f, 0f, -16f);
        Host.Seconds(0.5f);
        Assert.Equal(hurts, Body.Health.Current < 100f);
        Assert.Equal(hurts, Body.CurrentRagdoll != null);
    }
}
