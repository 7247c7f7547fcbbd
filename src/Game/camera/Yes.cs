/*
 * Swings the camera's pitch on a sine whose size follows the effect's envelope, around the
 * position saved by OnPlay.
 */
using System.Numerics;
using Engine;

namespace Game.Cameras;

/// <summary>A nod: the camera's pitch swings while its position is held.</summary>
public class Yes : CameraEffect
{
    public float Angle = 1f;
    public float Speed = 10f;
    [NonSerialized] protected float diff;
    [NonSerialized] protected float size;
    [NonSerialized] protected Vector3 origPos, currPos;

    public override void OnPlay()
    {
        diff = 0f;
        if (CameraTransform is { } cam) origPos = cam.Position;
    }

    public override void OnUpdate()
    {
        var cam = CameraTransform;
        if (cam == null) return;
        size = Envelope(Angle);
        if (fadeState == FadeState.FadeOut)
        {
            float g = fadeOutNormalized;
            // Eases from the held position to the camera's own as g goes from 0 to 1; g = 0.5
            // gives 0.625.
            currPos = Vector3.Lerp(origPos, cam.Position, g + g * g - g * g * g);
        }
        else currPos = origPos;
        float a = size * MathF.Sin(timeout * Speed);
        cam.Position = currPos;
        Swing(cam, a);
        diff = a;
    }

    protected virtual void Swing(Transform cam, float a)
    {
        var e = cam.EulerAngles;
        // Last update's swing is taken out before the new one goes in, so swings do not pile up.
        cam.Rotation = Quaternions.Euler(e.X - diff + a, e.Y, e.Z);
    }
}
