/*
 * Checks the playback life of an audio source: starting, pausing, seeking, scheduling, one-shots
 * and stopping, along with the clips it plays. Tests create a source through Source, call its
 * controls and move the audio clock on with Run, which steps the host in frames of 0.1 s. Controls
 * such as Play, Stop and seeking show their effect at once, whereas Time advances only when frames
 * run. The last two tests need no frames, as they look just at generated and stored sample data.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public class AudioPlaybackTests : IDisposable
{
    const float Frame = 0.1f;
    readonly HeadlessHost _host = new();
    readonly AudioClip _second = AudioSynth.Tone("beep", 440f, 1f, sampleRate: 8000);
    readonly AudioClip _short = AudioSynth.Tone("tick", 880f, 0.3f, sampleRate: 8000);

    public void Dispose() => _host.Dispose();

    AudioSource Source(AudioClip? clip = null)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip ?? _second;
        return s;
    }

    /// <summary>
    /// Rounds because the division of two floats may land just below a whole number, and a plain
    /// cast would then drop a frame.
    /// </summary>
    void Run(float seconds) => _host.Frames((int)MathF.Round(seconds / Frame), Frame);

    [Fact]
    public void ClipPlaysForItsLength_FasterWithPitch_AndKeepsGoingWhileTheGameIsPaused()
    {
        var plain = Source();
        var fast = Source();
        fast.Pitch = 2f;
        // Audio runs on unscaled time, so the clips must advance even though game time stands
        // still.
        Time.TimeScale = 0f;
        plain.Play();
        fast.Play();

        Run(0.5f);
        Assert.True(plain.IsPlaying);
        Assert.Equal(0.5f, plain.Time, 3);
        // At double pitch the 1 s clip is used up after 0.5 s.
        Assert.False(fast.IsPlaying);

        Run(0.4f);
        Assert.True(plain.IsPlaying);
        Run(0.2f);
        Assert.False(plain.IsPlaying);
        // Reaching the end also rewinds, so a finished source reads 0 and not the clip's length.
        Assert.Equal(0f, plain.Time);
    }

    [Fact]
    public void LoopingClip_WrapsAroundAndNeverEnds()
    {
        var s = Source();
        s.Loop = true;
        s.Play();
        Run(2.5f);
        Assert.True(s.IsPlaying);
        // 2.5 s of a 1 s clip is two full passes and a half.
        Assert.Equal(0.5f, s.Time, 3);
    }

    [Fact]
    public void PauseHoldsThePosition_StopRewinds_SeekThenPlayStartsThere()
    {
        var s = Source();
        s.Play();
        Run(0.3f);
        s.Pause();
        Run(0.5f);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        Assert.Equal(0.3f, s.Time, 3);
        s.UnPause();
        Run(0.2f);
        Assert.Equal(0.5f, s.Time, 3);

        s.Stop();
        Assert.Equal(0f, s.Time);
        // A seek while stopped is kept and used by the next Play. In samples it is 0.8 × 8000 =
        // 6400.
        s.Time = 0.8f;
        Assert.Equal(6400, s.TimeSamples);
        s.Play();
        Run(0.1f);
        Assert.Equal(0.9f, s.Time, 3);

        s.Play(); // already playing: starts over
        Assert.Equal(0f, s.Time);
        s.Time = 5f; // past the end clamps to the end
        Assert.Equal(1f, s.Time);
    }

    [Fact]
    public void OneShots_OverlapOnTopOfTheClip_AndCountAsPlayingUntilTheLastEnds()
    {
        var s = Source();
        s.PlayOneShot(_short, 0.5f);
        Run(0.1f);
        s.PlayOneShot(_short);
        // The first shot runs from 0 to 0.3 s and the second from 0.1 to 0.4 s, so one is left at
        // 0.3 and none at 0.4.
        Assert.Equal(2, s.OneShots.Count);
        Assert.True(s.IsPlaying);
        // State describes the main clip only, while IsPlaying also counts one-shots; the two may
        // therefore disagree.
        Assert.Equal(PlaybackState.Stopped, s.State);

        Run(0.2f);
        Assert.Single(s.OneShots);
        Run(0.1f);
        Assert.False(s.IsPlaying);

        s.Play();
        s.PlayOneShot(_short);
        // Stop ends the clip and the one-shots together.
        s.Stop();
        Assert.Empty(s.OneShots);
        // A null clip is ignored: it neither throws nor adds an entry.
        s.PlayOneShot(null);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void ScheduledStart_WaitsOnTheAudioClock_ThenStartsOnTime()
    {
        var delayed = Source();
        var scheduled = Source();
        Run(1f);
        double now = AudioSettings.DspTime;
        Assert.Equal(1.0, now, 3);

        // The delay counts from the current clock of 1.0, so this one starts at 1.35 and the next
        // at 1.5. Neither time falls on its source's frame edge by design of the call alone: the
        // start is kept on the clock and only the part of a frame after it is played.
        delayed.PlayDelayed(0.35f);
        scheduled.PlayScheduled(now + 0.5);
        // A source waiting for its start already counts as playing; State tells the two situations
        // apart.
        Assert.True(delayed.IsPlaying);
        Assert.Equal(PlaybackState.Scheduled, delayed.State);

        Run(0.3f);
        Assert.Equal(0f, delayed.Time);
        Run(0.1f); // the clock passed the start by 0.05 s
        Assert.Equal(PlaybackState.Playing, delayed.State);
        Assert.Equal(0.05f, delayed.Time, 3);
        Assert.Equal(PlaybackState.Scheduled, scheduled.State);
        Run(0.2f);
        // The clock reads 1.6, which is 0.1 past the start at 1.5.
        Assert.Equal(0.1f, scheduled.Time, 3);
    }

    [Fact]
    public void DisabledOrInactiveSource_PlaysNothing_AndDisablingStopsIt()
    {
        var s = Source();
        s.Enabled = false;
        // Calls on a disabled source are dropped, not stored: enabling it later does not start
        // them.
        s.Play();
        s.PlayOneShot(_short);
        Assert.False(s.IsPlaying);

        s.Enabled = true;
        s.Play();
        Assert.True(s.IsPlaying);
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        // Deactivating the object also takes the source off the audio system's list at once,
        // without waiting for a frame.
        Assert.DoesNotContain(s, AudioSystem.Of(_host.Runtime).Sources);

        // Created inactive so that the clip and PlayOnAwake are in place before activation, which
        // is the moment that starts playback.
        var auto = new GameObject("auto", active: false).AddComponent<AudioSource>();
        auto.Clip = _short;
        auto.PlayOnAwake = true;
        auto.GameObject.SetActive(true);
        Assert.True(auto.IsPlaying);
    }

    [Fact]
    public void ChangingTheClip_StopsTheOldOne()
    {
        var s = Source();
        s.Play();
        Run(0.2f);
        int serial = s.PlaySerial;
        s.Clip = _short;
        Assert.False(s.IsPlaying);
        // The serial has to change as well, so that code comparing it can notice that the earlier
        // playback is over.
        Assert.NotEqual(serial, s.PlaySerial);
    }

    [Fact]
    public void SynthesisedClips_HaveTheirLengthAndRange_NoiseRepeatsBySeed_HumLoopsWithoutASeam()
    {
        var tone = AudioSynth.Tone("a", 440f, 0.5f, volume: 0.5f, sampleRate: 8000);
        Assert.Equal(4000, tone.Samples);
        Assert.Equal(0.5f, tone.Length, 4);
        // The volume argument bounds the samples: 0.5 keeps them within ±0.5.
        Assert.All(tone.Data.ToArray(), v => Assert.InRange(v, -0.5f, 0.5f));

        var n1 = AudioSynth.NoiseBurst("n", 0.1f, seed: 7);
        var n2 = AudioSynth.NoiseBurst("n", 0.1f, seed: 7);
        Assert.True(n1.Data.SequenceEqual(n2.Data));
        Assert.False(n1.Data.SequenceEqual(AudioSynth.NoiseBurst("n", 0.1f, seed: 8).Data));

        // 57.3 Hz over 0.5 s is 28.65 cycles, not a whole number, so a plain wave of that pitch
        // would jump where the loop joins.
        var hum = AudioSynth.EngineHum(baseFrequency: 57.3f, seconds: 0.5f, sampleRate: 8000);
        var d = hum.Data;
        float seam = MathF.Abs(d[0] - d[^1]);
        float typicalStep = MathF.Abs(d[1] - d[0]);
        // The jump from the last sample to the first may be at most about three ordinary steps;
        // the small constant keeps the bound usable when that step is near zero.
        Assert.True(seam < 3f * typicalStep + 1e-3f, $"loop seam {seam} against a step of {typicalStep}");
        Assert.All(d.ToArray(), v => Assert.InRange(v, -1f, 1f));

        Assert.InRange(AudioSynth.Click().Length, 0.01f, 0.1f);
    }

    [Fact]
    public void ClipData_RoundTrips_AndBadShapesFail()
    {
        var clip = AudioClip.Create("stereo", 4, 2, 8000);
        // The offset counts frames, not values: four values in two channels are two frames,
        // filling frames 2 and 3 of 4. Starting at 3, as tried below, would need a fifth frame.
        clip.SetData([1f, -1f, 0.5f, -0.5f], 2);
        var back = new float[4];
        clip.GetData(back, 2);
        Assert.Equal([1f, -1f, 0.5f, -0.5f], back);
        Assert.Equal(1, clip.Version);
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.SetData([1f, 1f, 1f, 1f], 3));
        // Three values cannot be split over two channels. The message must name the clip.
        var odd = Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", new float[3], 2, 8000));
        Assert.Contains("\"odd\"", odd.Message);
    }
}
