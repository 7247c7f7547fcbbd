/*
 * Tests the hero's movement, stamina, landings, flight, fighting and walk to a car through the
 * shared fixture, which supplies Host, Hero, Body, Motor and Keys. Many tests press virtual keys,
 * run the host and then read position, state and stats; others call a Body or Motor method and
 * check at once. Simulated time matters throughout: several limits are tested just before and just
 * after they pass, so run lengths can't be changed freely. Classes that need more scene build it
 * in their constructor, which xUnit runs again for each case.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Character;
using Game.Combat;
using MoveState = Game.Character.Player.MoveState;

namespace Game.Tests.Player;

public class PlayerMoveTests : PlayerFixture
{
    [Fact]
    public void HoldingForward_WalksTheHeroAlongTheStreet_AndSprintGoesFaster_AndCostsStamina()
    {
        Keys.SetAxis("Vertical", 1f);
        Host.Seconds(2f);
        float run = Hero.Transform.Position.Z;
        Assert.True(run > 2f, $"ran {run}");
        Assert.Equal(MoveState.Default, Body.state);
        // Plain running is free; the cost measured further down comes from sprinting.
        Assert.Equal(100f, Body.stats.stamina.Current);

        Keys.SetButton("Sprint", true);
        Host.Seconds(2f);
        Assert.Equal(MoveState.Sprint, Body.state);
        // Both legs last two seconds, so comparing the distances compares the speeds.
        Assert.True(Hero.Transform.Position.Z - run > run, $"sprinted {Hero.Transform.Position.Z - run} after running {run}");
        // Two seconds of sprint cost between 0.4 and 1.5 stamina; the band leaves room for how the
        // steps fall.
        Assert.InRange(Body.stats.stamina.Current, 98.5f, 99.6f);

        // Regeneration waits 1.5 s after the last sprint step, and never while pushing forward.
        Keys.SetButton("Sprint", false);
        Keys.SetAxis("Vertical", 0f);
        // A short run lets the release take effect. The next reading comes 1.1 s after it, inside
        // the wait of 1.5 s, and the last one at 4.1 s, well past it.
        Host.Seconds(0.1f);
        float stamina = Body.stats.stamina.Current;
        Host.Seconds(1f);
        Assert.Equal(stamina, Body.stats.stamina.Current, 3);
        Host.Seconds(3f);
        Assert.True(Body.stats.stamina.Current > stamina);
    }

    [Fact]
    public void SprintThatStaminaCannotPay_IsRefused_AndDoesNotPushForward()
    {
        Body.stats.stamina.Current = 0.3f;
        Keys.SetButton("Sprint", true);
        Host.Seconds(0.5f);
        Assert.NotEqual(MoveState.Sprint, Body.state);
        // The stick is untouched, so any forward input would have come from the sprint button.
        Assert.Equal(0f, Body.inputs.moveInput.Y);
        Assert.InRange(Hero.Transform.Position.Z, -0.05f, 0.05f);
    }

    [Fact]
    public void SprintWithFly_IsNoSprint_AndCrouchIsCrouch()
    {
        Keys.SetButton("Sprint", true);
        Keys.SetButton("Fly", true);
        Host.Seconds(0.2f);
        Assert.Equal(MoveState.Default, Body.state);
        Keys.SetButton("Sprint", false);
        Keys.SetButton("Fly", false);
        Keys.SetButton("Crouch", true);
        Host.Seconds(0.2f);
        Assert.Equal(MoveState.Crouch, Body.state);
    }

    [Theory]
    [InlineData(false, 1.2f, 2.2f)]  // the full stick: about a metre a second
    [InlineData(true, 0.5f, 1.2f)]   // with the walk key, half that
    public void Crouched_TheStickMovesTheHeroSlowly_StillCrouched(bool walk, float least, float most)
    {
        Keys.SetButton("Crouch", true);
        Keys.SetButton("Walk", walk);
        // The hero settles into the crouch first, so the distance is measured from a steady start.
        Host.Seconds(0.5f);
        float start = Hero.Transform.Position.Z;
        Keys.SetAxis("Vertical", 1f);
        Host.Seconds(2f);

        Assert.Equal(MoveState.Crouch, Body.state);
        Assert.Equal(Game.Character.CharacterController.AnimState.Crouch, Motor.CurAnimState);
        Assert.InRange(Hero.Transform.Position.Z - start, least, most);
        // The capsule shrinks to 60 percent of the standing height and stays so while moving.
        Assert.Equal(0.6f * Game.Scenes.Hero.HeroBody.Height, Motor.capsule!.Height, 2);
    }

    [Fact]
    public void WhileTheArenaFighterTakesABlow_TheMotorIsNotDriven()
    {
        // Nothing in the test clears this flag, so the block is expected to last the whole second.
        Hero.GetComponent<Game.Arena.CombatScript>()!.isBeingHit = true;
        Keys.SetAxis("Vertical", 1f);
        Host.Seconds(1f);
        Assert.InRange(Hero.Transform.Position.Z, -0.05f, 0.05f);
    }

    [Fact]
    public void Jumping_CostsStamina()
    {
        // Gives the hero time to stand on the ground before the jump.
        Host.Seconds(0.5f);
        Keys.SetButton("Jump", true);
        Host.Seconds(0.1f);
        Keys.SetButton("Jump", false);
        Host.Seconds(0.3f);
        Assert.False(Motor.AnimOnGround);
        // The button is held for 0.1 s, yet the cost of 5 is taken once: 100 - 5 = 95.
        Assert.Equal(95f, Body.stats.stamina.Current, 2);
    }
}

public class PlayerAirborneSprintTests : PlayerFixture
{
    /// <summary>
    /// Starts 30 up, so the hero is still falling when the state is read after 0.3 s.
    /// </summary>
    public PlayerAirborneSprintTests() : base(new Vector3(0, 30, 0)) { }

    [Fact]
    public void SprintWhileFalling_IsDefault()
    {
        Keys.SetButton("Sprint", true);
        Host.Seconds(0.3f);
        Assert.False(Motor.AnimOnGround);
        Assert.Equal(MoveState.Default, Body.state);
    }
}

public class PlayerLandingTests : PlayerFixture
{
    /// <summary>
    /// Damage is the square of the speed above 10: 12 gives 2 * 2 = 4, and 20 gives 10 * 10 = 100,
    /// the whole health. Exactly 10 neither hurts nor knocks down.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, false)]
    [InlineData(12f, 4f, true)]
    [InlineData(20f, 100f, true)]
    public void Landing_HurtsAbove10_WithTheSquareOfTheExcess_AndKnocksTheHeroDown(float speed, float damage, bool ragdoll)
    {
        // Pins the mass that the expected damages are stated for.
        Assert.Equal(75f, Body.MainRigidbody()!.Mass);
        Body.OnFallImpact(new Vector3(0, -speed, 0));
        Assert.Equal(100f - damage, Body.Health.Current, 3);
        Assert.Equal(ragdoll, Body.CurrentRagdoll != null);
        // While a ragdoll takes the hero's place, the hero's own object is inactive.
        Assert.Equal(!ragdoll, Hero.ActiveSelf);
    }

    [Fact]
    public void ACollisionImmuneHero_IsHurtButStaysOnItsFeet()
    {
        // Two requests and one release leave the hero immune, so the setter behaves like a counter
        // and not like a plain flag.
        Body.RDCollInvul = true;
        Body.RDCollInvul = true;
        Body.RDCollInvul = false;
        Body.OnFallImpact(new Vector3(0, -12, 0));
        // Immunity prevents the ragdoll, not the damage: 12 is 2 over the limit, which costs 4.
        Assert.Equal(96f, Body.Health.Current, 3);
        Assert.Null(Body.CurrentRagdoll);
    }

    [Fact]
    public void ResurrectingAKnockedDownHero_ClearsTheRagdoll_AndStandsItUp()
    {
        // 4 over the limit costs 16, so the hero is knocked down but still alive.
        Body.OnFallImpact(new Vector3(0, -14, 0));
        Assert.False(Hero.ActiveSelf);
        Body.Resurrect();
        // Dead is cleared by hand between the two calls, and the checks describe the state after
        // the second.
        Body.Dead = false;
        Body.Resurrect();
        Assert.True(Hero.ActiveSelf);
        Assert.Null(Body.CurrentRagdoll);
        Assert.Equal(100f, Body.Health.Current);
    }
}

public class PlayerDropTests : PlayerFixture
{
    /// <summary>
    /// From 12 up, a free fall at 9.81 takes about 1.6 s and ends near 15 a second, above the
    /// harmless 10 and well within the three seconds run.
    /// </summary>
    public PlayerDropTests() : base(new Vector3(0, 12, 0)) { }

    [Fact]
    public void AFallFrom12m_HurtsTheHero_OnLanding()
    {
        Host.Seconds(3f);
        Assert.True(Body.Health.Current < 100f, $"health {Body.Health.Current}");
        Assert.NotNull(Body.CurrentRagdoll);
    }
}

/// <summary>
/// Punches come from the running scene: a button is held, the animation and fists do the rest, and
/// the dummy's lost health is the evidence.
/// </summary>
public class PlayerPunchTests : PlayerFixture
{
    [Theory]
    [InlineData("Fire")]
    [InlineData("Jab")]
    [InlineData("Cross")]
    public void TheAttackButton_MakesTheHeroPunch_AndTheFistsHurtADummyInFront(string button)
    {
        var dummy = Dummy(new Vector3(0, 0, 0.75f));
        Keys.SetButton(button, true);
        Host.Seconds(2f);
        // After the release, one more second lets a punch that has already begun play out before
        // the health is read.
        Keys.SetButton(button, false);
        Host.Seconds(1f);
        float taken = 100f - dummy.Health.Current;
        // The fists hit for 10 times the melee damage stat, whose neutral value is 1.
        Assert.True(taken >= 10f, $"took {taken}");
        Assert.Equal(0f, taken % 10f, 3);
        Assert.Equal(DamageType.MeleeHit, dummy.LastDamageType);
        // The hit has to be credited to the hero's own Player component, not to a fist or a rig
        // part.
        Assert.Same(Body, dummy.LastHitOwner);
    }

    [Fact]
    public void WithoutTheButton_NobodyIsHit()
    {
        // Same place as in the punch test, so an idle fist that hurt on touch would show up.
        var dummy = Dummy(new Vector3(0, 0, 0.75f));
        Host.Seconds(2f);
        Assert.Equal(100f, dummy.Health.Current);
    }
}

public class PlayerStaminaWarningTests : PlayerFixture
{
    [Fact]
    public void BelowFifteenPercent_TheWarningPlaysAndTheBarBlinksInItsColour_AtFifteenAPlayingWarningStops()
    {
        var warning = Hero.AddComponent<Engine.Audio.AudioSource>();
        warning.Clip = Engine.Audio.AudioSynth.Tone("StaminaWarning", 440f, 1f);
        warning.Loop = true;
        Body.StaminaAduioSource = warning;

        // Not the HUD's own stamina bar, whose refill offer would pause the game.
        var barObject = new GameObject("StaminaBar", active: false);
        // Slider, flash image and colour are all added while the object is inactive, so the bar
        // finds them when it wakes.
        barObject.AddComponent<Engine.UI.Slider>();
        var flash = new GameObject("Flash");
        flash.Transform.SetParent(barObject.Transform, false);
        flash.AddComponent<Engine.Animation.Animator>();
        var flashImage = flash.AddComponent<Engine.UI.Image>();
        var bar = barObject.AddComponent<Character.Stats.StatBar>();
        bar.DoSetColor = true;
        bar.BarColor = new Color(0.2f, 0.6f, 1f, 1f);
        barObject.SetActive(true);
        Body.stats.stamina.StatDisplay = bar;

        // Half a point below the limit, which is 15 of a full 100.
        Body.stats.stamina.Current = 14.5f;
        Host.Seconds(0.05f);
        Assert.True(warning.IsPlaying);
        Assert.Equal(new Color(0.2f, 0.6f, 1f, 0f), flashImage.Color);

        // Still low: the warning keeps playing, it is not restarted.
        int serial = warning.PlaySerial;
        Host.Seconds(0.1f);
        Assert.Equal(serial, warning.PlaySerial);

        // Exactly 15 no longer counts as low, so the sound has to stop at the limit itself.
        Body.stats.stamina.Current = 15f;
        flashImage.Color = Color.White;
        Host.Seconds(0.05f);
        Assert.False(warning.IsPlaying);
        Assert.Equal(Color.White, flashImage.Color);
    }

    sealed class HelpRecorder : Game.Shop.HelpfullAdsManager
    {
        public readonly List<Game.Shop.HelpfullAdsType> Asked = new();
        /// <summary>
        /// Replaces the real offer with a list entry; helpCallback is not invoked, so stamina stays
        /// where the test put it.
        /// </summary>
        public override void OfferAssistance(Game.Shop.HelpfullAdsType helpType, Action<bool>? helpCallback) => Asked.Add(helpType);
    }

    [Fact]
    public void BelowTheJumpCost_TheStaminaHelpIsOffered()
    {
        var help = new GameObject("Help").AddComponent<HelpRecorder>();
        Body.stats.stamina.Current = 5f;
        Host.Seconds(0.1f);
        Assert.Empty(help.Asked);
        Body.stats.stamina.Current = 4.9f;
        Host.Seconds(0.05f);
        // The offer may come more than once while stamina stays low, so the test checks the kind
        // and not the count.
        Assert.NotEmpty(help.Asked);
        Assert.All(help.Asked, t => Assert.Equal(Game.Shop.HelpfullAdsType.Stamina, t));
    }

    [Fact]
    public void WithoutASoundOrABar_LowStaminaIsQuiet()
    {
        // Below both limits, with neither sound nor bar attached: the run simply has to get
        // through without them.
        Body.stats.stamina.Current = 1f;
        Host.Seconds(0.2f);
        Assert.InRange(Body.stats.stamina.Current, 0f, 15f);
    }
}

/// <summary>Notes where the pool placed its copy, and whether it went back.</summary>
public sealed class TakeRecorder : Behaviour, Game.GlobalComponent.IInitable
{
    /// <summary>
    /// Shared by all copies of the component, since the pool's copy cannot be reached from a test.
    /// </summary>
    public static readonly List<Vector3> Taken = new();
    public static int Returned;

    /// <summary>
    /// Runs when the pool hands the copy out, so the position is the one chosen for the blast.
    /// </summary>
    public void Init() => Taken.Add(Transform.Position);

    public void DeInit() => Returned++;
}

public class PlayerSuperLandingTests : PlayerFixture
{
    readonly GameObject _blast;
    readonly CameraEffect _shake;

    public PlayerSuperLandingTests()
    {
        // Without this reset, Assert.Empty and the count of returns would see the landings of
        // earlier tests.
        TakeRecorder.Taken.Clear();
        TakeRecorder.Returned = 0;
        // The template stays inactive, so it does not explode or report by itself.
        _blast = new GameObject("LandingBlast", active: false);
        _blast.AddComponent<Explosion>();
        _blast.AddComponent<TakeRecorder>();
        var effects = new GameObject("Effects").AddComponent<EffectManager>();
        _shake = effects.Create(EffectManager.Type.CameraShakeMild)!;
        Motor.useSuperheroLandings = true;
        Body.UpdateOnFallImpact();
        Body.UseSuperLandingExplosion = true;
        Body.LandingExplosionPrefab = _blast;
        var land = Hero.AddComponent<Engine.Audio.AudioSource>();
        land.Clip = Engine.Audio.AudioSynth.Tone("Land", 200f, 0.5f);
        Motor.robotPowers!.Land = land;
    }

    Fall FallEffect => EffectManager.Instance!.Create<Fall>();

    [Fact]
    public void ALandingInTheFirstTwoSeconds_DoesNothing_LaterOneAtExactlyTheTriggerSpeedSendsTheShockWave()
    {
        Hero.Transform.Position = new Vector3(2f, 0f, 3f);
        Host.Seconds(0.5f);
        // 0.5 s into the level even a landing at 20 is ignored, because the first two seconds do
        // not count.
        Motor.OnFallImpactCallback!(new Vector3(0f, -20f, 0f));
        Assert.Empty(TakeRecorder.Taken);
        Assert.False(FallEffect.Playing);

        Host.Seconds(2f);
        // Read just before the landing, as the hero may have shifted while the host ran.
        var at = Hero.Transform.Position;
        // Only the vertical part counts by default: a fast sideways landing is no superhero landing.
        Motor.OnFallImpactCallback!(new Vector3(30f, -4.9f, 0f));
        Assert.Empty(TakeRecorder.Taken);

        // Negative because falling points down; the size equals the trigger speed, which must
        // already be enough.
        Motor.OnFallImpactCallback!(new Vector3(0f, -Body.TriggerSpeed, 0f));
        var taken = Assert.Single(TakeRecorder.Taken);
        Assert.Equal(at.X, taken.X, 3);
        Assert.Equal(at.Z, taken.Z, 3);
        // On the ground below the hero, lifted by the offset.
        Assert.Equal(Motor.SurfaceSensor!.CurrGroundSurfaceHeight + 0.03f, taken.Y, 3);
        Assert.Equal(1, TakeRecorder.Returned);
        Assert.True(_shake.Playing);
        Assert.True(FallEffect.Playing);
        Assert.Equal(Body.TriggerSpeed, FallEffect.ImpactVelocity, 3);
        // A superhero landing costs no health and causes no ragdoll, unlike the plain landings
        // above.
        Assert.Equal(100f, Body.Health.Current);
        Assert.Null(Body.CurrentRagdoll);
        Assert.False(Motor.robotPowers!.Land!.IsPlaying);
    }

    /// <summary>
    /// Each row takes away one of the two things a shock wave needs, the switch or the template.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WithoutTheShockWave_OrWhileSnapping_TheLandingSoundPlays(bool useExplosion, bool templateSet)
    {
        Body.UseSuperLandingExplosion = useExplosion;
        Body.LandingExplosionPrefab = templateSet ? _blast : null;
        Host.Seconds(2.5f);
        Motor.OnFallImpactCallback!(new Vector3(0f, -8f, 0f));
        Assert.Empty(TakeRecorder.Taken);
        Assert.True(Motor.robotPowers!.Land!.IsPlaying);
        Assert.False(_shake.Playing);
    }

    [Fact]
    public void WhileTheSnapMoveRuns_NoShockWave()
    {
        // Past the first two seconds, so the early-landing rule cannot be the cause here.
        Host.Seconds(2.5f);
        Motor.MainAnimator!.SetBool("InstantSnapMove", true);
        Body.LandingExplosion(_blast);
        Assert.Empty(TakeRecorder.Taken);
        Assert.True(Motor.robotPowers!.Land!.IsPlaying);
    }
}

public class PlayerFallEffectTests : PlayerFixture
{
    [Fact]
    public void TheFallEffect_WaitsFiveSecondsIntoTheLevel()
    {
        var fall = new GameObject("Effects").AddComponent<EffectManager>().Create<Fall>();
        // Without this the first landing would swap the hero for a ragdoll and there would be no
        // hero on its feet for the second.
        Body.RDCollInvul = true;
        Body.OnFallImpact(new Vector3(0f, -12f, 0f));
        Assert.False(fall.Playing);
        Host.Seconds(5f);
        // The same impact as before, so elapsed time is what makes the difference. Each one costs
        // 4 health, which the hero survives.
        Body.OnFallImpact(new Vector3(0f, -12f, 0f));
        Assert.True(fall.Playing);
        // The effect receives the speed as a positive number, 12 for a fall of -12.
        Assert.Equal(12f, fall.ImpactVelocity, 3);
    }
}

public class PlayerFlyToggleTests : PlayerFixture
{
    [Fact]
    public void AFlyPress_WithoutSuperFlight_OrWhileItCannotStart_KeepsTheBaseState()
    {
        Motor.UseSuperFly = false;
        Keys.SetButton("Fly", true);
        Host.Seconds(0.5f);
        Assert.Equal(MoveState.Default, Body.defMoveState);
        Assert.Equal(MoveState.Default, Body.state);

        Motor.UseSuperFly = true;
        // The key is still held from the first half; now flight is allowed but the active rope
        // blocks it.
        Motor.ropeIsActive = true;
        Host.Seconds(0.5f);
        Assert.False(Body.IsFlying);
        // The refused press must not stay behind as a pending switch.
        Assert.False(Body.needToSwitchDefMoveState);
    }

    [Fact]
    public void HoldingFly_TogglesTheBaseEvery0_3s_AndTheStateShowsItOnlyOnRelease()
    {
        Motor.UseSuperFly = true;
        var toggles = new List<float>();
        bool flying = Body.IsFlying;
        Keys.SetButton("Fly", true);
        // 60 frames are about one second. With a toggle at the start and one after each 0.3 s,
        // three or four fit in.
        for (int i = 0; i < 60; i++)
        {
            Host.Frame();
            if (Body.IsFlying != flying)
            {
                flying = Body.IsFlying;
                toggles.Add(Time.Elapsed);
            }
            // Held: the state stays where it was.
            Assert.Equal(MoveState.Default, Body.state);
        }
        Assert.InRange(toggles.Count, 3, 4);
        for (int i = 1; i < toggles.Count; i++) Assert.True(toggles[i] - toggles[i - 1] > 0.3f, $"toggles {string.Join(", ", toggles)}");

        // The number of toggles decides the outcome: starting on foot, three end in flight and
        // four end on foot. The test therefore reads the base instead of assuming it.
        bool baseAfterHold = Body.IsFlying;
        Keys.SetButton("Fly", false);
        Host.Seconds(0.1f);
        Assert.Equal(baseAfterHold ? MoveState.Fly : MoveState.Default, Body.state);
        Assert.False(Body.needToSwitchDefMoveState);
    }

    [Fact]
    public void OneShortPress_EntersFlight()
    {
        Motor.UseSuperFly = true;
        Keys.SetButton("Fly", true);
        // Shorter than the 0.3 s repeat, so the base toggles once.
        Host.Seconds(0.1f);
        Keys.SetButton("Fly", false);
        Host.Seconds(0.1f);
        Assert.Equal(MoveState.Fly, Body.state);
        Assert.True(Body.IsFlying);
    }
}

public class PlayerWalkTests : PlayerFixture
{
    /// <summary>
    /// The key inverts the default: the move is halved when exactly one of the two flags is true,
    /// and full when they agree.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1f)]
    [InlineData(false, true, 0.5f)]
    [InlineData(true, false, 0.5f)]
    [InlineData(true, true, 1f)]
    public void TheWalkInput_HalvesTheMove_OrWithWalkByDefaultRestoresIt(bool walkByDefault, bool walkHeld, float length)
    {
        Body.WalkByDefault = walkByDefault;
        Keys.SetAxis("Vertical", 1f);
        Keys.SetAxis("Horizontal", 1f);
        Keys.SetButton("Walk", walkHeld);
        Host.Seconds(0.1f);
        // The diagonal is normalised before the walk halves it.
        Assert.Equal(length, Body.move.Length(), 3);
    }

    [Fact]
    public void TheLookVector_IsTheCameraForward_MirroredToTheFrontWhenItLooksBehind()
    {
        var camera = new GameObject("Cam").Transform;
        Body.cam = camera;
        // A yaw of 90 looks along +X, which is sideways and not yet behind, so nothing is
        // mirrored.
        camera.Rotation = Quaternions.Euler(0, 90, 0);
        Assert.Equal(1f, Body.LookVector.X, 4);
        // A yaw of 135 looks towards (0.71, 0, -0.71). The backward part is turned round, so Z
        // becomes +0.71 while X stays.
        camera.Rotation = Quaternions.Euler(0, 135, 0);
        var look = Body.LookVector;
        Assert.Equal(MathF.Sqrt(0.5f), look.X, 4);
        Assert.Equal(MathF.Sqrt(0.5f), look.Z, 4);
        // Without a camera the hero's own forward is used.
        Body.cam = null;
        Assert.Equal(Hero.Transform.Forward, Body.LookVector);
    }
}

public class PlayerRefillTests : PlayerFixture
{
    [Fact]
    public void Refills_FillTheStatAndRestoreTime_SetStaminaAdds35_AndAddHealthIsCapped()
    {
        Body.stats.stamina.Current = 10f;
        // Stops time as a pause would; the refill has to start it again by itself.
        Time.TimeScale = 0f;
        Body.StaminaRefill();
        Assert.Equal(100f, Body.stats.stamina.Current);
        Assert.Equal(1f, Time.TimeScale);

        Body.Health.Current = 20f;
        Time.TimeScale = 0f;
        Body.HealthRefill();
        Assert.Equal(100f, Body.Health.Current);
        Assert.Equal(1f, Time.TimeScale);

        Body.stats.stamina.Current = 10f;
        // Adds a fixed 35 to what is there, 10 + 35 = 45, where StaminaRefill fills the stat.
        Body.SetStamina();
        Assert.Equal(45f, Body.stats.stamina.Current);

        Body.Health.Current = 90f;
        // 10 of the 25 points fit; the rest is dropped at the maximum.
        Body.AddHealth(25f);
        Assert.Equal(100f, Body.Health.Current);
    }
}

public class PlayerWalkToCarTests : PlayerFixture
{
    /// <summary>
    /// Takes the place of the real manager: getting in and clearing obstacles are merely counted,
    /// and Allowed decides whether the vehicle may be used.
    /// </summary>
    sealed class Interactions : Game.Vehicle.PlayerInteractionsManager
    {
        public bool Allowed = true;
        public int GotIn, ObstaclesRemoved;
        public override bool IsAbleToInteractWithVehicle() => Allowed;
        public override void InteractionWithVehicle() => GotIn++;
        public override void RemoveObstacles() => ObstaclesRemoved++;
    }

    readonly Interactions _manager;
    readonly Game.Vehicle.DrivableVehicle _car;
    readonly Rigidbody _carBody;
    readonly Vector3 _carAt = new(4f, 1f, 0f);

    public PlayerWalkToCarTests()
    {
        _manager = new GameObject("Vehicles").AddComponent<Interactions>();
        // Stays inactive until the rigidbody and the vehicle component are both attached.
        var car = new GameObject("Car", active: false);
        car.Transform.Position = _carAt;
        _carBody = car.AddComponent<Rigidbody>();
        // The car floats at height 1 with no ground contact needed.
        _carBody.UseGravity = false;
        _car = car.AddComponent<Game.Vehicle.DrivableVehicle>();
        car.SetActive(true);
        _manager.LastDrivableVehicle = _car;
    }

    void StartWalk(Vector3 door)
    {
        // No frame runs between the two assignments, so the walk starts with its target already
        // set.
        Body.CarToMove = door;
        Body.MoveToCar = true;
    }

    /// <summary>Runs with the car held in place at a steady speed along its forward.</summary>
    void RunFor(float seconds, float kmh)
    {
        // Advances by 1/60 s with one host frame per step. Putting the position back while setting
        // the velocity gives a car that reads as moving but stays at the same distance; 9 km/h
        // becomes 9 / 3.6 = 2.5 a second.
        for (float t = 0f; t < seconds; t += 1f / 60f)
        {
            _car.Transform.Position = _carAt;
            _carBody.Velocity = _car.Transform.Forward * (kmh / 3.6f);
            Host.Frame();
        }
    }

    /// <summary>
    /// Driving forward at 9 keeps the hero waiting, while standing still and reversing at 20 both
    /// count as not driving off.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(0f, true)]
    [InlineData(-20f, true)]
    public void BesideACarThatDoesNotDriveOff_TheHeroGetsInAfterTenSeconds(float kmh, bool getsIn)
    {
        StartWalk(new Vector3(4f, 0f, 3f));
        // Stops at 9.5 s, before the limit; one more second takes it to 10.5 s, past it.
        RunFor(9.5f, kmh);
        Assert.Equal(0, _manager.GotIn);
        Assert.True(Body.MoveToCar);
        RunFor(1f, kmh);
        Assert.Equal(getsIn ? 1 : 0, _manager.GotIn);
        Assert.Equal(!getsIn, Body.MoveToCar);
        // A timer restarted at ten seconds would read about 0.5 by now, so a value under 0.1 shows
        // that the moving car keeps setting it back.
        if (!getsIn) Assert.True(Body.MoveToCarTimer < 0.1f, $"timer {Body.MoveToCarTimer}");
        // No steering agent: the hero waits where it is.
        Assert.InRange(Hero.Transform.Position.Z, -0.1f, 0.1f);
    }

    [Fact]
    public void AnyMoveInput_CancelsTheWalk_AndClearsItsObstacles()
    {
        StartWalk(new Vector3(4f, 0f, 3f));
        RunFor(0.2f, 0f);
        // Pushes away from the car, so the check on move.X also proves that the player's input has
        // taken over.
        Keys.SetAxis("Horizontal", -1f);
        RunFor(0.1f, 0f);
        Assert.False(Body.MoveToCar);
        Assert.Equal(1, _manager.ObstaclesRemoved);
        Assert.Equal(0, _manager.GotIn);
        Assert.Equal(0f, Body.MoveToCarTimer);
        Assert.True(Body.move.X < 0f);
    }

    [Fact]
    public void MoreThan15FromTheCar_TheWalkEnds()
    {
        // The car stands at X = 4, so the hero starts 16 away, just over the limit.
        Hero.Transform.Position = new Vector3(-12f, 0f, 0f);
        StartWalk(new Vector3(4f, 0f, 3f));
        RunFor(0.1f, 0f);
        Assert.False(Body.MoveToCar);
        // Unlike a cancel by input, this ending does not clear obstacles.
        Assert.Equal(0, _manager.ObstaclesRemoved);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AtTheDoor_TheHeroGetsIn_WhenTheVehicleMayBeUsed(bool allowed, int gotIn)
    {
        _manager.Allowed = allowed;
        // The door is about 0.42 from the hero, close enough to count as reached at once.
        StartWalk(new Vector3(0.3f, 0f, 0.3f));
        RunFor(0.1f, 0f);
        Assert.Equal(gotIn, _manager.GotIn);
        // When the vehicle may not be used, the walk is not given up but stays active.
        Assert.Equal(!allowed, Body.MoveToCar);
    }

    [Fact]
    public void WhileWalkingToACar_NoJumpReachesTheMotor()
    {
        StartWalk(new Vector3(4f, 0f, 3f));
        Keys.SetButton("Jump", true);
        RunFor(0.3f, 0f);
        Assert.True(Motor.AnimOnGround);
        // A jump that got through would have cost 5, so full stamina confirms that the press was
        // held back.
        Assert.Equal(100f, Body.stats.stamina.Current);
    }
}

public class PlayerContactTests : PlayerFixture
{
    /// <summary>
    /// Without superhero landings the static layer hurts and a small object does not. With them the
    /// static layer turns harmless, but a big moving object still hurts.
    /// </summary>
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
        var box = new GameObject("Crate", active: false) { Layer = layer };
        // The crate's near face is 3.5 ahead, so at 16 a second it arrives after about 0.2 s,
        // inside the half second run below. Without gravity it stays at height 1.
        box.Transform.Position = new Vector3(0f, 1f, 4f);
        box.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        var body = box.AddComponent<Rigidbody>();
        body.Mass = 200f;
        body.UseGravity = false;
        box.SetActive(true);
        body.Velocity = new Vector3(0f, 0f, -16f);
        Host.Seconds(0.5f);
        Assert.Equal(hurts, Body.Health.Current < 100f);
        Assert.Equal(hurts, Body.CurrentRagdoll != null);
    }
}

public class PlayerFlightStateTests : PlayerFixture
{
    [Fact]
    public void AResetMoveState_LandsTheHeroAndPutsTheBodyDragBack()
    {
        var rb = Hero.GetComponent<Rigidbody>()!;
        // Kept before the drag is overwritten, because the reset must return to the hero's own
        // value and not to a fixed number.
        float drag = rb.Drag;
        Body.defMoveState = MoveState.Fly;
        rb.Drag = 5f;
        Body.ResetMoveState();
        Assert.Equal(MoveState.Default, Body.defMoveState);
        Assert.Equal(drag, rb.Drag);
    }

    [Theory]
    [InlineData(true, MoveState.Fly)]
    [InlineData(false, MoveState.Default)]
    public void AKnockDownWhileFlying_KeepsTheFlightOnlyWhenTheMotorSaysSo(bool keep, MoveState after)
    {
        Motor.KeepFlyingAfterRagdoll = keep;
        Body.defMoveState = MoveState.Fly;
        // The ragdoll itself is not needed; the test looks at the base state left behind on the
        // hero.
        Body.ReplaceOnRagdoll(true, out _, false);
        Assert.Equal(after, Body.defMoveState);
    }

    [Fact]
    public void AboveTheCeiling_TheFlyingHeroIsTooHigh_AndTheFlightSoundRisesWithHeight()
    {
        Body.defMoveState = MoveState.Fly;
        Hero.Transform.Position = new Vector3(0f, Motor.MaxHigh + 1f, 0f);
        Assert.True(Body.ToHighToFly);
        // The height is unchanged, so being too high depends on flying as well as on the ceiling.
        Body.defMoveState = MoveState.Default;
        Assert.False(Body.ToHighToFly);

        // Flying still at half the ceiling: pitch 0.75 r², volume r² with r = 0.5.
        Body.FlySounds = [Engine.Audio.AudioClip.Create("fly", 4410, 1, 44100)];
        Body.defMoveState = MoveState.Fly;
        Hero.Transform.Position = new Vector3(0f, Motor.MaxHigh / 2f, 0f);
        // No forward or sideways motion, so height alone shapes the sound.
        Motor.forwardAmount = Motor.strafeAmount = 0f;
        // Called directly, as the same method handles the flight sound when the base state is Fly.
        Body.Footsteps();
        var source = Hero.GetComponent<Engine.Audio.AudioSource>()!;
        Assert.True(Body.FlyingSound);
        Assert.True(source.IsPlaying);
        // With r = 0.5 the pitch is 0.75 * 0.25 = 0.1875.
        Assert.Equal(0.75f * 0.25f, source.Pitch, 3);

        Body.defMoveState = MoveState.Default;
        Body.Footsteps();
        Assert.False(Body.FlyingSound);
        Assert.False(source.IsPlaying);
        // Back to normal pitch, so the low flight value does not carry over to the next sound on
        // this source.
        Assert.Equal(1f, source.Pitch);
    }

    [Fact]
    public void EnablingTheHero_StandsALyingCapsuleUp()
    {
        var capsule = Hero.GetComponent<CapsuleCollider>()!;
        Motor.SetCapsuleToHorizontal();
        // Direction 2 is the lying capsule along Z, and 1 is the upright one along Y.
        Assert.Equal(2, capsule.Direction);
        // Switching off and on again triggers the enable step, which must restore both the
        // direction and the centre.
        Body.Enabled = false;
        Body.Enabled = true;
        Assert.Equal(1, capsule.Direction);
        Assert.Equal(new Vector3(0f, 1f, 0f), capsule.Center);
    }
}
