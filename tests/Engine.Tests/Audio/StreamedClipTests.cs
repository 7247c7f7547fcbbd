/*
 * Checks clips whose samples are made on request, and songs that are rendered in this way. A
 * streamed clip keeps a reader callback instead of data; GetData passes it a buffer and the first
 * frame wanted. Songs are tested directly through Render and as clips through ToClip, where the
 * result must depend on the frame number alone and not on what was asked for before.
 */
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public class StreamedClipTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AStreamedClip_HoldsNoSamples_AndItsReaderMakesThemForTheFramesAsked()
    {
        var asked = new List<(int Length, long Frame)>();
        var clip = AudioClip.Create("ramp", 1000, 2, 100, (data, frame) =>
        {
            asked.Add((data.Length, frame));
            // Writes the frame number into both channels, so a value read back shows which frame
            // it came from.
            for (int i = 0; i < data.Length; i++) data[i] = frame + i / 2;
        });
        Assert.True(clip.IsStreamed);
        Assert.Equal((1000, 10f, 0L), (clip.Samples, clip.Length, clip.ResidentBytes));
        Assert.True(clip.Data.IsEmpty);

        var buffer = new float[8];
        // Eight values are four frames, but only 998 and 999 exist. The rest of the buffer is
        // filled with zeros.
        clip.GetData(buffer, 998);
        // Only the two frames left in the clip are asked for.
        Assert.Equal([(4, 998L)], asked);
        Assert.Equal([998f, 998f, 999f, 999f, 0f, 0f, 0f, 0f], buffer);
        Assert.Throws<InvalidOperationException>(() => clip.SetData([1f, 1f], 0));

        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Play();
        _host.Frames(48, 0.25f);
        Assert.True(source.IsPlaying);
        // 48 × 0.25 = 12 s, which is 2 s into the second pass of the 10 s clip.
        Assert.Equal(2f, source.Time, 3);
    }

    /// <summary>
    /// At 120 beats a minute and 4 steps a beat, a step lasts 0.125 s and 16 steps last 2 s. The
    /// note fills step 15, so it ends exactly with the song and only its release can sound beyond.
    /// </summary>
    static Song OneNoteAtTheEnd(float release) => new("tail", 120, 4, 16,
        [new Track(new Instrument { Wave = Waveform.Sine, Attack = 0.001f, Decay = 0.01f, Sustain = 1f, Release = release, Volume = 0.5f }, [new Note(15, 1, 69)])],
        frequency: 8000);

    [Fact]
    public void ASongsTail_PastTheEnd_SoundsAtTheStartOfTheNextPass()
    {
        var song = OneNoteAtTheEnd(release: 0.5f);
        Assert.Equal(2f, song.LengthSeconds, 3);
        var start = new float[200];
        song.Render(start, 0);
        Assert.Contains(start, v => MathF.Abs(v) > 0.05f);

        var clipped = OneNoteAtTheEnd(release: 0f);
        // Reuses the buffer that still holds the sounding tail, so silence here also shows that
        // Render overwrites old values.
        clipped.Render(start, 0);
        Assert.All(start, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void ASong_GivesTheSameSamples_HoweverTheFramesAreAskedFor()
    {
        var noise = new Instrument { Noise = true, NoiseRate = 300f, Attack = 0.2f, Sustain = 1f, Release = 0.3f, Volume = 0.4f, Pan = 0.5f };
        var tone = new Instrument { Wave = Waveform.Saw, Detune = 0.1f, PitchDrop = 1f, Volume = 0.3f };
        var song = new Song("mix", 100, 4, 32, [new Track(noise, [new Note(0, 32, 60)]), new Track(tone, [new Note(3, 2, 57), new Note(20, 4, 64)])], frequency: 8000);
        var clip = song.ToClip();
        var whole = new float[clip.Samples * 2];
        clip.GetData(whole, 0);
        var pieces = new float[whole.Length];
        // 333 does not divide the song's 38400 frames, so pieces start at uneven places and the
        // last one has only 105. The comparison is exact: noise, detune and pitch drop must not
        // carry state from one call to the next.
        for (int at = 0; at < clip.Samples; at += 333)
        {
            int n = Math.Min(333, clip.Samples - at);
            clip.GetData(pieces.AsSpan(at * 2, n * 2), at);
        }
        Assert.Equal(whole, pieces);
        Assert.All(whole, v => Assert.InRange(v, -1f, 1f));
        // Panned right: the right channel carries more.
        double left = 0, right = 0;
        for (int i = 0; i < whole.Length; i += 2) { left += Math.Abs(whole[i]); right += Math.Abs(whole[i + 1]); }
        Assert.True(right > left * 1.5);
    }
}
