/*
 * Mirrors the audio sources onto the sound device once a frame. OnLateUpdate gives each source a
 * Voice, and Sync brings that voice's main clip and one-shots in line with the source; voices
 * whose source was not seen this frame are then dropped. Device copies of a clip live in one
 * ClipData shared by the voices and replaced when the clip's version changes. Music streams decode
 * from memory the ClipData owns, so voices must release their music before it is disposed.
 * ClipStream serves streamed clips instead, and WavEncoder writes the image that music streams
 * read.
 */
using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Plays the engine's audio sources through the sound device, mirroring what <see cref="AudioSystem"/> tracks: each
/// source's clip runs as a music stream (so it can seek, loop and pause), a streamed clip as an audio stream its
/// reader refills each frame, one-shots as sound aliases so a clip can overlap itself. Without a sound device it says so once and does nothing, and every call into the device is
/// guarded by whether the device is ready.
/// </summary>
public sealed class RaylibAudioSystem : RuntimeSystem
{
    // A clip's device copies, made on first use: a sound for one-shots, a WAV image for streams.
    sealed class ClipData(AudioClip clip) : IDisposable
    {
        /// <summary>
        /// Taken when the copies' owner is made; ClipFor compares it with the clip's version to
        /// find changed samples.
        /// </summary>
        public readonly int Version = clip.Version;
        Sound _sound;
        bool _hasSound;
        /// <summary>
        /// Aliases that finished playing and wait for reuse. The list below also holds the ones in
        /// use, so Dispose can unload them together.
        /// </summary>
        public readonly List<Sound> FreeAliases = new();
        readonly List<Sound> _allAliases = new();
        // Music streams decode from this copy, so it lives as long as the clip's entry.
        unsafe byte* _wav;
        int _wavSize;

        /// <summary>A free alias of the clip's sound; false when the clip gave no valid sound (aliasing one crashes).</summary>
        public bool TryTakeAlias(out Sound alias)
        {
            // Reusing an alias keeps the number loaded down to the most that ever played at the
            // same time.
            if (FreeAliases.Count > 0)
            {
                alias = FreeAliases[^1];
                FreeAliases.RemoveAt(FreeAliases.Count - 1);
                return true;
            }
            alias = default;
            var sound = BaseSound();
            if (!RL.IsSoundValid(sound)) return false;
            alias = RL.LoadSoundAlias(sound);
            _allAliases.Add(alias);
            return true;
        }

        unsafe Sound BaseSound()
        {
            // A clip without samples returns the default sound, which fails the validity check in
            // TryTakeAlias. A load is tried once, and its result is kept even if it is not valid.
            if (_hasSound || clip.Samples == 0) return _sound;
            var samples = new float[clip.Samples * clip.Channels];
            clip.GetData(samples, 0);
            // Pinning for the length of the call is enough, because raylib copies the samples into
            // a buffer of its own.
            fixed (float* p = samples)
            {
                // The native field counts frames (one sample per channel) whatever its name.
                var wave = new Wave { SampleCount = (uint)clip.Samples, SampleRate = (uint)clip.Frequency, SampleSize = 32, Channels = (uint)clip.Channels, Data = p };
                _sound = RL.LoadSoundFromWave(wave);
            }
            _hasSound = true;
            return _sound;
        }

        /// <summary>
        /// Each call opens a separate stream over the same WAV bytes, so several sources can play
        /// one clip at different positions. The image is encoded on the first call only.
        /// </summary>
        public unsafe Music LoadMusic()
        {
            if (_wav == null)
            {
                _wavSize = WavEncoder.Size(clip);
                _wav = (byte*)NativeMemory.Alloc((nuint)_wavSize);
                WavEncoder.Write(clip, new Span<byte>(_wav, _wavSize));
            }
            // raylib picks the decoder from this file extension, passed as a zero-terminated C
            // string.
            sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
            return RL.LoadMusicStreamFromMemory(type, _wav, _wavSize);
        }

        /// <summary>
        /// Aliases share the sample data of the base sound, so they go before it. Music streams
        /// opened by LoadMusic must already be unloaded, since they read from the memory freed
        /// here.
        /// </summary>
        public unsafe void Dispose()
        {
            foreach (var a in _allAliases) { RL.StopSound(a); RL.UnloadSoundAlias(a); }
            _allAliases.Clear();
            FreeAliases.Clear();
            if (_hasSound) RL.UnloadSound(_sound);
            _hasSound = false;
            if (_wav != null) NativeMemory.Free(_wav);
            _wav = null;
        }
    }

    /// <summary>
    /// A one-shot being played: the alias it sounds through and the ClipData that the alias goes
    /// back to.
    /// </summary>
    struct ShotVoice
    {
        public int Id;
        public bool Paused;
        public Sound Alias;
        public ClipData Data;
    }

    /// <summary>
    /// What the device is doing for one source. Comparing it with the source each frame shows which
    /// device calls are needed.
    /// </summary>
    sealed class Voice
    {
        public AudioClip? Clip;
        // A clip the device would not stream is not tried again for this source.
        public AudioClip? Failed;
        public ClipData? Data;
        public Music Music;
        public bool HasMusic, Started, Paused;
        public ClipStream? Stream;
        /// <summary>
        /// The source's PlaySerial last acted on; a different value there means playback must start
        /// again.
        /// </summary>
        public int Serial = -1;
        /// <summary>
        /// The highest one-shot id handled so far, which keeps a shot from being started twice.
        /// </summary>
        public int LastShotId;
        /// <summary>
        /// The frame number of the last Sync; a voice left behind the current frame has lost its
        /// source.
        /// </summary>
        public int SeenFrame;
        public readonly List<ShotVoice> Shots = new();
    }

    readonly AudioSystem _audio;
    readonly Dictionary<AudioClip, ClipData> _clips = new();
    readonly Dictionary<AudioSource, Voice> _voices = new();
    readonly List<AudioSource> _stale = new();
    readonly bool _ownsDevice;
    int _frame;

    // After the engine's audio system has mixed the frame.
    public override int Order => 900;

    public RaylibAudioSystem(AudioSystem audio)
    {
        _audio = audio;
        if (!RL.IsAudioDeviceReady())
        {
            RL.InitAudioDevice();
            // True only if this object opened the device, so that Dispose leaves a device opened
            // elsewhere running.
            _ownsDevice = RL.IsAudioDeviceReady();
        }
        audio.DeviceAvailable = RL.IsAudioDeviceReady();
        if (!audio.DeviceAvailable)
        {
            Log.Warning("Audio", "No sound device: the game runs silent");
            return;
        }
        RL.SetMasterVolume(1f); // the engine's gains already carry the master volume
    }

    static bool Ready => RL.IsAudioDeviceReady();

    public override void OnLateUpdate()
    {
        if (!Ready) return;
        _frame++;
        var sources = _audio.Sources;
        for (int i = 0; i < sources.Count; i++) Sync(sources[i]);
        // Has to follow the loop, which stamps the voices still in use with the current frame.
        DropStaleVoices();
    }

    void Sync(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) _voices[source] = v = new Voice();
        v.SeenFrame = _frame;
        SyncMain(source, v);
        SyncShots(source, v);
    }

    /// <summary>
    /// Brings the voice's main clip in line with the source in a fixed order: let go of an old
    /// clip, stop or load, start, pause, then set volume, pitch and pan. Streamed clips branch off
    /// to SyncStream.
    /// </summary>
    void SyncMain(AudioSource source, Voice v)
    {
        var clip = source.Clip;
        if (!ReferenceEquals(v.Clip, clip)) ReleaseMusic(v);
        // Changed samples reload the clip, which lets go of this voice's stream.
        if (clip != null && v.HasMusic) ClipFor(clip);

        bool wantPlaying = source.State == PlaybackState.Playing && clip != null && clip.Samples > 0 && !ReferenceEquals(v.Failed, clip);
        if (clip != null && clip.IsStreamed)
        {
            SyncStream(source, v, clip, wantPlaying);
            return;
        }
        // Stopping keeps the music loaded, so playing the same clip again needs no new load.
        // Recording the serial marks the source's latest play request as dealt with.
        if (!wantPlaying)
        {
            if (v.Started) { RL.StopMusicStream(v.Music); v.Started = false; }
            v.Serial = source.PlaySerial;
            return;
        }

        if (!v.HasMusic)
        {
            if (!LoadMusic(v, clip!)) return;
            v.Serial = -1;
        }

        // Music is a struct held by the voice, and raylib reads the flag from the copy passed to
        // it, so a change of Loop takes effect on the next update.
        v.Music.Looping = source.Loop;
        // Starts on a new play request, and also after ReleaseMusic cleared Started. Music
        // reloaded because its samples changed therefore resumes at the source's current time.
        if (v.Serial != source.PlaySerial || !v.Started)
        {
            RL.PlayMusicStream(v.Music);
            if (source.Time > 0f) RL.SeekMusicStream(v.Music, source.Time);
            v.Started = true;
            v.Paused = false;
            v.Serial = source.PlaySerial;
        }

        // Runs after the start, which sets Paused to false, so a source that is already paused
        // when its music starts is paused in the same frame.
        if (source.IsPaused != v.Paused)
        {
            if (source.IsPaused) RL.PauseMusicStream(v.Music); else RL.ResumeMusicStream(v.Music);
            v.Paused = source.IsPaused;
        }

        RL.SetMusicVolume(v.Music, source.Gain);
        // The floor of 0.01 keeps a zero or negative pitch from reaching the device.
        RL.SetMusicPitch(v.Music, MathF.Max(0.01f, source.Pitch));
        RL.SetMusicPan(v.Music, AudioMath.PanAsLeftShare(source.Pan));
        // raylib decodes the next piece of music only in this call, so it is needed each frame or
        // the sound runs dry.
        RL.UpdateMusicStream(v.Music);
    }

    /// <summary>
    /// The streamed counterpart of the rest of SyncMain. The stream stays open while stopped and is
    /// closed by ReleaseMusic, when the source changes clip or goes away.
    /// </summary>
    void SyncStream(AudioSource source, Voice v, AudioClip clip, bool wantPlaying)
    {
        if (!wantPlaying)
        {
            v.Stream?.Stop();
            v.Started = false;
            v.Serial = source.PlaySerial;
            return;
        }
        if (v.Stream == null)
        {
            v.Stream = ClipStream.Open(clip);
            if (v.Stream == null)
            {
                Log.Warning("Audio", $"Could not open a stream for clip \"{clip.Name}\"");
                // From the next frame SyncMain sees this clip as not wanted, so the failed open
                // and its warning do not repeat each frame.
                v.Failed = clip;
                return;
            }
            v.Clip = clip;
            v.Serial = -1;
        }
        var stream = v.Stream;
        if (v.Serial != source.PlaySerial || !v.Started)
        {
            stream.Start(source.TimeSamples, source.Loop);
            v.Started = true;
            v.Paused = false;
            v.Serial = source.PlaySerial;
        }
        if (source.IsPaused != v.Paused)
        {
            stream.Pause(source.IsPaused);
            v.Paused = source.IsPaused;
        }
        // Follows the start and pause steps so that it works from the current position; the
        // present Loop value decides what happens if the clip ends inside this refill.
        stream.Refill(source.Loop);
        RL.SetAudioStreamVolume(stream.Native, source.Gain);
        RL.SetAudioStreamPitch(stream.Native, MathF.Max(0.01f, source.Pitch));
        RL.SetAudioStreamPan(stream.Native, AudioMath.PanAsLeftShare(source.Pan));
    }

    bool LoadMusic(Voice v, AudioClip clip)
    {
        var data = ClipFor(clip);
        var music = data.LoadMusic();
        if (!RL.IsMusicValid(music))
        {
            Log.Warning("Audio", $"Could not stream clip \"{clip.Name}\"");
            v.Failed = clip;
            return false;
        }
        v.Music = music;
        v.HasMusic = true;
        v.Clip = clip;
        v.Data = data;
        return true;
    }

    /// <summary>
    /// Closes whichever kind of stream the voice has and marks it as not started. One-shots, Failed
    /// and the serial are left alone. It does nothing harmful on an empty voice, so callers need
    /// not check first.
    /// </summary>
    static void ReleaseMusic(Voice v)
    {
        v.Stream?.Dispose();
        v.Stream = null;
        if (v.HasMusic)
        {
            RL.StopMusicStream(v.Music);
            RL.UnloadMusicStream(v.Music);
        }
        v.HasMusic = false;
        v.Started = false;
        v.Paused = false;
        v.Clip = null;
        v.Data = null;
    }

    /// <summary>
    /// Works in three passes: give back the aliases of shots the source no longer lists, start the
    /// shots not seen before, then update volume, pitch, pan and pause on those playing.
    /// </summary>
    void SyncShots(AudioSource source, Voice v)
    {
        var shots = source.OneShots;
        // Shots that ended or were stopped give their alias back.
        for (int i = v.Shots.Count - 1; i >= 0; i--)
        {
            // Walking backwards lets RemoveAt drop an entry without shifting those still to be
            // visited.
            var s = v.Shots[i];
            if (IndexOfShot(shots, s.Id) >= 0) continue;
            RL.StopSound(s.Alias);
            s.Data.FreeAliases.Add(s.Alias);
            v.Shots.RemoveAt(i);
        }

        for (int i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            // Relies on ids rising within a source. With LastShotId at 7, shots 6 and 7 are
            // skipped and 8 is started.
            if (shot.Id <= v.LastShotId) continue;
            // Set before the alias is taken, so a shot whose clip gives no valid sound is passed
            // over once and not tried every frame.
            v.LastShotId = shot.Id;
            var data = ClipFor(shot.Clip);
            if (!data.TryTakeAlias(out var alias)) continue;
            Apply(alias, source, shot.VolumeScale);
            RL.PlaySound(alias);
            v.Shots.Add(new ShotVoice { Id = shot.Id, Alias = alias, Data = data });
        }

        for (int i = 0; i < v.Shots.Count; i++)
        {
            var s = v.Shots[i];
            // Cannot be -1 here: the first pass removed shots missing from the list, and the
            // second added only shots found in it.
            int at = IndexOfShot(shots, s.Id);
            Apply(s.Alias, source, shots[at].VolumeScale);
            if (s.Paused == source.IsPaused) continue;
            if (source.IsPaused) RL.PauseSound(s.Alias); else RL.ResumeSound(s.Alias);
            s.Paused = source.IsPaused;
            // ShotVoice is a struct, so s is a copy and the new pause state has to be written
            // back.
            v.Shots[i] = s;
        }
    }

    static void Apply(Sound alias, AudioSource source, float volumeScale)
    {
        // The product can pass 1: a gain of 0.8 with a scale of 1.5 gives 1.2, which is cut to 1.
        RL.SetSoundVolume(alias, Math.Clamp(source.Gain * volumeScale, 0f, 1f));
        RL.SetSoundPitch(alias, MathF.Max(0.01f, source.Pitch));
        RL.SetSoundPan(alias, AudioMath.PanAsLeftShare(source.Pan));
    }

    static int IndexOfShot(IReadOnlyList<OneShot> shots, int id)
    {
        for (int i = 0; i < shots.Count; i++)
            if (shots[i].Id == id) return i;
        return -1;
    }

    /// <summary>
    /// Returns the clip's device copies, making them on first use. When the version has changed,
    /// the old copies are disposed, which cuts off every voice playing from them; SyncMain then
    /// loads the main clip again.
    /// </summary>
    ClipData ClipFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var data) && data.Version == clip.Version) return data;
        if (data != null)
        {
            // Changed samples: voices still on the old data let go of it first.
            foreach (var v in _voices.Values)
            {
                if (v.Data == data) ReleaseMusic(v);
                // These aliases are not put back on the free list because Dispose unloads them
                // with the rest. LastShotId stays as it is, so the shots cut off here do not start
                // again.
                v.Shots.RemoveAll(s => s.Data == data);
            }
            data.Dispose();
        }
        _clips[clip] = data = new ClipData(clip);
        return data;
    }

    /// <summary>
    /// The voices to drop are gathered first and removed in a second loop; the list is kept as a
    /// field for reuse.
    /// </summary>
    void DropStaleVoices()
    {
        _stale.Clear();
        foreach (var (source, v) in _voices)
            if (v.SeenFrame != _frame) _stale.Add(source);
        foreach (var source in _stale)
        {
            var v = _voices[source];
            ReleaseMusic(v);
            foreach (var s in v.Shots) { RL.StopSound(s.Alias); s.Data.FreeAliases.Add(s.Alias); }
            _voices.Remove(source);
        }
        // Destroyed clips are looked for only when a voice went away, which spares the search in
        // other frames.
        if (_stale.Count > 0) DropUnusedClips();
    }

    // Clips stay loaded while a source still holds them; destroyed clips go at once.
    void DropUnusedClips()
    {
        List<AudioClip>? gone = null;
        foreach (var (clip, data) in _clips)
        {
            if (!clip.IsDestroyed) continue;
            (gone ??= new()).Add(clip);
        }
        if (gone == null) return;
        foreach (var clip in gone)
        {
            var data = _clips[clip];
            foreach (var v in _voices.Values)
            {
                // A voice may still be using a destroyed clip, so its stream and shots are let go
                // before the memory behind them is freed.
                if (v.Data == data) ReleaseMusic(v);
                v.Shots.RemoveAll(s => s.Data == data);
            }
            data.Dispose();
            _clips.Remove(clip);
        }
    }

    public override void Dispose()
    {
        if (Ready)
        {
            // Voices come first, because their music streams read from the WAV memory that the
            // second loop frees.
            foreach (var v in _voices.Values) ReleaseMusic(v);
            foreach (var data in _clips.Values) data.Dispose();
        }
        _voices.Clear();
        _clips.Clear();
        if (_ownsDevice && Ready) RL.CloseAudioDevice();
    }
}

/// <summary>
/// A streamed clip on the device: two buffers of <see cref="BufferFrames"/> frames that the clip's reader refills
/// on the main thread whenever the device has played one, so the samples are made just before they are heard.
/// </summary>
sealed class ClipStream : IDisposable
{
    // About 0.19 s a buffer at 44.1 kHz: two of them ride out a slow frame.
    public const int BufferFrames = 8192;

    readonly AudioClip _clip;
    readonly float[] _buffer;
    /// <summary>
    /// The next frame to read from the clip, counted per channel set and not per single sample.
    /// </summary>
    long _cursor;
    /// <summary>
    /// Set when a clip that does not loop has been read to its end. Only Start clears it, so
    /// turning looping on afterwards does not revive the stream.
    /// </summary>
    bool _ended;
    public AudioStream Native;

    ClipStream(AudioClip clip, AudioStream native)
    {
        _clip = clip;
        Native = native;
        // Samples are interleaved, so a stereo clip needs 8192 * 2 = 16,384 floats.
        _buffer = new float[BufferFrames * clip.Channels];
    }

    public static ClipStream? Open(AudioClip clip)
    {
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        var native = RL.LoadAudioStream((uint)clip.Frequency, 32, (uint)clip.Channels);
        // The size is a setting shared by the whole device. Zero gives the choice back to raylib,
        // so streams opened later, music included, do not take this one.
        RL.SetAudioStreamBufferSizeDefault(0);
        return RL.IsAudioStreamValid(native) ? new ClipStream(clip, native) : null;
    }

    /// <summary>Plays from frame <paramref name="frame"/>, with both buffers filled first.</summary>
    public void Start(long frame, bool loop)
    {
        RL.StopAudioStream(Native);
        // Keeps the start inside the clip: frame 50,000 of a 44,100-frame clip becomes 44,099, and
        // an empty clip gives 0.
        _cursor = Math.Clamp(frame, 0, Math.Max(0, _clip.Samples - 1));
        _ended = false;
        Refill(loop);
        RL.PlayAudioStream(Native);
    }

    public void Stop()
    {
        if (RL.IsAudioStreamPlaying(Native)) RL.StopAudioStream(Native);
    }

    public void Pause(bool paused)
    {
        if (paused) RL.PauseAudioStream(Native); else RL.ResumeAudioStream(Native);
    }

    public unsafe void Refill(bool loop)
    {
        int channels = _clip.Channels;
        long length = _clip.Samples;
        // Two rounds at most, one for each buffer, and none while the device is still playing
        // both.
        for (int round = 0; round < 2 && RL.IsAudioStreamProcessed(Native); round++)
        {
            int filled = 0;
            // Fills a whole buffer, going round the clip as often as needed. A looping clip of
            // 5000 frames gives 5000, wraps to 0, then gives 3192 more and leaves the cursor at
            // 3192.
            while (filled < BufferFrames)
            {
                if (_ended || length == 0)
                {
                    // The buffer still holds samples from an earlier refill, so the part past the
                    // clip's end is silenced. Without looping, the same 5000-frame clip is
                    // followed by 3192 silent frames.
                    Array.Clear(_buffer, filled * channels, (BufferFrames - filled) * channels);
                    break;
                }
                int n = (int)Math.Min(BufferFrames - filled, length - _cursor);
                _clip.GetData(_buffer.AsSpan(filled * channels, n * channels), (int)_cursor);
                filled += n;
                _cursor += n;
                if (_cursor >= length)
                {
                    if (loop) _cursor = 0;
                    else _ended = true;
                }
            }
            fixed (float* p = _buffer) RL.UpdateAudioStream(Native, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        RL.StopAudioStream(Native);
        RL.UnloadAudioStream(Native);
    }
}

/// <summary>Writes a clip as a 16-bit PCM WAV image, the form the device's music streams decode.</summary>
public static class WavEncoder
{
    /// <summary>
    /// Bytes before the samples: the RIFF header, the format chunk and the header of the data
    /// chunk.
    /// </summary>
    const int HeaderSize = 44;

    /// <summary>
    /// Two bytes per value in Data: 88,200 values need 44 + 176,400 = 176,444 bytes. Write expects
    /// a span of at least this size.
    /// </summary>
    public static int Size(AudioClip clip) => HeaderSize + clip.Data.Length * 2;

    public static void Write(AudioClip clip, Span<byte> output)
    {
        int dataBytes = clip.Data.Length * 2;
        int byteRate = clip.Frequency * clip.Channels * 2;
        "RIFF"u8.CopyTo(output);
        // RIFF counts the bytes after this field, which is the whole image less its first 8.
        BitConverter.TryWriteBytes(output[4..], HeaderSize - 8 + dataBytes);
        "WAVEfmt "u8.CopyTo(output[8..]);
        BitConverter.TryWriteBytes(output[16..], 16);
        // Format 1 is plain PCM. The cast to short selects the two-byte overload that this field's
        // width calls for, as it does for the other short fields below.
        BitConverter.TryWriteBytes(output[20..], (short)1);
        BitConverter.TryWriteBytes(output[22..], (short)clip.Channels);
        BitConverter.TryWriteBytes(output[24..], clip.Frequency);
        BitConverter.TryWriteBytes(output[28..], byteRate);
        // Bytes in one frame over all channels, 4 for stereo.
        BitConverter.TryWriteBytes(output[32..], (short)(clip.Channels * 2));
        BitConverter.TryWriteBytes(output[34..], (short)16);
        "data"u8.CopyTo(output[36..]);
        BitConverter.TryWriteBytes(output[40..], dataBytes);
        var samples = clip.Data;
        var pcm = output[HeaderSize..];
        for (int i = 0; i < samples.Length; i++)
        {
            // Samples beyond full scale are clamped before the cast, which would otherwise wrap
            // them to the opposite sign: 1.5 becomes 32767, and -1.0 becomes -32767.
            short s = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767);
            BitConverter.TryWriteBytes(pcm[(i * 2)..], s);
        }
    }
}
