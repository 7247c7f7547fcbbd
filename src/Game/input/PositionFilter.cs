/*
 * Smooths a 3D position with a weighted average of recent samples, newest first: AddSample shifts
 * the buffer and stores the result in value, which GetValue returns.
 */
using System.Numerics;

namespace Game.Cameras;

/// <summary>The same filter on 3D positions.</summary>
public sealed class PositionFilter
{
    public Vector3 value;
    public readonly Vector3[] samples;
    public readonly float weightCoef;
    public readonly int numSamples;

    public PositionFilter(int numSamples, float weightCoef)
    {
        if (numSamples < 2) throw new ArgumentOutOfRangeException(nameof(numSamples), "A filter needs at least 2 samples");
        this.numSamples = numSamples;
        this.weightCoef = weightCoef;
        samples = new Vector3[numSamples];
    }

    public void AddSample(Vector3 p)
    {
        for (int i = numSamples - 1; i > 0; i--) samples[i] = samples[i - 1];
        samples[0] = p;
        Vector3 sum = Vector3.Zero;
        float weights = 0f, w = 1f;
        // The sum reads numSamples - 1 slots, so the constructor's minimum of 2 keeps the divisor
        // from being zero. With three slots and a weightCoef of 0.5, value is (samples[0] + 0.5 *
        // samples[1]) / 1.5.
        for (int i = 0; i < numSamples - 1; i++)
        {
            sum += samples[i] * w;
            weights += w;
            w *= weightCoef;
        }
        value = sum / weights;
    }

    /// <summary>Fills every slot with <paramref name="p"/>, so the value is <paramref name="p"/> at once.</summary>
    public void Reset(Vector3 p)
    {
        Array.Fill(samples, p);
        AddSample(p);
    }

    public Vector3 GetValue() => value;
}
