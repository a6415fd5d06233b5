namespace Pelmora.Engine.Audio;

/// <summary>
/// Where the mixed sound goes. An output is opened on a mixer and then either pulls frames itself (a device
/// callback calling <see cref="AudioMixer.Read(Span{float}, int)"/> on its own thread) or does its work in
/// <see cref="Update"/>, which the host calls once per frame on the main thread with the real frame time
/// (a push output refills its device buffers there, a silent one just moves time on).
/// Install one with <c>AudioSystem.Output = output</c>; <c>AudioSystem.Output = null</c> closes it again.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Short description for the log ("silent", "raylib 44100 Hz stereo").</summary>
    string Name { get; }

    /// <summary>False for outputs that only keep time.</summary>
    bool IsAudible { get; }

    void Open(AudioMixer mixer);

    /// <summary>Once per frame, main thread; <paramref name="unscaledDeltaTime"/> ignores the game's time scale.</summary>
    void Update(float unscaledDeltaTime);

    void Close();
}
