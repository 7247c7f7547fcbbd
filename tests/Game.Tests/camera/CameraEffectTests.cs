/*
 * Plays camera effects on a headless host and checks their timing and their pull on the camera.
 * The constructor builds a rig, pivot and camera hierarchy and an effect manager; a test then
 * creates an effect, sets its fields, calls Play and advances it. Values set before Play matter,
 * since Play is where fades are clamped. Results are read from the camera's transform, or from a
 * recorder that samples the envelope as it is updated.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Game.Cameras;

namespace Game.Tests.Cameras;

public class CameraEffectTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly EffectManager _effects;
    readonly Transform _camera;

    public CameraEffectTests()
    {
        // The rig stays inactive until pivot, camera and PlayerCamera are in place, so activation
        // meets a complete hierarchy.
        var rig = new GameObject("PlayerCamera", active: false);
        var pivot = new GameObject("Pivot");
        pivot.Transform.SetParent(rig.Transform, false);
        var holder = new GameObject("Camera");
        holder.Transform.SetParent(pivot.Transform, false);
        holder.AddComponent<Camera>();
        rig.AddComponent<PlayerCamera>();
        rig.SetActive(true);
        // The effects are stepped by hand here, without the orbit moving the rig.
        rig.GetComponent<PlayerCamera>()!.Enabled = false;
        _camera = holder.Transform;
        _effects = new GameObject("Effects").AddComponent<EffectManager>();
        // The fixed seed makes the random sequence repeat from run to run.
        SmoothRandom.Seed(7);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Frame comes first so that PostUpdate works with the new frame's delta time.
    /// </summary>
    void Step(int frames, float dt)
    {
        for (int i = 0; i < frames; i++)
        {
            _host.Frame(dt);
            _effects.PostUpdate();
        }
    }

    sealed class Recorder : CameraEffect
    {
        public readonly List<(FadeState state, float value)> Seen = new();
        public override void OnUpdate() => Seen.Add((fadeState, Envelope(1f)));
    }

    [Fact]
    public void Envelope_RisesThenFalls_NeverFull_AndTheLastUpdateComesInTheStopFrame()
    {
        var r = _effects.Create<Recorder>();
        r.Play();
        // Forty frames cover 1.2 s. After 33 the effect is at 0.99 s and the 34th takes it to 1.02
        // s, so the last six add no sample.
        Step(40, 0.03f);
        Assert.False(r.Playing);
        Assert.DoesNotContain(r.Seen, s => s.state == CameraEffect.FadeState.Full);
        // FindIndex gives -1 if no fade-out was seen and 0 if the effect began with one, so a
        // positive peak proves there was a rising part.
        int peak = r.Seen.FindIndex(s => s.state == CameraEffect.FadeState.FadeOut);
        Assert.True(peak > 0, string.Join(" ", r.Seen));
        for (int i = 1; i < peak; i++) Assert.True(r.Seen[i].value >= r.Seen[i - 1].value, string.Join(" ", r.Seen));
        // The fade-out curve turns up again a little past its end, in the stopping frame.
        for (int i = peak + 1; i < r.Seen.Count; i++) Assert.True(r.Seen[i].value <= r.Seen[i - 1].value + 0.01f);
        // 1 s of 0.03 s frames: the stopping frame still updated.
        Assert.Equal(34, r.Seen.Count);
    }

    [Fact]
    public void FadesLongerThanTheEffect_AreClampedAtPlay()
    {
        var r = _effects.Create<Recorder>();
        r.FadeIn = 3f;
        r.Play();
        Assert.Equal(1f, r.FadeIn);
    }

    [Fact]
    public void CreateByKind_ReturnsTheOneComponent_AndUnknownKindsNothing()
    {
        var a = _effects.Create(EffectManager.Type.SprintShake);
        Assert.Same(a, _effects.Create(EffectManager.Type.SprintShake));
        Assert.IsType<SprintShake>(a);
        // The value 9 is cast past the named kinds; the single entry checked next shows that this
        // call added no effect.
        Assert.Null(_effects.Create((EffectManager.Type)9));
        Assert.Single(_effects.Effects);
    }

    [Theory]
    [InlineData(25f, 2f)]
    [InlineData(5f, 1f)]
    public void FallDip_IsLimitedByTheImpactSpeed(float impact, float limit)
    {
        var fall = _effects.Create<Fall>();
        fall.Mass = 1f;
        fall.Strength = 1f;
        fall.Damping = 0f;
        fall.Force = 50f;
        fall.ForceFrames = 5;
        fall.FadeIn = 0f;
        fall.FadeOut = 0f;
        // Half a second is 25 frames of 0.02 s, so the fall is still running throughout the 20
        // frames sampled below.
        fall.Length = 0.5f;
        fall.ImpactVelocity = impact;
        float start = _camera.Position.Y;
        fall.Play();
        float lowestStep = 0f;
        float last = start;
        for (int i = 0; i < 20; i++)
        {
            Step(1, 0.02f);
            // Y shrinks as the camera drops, so this keeps the largest drop within one frame, not
            // the total depth; upward moves are negative and ignored.
            lowestStep = MathF.Max(lowestStep, last - _camera.Position.Y);
            last = _camera.Position.Y;
        }
        Assert.Equal(limit, fall.DistanceMax, 4);
        Assert.Equal(limit, lowestStep, 3);
    }

    [Fact]
    public void SpringWithoutMass_LeavesTheCameraAlone()
    {
        var stomp = _effects.Create<Stomp>();
        stomp.Distance = 1f;
        stomp.Play();
        // Mass is left at its default. Dividing by a zero mass would give infinity or NaN, which
        // the finite check catches.
        _effects.PostUpdate();
        Assert.True(float.IsFinite(_camera.Position.Y));
    }

    [Fact]
    public void FireKick_KicksTheViewUpAndSettles()
    {
        var kick = _effects.Create<FireKick>();
        kick.KickTime = 0.1f;
        kick.KickAngle = 5f;
        kick.Length = 0.5f;
        kick.FadeIn = kick.FadeOut = 0f;
        kick.Play();
        float maxUp = 0f;
        // Thirty frames last 0.6 s, past the 0.5 s length, so the final angle is read after the
        // kick has ended.
        for (int i = 0; i < 30; i++)
        {
            Step(1, 0.02f);
            // Looking up lowers X: a 5 degree kick may read as 355, which Normalise turns into -5
            // and the minus sign into 5.
            maxUp = MathF.Max(maxUp, -PlayerCamera.Normalise(_camera.EulerAngles.X));
        }
        Assert.InRange(maxUp, 4.5f, 5.01f);
        Assert.InRange(PlayerCamera.Normalise(_camera.EulerAngles.X), -0.2f, 0.2f);
    }
}
