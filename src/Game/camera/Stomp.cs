/*
 * Bounces the camera along the up axis by a damped spring. OnPlay reloads the spring from the
 * public settings, and each update steps it, then adds its displacement scaled by SpringFactor.
 */
using Engine;

namespace Game.Cameras;

/// <summary>A spring bounce straight up and down.</summary>
public sealed class Stomp : CameraEffect
{
    public float Mass, Distance, Strength, Damping;
    [NonSerialized] public Spring spring = new();

    public override void OnPlay() => spring.Setup(Mass, Distance, Strength, Damping);

    public override void OnUpdate()
    {
        var cam = CameraTransform;
        if (cam == null) return;
        spring.Calculate(Time.DeltaTime);
        cam.Position += Vectors.Up * spring.distance * SpringFactor();
    }
}
