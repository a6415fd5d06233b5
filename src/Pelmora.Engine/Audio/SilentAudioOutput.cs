namespace Pelmora.Engine.Audio;

/// <summary>
/// The output used with no sound device (tests, CI, tools): it hears nothing but moves every playhead on by
/// the real frame time, so sources finish, loop and report isPlaying exactly as they would aloud.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private AudioMixer? _mixer;
    private double _owedFrames;

    public string Name => "silent";
    public bool IsAudible => false;

    public void Open(AudioMixer mixer)
    {
        _mixer = mixer;
        _owedFrames = 0;
    }

    public void Update(float unscaledDeltaTime)
    {
        if (_mixer == null) return;
        int frames = OwedFrames.Take(ref _owedFrames, unscaledDeltaTime, _mixer.SampleRate);
        if (frames > 0) _mixer.Advance(frames);
    }

    public void Close() => _mixer = null;
}

/// <summary>The whole frames a frame of real time lasted, for outputs that keep time themselves.</summary>
internal static class OwedFrames
{
    public static int Take(ref double owed, float unscaledDeltaTime, int sampleRate)
    {
        if (!(unscaledDeltaTime > 0f) || !float.IsFinite(unscaledDeltaTime)) return 0;
        // Carry the fraction so 30 frames of 1/30 s step exactly one second of frames.
        owed += unscaledDeltaTime * (double)sampleRate;
        int frames = (int)Math.Floor(owed + 1e-6);
        if (frames <= 0) return 0;
        owed -= frames;
        return frames;
    }
}
