/*
 * Moves the camera along the line toward the blast by a spring's displacement, on top of the
 * inherited rotation shake. The direction is fixed in OnPlay, so position must be set before Play.
 */
using System.Numerics;
using Engine;

namespace Game.Cameras;

/// <summary>A spring bounce toward the blast with a mild shake.</summary>
public sealed class ExplosionCFX : CameraShakeMild
{
    public float Mass, Distance, Strength, Damping;
    public Vector3 position;
    [NonSerialized] public Spring posSpring = new();
    [NonSerialized] Vector3 _direction;

    public override void OnPlay()
    {
        posSpring.Setup(Mass, Distance, Strength, Damping);
        diff = Vector3.Zero;
        var cam = CameraTransform;
        var d = cam != null ? position - cam.Position : Vector3.Zero;
        // Normalising a zero vector would give NaN, so a blast at the camera gets no direction and
        // the spring moves nothing.
        _direction = d.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
    }

    public override void OnUpdate()
    {
        var cam = CameraTransform;
        if (cam == null) return;
        posSpring.Calculate(Time.DeltaTime);
        base.OnUpdate();
        cam.Position += _direction * posSpring.distance * SpringFactor();
    }
}
