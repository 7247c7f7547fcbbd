using System.Numerics;

namespace Game.Cameras;

/// <summary>Weighted moving average of 2D samples: the newest counts 1, each older one <c>weightCoef</c> times less.</summary>
public sealed class InputFilter
{
    public Vector2 value;
    public readonly Vector2[] samples;
    public readonly float weightCoef;
    public readonly int numSamples;

    public InputFilter(int numSamples, float weightCoef)
    {
        if (numSamples < 2) throw new ArgumentOutOfRangeException(nameof(numSamples), "A filter needs at least 2 samples");
        this.numSamples = numSamples;
        this.weightCoef = weightCoef;
        samples = new Vector2[numSamples];
    }

    public void AddSample(float x, float y)
    {
        for (int i = numSamples - 1; i > 0; i--) samples[i] = samples[i - 1];
        samples[0] = new Vector2(x, y);
        // The last slot keeps a value but is not summed.
        Vector2 sum = Vector2.Zero;
        float weights = 0f, w = 1f;
        for (int i = 0; i < numSamples - 1; i++)
        {
            sum += samples[i] * w;
            weights += w;
            w *= weightCoef;
        }
        value = sum / weights;
    }

    public Vector2 GetValue() => value;
}
