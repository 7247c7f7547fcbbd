using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Game.Tests.Player;

/// <summary>Small scenes of boxes built in code, stepped at the 0.02 s physics step.</summary>
public abstract class SensorScene : IDisposable
{
    protected readonly HeadlessHost Host = new();

    public virtual void Dispose() => Host.Dispose();

    protected void Steps(int n) => Host.Frames(n, 0.02f);

    protected static GameObject Box(string name, Vector3 center, Vector3 size, int layer = Layers.Default, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>A water volume whose top, the surface, is at <paramref name="surface"/>.</summary>
    protected static GameObject Water(string name, float surface, float depth = 4f, float x = 0f)
        => Box(name, new Vector3(x, surface - depth / 2f, 0), new Vector3(6, depth, 6), Layers.Water, trigger: true);

    protected static GameObject Ground(float top = 0f, int layer = Layers.Default)
        => Box("Ground", new Vector3(0, top - 0.5f, 0), new Vector3(200, 1, 200), layer);
}
