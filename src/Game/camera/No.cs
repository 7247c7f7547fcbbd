using Engine;

namespace Game.Cameras;

/// <summary>A head shake: as the nod, on the yaw of the camera's local rotation.</summary>
public sealed class No : Yes
{
    protected override void Swing(Transform cam, float a)
    {
        var e = cam.LocalEulerAngles;
        cam.LocalRotation = Quaternions.Euler(e.X, e.Y - diff + a, e.Z);
    }
}
