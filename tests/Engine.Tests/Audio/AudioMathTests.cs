/*
 * Checks how loud and how far to the side a sound is heard, first through the pure functions of
 * AudioMath and then through real sources and listeners. The pure tests feed in distances,
 * directions and pans directly. The scene tests place objects, change a source's settings and run
 * a host frame before reading Gain and Pan, because the frame is what brings those two up to date.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public class AudioMathTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The range is 2 to 20. Logarithmic divides the minimum by the distance, 2 / 4 = 0.5, and
    /// still gives 0.1 at exactly 20 before it cuts to zero. Linear falls evenly to zero: (20 − 11)
    /// / 18 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 20f, 0.1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 20.01f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 2f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 11f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 20f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 50f, 0f)]
    public void Attenuation_FullInsideMin_FallsByMode_SilentBeyondMax(AudioRolloffMode mode, float distance, float expected)
        => Assert.Equal(expected, AudioMath.Attenuation(mode, distance, 2f, 20f), 4);

    [Fact]
    public void Attenuation_NeverRisesWithDistance()
    {
        foreach (var mode in new[] { AudioRolloffMode.Logarithmic, AudioRolloffMode.Linear })
        {
            float last = 1f;
            for (float d = 0f; d < 30f; d += 0.25f)
            {
                float g = AudioMath.Attenuation(mode, d, 1f, 25f);
                // The previous gain is the upper bound for the next, so any rise fails. The walk
                // runs beyond the maximum of 25 to cover the cut-off too.
                Assert.InRange(g, 0f, last);
                last = g;
            }
        }
    }

    // Listener at the origin; a quarter turn about y makes it face +x, so its right is −z.
    [Theory]
    [InlineData(0f, 5f, 0f, 0f, 1f)]     // right of a listener facing +z
    [InlineData(0f, -5f, 0f, 0f, -1f)]   // left
    [InlineData(0f, 0f, 0f, 5f, 0f)]     // ahead
    [InlineData(0f, 0f, 0f, -5f, 0f)]    // behind
    [InlineData(0f, 0f, 0f, 0f, 0f)]     // on top of the listener
    [InlineData(90f, 5f, 0f, 0f, 0f)]    // turned: now ahead
    [InlineData(90f, 0f, 0f, 5f, -1f)]   // turned: +z is on the left
    [InlineData(0f, 3f, 0f, 3f, 0.7071f)]
    public void Pan_FollowsTheListenersRight(float listenerYaw, float x, float y, float z, float expected)
    {
        var right = Quaternions.Rotate(Quaternions.Euler(0f, listenerYaw, 0f), Vectors.Right);
        // Only the direction matters, not the distance: (3, 0, 3) gives 3 / √18 = 0.7071. A sound
        // at the listener's own position has no direction and must come out centred.
        Assert.Equal(expected, AudioMath.PanFrom(Vector3.Zero, right, new Vector3(x, y, z)), 3);
    }

    /// <summary>
    /// The left share is (1 − pan) / 2, and a pan outside −1 to 1 is clamped, so −3 gives the same
    /// as −1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(-3f, 1f)]
    public void PanAsLeftShare_MapsLeftToOne(float pan, float expected) => Assert.Equal(expected, AudioMath.PanAsLeftShare(pan), 4);

    [Fact]
    public void SourceMix_BlendsFlatAndSpatial_AppliesVolumeMasterAndMute()
    {
        var ears = new GameObject("camera");
        ears.AddComponent<AudioListener>();
        var go = new GameObject("car");
        go.Transform.Position = new Vector3(-4f, 0f, 0f);
        var source = go.AddComponent<AudioSource>();
        source.Volume = 0.8f;
        source.MinDistance = 2f;
        source.MaxDistance = 100f;
        // The master volume is set on the type and not on the component, and it multiplies the
        // source's own: 0.8 × 0.5 = 0.4.
        AudioListener.Volume = 0.5f;

        _host.Frame();
        Assert.Equal(0.4f, source.Gain, 4); // flat: distance does not count
        Assert.Equal(0f, source.Pan, 4);

        source.SpatialBlend = 1f;
        _host.Frame();
        Assert.Equal(0.2f, source.Gain, 4); // 0.8 × 0.5 × 2/4
        Assert.Equal(-1f, source.Pan, 4);

        // Half blend averages both results: gain (0.4 + 0.2) / 2 = 0.3, and pan (1 − 1) / 2 = 0,
        // as the stereo setting pulls right while the position pulls left.
        source.SpatialBlend = 0.5f;
        source.PanStereo = 1f;
        _host.Frame();
        Assert.Equal(0.3f, source.Gain, 4);
        Assert.Equal(0f, source.Pan, 4);

        source.Mute = true;
        _host.Frame();
        Assert.Equal(0f, source.Gain);
    }

    [Fact]
    public void WithoutAListener_SoundsAreHeardFromTheOrigin_AndThatIsSaidOnce()
    {
        var go = new GameObject("bell");
        go.Transform.Position = new Vector3(0f, 0f, 10f);
        var source = go.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.MaxDistance = 20f;
        _host.Frames(3);
        // The default minimum distance of 1 over a distance of 10, with the default logarithmic
        // falloff.
        Assert.Equal(0.1f, source.Gain, 4);
        Assert.Single(_host.Logged, e => e.Tag == "Audio");
    }
}
