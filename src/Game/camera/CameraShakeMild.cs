using System.Numerics;
using Engine;

namespace Game.Cameras;

/// <summary>A shake that rides on the current view: the last offset is taken back as the new one goes on.</summary>
public class CameraShakeMild : CameraShake
{
    protected override void ApplyNoise(Transform cam, Vector3 n) => cam.Rotation = Quaternions.Euler(cam.EulerAngles - diff + n);
}

public sealed class SprintShake : CameraShakeMild { }

public sealed class Earthquake : CameraShakeMild { }
