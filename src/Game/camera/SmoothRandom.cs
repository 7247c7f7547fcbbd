/*
 * Gives noise values that drift with elapsed time: GetVector3 for three components, Get for one.
 * Both take the current runtime's FractalNoise, made on first use or by Seed, which sums octaves
 * of Perlin noise. The same seed, time and speed give the same result.
 */
using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace Game.Cameras;

/// <summary>Smooth noise vectors for the shakes: hybrid multifractal over 2D gradient noise.</summary>
public static class SmoothRandom
{
    const float H = 1.27f, Lacunarity = 2.04f, Octaves = 8.36f, Offset = 0f;

    // Each runtime draws its tables from its own random sequence on first use, so the same seed shakes the same way.
    static readonly RuntimeLocal<FractalNoise?> _noise = new(default(FractalNoise));

    static FractalNoise Noise => _noise.Value ??= new FractalNoise(GameRandom.Create());

    /// <summary>Draws the current runtime's noise tables from a generator of this seed (tests and replays).</summary>
    public static void Seed(int seed) => _noise.Value = new FractalNoise(new Random(seed));

    public static Vector3 GetVector3(float speed)
    {
        var noise = Noise;
        float t = Time.Elapsed * 0.01f * speed;
        // The components share the time coordinate and differ by their fixed second one, so they
        // read different rows of the noise.
        return new Vector3(noise.HybridMultifractal(t, 15.73f), noise.HybridMultifractal(t, 63.94f), noise.HybridMultifractal(t, 0.2f));
    }

    public static float Get(float speed) => Noise.HybridMultifractal(Time.Elapsed * speed * 0.01f, 15.7f);

    sealed class FractalNoise
    {
        readonly Perlin _perlin;
        readonly float[] _exponents;

        public FractalNoise(Random random)
        {
            _perlin = new Perlin(random);
            // Nine entries for 8.36 octaves: the fractional octave after the loop can read index
            // 8.
            _exponents = new float[(int)Octaves + 1];
            float frequency = 1f;
            for (int i = 0; i < _exponents.Length; i++)
            {
                // Each octave's amplitude is 2.04 to the power -1.27, about 0.404, times the one
                // before: 1, 0.404, 0.164 and so on.
                _exponents[i] = MathF.Pow(frequency, -H);
                frequency *= Lacunarity;
            }
        }

        public float HybridMultifractal(float x, float y)
        {
            float result = (_perlin.Noise(x, y) + Offset) * _exponents[0];
            float weight = result;
            x *= Lacunarity;
            y *= Lacunarity;
            int i = 1;
            // The weight is the product of the signals so far, so detail fades where the coarse
            // noise is low. A first value at or below 0.001, negatives included, skips the loop,
            // and i stays 1 for the remainder.
            for (; weight > 0.001f && i < (int)Octaves; i++)
            {
                if (weight > 1f) weight = 1f;
                float signal = (_perlin.Noise(x, y) + Offset) * _exponents[i];
                result += weight * signal;
                weight *= signal;
                x *= Lacunarity;
                y *= Lacunarity;
            }
            float remainder = Octaves - (int)Octaves;
            // Adds the last 0.36 of an octave at the frequency and index where the loop stopped.
            if (remainder != 0f) result += remainder * _perlin.Noise(x, y) * _exponents[i];
            return result;
        }
    }

    /// <summary>Classic 2D gradient noise with tables drawn from the given generator.</summary>
    sealed class Perlin
    {
        const int B = 256, N = 4096;
        readonly int[] _p = new int[B + B + 2];
        readonly Vector2[] _g = new Vector2[B + B + 2];

        public Perlin(Random random)
        {
            for (int i = 0; i < B; i++)
            {
                _p[i] = i;
                var v = new Vector2(random.Next(B + B) - B, random.Next(B + B) - B) / B;
                // A zero vector cannot be normalised without giving NaN, so it is replaced by a
                // unit one.
                _g[i] = v.LengthSquared() > 0f ? Vector2.Normalize(v) : Vector2.UnitX;
            }
            for (int i = B - 1; i > 0; i--)
            {
                int j = random.Next(B);
                (_p[i], _p[j]) = (_p[j], _p[i]);
            }
            for (int i = 0; i < B + 2; i++)
            {
                // The copy past B lets Noise index with a sum of two values up to 255, at most
                // 510, without wrapping it.
                _p[B + i] = _p[i];
                _g[B + i] = _g[i];
            }
        }

        /// <summary>
        /// Flat at both ends, so neighbouring cells join without a crease: 0.25 gives about 0.156
        /// and 0.5 gives 0.5.
        /// </summary>
        static float Curve(float t) => t * t * (3f - 2f * t);

        public float Noise(float x, float y)
        {
            // Adding N makes the cast round down for negative inputs above -4096: -0.25 becomes
            // 4095.75, which is cell 255 with fraction 0.75. The pattern repeats every 256 units.
            float tx = x + N, ty = y + N;
            int bx0 = (int)tx & (B - 1), bx1 = (bx0 + 1) & (B - 1);
            int by0 = (int)ty & (B - 1), by1 = (by0 + 1) & (B - 1);
            float rx0 = tx - (int)tx, rx1 = rx0 - 1f;
            float ry0 = ty - (int)ty, ry1 = ry0 - 1f;
            int i = _p[bx0], j = _p[bx1];
            // Hashes the four corners of the cell into gradient indices. Each corner's gradient is
            // then dotted with the offset from that corner, and the results are blended along x,
            // then y.
            int b00 = _p[i + by0], b10 = _p[j + by0], b01 = _p[i + by1], b11 = _p[j + by1];
            float sx = Curve(rx0), sy = Curve(ry0);
            float u = Vector2.Dot(_g[b00], new Vector2(rx0, ry0));
            float v = Vector2.Dot(_g[b10], new Vector2(rx1, ry0));
            float a = u + sx * (v - u);
            u = Vector2.Dot(_g[b01], new Vector2(rx0, ry1));
            v = Vector2.Dot(_g[b11], new Vector2(rx1, ry1));
            float b = u + sx * (v - u);
            return a + sy * (b - a);
        }
    }
}
