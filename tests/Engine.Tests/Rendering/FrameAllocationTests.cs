/*
 * Checks that running frames with a custom system, the render world and a live particle system
 * allocates no managed memory on this thread.
 */
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class FrameAllocationTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    sealed class Quiet : RuntimeSystem
    {
        public int Calls;
        public override void OnFrameStart() => Calls++;
        public override void OnRender() => Calls++;
    }

    [Fact]
    public void SteppingSystemsAndTheRenderWorld_AllocatesNothing()
    {
        var q = _host.Runtime.AddSystem(new Quiet());
        RenderWorld.Of(_host.Runtime);
        var go = new GameObject("Particles");
        // Short lives: the particle buffer has reached its size before we measure.
        go.AddComponent<ParticleSystem>().Main.StartLifetime = 0.5f;
        // Warm-up: one-time allocations and buffer growth happen here, outside the measured
        // frames.
        _host.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Frames(100);
        long after = GC.GetAllocatedBytesForCurrentThread();
        // Proves the hooks ran, so the zero is not that of an idle host.
        Assert.True(q.Calls > 0);
        Assert.Equal(0, after - before);
    }
}
