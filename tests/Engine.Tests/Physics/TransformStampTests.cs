using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Physics;

/// <summary>The stamps physics reads to tell script moves from its own writes.</summary>
[Collection(ProcessWideCounters.Name)]
public class TransformStampTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void ChainStamp_RisesForAGrandchild_WhenAnAncestorMovesWhileTheSubtreeIsDirty()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        _ = leaf.Transform.Position;
        root.Transform.Position = new Vector3(1, 0, 0);
        long seen = leaf.Transform.ChainStamp;
        // mid is still dirty (nobody read it), so this move leaves leaf's own stamp alone.
        root.Transform.Position = new Vector3(2, 0, 0);
        Assert.True(leaf.Transform.ChainStamp > seen);
        long global = Transform.GlobalStamp;
        _ = leaf.Transform.Position;
        Assert.Equal(global, Transform.GlobalStamp);
    }
}
