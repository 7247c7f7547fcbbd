/*
 * Tilts the camera's pitch by a kick that rises to KickAngle over KickTime and eases back to zero
 * by Length.
 */
using Engine;

namespace Game.Cameras;

/// <summary>The recoil: the view kicks up and settles back.</summary>
public sealed class FireKick : CameraEffect
{
    public float KickTime;
    public float KickAngle;
    [NonSerialized] float diff;

    public override void OnPlay()
    {
        KickTime = Mathf.Clamp(KickTime, 0f, Length);
        diff = 0f;
    }

    public override void OnUpdate()
    {
        var cam = CameraTransform;
        if (cam == null) return;
        float k;
        if (timeout < KickTime)
        {
            float t = timeout / KickTime;
            // Rises fast, then flattens: halfway, t = 0.5 gives 0.625 of KickAngle, and t = 1
            // gives all of it.
            k = KickAngle * (t + t * t - t * t * t);
        }
        else
        {
            float rest = Length - KickTime;
            // When KickTime fills Length, rest is 0 and the fallback of 1 avoids dividing by zero
            // and ends the kick.
            k = KickAngle * (1f - Smoothstep(rest > 0f ? Mathf.Clamp01((timeout - KickTime) / rest) : 1f));
        }
        var e = cam.EulerAngles;
        // diff holds the last offset, so subtracting it restores the pitch before the new kick
        // goes on.
        cam.Rotation = Quaternions.Euler(e.X - diff - k, e.Y, e.Z);
        diff = -k;
    }
}
