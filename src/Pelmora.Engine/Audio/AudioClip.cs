namespace Pelmora.Engine.Audio;

/// <summary>
/// A piece of sound held in memory as PCM float samples (interleaved when it has more than one channel).
/// Clips are immutable once made, so the mixer can read them from its own thread without locking.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultFrequency = 44100;

    private readonly float[] _data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
    }

    /// <summary>
    /// Makes a clip from samples in -1..1. The array is taken over, not copied: don't change it afterwards.
    /// A trailing partial frame is ignored; non-finite samples are replaced by silence.
    /// </summary>
    public static AudioClip Create(string name, float[] data, int channels = 1, int frequency = DefaultFrequency)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has one or two channels");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "unsupported sample rate");
        for (int i = 0; i < data.Length; i++)
            if (!float.IsFinite(data[i])) data[i] = 0f;
        return new AudioClip(name ?? "", data, channels, frequency);
    }

    public string name { get; }

    /// <summary>Samples per second per channel.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>Number of frames (one sample per channel).</summary>
    public int samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length => samples / (float)frequency;

    /// <summary>The samples, interleaved by channel.</summary>
    public ReadOnlySpan<float> Data => _data;

    internal float[] RawData => _data;

    /// <summary>Copies samples starting at frame <paramref name="offsetFrames"/> into <paramref name="destination"/>.</summary>
    public int GetData(Span<float> destination, int offsetFrames = 0)
    {
        if (offsetFrames < 0 || offsetFrames > samples) return 0;
        var src = _data.AsSpan(offsetFrames * channels);
        int n = Math.Min(src.Length, destination.Length);
        src[..n].CopyTo(destination);
        return n;
    }

    public override string ToString() => $"AudioClip '{name}' ({length:0.###} s, {channels} ch, {frequency} Hz)";
}
