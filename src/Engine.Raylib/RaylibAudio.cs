using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Plays the engine's audio sources through the sound device, mirroring what <see cref="AudioSystem"/> tracks: each
/// source's clip runs as a music stream (so it can seek, loop and pause), one-shots as sound aliases so a clip can
/// overlap itself. Without a sound device it says so once and does nothing, and every call into the device is
/// guarded by whether the device is ready.
/// </summary>
public sealed class RaylibAudioSystem : RuntimeSystem
{
    sealed class ClipData : IDisposable
    {
        public readonly int Version;
        public Sound Sound;
        public readonly List<Sound> FreeAliases = new();
        public readonly List<Sound> AllAliases = new();
        // The music streams decode from this copy, so it lives as long as the clip's entry.
        public unsafe byte* Wav;
        public int WavSize;

        public unsafe ClipData(AudioClip clip)
        {
            Version = clip.Version;
            var samples = clip.Data.ToArray();
            fixed (float* p = samples)
            {
                // The native field counts frames (one sample per channel) whatever its name.
                var wave = new Wave { SampleCount = (uint)clip.Samples, SampleRate = (uint)clip.Frequency, SampleSize = 32, Channels = (uint)clip.Channels, Data = p };
                Sound = RL.LoadSoundFromWave(wave);
            }
            WavSize = WavEncoder.Size(clip);
            Wav = (byte*)NativeMemory.Alloc((nuint)WavSize);
            WavEncoder.Write(clip, new Span<byte>(Wav, WavSize));
        }

        public Sound TakeAlias()
        {
            if (FreeAliases.Count > 0)
            {
                var a = FreeAliases[^1];
                FreeAliases.RemoveAt(FreeAliases.Count - 1);
                return a;
            }
            var alias = RL.LoadSoundAlias(Sound);
            AllAliases.Add(alias);
            return alias;
        }

        public unsafe void Dispose()
        {
            foreach (var a in AllAliases) { RL.StopSound(a); RL.UnloadSoundAlias(a); }
            AllAliases.Clear();
            FreeAliases.Clear();
            RL.UnloadSound(Sound);
            NativeMemory.Free(Wav);
            Wav = null;
        }
    }

    struct ShotVoice
    {
        public int Id;
        public bool Paused;
        public Sound Alias;
        public ClipData Data;
    }

    sealed class Voice
    {
        public AudioClip? Clip;
        public ClipData? Data;
        public Music Music;
        public bool HasMusic, Started, Paused;
        public int Serial = -1;
        public int LastShotId;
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
        DropStaleVoices();
    }

    void Sync(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) _voices[source] = v = new Voice();
        v.SeenFrame = _frame;
        SyncMain(source, v);
        SyncShots(source, v);
    }

    void SyncMain(AudioSource source, Voice v)
    {
        var clip = source.Clip;
        if (!ReferenceEquals(v.Clip, clip)) ReleaseMusic(v);
        // Changed samples reload the clip, which lets go of this voice's stream.
        if (clip != null && v.HasMusic) ClipFor(clip);

        bool wantPlaying = source.State == PlaybackState.Playing && clip != null;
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

        v.Music.Looping = source.Loop;
        if (v.Serial != source.PlaySerial || !v.Started)
        {
            RL.PlayMusicStream(v.Music);
            if (source.Time > 0f) RL.SeekMusicStream(v.Music, source.Time);
            v.Started = true;
            v.Paused = false;
            v.Serial = source.PlaySerial;
        }

        if (source.IsPaused != v.Paused)
        {
            if (source.IsPaused) RL.PauseMusicStream(v.Music); else RL.ResumeMusicStream(v.Music);
            v.Paused = source.IsPaused;
        }

        RL.SetMusicVolume(v.Music, source.Gain);
        RL.SetMusicPitch(v.Music, MathF.Max(0.01f, source.Pitch));
        RL.SetMusicPan(v.Music, AudioMath.PanAsLeftShare(source.Pan));
        RL.UpdateMusicStream(v.Music);
    }

    unsafe bool LoadMusic(Voice v, AudioClip clip)
    {
        var data = ClipFor(clip);
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = RL.LoadMusicStreamFromMemory(type, data.Wav, data.WavSize);
        if (!RL.IsMusicValid(music))
        {
            Log.Warning("Audio", $"Could not stream clip \"{clip.Name}\"");
            return false;
        }
        v.Music = music;
        v.HasMusic = true;
        v.Clip = clip;
        v.Data = data;
        return true;
    }

    static void ReleaseMusic(Voice v)
    {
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

    void SyncShots(AudioSource source, Voice v)
    {
        var shots = source.OneShots;
        // Shots that ended or were stopped give their alias back.
        for (int i = v.Shots.Count - 1; i >= 0; i--)
        {
            var s = v.Shots[i];
            if (IndexOfShot(shots, s.Id) >= 0) continue;
            RL.StopSound(s.Alias);
            s.Data.FreeAliases.Add(s.Alias);
            v.Shots.RemoveAt(i);
        }

        for (int i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            if (shot.Id <= v.LastShotId) continue;
            v.LastShotId = shot.Id;
            var data = ClipFor(shot.Clip);
            var alias = data.TakeAlias();
            Apply(alias, source, shot.VolumeScale);
            RL.PlaySound(alias);
            v.Shots.Add(new ShotVoice { Id = shot.Id, Alias = alias, Data = data });
        }

        for (int i = 0; i < v.Shots.Count; i++)
        {
            var s = v.Shots[i];
            int at = IndexOfShot(shots, s.Id);
            Apply(s.Alias, source, shots[at].VolumeScale);
            if (s.Paused == source.IsPaused) continue;
            if (source.IsPaused) RL.PauseSound(s.Alias); else RL.ResumeSound(s.Alias);
            s.Paused = source.IsPaused;
            v.Shots[i] = s;
        }
    }

    static void Apply(Sound alias, AudioSource source, float volumeScale)
    {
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

    ClipData ClipFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var data) && data.Version == clip.Version) return data;
        if (data != null)
        {
            // Changed samples: voices still on the old data let go of it first.
            foreach (var v in _voices.Values)
            {
                if (v.Data == data) ReleaseMusic(v);
                v.Shots.RemoveAll(s => s.Data == data);
            }
            data.Dispose();
        }
        _clips[clip] = data = new ClipData(clip);
        return data;
    }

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
            foreach (var v in _voices.Values) ReleaseMusic(v);
            foreach (var data in _clips.Values) data.Dispose();
        }
        _voices.Clear();
        _clips.Clear();
        if (_ownsDevice && Ready) RL.CloseAudioDevice();
    }
}

/// <summary>Writes a clip as a 16-bit PCM WAV image, the form the device's music streams decode.</summary>
public static class WavEncoder
{
    const int HeaderSize = 44;

    public static int Size(AudioClip clip) => HeaderSize + clip.Data.Length * 2;

    public static void Write(AudioClip clip, Span<byte> output)
    {
        int dataBytes = clip.Data.Length * 2;
        int byteRate = clip.Frequency * clip.Channels * 2;
        "RIFF"u8.CopyTo(output);
        BitConverter.TryWriteBytes(output[4..], HeaderSize - 8 + dataBytes);
        "WAVEfmt "u8.CopyTo(output[8..]);
        BitConverter.TryWriteBytes(output[16..], 16);
        BitConverter.TryWriteBytes(output[20..], (short)1);
        BitConverter.TryWriteBytes(output[22..], (short)clip.Channels);
        BitConverter.TryWriteBytes(output[24..], clip.Frequency);
        BitConverter.TryWriteBytes(output[28..], byteRate);
        BitConverter.TryWriteBytes(output[32..], (short)(clip.Channels * 2));
        BitConverter.TryWriteBytes(output[34..], (short)16);
        "data"u8.CopyTo(output[36..]);
        BitConverter.TryWriteBytes(output[40..], dataBytes);
        var samples = clip.Data;
        var pcm = output[HeaderSize..];
        for (int i = 0; i < samples.Length; i++)
        {
            short s = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767);
            BitConverter.TryWriteBytes(pcm[(i * 2)..], s);
        }
    }
}
