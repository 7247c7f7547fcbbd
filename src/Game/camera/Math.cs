using System.Numerics;
using Engine;

namespace Game.Cameras;

/// <summary>Angles in radians: yaw about world up from +Z toward +X, pitch positive upward.</summary>
public static class Math
{
    public static float Sqr(float x) => x * x;

    public static void ToSpherical(Vector3 dir, out float rotX, out float rotY)
    {
        rotX = MathF.Atan2(dir.X, dir.Z);
        rotY = MathF.Atan2(dir.Y, MathF.Sqrt(dir.X * dir.X + dir.Z * dir.Z));
    }

    public static void ToCartesian(float rotX, float rotY, out Vector3 dir)
        => dir = new Vector3(MathF.Sin(rotX) * MathF.Cos(rotY), MathF.Sin(rotY), MathF.Cos(rotX) * MathF.Cos(rotY));

    public static Vector3 VectorXZ(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        float len = flat.Length();
        return len > 1e-5f ? flat / len : Vector3.Zero;
    }

    /// <summary>Removes roll: the look rotation of q's forward with the world up.</summary>
    public static void CorrectRotationUp(ref Quaternion q) => q = Quaternions.LookRotation(q.Rotate(Vectors.Forward), Vectors.Up);

    public static void Swap<T>(ref T a, ref T b) => (a, b) = (b, a);
}
