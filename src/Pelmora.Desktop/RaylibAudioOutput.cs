using Pelmora.Engine;
using Pelmora.Engine.Audio;
using Raylib_cs;

namespace Pelmora.Desktop;

/// <summary>
/// Plays the engine's mixer through Raylib's audio device: a 16-bit stereo stream refilled from the
/// main thread each frame, with enough buffered to ride over a slow frame.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput
{
    private const int SampleRate = AudioClip.DefaultFrequency;
    private const int BufferFrames = 2048;

    private AudioMixer? _mixer;
    private AudioStream _stream;
    private readonly short[] _buffer = new short[BufferFrames * 2];
    private bool _open;

    public string Name => $"raylib {SampleRate} Hz stereo";
    public bool IsAudible => true;

    private RaylibAudioOutput()
    {
    }

    /// <summary>The device's output, or null (one warning) on a machine without one: the game then plays silently.</summary>
    public static RaylibAudioOutput? TryOpenDevice()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput();
        Log.Warning("No audio device could be opened; the game plays without sound.");
        return null;
    }

    public void Open(AudioMixer mixer)
    {
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(SampleRate, 16, 2);
        _mixer = mixer;
        _open = true;
        // Start with silence queued so the first real buffer follows without a gap.
        Fill();
        Fill();
        Raylib.PlayAudioStream(_stream);
    }

    public void Update(float unscaledDeltaTime)
    {
        if (!_open) return;
        for (var guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(_stream); guard++) Fill();
    }

    private unsafe void Fill()
    {
        _mixer!.Read(_buffer.AsSpan(), 2);
        fixed (short* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
    }

    public void Close()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
