/*
 * Checks a body's own rules for damage and falling: impact strength, immunity counters, the speed
 * check, drowning, contact damage, transformers, reuse from the pool and footsteps. Two subclasses
 * of Human replace the ragdoll swap with a counter, so a knock-down can be seen without a pool or
 * a rig. Most tests place a body in a headless host and either step frames or call the damage
 * method directly; the impact formula is tested as a plain static function.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Game.Tests.Player;

/// <summary>A body that notes its knock-downs instead of swapping in a ragdoll.</summary>
public sealed class KnockCountingHuman : Human
{
    public int KnockDowns;
    public override void ReplaceOnRagdoll(bool canWakeUp, bool isDrowning) => KnockDowns++;
}

/// <summary>A body that notes every swap into a ragdoll instead of making one.</summary>
public sealed class RagdollCountingHuman : Human
{
    public int Replaced;
    /// <summary>
    /// Overrides only the overload with the out parameter. The shorter one keeps its real code, so
    /// its decision whether to swap at all is what gets tested.
    /// </summary>
    public override void ReplaceOnRagdoll(bool canWakeUp, out GameObject? initRagdoll, bool isDrowning)
    {
        Replaced++;
        initRagdoll = null;
    }
}

public class HumanTests : IDisposable
{
    /// <summary>
    /// A new host is made for each test case and disposed after it, so bodies from one case cannot
    /// meet those of another.
    /// </summary>
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Theory]
    // Hit from behind by a big dynamic object at impact 6: 36 for a body, 12 for the hero.
    [InlineData(6f, true, 36f)]
    [InlineData(6f, false, 12f)]
    [InlineData(2f, true, 12f)]
    [InlineData(2f, false, 4f)]
    public void CollisionImpact_FromBehind_ByABigDynamicObject(float speed, bool notHero, float expected)
    {
        // Moving along the body's forward is a hit from behind.
        var impact = Human.CollisionImpact(new Vector3(0, 0, speed), new Vector3(0, 0, -1), Vectors.Forward, notHero);
        // A hit from behind counts double, and a body other than the hero takes three times as
        // much: 6 * 2 * 3 = 36, against 6 * 2 = 12 for the hero.
        Assert.Equal(expected, impact.Length(), 3);
    }

    [Fact]
    public void CollisionImpact_CountsOnlyAlongTheNormal_AndFromTheFrontIsNotDoubled()
    {
        // Only the 4 m/s along the normal count; the 3 m/s sideways drop out. The motion runs
        // against the body's forward, so this is a frontal hit and stays at 4.
        var impact = Human.CollisionImpact(new Vector3(3, 0, -4), new Vector3(0, 0, 1), Vectors.Forward, false);
        Assert.Equal(4f, impact.Length(), 3);
    }

    [Fact]
    public void RagdollImmunities_NestAndNeverGoBelowZero()
    {
        var body = new GameObject("Body").AddComponent<Human>();
        // Each true adds a holder and each false removes one: two on, one off still leaves the
        // immunity in force. The surplus false further down must stop at zero, or the single true
        // after it would not be enough to switch it on again.
        body.RDCollInvul = true;
        body.RDCollInvul = true;
        body.RDCollInvul = false;
        Assert.True(body.RDCollInvul);
        body.RDCollInvul = false;
        body.RDCollInvul = false;
        Assert.False(body.RDCollInvul);
        body.RDCollInvul = true;
        Assert.True(body.RDCollInvul);
        Assert.False(body.RDFullInvul);
        body.RDFullInvul = true;
        Assert.True(body.RDFullInvul);
    }

    [Theory]
    [InlineData(30f, 0f, 1)]
    [InlineData(0f, -30f, 0)]
    [InlineData(20f, 0f, 0)]
    public void SpeedCheck_KnocksDownAbove22mps_OnlyHorizontally_AndNotInTheFirstTwoSeconds(float horizontal, float vertical, int afterGrace)
    {
        var body = new GameObject("Body").AddComponent<KnockCountingHuman>();
        var v = new Vector3(horizontal, vertical, 0f);
        const float dt = 1f / 50f;
        // A hundred frames of 0.02 s cover the two seconds of grace, during which even 30 m/s must
        // not knock the body down.
        for (int i = 0; i < 100; i++)
        {
            body.Transform.Position += v * dt;
            _host.Frame(dt);
        }
        Assert.Equal(0, body.KnockDowns);
        for (int i = 0; i < 100; i++)
        {
            body.Transform.Position += v * dt;
            _host.Frame(dt);
        }
        // A body that stays too fast may be knocked down on many frames, so the count is capped at
        // 1 and only whether it happened is compared.
        Assert.Equal(afterGrace, System.Math.Min(body.KnockDowns, 1));
    }

    [Fact]
    public void Drowning_HurtsTenPerSecond_WithoutAnOwner()
    {
        var body = new GameObject("Body").AddComponent<Human>();
        // Fifty steps of 0.02 s make one second, so about 10 of the 100 health go; the range
        // leaves room for a step more or less.
        for (int i = 0; i < 50; i++)
        {
            _host.Frame(0.02f);
            body.Drowning(0f);
        }
        Assert.InRange(body.Health.Current, 89f, 91f);
        Assert.Null(body.LastHitOwner);
    }

    static T Body<T>(string tag = "Untagged") where T : Human, new()
    {
        // The tag is set before the component is added, so the body already carries it when it
        // starts.
        var body = new GameObject("Body") { Tag = tag }.AddComponent<T>();
        // Contacts only hurt a body that could get up again.
        body.RagdollWakeUper = new GameObject("WakeUper", active: false).AddComponent<RagdollWakeUper>();
        return body;
    }

    /// <summary>
    /// Impact below 10 does nothing: 9.99 is ignored and 10 hurts in full. The same 2 m/s from
    /// behind makes 2 * 2 * 3 = 12 for a body and hurts, but 2 * 2 = 4 for the hero and does not.
    /// From the front, 8 m/s by a big dynamic object gives 8 * 3 = 24.
    /// </summary>
    [Theory]
    // speed of the other along the normal, from behind, big dynamic, the hero, damage taken
    [InlineData(6f, true, true, false, 36f)]
    [InlineData(6f, true, true, true, 12f)]
    [InlineData(2f, true, true, false, 12f)]
    [InlineData(2f, true, true, true, 0f)]
    [InlineData(10f, false, false, false, 10f)]
    [InlineData(9.99f, false, false, false, 0f)]
    [InlineData(8f, false, true, false, 24f)]
    public void Contacts_HurtWithTheirImpact_FromTheKnockThresholdOn(float speed, bool fromBehind, bool bigDynamic, bool hero, float expected)
    {
        var body = Body<KnockCountingHuman>(hero ? "Player" : "Untagged");
        var other = new GameObject("Crate") { Layer = bigDynamic ? Layers.BigDynamic : Layers.Default }.AddComponent<BoxCollider>();
        // The body faces +z; normals point from the other collider into the body.
        var along = fromBehind ? Vectors.Forward : -Vectors.Forward;
        _host.Frame();

        bool knocked = body.TakeCollisionDamage(along * speed, along * 3f, new Vector3(0, 1, 0), other);

        Assert.Equal(expected > 0f, knocked);
        Assert.Equal(100f - expected, body.Health.Current, 3);
        if (!knocked) return;
        Assert.Equal(DamageType.Collision, body.LastDamageType);
        // Neither vector passed in has unit length, so the stored hit vector must be a bare
        // direction.
        Assert.Equal(along, body.LastHitVector);
    }

    [Fact]
    public void Contacts_DoNotHurtInWater_OrABodyThatCannotGetUp()
    {
        var swimmer = Body<Human>();
        swimmer.IsInWater = true;
        var stiff = Body<Human>();
        stiff.RagdollWakeUper = null;
        var other = new GameObject("Crate").AddComponent<BoxCollider>();
        // A speed of 20 is well over the threshold, so only the water, or the missing wake-upper
        // in the next case, can be what refuses the damage.
        Assert.False(swimmer.TakeCollisionDamage(new Vector3(0, 0, -20), -Vectors.Forward, Vector3.Zero, other));
        Assert.False(stiff.TakeCollisionDamage(new Vector3(0, 0, -20), -Vectors.Forward, Vector3.Zero, other));
        Assert.Equal((100f, 100f), (swimmer.Health.Current, stiff.Health.Current));
    }

    [Fact]
    public void ACrateThrownAtTheBody_HurtsItByItsSpeed_AndKnocksItDown()
    {
        var body = Body<KnockCountingHuman>();
        var capsule = body.GameObject.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        // Kinematic, so the crate cannot push the body away and the impact keeps its full speed.
        body.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var crate = new GameObject("Crate", active: false);
        crate.Transform.Position = new Vector3(0, 0.9f, 3f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var rb = crate.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        crate.SetActive(true);
        _host.Frame(0.02f);
        rb.Velocity = new Vector3(0, 0, -15f);

        // The gap is 3 - 0.3 - 0.25 = 2.45 m, crossed at 15 m/s in about 0.16 s, so half a second
        // covers the hit. It comes from the front and from an ordinary layer, so the damage is the
        // plain 15.
        _host.Frames(25, 0.02f);

        Assert.Equal(1, body.KnockDowns);
        Assert.Equal(15f, 100f - body.Health.Current, 2);
    }

    [Theory]
    // transformer, in car form, how the body falls, swapped for a ragdoll
    [InlineData(false, false, "knock", true)]
    [InlineData(true, false, "knock", false)]
    [InlineData(true, false, "fall", true)]
    [InlineData(true, true, "fall", false)]
    [InlineData(true, false, "death", true)]
    [InlineData(true, true, "death", false)]
    public void ATransformer_FallsOnlyForGood_AndNeverAsACar(bool transformer, bool car, string how, bool replaced)
    {
        var body = new GameObject("Body").AddComponent<RagdollCountingHuman>();
        body.IsTransformer = transformer;
        body.Transformer = new GameObject("Car").AddComponent<Transformer>();
        if (car) body.Transformer.currentForm = TransformerForm.Car;

        // Knock and fall differ only in canWakeUp: a transformer ignores a fall it could get up
        // from. Death takes the route through Die, which must reach the same decision.
        switch (how)
        {
            case "knock": body.ReplaceOnRagdoll(true, false); break;
            case "fall": body.ReplaceOnRagdoll(false, false); break;
            default: body.Die(); break;
        }

        Assert.Equal(replaced ? 1 : 0, body.Replaced);
    }

    [Fact]
    public void TakenFromThePool_TheBodyIsWholeAgain_AndForgetsItsOldDeathListeners()
    {
        var body = new GameObject("Body").AddComponent<Human>();
        int deaths = 0;
        body.DiedEvent += () => deaths++;
        body.Die();
        Assert.Equal((true, 1), (body.Dead, deaths));

        // Init must restore health, clear the dead flag and drop subscribers together. A listener
        // that survived would raise the count to 2 at the second death.
        body.Init();
        Assert.Equal((false, 100f), (body.Dead, body.Health.Current));
        body.Die();
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void AFootstep_PlaysTheFirstClip_AtAThirdOfTheSoundLevel()
    {
        var body = new GameObject("Body").AddComponent<Human>();
        body.Initialization();
        var left = AudioClip.Create("Left", 100, 1, 8000);
        body.footsteps = [left, AudioClip.Create("Right", 100, 1, 8000)];
        // The level is set before the step, and a third of 0.6 gives the expected volume of 0.2.
        SoundManager.instance.SetSoundValue(0.6f);

        body.PlayFootStep();

        var source = body.GetComponent<AudioSource>()!;
        Assert.Equal(0.2f, source.Volume, 3);
        Assert.Same(left, Assert.Single(source.OneShots).Clip);
    }
}
