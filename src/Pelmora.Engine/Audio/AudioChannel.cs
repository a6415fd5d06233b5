namespace Pelmora.Engine.Audio;

/// <summary>
/// One sound emitter inside a mixer: a main clip (played from the start, looping or not) and any number of
/// overlapping one-shots that share its volume, mute and pause. <see cref="AudioSource"/> is the scene
/// component around it; this half knows nothing of scenes so it can be driven and tested on its own.
/// </summary>
internal sealed class AudioChannel
{
    private readonly AudioMixer _mixer;
    private AudioClip? _clip;
    private bool _loop;
    private bool _mute;
    private float _volume = 1f;
    private float _level = 1f;
    private int _mainSlot = -1;
    private int _mainGeneration;
    private bool _mainPaused;

    public AudioChannel(AudioMixer mixer)
    {
        _mixer = mixer ?? throw new ArgumentNullException(nameof(mixer));
    }

    public AudioMixer Mixer => _mixer;

    // Read by the mixer while it holds the gate.
    internal bool LoopLocked => _loop;
    internal bool MuteLocked => _mute;
    internal float VolumeLocked => _volume * _level;

    public AudioClip? Clip
    {
        get { lock (_mixer.Gate) return _clip; }
        set
        {
            lock (_mixer.Gate)
            {
                if (ReferenceEquals(_clip, value)) return;
                // A new clip replaces the one playing rather than carrying on under a new name.
                if (HasMainLocked) _mixer.StopVoiceLocked(_mainSlot);
                _clip = value;
            }
        }
    }

    public bool Loop
    {
        get { lock (_mixer.Gate) return _loop; }
        set { lock (_mixer.Gate) _loop = value; }
    }

    public bool Mute
    {
        get { lock (_mixer.Gate) return _mute; }
        set { lock (_mixer.Gate) _mute = value; }
    }

    public float Volume
    {
        get { lock (_mixer.Gate) return _volume; }
        set { lock (_mixer.Gate) _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }
    }

    /// <summary>0..1, the player's level for this channel, on top of <see cref="Volume"/> (which fades change).</summary>
    public float Level
    {
        get { lock (_mixer.Gate) return _level; }
        set { lock (_mixer.Gate) _level = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }
    }

    /// <summary>True while the main clip or a one-shot is sounding (not paused, not finished).</summary>
    public bool IsPlaying
    {
        get { lock (_mixer.Gate) return _mixer.AnySoundingLocked(this); }
    }

    /// <summary>True while the main clip is paused part-way.</summary>
    public bool IsPaused
    {
        get { lock (_mixer.Gate) return HasMainLocked && _mainPaused; }
    }

    /// <summary>Playhead of the main clip in seconds; 0 when it is not playing or paused.</summary>
    public float Time
    {
        get
        {
            lock (_mixer.Gate)
                return HasMainLocked && _clip != null ? (float)(_mixer.PositionLocked(_mainSlot) / _clip.frequency) : 0f;
        }
        set
        {
            lock (_mixer.Gate)
            {
                if (HasMainLocked && _clip != null && float.IsFinite(value))
                    _mixer.SeekLocked(_mainSlot, value * (double)_clip.frequency);
            }
        }
    }

    /// <summary>Playhead of the main clip in frames.</summary>
    public int TimeSamples
    {
        get { lock (_mixer.Gate) return HasMainLocked ? (int)_mixer.PositionLocked(_mainSlot) : 0; }
        set
        {
            lock (_mixer.Gate)
            {
                if (HasMainLocked) _mixer.SeekLocked(_mainSlot, value);
            }
        }
    }

    /// <summary>Number of voices (main and one-shots) this channel holds in the mixer.</summary>
    public int VoiceCount
    {
        get { lock (_mixer.Gate) return _mixer.CountVoicesOfLocked(this); }
    }

    /// <summary>Starts the main clip from the beginning, replacing a main clip that plays or is paused.</summary>
    public bool Play()
    {
        lock (_mixer.Gate)
        {
            if (HasMainLocked) _mixer.StopVoiceLocked(_mainSlot);
            _mixer.ForEachVoiceOfLocked(this, paused: false, stop: false);
            _mainPaused = false;
            if (_clip == null) return false;
            int slot = _mixer.StartVoiceLocked(this, _clip, 1f, oneShot: false);
            if (slot < 0) return false;
            _mainSlot = slot;
            _mainGeneration = _mixer.GenerationLocked(slot);
            _mainPaused = false;
            return true;
        }
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever this channel plays.</summary>
    public bool PlayOneShot(AudioClip clip, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(clip);
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        lock (_mixer.Gate) return _mixer.StartVoiceLocked(this, clip, scale, oneShot: true) >= 0;
    }

    public void Pause()
    {
        lock (_mixer.Gate)
        {
            _mixer.ForEachVoiceOfLocked(this, paused: true, stop: false);
            if (HasMainLocked) _mainPaused = true;
        }
    }

    public void UnPause()
    {
        lock (_mixer.Gate)
        {
            _mixer.ForEachVoiceOfLocked(this, paused: false, stop: false);
            _mainPaused = false;
        }
    }

    /// <summary>Stops the main clip and every one-shot; the next Play starts from the beginning.</summary>
    public void Stop()
    {
        lock (_mixer.Gate)
        {
            _mixer.ForEachVoiceOfLocked(this, paused: null, stop: true);
            _mainSlot = -1;
            _mainPaused = false;
        }
    }

    private bool HasMainLocked => _mainSlot >= 0 && _mixer.IsLiveLocked(_mainSlot, _mainGeneration, this);

    // Called by the mixer (under the gate) when one of our voices finishes or is cut.
    internal void VoiceEndedLocked(int slot)
    {
        if (slot == _mainSlot)
        {
            _mainSlot = -1;
            _mainPaused = false;
        }
    }
}
