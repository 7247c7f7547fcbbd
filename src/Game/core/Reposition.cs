using System.Numerics;
using Engine;

namespace Game.GlobalComponent;

/// <summary>Keeps its object at its target every frame; with <see cref="MiniMap"/> only the target's x and z, at its own height.</summary>
public class Reposition : Behaviour
{
    public Transform? Target;
    public bool MiniMap;

    protected override void LateUpdate()
    {
        if (!Target.IsAlive()) return;
        var p = Target!.Position;
        Transform.Position = MiniMap ? new Vector3(p.X, Transform.Position.Y, p.Z) : p;
    }
}
