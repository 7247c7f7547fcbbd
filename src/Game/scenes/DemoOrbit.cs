/*
 * Advances an angle every frame and sets the object's position from it outright.
 */
using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>Moves its object round a circle (the demo's trail).</summary>
public sealed class DemoOrbit : Behaviour
{
    public Vector3 Centre;
    public float Radius = 2f;
    public float DegreesPerSecond = 90f;

    [NonSerialized] float _angle;

    protected override void Update()
    {
        _angle += DegreesPerSecond * Time.DeltaTime;
        float a = _angle * Mathf.Deg2Rad;
        // The height uses twice the angle, so it bobs twice per turn, within 0.4 of Centre.
        Transform.Position = Centre + new Vector3(MathF.Sin(a) * Radius, MathF.Sin(a * 2f) * 0.4f, MathF.Cos(a) * Radius);
    }
}
