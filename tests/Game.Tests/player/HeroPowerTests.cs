/*
 * Checks the hero's five powers, from the call that starts one to the damage it does. A start that
 * is not refused sets the power's flag on the motor and puts its effect in Motor.particle. Laser
 * and flame are beams that hurt over time until they run out, while web, balloon and bubble are
 * throws. Starts and Running map a power's name to its start method and its flag, so that one
 * theory can cover several powers. The balloon count is static and outlives a test, so tests
 * either set it first or compare it with an earlier reading.
 */
using System.Numerics;
using Engine;
using Game.Character.CharacterController;
using Game.Combat;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Scenes.Hero;
using Game.Weapons;

namespace Game.Tests.Player;

public class HeroPowerTests : HeroFixture
{
    public HeroPowerTests()
    {
        new GameObject("Factions").AddComponent<FactionsManager>();
        HeroPowers.Equip(Hero);
        // One frame after equipping, so the new components have been through a step before a test
        // uses them.
        Host.Frame();
    }

    static HitEntity Victim(Vector3 at, Vector3 size, int layer = Layers.Character, string tag = "Untagged")
    {
        var go = Box("Victim", at, size, layer);
        go.Tag = tag;
        return go.AddComponent<HitEntity>();
    }

    /// <summary>
    /// The keys also feed Refusals, so a power added here joins each refusal case as well.
    /// </summary>
    static readonly Dictionary<string, Action<AnimationController>> Starts = new()
    {
        ["laser"] = m => m.LaserEffectThrow(),
        ["flame"] = m => m.FlameEffectThrow(),
        ["web"] = m => m.WebthrowEffectThrow(),
        ["balloon"] = m => m.BallonthrowEffectThrow(),
        ["bubble"] = m => m.BubblethrowEffectThrow(),
    };

    /// <summary>
    /// The last arm answers for any name not listed, so a new power needs its own arm or it would
    /// read the bubble's flag.
    /// </summary>
    static bool Running(AnimationController m, string power) => power switch
    {
        "laser" => m.isLaser,
        "flame" => m.isFlame,
        "web" => m.isWebthrow,
        "balloon" => m.isBallonthrow,
        _ => m.isBubblethrow,
    };

    [Theory]
    [InlineData("laser", 1 / 30f)]
    [InlineData("laser", 1 / 90f)]
    [InlineData("flame", 1 / 30f)]
    [InlineData("flame", 1 / 90f)]
    public void ABeam_HurtsByTheSecondWhateverTheFrameRate_AndEndsAfterFourAndAHalfSeconds(string power, float dt)
    {
        var victim = Victim(new Vector3(0, 1.3f, 4f), new Vector3(1.2f, 1.4f, 0.6f));
        float before = victim.Health.Current;
        Starts[power](Motor);
        Assert.True(Running(Motor, power));
        // Kept in a local so that the same effect can be checked after the power has ended.
        var effect = Motor.particle;
        Assert.True(effect.IsAlive());

        Host.Seconds(1f, dt);
        float perSecond = power == "laser" ? HeroPowers.LaserDamagePerSecond : HeroPowers.FlameDamagePerSecond;
        // The same total is wanted at 30 and at 90 frames a second, so the damage has to scale
        // with the frame time. The 15 % either way allows for the start and for whole frames.
        Assert.InRange(before - victim.Health.Current, perSecond * 0.85f, perSecond * 1.15f);

        // This brings the total to 4.4 s, just inside the 4.5 s, and the 0.2 s after it goes past
        // the end.
        Host.Seconds(3.4f, dt);
        Assert.True(Running(Motor, power));
        Host.Seconds(0.2f, dt);
        Assert.False(Running(Motor, power));
        Assert.False(effect.IsAlive());
    }

    public static TheoryData<string, string> Refusals()
    {
        var data = new TheoryData<string, string>();
        // Four reasons times five powers make 20 cases. The last reason has no case label of its
        // own in the test and falls to the default arm.
        foreach (var why in new[] { "in the air", "on a wall", "on a rope", "while firing" })
            foreach (var power in Starts.Keys) data.Add(why, power);
        return data;
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void APower_IsRefused_InTheAirOnAWallOnARopeOrWhileFiring(string why, string power)
    {
        switch (why)
        {
            case "in the air": Motor.AnimOnGround = false; break;
            case "on a wall": Motor.hasWall = true; break;
            case "on a rope": Motor.ropeIsActive = true; break;
            default: Body.isShooting = true; break;
        }
        // Read before the attempt, since a refused throw must not use up a balloon.
        int balloons = AnimationController.balloonQuantity;
        Starts[power](Motor);
        Assert.False(Running(Motor, power));
        Assert.Null(Motor.particle);
        Assert.Equal(balloons, AnimationController.balloonQuantity);
    }

    [Fact]
    public void OnlyTheLaser_StartsWhileABubbleIsThrown()
    {
        Motor.isBubblethrow = true;
        foreach (var (power, start) in Starts)
        {
            // The bubble's flag is already set by hand, so starting it would prove nothing.
            if (power == "bubble") continue;
            start(Motor);
            Assert.Equal(power == "laser", Running(Motor, power));
        }
    }

    [Fact]
    public void FiringDuringTheLaser_RemovesItAtOnce_AndTheFlagsClear()
    {
        In.laser = true;
        Host.Frames(2);
        In.laser = false;
        var effect = Motor.particle;
        Assert.True(Motor.isLaser && effect.IsAlive());

        // Firing must end the beam within two frames, long before its 4.5 s are up.
        Body.isShooting = true;
        Host.Frames(2);
        Assert.False(effect.IsAlive());
        Assert.False(Motor.isLaser || Motor.isFlame);
    }

    [Fact]
    public void TheBalloonCount_FallsByOnePerThrow_AndAThrowWithNoneLeftIsRefused()
    {
        AnimationController.balloonQuantity = 1;
        Motor.BallonthrowEffectThrow();
        Assert.Equal(0, AnimationController.balloonQuantity);
        Assert.False(Motor.isBallonReady);

        Host.Seconds(1.6f);
        Assert.False(Motor.isBallonthrow);
        // The first throw left this false. Setting it again leaves the empty count as the reason
        // for the refusal.
        Motor.isBallonReady = true;
        Motor.BallonthrowEffectThrow();
        Assert.False(Motor.isBallonthrow);
        Assert.Equal(0, AnimationController.balloonQuantity);
    }

    [Fact]
    public void ABubbleThrow_Ends_SoThePowersAreFreeAgain_AndAThrowRearmsAfterItsTime()
    {
        Motor.BubblethrowEffectThrow();
        Assert.True(Motor.isBubblethrow);
        Host.Seconds(1.6f);
        Assert.False(Motor.isBubblethrow);
        Motor.FlameEffectThrow();
        Assert.True(Motor.isFlame);

        // The throw is already 1.6 s old, so a full rearm time on top is enough. Steps of 0.05 s
        // get there in fewer frames.
        Host.Seconds(AnimationController.ThrowRearmTime, 0.05f);
        Assert.True(Motor.isBubbleReady);
    }

    [Fact]
    public void TheThrowClip_LetsTheWebGo_AheadOfTheHero_AndItHurtsWhatItFirstTouches()
    {
        var victim = Victim(new Vector3(0, 1.4f, 5f), new Vector3(1f, 1f, 1f));
        Motor.WebthrowEffectThrow();
        var web = Motor.particle;
        Assert.NotNull(web);
        Assert.True(web!.Transform.IsChildOf(Hero.Transform));

        // The motor drops its reference when the web is let go, which is why the web is held in
        // its own variable and followed from there to the hit.
        Host.UntilStep("the throw lets go", () => Motor.particle == null, maxFrames: 120);
        Assert.False(web.Transform.IsChildOf(Hero.Transform));
        Host.UntilStep("the web reaches the victim", () => !web.IsAlive(), maxFrames: 300);
        Assert.Equal(victim.Health.Max - HeroPowers.ThrowDamage, victim.Health.Current);
        Assert.Equal(DamageType.Net, victim.LastDamageType);
        Assert.Equal(Body.Health.Max, Body.Health.Current);
    }

    /// <summary>
    /// The columns are tag, layer, hurt and stopped. The last two are separate because a balloon
    /// that meets the player ends there without doing damage.
    /// </summary>
    public static TheoryData<string, int, bool, bool> Contacts() => new()
    {
        { "Untagged", Layers.Character, true, true },
        { "Player", Layers.Character, false, true },
        // A building stops a throw, a thing on any other layer lets it fly on until its time is up.
        { "Untagged", Layers.SimpleStaticObject, true, true },
        { "Untagged", Layers.Water, false, false },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void AThrownBalloon_CountsCharactersBodiesGroundAndBuildings_SparesThePlayer_AndEndsAfterItsLifetime(string tag, int layer, bool hurt, bool stopped)
    {
        // Set 20 m to the side, so that the hero is not in the balloon's way.
        var target = Victim(new Vector3(20f, 1f, 3f), new Vector3(1.5f, 2f, 1.5f), layer, tag);
        // Copied from the effect's template and launched without the motor, so only the balloon's
        // own flight and contact count here.
        var balloon = EngineObject.Instantiate(Motor.Effects[AnimationController.BallonIndex]!, new Vector3(20f, 1f, 0f), Quaternion.Identity);
        balloon.SetActive(true);

        Host.Seconds(1.5f);
        Assert.Equal(hurt, target.Health.Current < target.Health.Max);
        Assert.Equal(stopped, !balloon.IsAlive());
        // A whole lifetime on top of the 1.5 s already flown, so even a balloon that nothing
        // stopped must be gone.
        Host.Seconds(HeroPowers.ThrowLifetime);
        Assert.False(balloon.IsAlive());
    }

    [Fact]
    public void APowerThrow_IntoAnIgnoredTag_LeavesBothUntouched()
    {
        var target = Victim(new Vector3(20f, 1f, 3f), new Vector3(1.5f, 2f, 1.5f), Layers.Character, "Player");
        // Put together while inactive, so the damage and the ignored tags are set before the
        // object wakes.
        var go = new GameObject("Power", active: false) { Layer = Layers.Projectile };
        go.Transform.Position = new Vector3(20f, 1f, 0f);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        sphere.IsTrigger = true;
        var power = go.AddComponent<PowerThrowController>();
        power.Damage = 50f;
        power.ignoreTags = ["Player"];
        go.AddComponent<PowerGuidedMove>().speed = 2f;
        go.SetActive(true);

        // At 2 m/s the power covers 3 m. The target's near face is only 2.25 m away, so the two
        // must have met by the time of the checks.
        Host.Seconds(1.5f);
        Assert.True(go.IsAlive());
        Assert.Equal(target.Health.Max, target.Health.Current);
    }

    [Fact]
    public void TheLaserTiling_GrowsWithTheBeamsLength_AndTheFlameFellsARobot()
    {
        // The wall is 0.5 thick, so its near face is 20.25 − 0.25 = 20 m from the eyes. The tiling
        // should then be about 10, half the beam's length.
        Box("Wall", new Vector3(0, 1.6f, HeroPowers.EyesPoint.Z + 20.25f), new Vector3(4, 4, 0.5f), Layers.SimpleStaticObject);
        Motor.LaserEffectThrow();
        Host.Frames(3);
        var laser = Motor.particle!.GetComponent<EGA_Laser>()!;
        Assert.InRange(laser.Length.X, 9.9f, 10.1f);
        Assert.Equal(laser.Length.X, laser.Laser!.SharedMaterial!.MainTextureScale.X, 3);
        // Lets the laser's 4.5 s run out before the flame is started.
        Host.Seconds(4.6f);

        var robot = Box("Robot", new Vector3(0, 1.3f, 3f), new Vector3(1, 1.4f, 0.6f), Layers.Character).AddComponent<HealthController>();
        // All 500 must be gone within three frames: the flame fells a robot outright and does not
        // wear it down by the second.
        robot.MaxHealth = robot.CurrentHealth = 500f;
        Motor.FlameEffectThrow();
        Host.Frames(3);
        Assert.True(robot.IsDead);
    }
}
