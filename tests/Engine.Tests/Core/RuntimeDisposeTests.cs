/*
 * Checks that disposing a host ends the life of what was made in it: a root, its child, a
 * component and an object marked DontDestroyOnLoad.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class RuntimeDisposeTests
{
    sealed class Probe : Behaviour { }

    [Fact]
    public void ObjectsOfADisposedRuntime_AreNoLongerAlive()
    {
        // Declared outside the using block so that the references outlast the host and can be
        // asked afterwards whether they are alive.
        GameObject root, child, kept;
        Probe probe;
        using (new HeadlessHost())
        {
            root = new GameObject("Root");
            child = new GameObject("Child");
            child.Transform.SetParent(root.Transform, false);
            probe = child.AddComponent<Probe>();
            kept = new GameObject("Kept");
            EngineObject.DontDestroyOnLoad(kept);
            Assert.True(probe.IsAlive());
        }
        Assert.False(root.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.False(kept.IsAlive());
    }
}
