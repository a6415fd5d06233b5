namespace Pelmora.Engine.Audio;

/// <summary>
/// A sound emitter on a scene object: a main clip played from the start (looping or once) and overlapping
/// one-shots, sharing the source's volume, mute and pause. Sources keep real time, not game time: a slowed
/// or paused game does not slow its sound. Deactivating or destroying the object stops its sound.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioChannel? _channel;

    private AudioChannel Channel
    {
        get
        {
            if (_channel == null)
            {
                AudioSystem.AttachToHost();
                _channel = new AudioChannel(AudioSystem.Mixer);
            }
            return _channel;
        }
    }

    /// <summary>Plays the clip when the object starts (if a clip is set by then).</summary>
    public bool playOnStart { get; set; } = true;

    /// <summary>The main clip. Changing it stops the one playing.</summary>
    public AudioClip? clip
    {
        get => Channel.Clip;
        set => Channel.Clip = value;
    }

    public bool loop
    {
        get => Channel.Loop;
        set => Channel.Loop = value;
    }

    /// <summary>Silences the source without stopping it: time runs on and unmuting resumes where it is.</summary>
    public bool mute
    {
        get => Channel.Mute;
        set => Channel.Mute = value;
    }

    /// <summary>0..1, applied to the main clip and every one-shot.</summary>
    public float volume
    {
        get => Channel.Volume;
        set => Channel.Volume = value;
    }

    /// <summary>0..1, the player's volume setting for this source, on top of <see cref="volume"/>.</summary>
    public float level
    {
        get => Channel.Level;
        set => Channel.Level = value;
    }

    /// <summary>True while the main clip or a one-shot sounds (paused or finished ones don't count).</summary>
    public bool isPlaying => Channel.IsPlaying;

    /// <summary>True while the main clip is paused part-way.</summary>
    public bool isPaused => Channel.IsPaused;

    /// <summary>Playhead of the main clip in seconds (0 when stopped). Setting it seeks while playing or paused.</summary>
    public float time
    {
        get => Channel.Time;
        set => Channel.Time = value;
    }

    public int timeSamples
    {
        get => Channel.TimeSamples;
        set => Channel.TimeSamples = value;
    }

    public string clipName => Channel.Clip?.name ?? "";
    public float clipLength => Channel.Clip?.length ?? 0f;

    /// <summary>Starts the main clip from the beginning.</summary>
    public void Play()
    {
        if (!Usable("Play")) return;
        if (Channel.Clip == null)
        {
            Log.Warning($"AudioSource on '{name}': Play with no clip.");
            return;
        }
        if (Channel.Clip.samples == 0) return; // an empty clip is over as soon as it starts
        if (!Channel.Play()) Log.Warning($"AudioSource on '{name}': no free voice for '{Channel.Clip.name}'.");
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!Usable("PlayOneShot")) return;
        if (clip == null)
        {
            Log.Warning($"AudioSource on '{name}': PlayOneShot with no clip.");
            return;
        }
        Channel.PlayOneShot(clip, volumeScale);
    }

    public void Pause() => _channel?.Pause();

    public void UnPause()
    {
        if (Usable("UnPause")) _channel?.UnPause();
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop() => _channel?.Stop();

    private bool Usable(string what)
    {
        AudioSystem.AttachToHost();
        if (IsDestroyed)
        {
            Log.Warning($"AudioSource on '{name}': {what} after it was destroyed.");
            return false;
        }
        return true;
    }

    protected override void OnStart()
    {
        if (playOnStart && Channel.Clip != null && !Channel.IsPlaying) Channel.Play();
    }

    protected override void OnDisable() => _channel?.Stop();

    protected override void OnDestroy() => _channel?.Stop();

    internal AudioChannel ChannelForTests => Channel;
}
