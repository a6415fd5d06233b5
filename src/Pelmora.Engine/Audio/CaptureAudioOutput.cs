namespace Pelmora.Engine.Audio;

/// <summary>
/// An output that mixes for real but keeps the sound instead of playing it: each frame it pulls the frames
/// that frame lasted and remembers their level (and, on request, the samples). For tests and measurements
/// of what the player would hear.
/// </summary>
public sealed class CaptureAudioOutput : IAudioOutput
{
    private readonly int _channels;
    private readonly bool _keepSamples;
    private readonly List<float> _samples = new();
    private float[] _block = new float[2048];
    private AudioMixer? _mixer;
    private double _owedFrames;

    public CaptureAudioOutput(int channels = 1, bool keepSamples = false)
    {
        _channels = channels is 1 or 2 ? channels : throw new ArgumentOutOfRangeException(nameof(channels));
        _keepSamples = keepSamples;
    }

    public string Name => "capture";
    public bool IsAudible => false;

    /// <summary>Largest absolute sample of the last frame's block.</summary>
    public float LastPeak { get; private set; }

    /// <summary>Mean of the last frame's block (a constant test tone reads back as its level).</summary>
    public float LastMean { get; private set; }

    /// <summary>Every sample pulled so far, interleaved, when made with keepSamples.</summary>
    public IReadOnlyList<float> Samples => _samples;

    public void Open(AudioMixer mixer)
    {
        _mixer = mixer;
        _owedFrames = 0;
    }

    public void Update(float unscaledDeltaTime)
    {
        if (_mixer == null) return;
        int frames = OwedFrames.Take(ref _owedFrames, unscaledDeltaTime, _mixer.SampleRate);
        if (frames <= 0) return;
        int n = frames * _channels;
        if (_block.Length < n) _block = new float[n];
        var span = _block.AsSpan(0, n);
        _mixer.Read(span, _channels);
        float peak = 0f;
        double sum = 0;
        foreach (var s in span)
        {
            peak = Math.Max(peak, MathF.Abs(s));
            sum += s;
        }
        LastPeak = peak;
        LastMean = (float)(sum / n);
        if (_keepSamples) _samples.AddRange(_block.Take(n));
    }

    public void Close() => _mixer = null;
}
