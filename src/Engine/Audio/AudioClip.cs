namespace Engine.Audio;

/// <summary>
/// Sound as PCM float samples (−1..1), interleaved by channel. Clips are made in code; a streamed clip (music) is
/// played by the backend through a stream instead of being loaded whole.
/// </summary>
public sealed class AudioClip : EngineObject
{
    float[] _data;

    AudioClip(string name, float[] data, int channels, int frequency, bool streamed)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), $"Audio clip \"{name}\" needs at least one channel");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), $"Audio clip \"{name}\" needs a positive frequency");
        if (data.Length % channels != 0) throw new ArgumentException($"Audio clip \"{name}\": {data.Length} samples do not split into {channels} channels");
        Name = name;
        _data = data;
        Channels = channels;
        Frequency = frequency;
        Streamed = streamed;
    }

    /// <summary>A clip over the given samples (the array is kept, not copied).</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency, bool streamed = false)
        => new(name, samples, channels, frequency, streamed);

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool streamed = false)
        => new(name, new float[Math.Max(0, lengthSamples) * Math.Max(1, channels)], channels, frequency, streamed);

    public int Channels { get; }
    public int Frequency { get; }
    public bool Streamed { get; }

    /// <summary>Length in frames (one sample per channel).</summary>
    public int Samples => _data.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    internal double LengthExact => (double)Samples / Frequency;

    public ReadOnlySpan<float> Data => _data;

    /// <summary>Rises whenever the samples change, so the backend reloads them.</summary>
    public int Version { get; private set; }

    [NonSerialized] public object? BackendHandle;

    /// <summary>Copies interleaved samples into the clip from frame <paramref name="offsetSamples"/>.</summary>
    public void SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        int start = offsetSamples * Channels;
        if (start < 0 || start + data.Length > _data.Length)
            throw new ArgumentOutOfRangeException(nameof(offsetSamples), $"Audio clip \"{Name}\": data does not fit at frame {offsetSamples}");
        data.CopyTo(_data.AsSpan(start));
        Version++;
    }

    /// <summary>Copies interleaved samples out of the clip from frame <paramref name="offsetSamples"/>.</summary>
    public void GetData(Span<float> buffer, int offsetSamples)
    {
        int start = offsetSamples * Channels;
        int n = Math.Min(buffer.Length, _data.Length - start);
        if (start < 0 || n < 0) throw new ArgumentOutOfRangeException(nameof(offsetSamples));
        _data.AsSpan(start, n).CopyTo(buffer);
    }
}
