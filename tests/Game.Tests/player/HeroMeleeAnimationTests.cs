/*
 * Checks how the motor turns a melee attack state into animator flags, and how it chooses between
 * a punch and a ground smash. The constructor adds the pool, factions and targeting objects and
 * runs a frame before a test acts. Tests place bodies with Standing, set the attack through the
 * input and read the flags back with Param. With a robot close ahead the hero punches; with none
 * there, a hero that has a SmashPrefab smashes.
 */
using System.Numerics;
using Engine;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Hero;
using Game.Weapons;

namespace Game.Tests.Player;

public class HeroMeleeAnimationTests : HeroFixture
{
    readonly TargetManager _targets;

    public HeroMeleeAnimationTests()
    {
        new GameObject("Pool").AddComponent<PoolManager>();
        new GameObject("Factions").AddComponent<FactionsManager>();
        _targets = new GameObject("Targets").AddComponent<TargetManager>();
        _targets.ShootingLayerMask = Layers.Mask(Layers.Default, Layers.Character);
        Host.Frame();
    }

    GameObject Standing(string tag, float ahead, int layer = Layers.Character)
    {
        var go = Box(tag + "Body", new Vector3(0, 1, ahead), new Vector3(0.6f, 2, 0.6f), layer);
        go.Tag = tag;
        return go;
    }

    void Attack(MeleeAttackState state)
    {
        // The attack goes in through the input, and two frames give the motor time to set the
        // animator flags that callers read next.
        In.AttackState.MeleeAttackState = state;
        Host.Frames(2);
    }

    bool Param(string name) => Motor.MainAnimator!.GetBool(Engine.Animation.Animator.StringToHash(name));

    [Theory]
    [InlineData("Robot", 3f, Layers.Character, true)]
    [InlineData("Player", 2f, Layers.Character, true)]
    [InlineData("Robot", 4.5f, Layers.Character, false)]
    [InlineData("Untagged", 2f, Layers.Character, false)]
    [InlineData("Robot", 2f, Layers.Water, false)]
    public void ARobotInFront_IsAPlayerOrRobotWithin4mOnTheShootingLayers(string tag, float ahead, int layer, bool expected)
    {
        // The box is 0.6 deep, so a centre 0.3 further out puts its near face exactly at the given
        // distance: 4.5 becomes a centre at 4.8.
        Standing(tag, ahead + 0.3f, layer);
        Host.Frame();
        Assert.Equal(expected, Motor.HasRobotInFront());
    }

    [Fact]
    public void AHeroWithoutASmash_Punches_AndTheCrosshairHidesUntilTheAttackIsOver()
    {
        Attack(MeleeAttackState.PunchLeft1);
        Assert.True(Param("DoMelee"));
        Assert.False(Param("DoSmash"));
        Assert.True(_targets.HideCrosshair);

        Attack(MeleeAttackState.None);
        Assert.False(Param("DoMelee"));
        Assert.False(_targets.HideCrosshair);
    }

    [Fact]
    public void ASmashCapableHero_SmashesTheGroundAhead_UnlessARobotStandsInFront()
    {
        Host.WithBuiltInScenes();
        // This prefab is what makes the hero able to smash; the punch test above does not set one.
        Motor.SmashPrefab = Templates.Get(Game.Scenes.Effects.CombatEffects.ExplosionTemplate);
        var robot = Standing("Robot", 3f);
        Host.Frame();
        Attack(MeleeAttackState.PunchRight1);
        Assert.True(Param("DoMelee"));
        Assert.False(Param("DoSmash"));

        EngineObject.Destroy(robot);
        // Built inactive so that the collider and the entity are both in place before the object
        // wakes. It gets no tag, so it does not count as a robot in front and the smash can go
        // ahead.
        var victim = new GameObject("Victim", active: false) { Layer = Layers.Character };
        victim.Transform.Position = new Vector3(0, 0.5f, 2f);
        victim.AddComponent<SphereCollider>().Radius = 0.5f;
        var entity = victim.AddComponent<HitEntity>();
        victim.SetActive(true);
        In.AttackState.MeleeAttackState = MeleeAttackState.Idle;
        Host.UntilStep("the smash state plays", () => Motor.MainAnimator!.GetCurrentAnimatorStateInfo(0).IsName(HeroMeleeClips.SmashState), maxFrames: 60);
        Assert.True(Param("DoSmash"));
        Assert.False(Motor.useIKLook);
        Host.UntilStep("the blast hurts the one ahead", () => entity.Health.Current < entity.Health.Max, maxFrames: 120);
        Assert.Equal(Body.Health.Max, Body.Health.Current);
    }
}
