/*
 * Runs particle systems on a headless host and checks their emission, playback, motion, limits and
 * copying. Make builds each system with one-second lives and ten particles a second unless the
 * test's setup changes that, then activates it. The host's frames drive emission and ageing, while
 * Emit and Simulate act at once without a frame. Expected counts are mostly rate times time, with
 * room for one particle on the edge of a frame.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    static ParticleSystem Make(Action<ParticleSystem>? setup = null, bool active = true)
    {
        // Created inactive so that setup runs before the system wakes; otherwise PlayOnAwake and
        // the other settings could come too late.
        var go = new GameObject("Particles", active: false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = 1f;
        ps.Emission.RateOverTime = 10f;
        setup?.Invoke(ps);
        go.SetActive(active);
        return ps;
    }

    [Fact]
    public void RateAndLifetime_SettleAtRateTimesLifetime()
    {
        var ps = Make();
        // 30 frames of 1/60 s are half a second, so 5 particles, or 4 if rounding puts the last
        // one just after the end.
        _host.Frames(30, 1f / 60f);
        Assert.InRange(ps.ParticleCount, 4, 5);
        _host.Seconds(3f);
        // Ten a second living one second each (one more on the frame a particle is born as another dies).
        Assert.InRange(ps.ParticleCount, 9, 11);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Burst_Emits_Once_PerCycle_AndDiesOut_WhenNotLooping()
    {
        var ps = Make(p =>
        {
            p.Emission.RateOverTime = 0f;
            p.Emission.Bursts.Add(new ParticleBurst(0f, 25));
            p.Main.Duration = 2f;
            p.Main.Loop = false;
        });
        _host.Frame();
        Assert.Equal(25, ps.ParticleCount);
        // Past the one-second life but inside the two-second cycle: the particles are gone and the
        // system still counts as playing.
        _host.Seconds(1.1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying, "the cycle is not over yet");
        _host.Seconds(1.1f);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void LoopingBurst_FiresAgainEachCycle()
    {
        var ps = Make(p =>
        {
            p.Emission.RateOverTime = 0f;
            p.Emission.Bursts.Add(new ParticleBurst(0f, 10));
            p.Main.Duration = 0.5f;
            // Lives longer than the test, so no particle dies and the count adds up the bursts at
            // 0, 0.5 and 1.0 s: 3·10.
            p.Main.StartLifetime = 10f;
        });
        _host.Seconds(1.2f);
        Assert.Equal(30, ps.ParticleCount);
    }

    [Fact]
    public void Stop_KeepsLiveParticles_StopAndClear_And_Clear_RemoveThem()
    {
        var ps = Make();
        _host.Seconds(1f);
        int alive = ps.ParticleCount;
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        // Emission has ended, so half a second of ageing must remove some particles but not all.
        _host.Seconds(0.5f);
        Assert.InRange(ps.ParticleCount, 1, alive - 1);
        // 1.1 s since the stop, longer than any particle lives.
        _host.Seconds(0.6f);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        _host.Seconds(0.5f);
        ps.Stop(behavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        _host.Seconds(0.5f);
        // Clear only empties the system; unlike the stop above, it leaves it playing.
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakeOff_WaitsForPlay_EmitWorksAnyway()
    {
        var ps = Make(p => p.Main.PlayOnAwake = false);
        _host.Seconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        // Works on a system that is not playing, and the count is up to date without a frame.
        ps.Emit(7);
        Assert.Equal(7, ps.ParticleCount);
        ps.Play();
        // 0.55 s at ten a second adds 5, and the 7 emitted by hand are still within their
        // one-second life.
        _host.Seconds(0.55f);
        Assert.InRange(ps.ParticleCount, 5 + 7 - 1, 5 + 7);
    }

    [Fact]
    public void UnscaledTime_And_Simulate_KeepMovingWhileTheGameIsPaused()
    {
        var scaled = Make();
        var unscaled = Make(p => p.Main.UseUnscaledTime = true);
        var simulated = Make(p => p.Main.PlayOnAwake = false);
        // Stops scaled time only; the host's frames still advance unscaled time.
        Time.TimeScale = 0f;
        _host.Seconds(0.5f);
        Assert.Equal(0, scaled.ParticleCount);
        Assert.InRange(unscaled.ParticleCount, 4, 5);

        simulated.Simulate(0.5f, withChildren: true, restart: false);
        Assert.InRange(simulated.ParticleCount, 4, 5);
        // Restart drops what the first call made, so 0.3 s leaves 3 particles or 2, not 8.
        simulated.Simulate(0.3f, withChildren: true, restart: true);
        Assert.InRange(simulated.ParticleCount, 2, 3);
    }

    [Fact]
    public void PlayAndStop_ReachChildSystems()
    {
        var parent = Make(p => p.Main.PlayOnAwake = false);
        var child = Make(p => p.Main.PlayOnAwake = false);
        child.Transform.SetParent(parent.Transform);
        // Children are included by default for Play and Stop, so the call below that spares the
        // child has to say so.
        parent.Play();
        Assert.True(child.IsPlaying);
        parent.Stop(withChildren: false);
        Assert.True(child.IsPlaying);
        parent.Stop();
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void Gravity_And_Space_MoveParticles()
    {
        // With no start speed and no shape the particle starts at the emitter's origin and only
        // gravity moves it.
        var world = Make(p =>
        {
            p.Emission.RateOverTime = 0f;
            p.Main.StartSpeed = 0f;
            p.Main.GravityModifier = 1f;
            p.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
            p.Shape.Enabled = false;
        });
        world.Emit(1);
        _host.Frames(60, 1f / 60f);
        // Falls about g·t²/2 in one second, and moving the emitter does not drag world particles along.
        world.Transform.Position = new Vector3(100, 0, 0);
        // Particle positions are stored in the simulation space, so WorldPosition turns them into
        // world ones. The fall is 9.81/2 ≈ 4.9 m, with room for the error of 60 discrete steps.
        var p0 = world.WorldPosition(world.Particles[0]);
        Assert.InRange(p0.Y, -5.2f, -4.7f);
        Assert.Equal(0f, p0.X, 3);
    }

    [Fact]
    public void Shapes_EmitInsideTheirVolume()
    {
        var sphere = Make(p => { p.Emission.RateOverTime = 0; p.Shape.ShapeType = ParticleSystemShapeType.Sphere; p.Shape.Radius = 2f; p.Main.StartSpeed = 0f; });
        var box = Make(p => { p.Emission.RateOverTime = 0; p.Shape.ShapeType = ParticleSystemShapeType.Box; p.Shape.BoxSize = new Vector3(1, 2, 3); p.Main.StartSpeed = 0f; });
        var cone = Make(p => { p.Emission.RateOverTime = 0; p.Shape.ShapeType = ParticleSystemShapeType.Cone; p.Shape.Angle = 30f; p.Main.StartSpeed = 1f; });
        // Spawn points are spread over the shape, so many are needed to test its limits. No frame
        // runs before the checks, so they see particles as they were born.
        sphere.Emit(200);
        box.Emit(200);
        cone.Emit(200);
        foreach (var p in sphere.Particles) Assert.True(p.Position.Length() <= 2.0001f);
        // BoxSize holds full edges, so the limits are half of (1, 2, 3).
        foreach (var p in box.Particles) Assert.True(MathF.Abs(p.Position.X) <= 0.5f && MathF.Abs(p.Position.Y) <= 1f && MathF.Abs(p.Position.Z) <= 1.5f);
        // The cone limits the direction of travel, so its particles need a start speed: a zero
        // velocity has no angle.
        foreach (var p in cone.Particles) Assert.True(Vectors.Angle(Vectors.Forward, p.Velocity) <= 30.01f);
    }

    [Fact]
    public void MaxParticles_And_TheQualityBudget_CapTheCount()
    {
        var ps = Make(p => { p.Emission.RateOverTime = 1000f; p.Main.MaxParticles = 50; });
        // 1000 a second would give 500 by now, so the cap of 50 is what holds.
        _host.Seconds(0.5f);
        Assert.Equal(50, ps.ParticleCount);

        var world = RenderWorld.Of(_host.Runtime);
        world.Quality.Level = 0;
        // Asks for 20,000 particles in 0.2 s and lifts its own cap out of the way, leaving the
        // budget as the limit.
        var big = Make(p => { p.Emission.RateOverTime = 100_000f; p.Main.MaxParticles = 100_000; });
        _host.Seconds(0.2f);
        // The budget is shared: the particles of the first system count against it too.
        Assert.Equal(world.Quality.ParticleBudget, big.ParticleCount + ps.ParticleCount);
    }

    [Fact]
    public void ColourAndSize_FollowTheLife()
    {
        var ps = Make(p =>
        {
            p.Emission.RateOverTime = 0f;
            p.ColorOverLifetime.Enabled = true;
            p.ColorOverLifetime.End = new Color(1, 0, 0, 0);
            p.SizeOverLifetime.Enabled = true;
            p.SizeOverLifetime.Start = 1f;
            p.SizeOverLifetime.End = 0f;
            p.Main.StartSize = 2f;
        });
        ps.Emit(1);
        // Half of the one-second life: alpha has gone halfway to 0, and the size is the start size
        // 2 times 0.5.
        _host.Frames(30, 1f / 60f);
        var p0 = ps.Particles[0];
        Assert.Equal(0.5f, ps.ColorOf(p0).A, 2);
        Assert.Equal(1f, ps.SizeOf(p0), 2);
    }

    [Fact]
    public void ACopyOfATemplate_KeepsItsSettings_InModulesOfItsOwn()
    {
        var template = Make(p =>
        {
            p.Main.Loop = false;
            p.Main.PlayOnAwake = false;
            p.Main.StartSize = 0.3f;
            p.Emission.Bursts.Add(new ParticleBurst(0f, 7));
            p.Shape.ShapeType = ParticleSystemShapeType.Sphere;
            p.ColorOverLifetime.Enabled = true;
            p.SizeOverLifetime.End = 2f;
        }, active: false);
        var copy = EngineObject.Instantiate(template.GameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal((false, false, 0.3f), (copy.Main.Loop, copy.Main.PlayOnAwake, copy.Main.StartSize));
        Assert.Equal([new ParticleBurst(0f, 7)], copy.Emission.Bursts);
        Assert.Equal((ParticleSystemShapeType.Sphere, true, 2f), (copy.Shape.ShapeType, copy.ColorOverLifetime.Enabled, copy.SizeOverLifetime.End));

        // One plain value and one list are changed, since a copied module could still share its
        // list with the template.
        copy.Main.StartSize = 5f;
        copy.Emission.Bursts.Clear();
        Assert.Equal(0.3f, template.Main.StartSize);
        Assert.Single(template.Emission.Bursts);
    }
}
