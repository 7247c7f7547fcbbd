/*
 * Checks that a RuntimeSystem gets each of its five phase calls once per frame, and that running
 * those frames allocates nothing on the managed heap.
 */
using Engine.Hosting;

namespace Engine.Tests.Core;

public class SystemStepTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    sealed class CountingSystem : RuntimeSystem
    {
        public int Frames, Updates, Lates, Renders, Ends;
        public override void OnFrameStart() => Frames++;
        public override void OnUpdate() => Updates++;
        public override void OnLateUpdate() => Lates++;
        public override void OnRender() => Renders++;
        public override void OnEndOfFrame() => Ends++;
    }

    [Fact]
    public void SystemPhases_RunEveryFrame_WithoutAllocating()
    {
        var sys = _host.Runtime.AddSystem(new CountingSystem());
        // Warm-up frames, so that first-use allocations fall outside the measurement. They still
        // count as calls, hence 5 + 100 = 105 below.
        _host.Frames(5);
        // Counts this thread's allocations only, so other test threads do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Frames(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal([105, 105, 105, 105, 105], new[] { sys.Frames, sys.Updates, sys.Lates, sys.Renders, sys.Ends });
    }
}
