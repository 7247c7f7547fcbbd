namespace Engine.Audio;

/// <summary>
/// Fills <paramref name="data"/> with interleaved samples of a streamed clip from frame <paramref name="frame"/> on.
/// It must give the same samples for the same frames whenever it is asked, so a clip can seek and loop.
/// </summary>
public delegate void PCMReaderCallback(Span<float> data, long frame);

/// <summary>
/// Sound as PCM float samples (−1..1), interleaved by channel, made in code. A streamed clip holds no samples: its
/// reader makes them while it plays, so minutes of music take no memory.
/// </summary>
public sealed class AudioClip : EngineObject
{
    float[] _data;
    readonly int _frames;
    readonly PCMReaderCallback? _reader;

    AudioClip(string name, float[] data, int frames, int channels, int frequency, PCMReaderCallback? reader)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), $"Audio clip \"{name}\" needs at least one channel");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), $"Audio clip \"{name}\" needs a positive frequency");
        if (data.Length % channels != 0) throw new ArgumentException($"Audio clip \"{name}\": {data.Length} samples do not split into {channels} channels");
        Name = name;
        _data = data;
        _frames = reader == null ? data.Length / channels : Math.Max(0, frames);
        _reader = reader;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>A clip over the given samples (the array is kept, not copied).</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
        => new(name, samples, 0, channels, frequency, null);

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
        => new(name, new float[Math.Max(0, lengthSamples) * Math.Max(1, channels)], 0, channels, frequency, null);

    /// <summary>A streamed clip of <paramref name="lengthSamples"/> frames whose samples <paramref name="reader"/> makes on demand.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, PCMReaderCallback reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return new(name, [], lengthSamples, channels, frequency, reader);
    }

    public int Channels { get; }
    public int Frequency { get; }

    /// <summary>True when the samples are made while the clip plays rather than held.</summary>
    public bool IsStreamed => _reader != null;

    /// <summary>Length in frames (one sample per channel).</summary>
    public int Samples => _frames;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    internal double LengthExact => (double)Samples / Frequency;

    /// <summary>The held samples; empty for a streamed clip (read it with <see cref="GetData"/>).</summary>
    public ReadOnlySpan<float> Data => _data;

    /// <summary>Bytes of samples the clip keeps in memory.</summary>
    public long ResidentBytes => (long)_data.Length * sizeof(float);

    /// <summary>Rises whenever the samples change, so the backend reloads them.</summary>
    public int Version { get; private set; }

    [NonSerialized] public object? BackendHandle;

    /// <summary>Copies interleaved samples into the clip from frame <paramref name="offsetSamples"/>.</summary>
    public void SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        if (_reader != null) throw new InvalidOperationException($"Audio clip \"{Name}\" is streamed: its reader makes its samples");
        int start = offsetSamples * Channels;
        if (start < 0 || start + data.Length > _data.Length)
            throw new ArgumentOutOfRangeException(nameof(offsetSamples), $"Audio clip \"{Name}\": data does not fit at frame {offsetSamples}");
        data.CopyTo(_data.AsSpan(start));
        Version++;
    }

    /// <summary>
    /// Copies interleaved samples out of the clip from frame <paramref name="offsetSamples"/>, as many as fit in the
    /// buffer and the clip; a streamed clip has its reader make them.
    /// </summary>
    public void GetData(Span<float> buffer, int offsetSamples)
    {
        int start = offsetSamples * Channels;
        int total = _frames * Channels;
        int n = Math.Min(buffer.Length - buffer.Length % Channels, total - start);
        if (start < 0 || n < 0) throw new ArgumentOutOfRangeException(nameof(offsetSamples));
        if (_reader != null) _reader(buffer[..n], offsetSamples);
        else _data.AsSpan(start, n).CopyTo(buffer);
    }
}
