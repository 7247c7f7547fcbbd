/*
 * Lowers the camera by a spring's distance after a landing: playing resets the spring, and the
 * first ForceFrames updates each add Force to its velocity.
 */
using Engine;

namespace Game.Cameras;

/// <summary>The landing dip: a spring kicked for a few frames, its depth limited by the impact speed.</summary>
public sealed class Fall : CameraEffect
{
    public float Mass, Distance, Strength, Damping, Force;
    public int ForceFrames;
    public float ImpactVelocity;
    [NonSerialized] public Spring spring = new();
    [NonSerialized] public int frameCounter;
    [NonSerialized] public float DistanceMax;

    public override void OnPlay()
    {
        frameCounter = ForceFrames;
        spring.Setup(Mass, Distance, Strength, Damping);
    }

    public override void OnUpdate()
    {
        var cam = CameraTransform;
        if (cam == null) return;
        if (frameCounter > 0)
        {
            spring.velocity += Force;
            frameCounter--;
        }
        spring.Calculate(Time.DeltaTime);
        // The cap grows with impact speed up to 2 units: a velocity of 5 gives 1, and 10 or more
        // gives 2.
        DistanceMax = 2f * Mathf.Clamp01(ImpactVelocity / 10f);
        cam.Position -= Vectors.Up * MathF.Min(spring.distance, DistanceMax) * SpringFactor();
    }
}
