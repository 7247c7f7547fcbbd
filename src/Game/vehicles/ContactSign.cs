using System.Numerics;

namespace Game.Vehicle;

/// <summary>
/// The one reading of a contact's signed speed. Our contacts give the relative velocity as the other body's velocity
/// minus this one's and the normal from the other collider into this one, so relative velocity · normal is the
/// closing speed: positive while the two bodies run into each other (a car at 10 m/s into a wall reads +10),
/// negative while they part. Every signed vehicle threshold ("an impact of more than 10") reads this value; damage
/// goes by its size.
/// </summary>
public static class ContactSign
{
    public static float ImpactSpeed(Vector3 relativeVelocity, Vector3 normal)
    {
        float length = normal.Length();
        return length > 0f ? Vector3.Dot(relativeVelocity, normal) / length : 0f;
    }
}
