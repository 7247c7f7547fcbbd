/*
 * Supplies stateless math for gameplay code: scalar easing and angle wrapping, then vector
 * helpers, then rotations built on System.Numerics. The layers lean on each other: angle functions
 * reduce differences through Repeat, the vector code calls the scalar clamps, steps and springs,
 * and the rotation code uses the vector constants and normalization. Public angles are in degrees
 * and are converted to radians only around trigonometric and quaternion calls. Nothing is
 * remembered between calls, so a caller of the damping functions must keep the velocity and pass
 * the same variable back each time. Degenerate inputs such as zero-length vectors mostly get an
 * explicit fallback value.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Scalar helpers in degrees and seconds, the way gameplay code expects them.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>
    /// The smallest normal float, far larger than float.Epsilon, which is subnormal.
    /// </summary>
    public const float Epsilon = 1.17549435E-38f;
    public const float Infinity = float.PositiveInfinity;

    /// <summary>
    /// NaN fails both comparisons and comes back unchanged.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Works for descending ranges too: a = 10, b = 0, v = 2.5 gives -7.5 / -10 = 0.75. An empty
    /// range returns 0 instead of dividing by zero.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a != b ? Clamp01((v - a) / (b - a)) : 0f;

    /// <summary>
    /// Goes the short way round, and the result is not wrapped: from 350 to 10 at t = 0.5 the
    /// difference is 20, so it returns 360. A difference of exactly 180 turns in the positive
    /// direction.
    /// </summary>
    public static float LerpAngle(float a, float b, float t)
    {
        float delta = Repeat(b - a, 360f);
        if (delta > 180f) delta -= 360f;
        return a + delta * Clamp01(t);
    }

    /// <summary>
    /// Returning the target itself once it is in reach prevents overshoot and lets callers test for
    /// arrival with equality.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        // Within reach the target is returned as the caller wrote it; otherwise the result
        // continues from current and may leave 0..360. From 350 to 10, a step of 30 returns 10 and
        // a step of 5 returns 355.
        if (-maxDelta < delta && delta < maxDelta) return target;
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>Shortest signed difference from <paramref name="current"/> to <paramref name="target"/>, in -180..180.</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        if (delta > 180f) delta -= 360f;
        return delta;
    }

    /// <summary>
    /// Floor, unlike the % operator, brings negative input into range: Repeat(-30, 360) is -30 +
    /// 360 = 330. The clamp catches rounding that would land just outside the range.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>
    /// Folds a sawtooth of twice the length into a triangle wave: with length 3, t = 5 stays 5
    /// after Repeat and gives 3 - |5 - 3| = 1.
    /// </summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // The cubic 3t² - 2t³ has zero slope at both ends, so motion starts and stops gently; t =
        // 0.25 becomes 0.15625.
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>Critically damped spring toward a target; <paramref name="velocity"/> carries state between calls.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        // Keeps omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A rational approximation of e^-x, which stays between 0 and 1 for non-negative x, so a
        // long frame cannot make the spring diverge.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        // Limits speed by limiting the distance the spring sees; the target is then moved to
        // match, which is why the real one is saved in originalTo first.
        float maxChange = maxSpeed * smoothTime;
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the output has passed the real target, from either side. It then lands exactly
        // there, and with a positive deltaTime the velocity becomes 0, so the spring does not
        // oscillate.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / deltaTime;
        }
        return output;
    }

    /// <summary>
    /// Re-expresses the target as the nearest equivalent angle to current, so the spring never
    /// crosses more than half a turn. The result is not wrapped.
    /// </summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
        => SmoothDamp(current, current + DeltaAngle(current, target), ref velocity, smoothTime, deltaTime, maxSpeed);

    /// <summary>
    /// The tolerance grows with the larger magnitude, about 1 at a million. Near zero it shrinks to
    /// almost nothing, so 0 and 1E-07 do not match.
    /// </summary>
    public static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);

    /// <summary>
    /// Zero counts as positive here, whereas MathF.Sign returns 0 for it.
    /// </summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;
    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public static int RoundToInt(float f) => (int)MathF.Round(f, MidpointRounding.ToEven);
    public static int FloorToInt(float f) => (int)MathF.Floor(f);
    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);
}

/// <summary>Vector constants and helpers with the world's axes: x right, y up, z forward.</summary>
public static class Vectors
{
    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);

    /// <summary>
    /// Vectors no longer than 1E-05 become zero rather than a direction made of rounding noise, so
    /// callers cannot assume a unit result.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Normalized(this Vector3 v)
    {
        float m = v.Length();
        return m > 1E-05f ? v / m : Vector3.Zero;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 Normalized(this Vector2 v)
    {
        float m = v.Length();
        return m > 1E-05f ? v / m : Vector2.Zero;
    }

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 Flat(this Vector3 v) => new(v.X, 0f, v.Z);

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float sq = v.LengthSquared();
        // Comparing squares leaves the square root to vectors that are too long: (3, 0, 4) with
        // max 2 becomes (1.2, 0, 1.6).
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float m = d.Length();
        return m <= maxDelta || m == 0f ? target : current + d / m * maxDelta;
    }

    public static Vector3 Project(Vector3 v, Vector3 normal)
    {
        float sq = normal.LengthSquared();
        // Dividing by the squared length means the normal need not be unit length. A zero normal
        // projects to zero, so ProjectOnPlane then returns v unchanged.
        return sq < Mathf.Epsilon ? Vector3.Zero : normal * Vector3.Dot(v, normal) / sq;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>Unsigned angle between two vectors in degrees.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1E-15f) return 0f;
        // Rounding can push the cosine slightly past 1, where Acos would return NaN.
        return MathF.Acos(Mathf.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f)) * Mathf.Rad2Deg;
    }

    /// <summary>Signed angle from <paramref name="from"/> to <paramref name="to"/> about <paramref name="axis"/>; positive is clockwise seen from above for the up axis.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        float sign = MathF.Sign(Vector3.Dot(axis, Cross(from, to)));
        // The sign is 0 for parallel or opposite vectors; treating it as positive keeps opposite
        // vectors at 180 instead of 0. Forward to Right about Up gives +90.
        return angle * (sign == 0 ? 1 : sign);
    }

    /// <summary>Left-handed cross product: Cross(Right, Up) = Forward... as the world's engine conventions expect.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Cross(Vector3 a, Vector3 b) => Vector3.Cross(a, b);

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        // Each axis is an independent spring with its own maxSpeed, so the combined speed on a
        // diagonal can exceed that limit.
        var r = new Vector3(
            Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime, maxSpeed),
            Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime, maxSpeed),
            Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime, maxSpeed));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }

    public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    /// <summary>Rotates a direction toward a target direction by at most the given angle (degrees) and length change.</summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxDegrees, float maxMagnitudeDelta)
    {
        float cm = current.Length(), tm = target.Length();
        // A near-zero vector has no direction to turn, so this case moves in a straight line.
        if (cm < 1E-6f || tm < 1E-6f) return MoveTowards(current, target, maxMagnitudeDelta);
        Vector3 cd = current / cm, td = target / tm;
        float angle = Angle(cd, td);
        float newMag = Mathf.MoveTowards(cm, tm, maxMagnitudeDelta);
        if (angle <= maxDegrees) return td * newMag;
        Vector3 axis = Vector3.Cross(cd, td);
        // Opposite directions have no unique turning axis, so a perpendicular one is picked, using
        // Right when the direction is too close to vertical for Up.
        if (axis.LengthSquared() < 1E-12f) axis = MathF.Abs(cd.Y) < 0.99f ? Vector3.Cross(cd, Up) : Vector3.Cross(cd, Right);
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxDegrees * Mathf.Deg2Rad);
        return Vector3.Transform(cd, q) * newMag;
    }
}

/// <summary>Rotation helpers. Euler angles are degrees applied z, then x, then y, and read back in 0..360.</summary>
public static class Quaternions
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>
    /// CreateFromYawPitchRoll takes the y angle first, then x, then z.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z)
        => Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        float m = axis.Length();
        if (m < 1E-9f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / m, degrees * Mathf.Deg2Rad);
    }

    /// <summary>The Euler angles (degrees, 0..360) that <see cref="Euler(float,float,float)"/> turns back into <paramref name="q"/>.</summary>
    public static Vector3 EulerAngles(this Quaternion q)
    {
        // The matrix terms below hold only for a unit quaternion.
        q = Quaternion.Normalize(q);
        // Rotation matrix terms for q = qy * qx * qz.
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            // Gimbal lock: fold the roll into the yaw.
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            // Here only a combination of yaw and roll can be recovered: Euler(90, 30, 10) reads
            // back as (90, 20, 0), the same rotation.
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(x * Mathf.Rad2Deg), Wrap360(y * Mathf.Rad2Deg), Wrap360(z * Mathf.Rad2Deg));
    }

    static float Wrap360(float a)
    {
        // The remainder keeps the sign of its input, so -90 needs the added turn to become 270.
        // Values within rounding of a full turn read as 0.
        a %= 360f;
        if (a < 0f) a += 360f;
        if (a >= 359.9999f) a = 0f;
        return a;
    }

    /// <summary>A rotation whose forward (z) looks along <paramref name="forward"/> with y as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1E-12f) return Quaternion.Identity;
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1E-12f)
        {
            // Looking straight along up: pick any perpendicular right.
            r = Vector3.Cross(MathF.Abs(f.Z) < 0.99f ? Vectors.Forward : Vectors.Right, f);
            if (MathF.Abs(f.Z) >= 0.99f) r = Vector3.Cross(Vectors.Up, f).LengthSquared() > 1E-12f ? Vector3.Cross(Vectors.Up, f) : Vectors.Right;
        }
        r = Vector3.Normalize(r);
        // Up is rebuilt from the other two axes, since the given one is only a hint and need not
        // be perpendicular to forward.
        Vector3 u = Vector3.Cross(f, r);
        // Columns: r, u, f (row-vector matrix rows).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vectors.Up);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = from.Normalized(), b = to.Normalized();
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        // For opposite vectors the cross product and 1 + d both vanish, so a half turn is made
        // about an axis perpendicular to a, from Up when a lies along Right.
        if (d < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vectors.Right, a);
            if (axis.LengthSquared() < 1E-6f) axis = Vector3.Cross(Vectors.Up, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        // Cross product and 1 + dot are proportional to the sine and cosine of the half angle, so
        // normalizing gives the rotation without trigonometry. A zero input vector yields the
        // identity.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>Angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // A quaternion and its negation are the same rotation, hence the absolute value; the cap
        // keeps Acos in its domain.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Angle reports 0 below roughly 0.16 degrees, so this snaps to the target and also avoids
        // dividing by zero.
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Quaternion SlerpClamped(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));

    public static Vector3 Forward(this Quaternion q) => Vector3.Transform(Vectors.Forward, q);
    public static Vector3 Up(this Quaternion q) => Vector3.Transform(Vectors.Up, q);
    public static Vector3 Right(this Quaternion q) => Vector3.Transform(Vectors.Right, q);
}
