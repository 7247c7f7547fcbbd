using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// Moves a thrown power: toward its target it closes a share of the remaining distance each frame, without one it
/// flies straight along its forward axis. The throw gives it its target when the hand lets go.
/// </summary>
public class PowerGuidedMove : Behaviour
{
    public float speed = 5f;
    public Transform? spawnPoint;
    public Transform? target;
    public Vector3 Offset;
    public bool noOffSet;

    protected override void Update()
    {
        var t = Transform;
        float dt = Time.DeltaTime;
        if (target.IsAlive())
        {
            float step = Mathf.Clamp(dt * speed, 0f, 1f);
            var goal = target!.Position + (noOffSet ? Vector3.Zero : Offset);
            t.Position += (goal - t.Position) * step;
            return;
        }
        t.Position += t.Forward * (dt * speed * 5f);
    }
}
