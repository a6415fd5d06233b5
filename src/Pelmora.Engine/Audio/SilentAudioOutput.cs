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
        if (_mixer == null || !(unscaledDeltaTime > 0f) || !float.IsFinite(unscaledDeltaTime)) return;
        // Carry the fraction so 30 frames of 1/30 s step exactly one second of frames.
        _owedFrames += unscaledDeltaTime * (double)_mixer.SampleRate;
        int frames = (int)Math.Floor(_owedFrames + 1e-6);
        if (frames <= 0) return;
        _owedFrames -= frames;
        _mixer.Advance(frames);
    }

    public void Close() => _mixer = null;
}
