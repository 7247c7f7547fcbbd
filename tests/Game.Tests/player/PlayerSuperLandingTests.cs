/*
 * Checks when a hard landing turns into a shock wave and when it falls back to the plain landing
 * sound. The constructor prepares a pooled blast template, the camera effects and the sound, then
 * the tests feed impact velocities to the motor's callback or call LandingExplosion directly.
 * TakeRecorder sits on the template and reports through static fields where a copy was placed and
 * whether it was returned. Host time has to pass first, because landings early in the level are
 * ignored.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Combat;

namespace Game.Tests.Player;

/// <summary>Notes where the pool placed its copy, and whether it went back.</summary>
public sealed class TakeRecorder : Behaviour, Game.GlobalComponent.IInitable
{
    /// <summary>
    /// Static because the pool works with its own copy of the template, which the tests hold no
    /// reference to.
    /// </summary>
    public static readonly List<Vector3> Taken = new();
    public static int Returned;

    public void Init() => Taken.Add(Transform.Position);

    public void DeInit() => Returned++;
}

public class PlayerSuperLandingTests : PlayerFixture
{
    readonly GameObject _blast;
    readonly CameraEffect _shake;

    public PlayerSuperLandingTests()
    {
        // Static records outlive a test instance, so what an earlier test left must go first.
        TakeRecorder.Taken.Clear();
        TakeRecorder.Returned = 0;
        _blast = new GameObject("LandingBlast", active: false);
        _blast.AddComponent<Explosion>();
        _blast.AddComponent<TakeRecorder>();
        var effects = new GameObject("Effects").AddComponent<EffectManager>();
        _shake = effects.Create(EffectManager.Type.CameraShakeMild)!;
        Motor.useSuperheroLandings = true;
        // Called after the flag is switched on and before a test uses the motor's callback; keep
        // this order.
        Body.UpdateOnFallImpact();
        Body.UseSuperLandingExplosion = true;
        Body.LandingExplosionPrefab = _blast;
        var land = Hero.AddComponent<Engine.Audio.AudioSource>();
        land.Clip = Engine.Audio.AudioSynth.Tone("Land", 200f, 0.5f);
        Motor.robotPowers!.Land = land;
    }

    /// <summary>
    /// Asks the manager anew at each use, and relies on getting the effect that the landing played.
    /// </summary>
    Fall FallEffect => EffectManager.Instance!.Create<Fall>();

    [Fact]
    public void ALandingInTheFirstTwoSeconds_DoesNothing_LaterOneAtExactlyTheTriggerSpeedSendsTheShockWave()
    {
        Hero.Transform.Position = new Vector3(2f, 0f, 3f);
        Host.Seconds(0.5f);
        // A speed of 20 would be plenty, so the early moment is what stops it.
        Motor.OnFallImpactCallback!(new Vector3(0f, -20f, 0f));
        Assert.Empty(TakeRecorder.Taken);
        Assert.False(FallEffect.Playing);

        Host.Seconds(2f);
        var at = Hero.Transform.Position;
        // Only the vertical part counts by default: a fast sideways landing is no superhero landing.
        Motor.OnFallImpactCallback!(new Vector3(30f, -4.9f, 0f));
        Assert.Empty(TakeRecorder.Taken);

        // Exactly the trigger speed must count, so the comparison includes its limit.
        Motor.OnFallImpactCallback!(new Vector3(0f, -Body.TriggerSpeed, 0f));
        var taken = Assert.Single(TakeRecorder.Taken);
        Assert.Equal(at.X, taken.X, 3);
        Assert.Equal(at.Z, taken.Z, 3);
        // On the ground below the hero, lifted by the offset.
        Assert.Equal(Motor.SurfaceSensor!.CurrGroundSurfaceHeight + 0.03f, taken.Y, 3);
        // The copy is already back in the pool although no frame has run since the landing.
        Assert.Equal(1, TakeRecorder.Returned);
        Assert.True(_shake.Playing);
        Assert.True(FallEffect.Playing);
        Assert.Equal(Body.TriggerSpeed, FallEffect.ImpactVelocity, 3);
        Assert.Equal(100f, Body.Health.Current);
        Assert.Null(Body.CurrentRagdoll);
        Assert.False(Motor.robotPowers!.Land!.IsPlaying);
    }

    /// <summary>
    /// The first row has a template but the feature off, the second has the feature on but no
    /// template.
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
        Host.Seconds(2.5f);
        Motor.MainAnimator!.SetBool("InstantSnapMove", true);
        // Calls the method directly with a valid template, which leaves the animator flag as the
        // reason for refusing.
        Body.LandingExplosion(_blast);
        Assert.Empty(TakeRecorder.Taken);
        Assert.True(Motor.robotPowers!.Land!.IsPlaying);
    }
}
