namespace Pelmora.Engine.Audio;

/// <summary>
/// The engine's one mixer and the output it plays through. Starts silent; the desktop backend plugs its
/// device in with <c>AudioSystem.Output = ...</c>. The host calls <see cref="Update"/> once per frame.
/// </summary>
public static class AudioSystem
{
    private static readonly object Gate = new();
    private static IAudioOutput _output;

    static AudioSystem()
    {
        Mixer = new AudioMixer();
        _output = new SilentAudioOutput();
        _output.Open(Mixer);
    }

    public static AudioMixer Mixer { get; }

    /// <summary>
    /// The output in use. Setting it closes the old one and opens the new one; null falls back to silence.
    /// A device that fails to open is reported and replaced by silence, so the game plays on.
    /// </summary>
    public static IAudioOutput Output
    {
        get { lock (Gate) return _output; }
        set
        {
            lock (Gate)
            {
                var next = value ?? new SilentAudioOutput();
                if (ReferenceEquals(next, _output)) return;
                try { _output.Close(); }
                catch (Exception ex) { Log.Exception(ex, $"Closing audio output '{_output.Name}'"); }
                try
                {
                    next.Open(Mixer);
                    _output = next;
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"Opening audio output '{next.Name}' failed; continuing without sound");
                    _output = new SilentAudioOutput();
                    _output.Open(Mixer);
                }
            }
        }
    }

    /// <summary>Overall volume, 0..1.</summary>
    public static float MasterVolume
    {
        get => Mixer.MasterVolume;
        set => Mixer.MasterVolume = value;
    }

    /// <summary>Holds all sound (and its time) while set, e.g. while the window is in the background.</summary>
    public static bool Paused
    {
        get => Mixer.Paused;
        set => Mixer.Paused = value;
    }

    /// <summary>Once per frame from the host's loop, with the real (unscaled) frame time.</summary>
    public static void Update(float unscaledDeltaTime)
    {
        IAudioOutput output;
        lock (Gate) output = _output;
        try { output.Update(unscaledDeltaTime); }
        catch (Exception ex) { Log.Exception(ex, $"Audio output '{output.Name}' update"); }
    }

    private static EngineHost? _attachedHost;

    /// <summary>
    /// Hooks the per-frame update into the running host the first time a source appears in its world.
    /// A new host means a new world: whatever the old one left sounding is silenced.
    /// </summary>
    internal static void AttachToHost()
    {
        var current = EngineHost.Current;
        if (current == null || ReferenceEquals(current, _attachedHost)) return;
        _attachedHost = current;
        Mixer.StopAll();
        EngineHost.EarlyFrame += FrameHook;
    }

    private static void FrameHook()
    {
        if (ReferenceEquals(EngineHost.Current, _attachedHost)) Update(Time.unscaledDeltaTime);
    }

    /// <summary>Silences everything and goes back to the silent output (shutdown, tests).</summary>
    public static void Reset()
    {
        Output = new SilentAudioOutput();
        Mixer.StopAll();
        Mixer.MasterVolume = 1f;
        Mixer.Paused = false;
    }
}
