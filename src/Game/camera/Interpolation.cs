using System.Numerics;

namespace Game.Cameras;

/// <summary>Easing between two values; t is not clamped.</summary>
public static class Interpolation
{
    public static float Lerp(float a, float b, float t) => (1f - t) * a + t * b;

    public static float LerpS(float a, float b, float t)
    {
        float s = 3f * t * t - 2f * t * t * t;
        return (1f - s) * a + s * b;
    }

    static float S2(float t) => t + t * t - t * t * t;

    public static float LerpS2(float a, float b, float t)
    {
        float s = S2(t);
        return (1f - s) * a + s * b;
    }

    public static Vector2 LerpS2(Vector2 a, Vector2 b, float t)
    {
        float s = S2(t);
        return (1f - s) * a + s * b;
    }

    public static Vector3 LerpS2(Vector3 a, Vector3 b, float t)
    {
        float s = S2(t);
        return (1f - s) * a + s * b;
    }

    /// <summary>The mirror of <see cref="LerpS2(float,float,float)"/>: b at t = 0, a at t = 1.</summary>
    public static float LerpS3(float a, float b, float t)
    {
        float s = S2(t);
        return s * a + (1f - s) * b;
    }
}
