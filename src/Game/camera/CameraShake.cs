/*
 * Turns smooth noise, scaled by the fade envelope, into a camera rotation on each update.
 */
using System.Numerics;
using Engine;

namespace Game.Cameras;

/// <summary>Shakes by smooth noise on the camera's local rotation.</summary>
public class CameraShake : CameraEffect
{
    public float Size = 1f;
    public float Speed = 10f;
    [NonSerialized] protected Vector3 diff;
    [NonSerialized] protected float size;

    public override void OnPlay() => diff = Vector3.Zero;

    public override void OnUpdate()
    {
        var cam = CameraTransform;
        if (cam == null) return;
        size = Envelope(Size);
        var n = SmoothRandom.GetVector3(Speed) * size;
        ApplyNoise(cam, n);
        // ApplyNoise needs the previous noise in diff, so the new value is stored only after the
        // call.
        diff = n;
    }

    protected virtual void ApplyNoise(Transform cam, Vector3 n) => cam.LocalRotation = Quaternions.Euler(n - diff);
}
