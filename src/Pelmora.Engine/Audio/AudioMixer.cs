namespace Pelmora.Engine.Audio;

/// <summary>
/// Sums every playing voice into interleaved float frames. The game thread starts and stops voices through
/// <see cref="AudioSource"/>; an output pulls frames with <see cref="Read(Span{float}, int)"/> from whatever
/// thread its device calls back on, or steps time without sound through <see cref="Advance"/>. Playheads move
/// only when frames are pulled, so what the game sees (isPlaying, time) always matches what was heard.
/// One lock guards all state; it is held for microseconds, and a pull never allocates.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultVoiceCount = 64;

    // Gain changes (volume, mute, cross-fades) glide over about 6 ms so they never click.
    private const float GainRampPerSample = 1f / 256f;
    // A voice cut off mid-wave leaves its last value decaying over a few ms instead of a step.
    private const float DeclickDecay = 0.997f;
    private const int ScratchFrames = 2048;

    private readonly object _gate = new();
    private readonly Voice[] _voices;
    private readonly float[] _scratch = new float[ScratchFrames * 2];
    private float _declickL, _declickR;
    private long _startCounter;
    private long _framesPulled;
    private float _masterVolume = 1f;
    private bool _paused;

    public AudioMixer(int sampleRate = AudioClip.DefaultFrequency, int voiceCount = DefaultVoiceCount)
    {
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (voiceCount < 1) throw new ArgumentOutOfRangeException(nameof(voiceCount));
        SampleRate = sampleRate;
        _voices = new Voice[voiceCount];
    }

    /// <summary>Output frames per second.</summary>
    public int SampleRate { get; }

    public int VoiceCount => _voices.Length;

    /// <summary>Overall gain applied after summing, 0..1.</summary>
    public float MasterVolume
    {
        get { lock (_gate) return _masterVolume; }
        set { lock (_gate) _masterVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f); }
    }

    /// <summary>
    /// Holds every playhead and outputs silence (the window lost focus, the application is paused);
    /// sources keep their state and carry on from the same place when it is cleared.
    /// </summary>
    public bool Paused
    {
        get { lock (_gate) return _paused; }
        set
        {
            lock (_gate)
            {
                if (_paused == value) return;
                _paused = value;
                // Coming back, every voice fades in from where it stands instead of jumping in.
                if (!value)
                    for (int i = 0; i < _voices.Length; i++) _voices[i].Gain = 0f;
            }
        }
    }

    /// <summary>Frames pulled or stepped since the mixer was made.</summary>
    public long FramesPulled
    {
        get { lock (_gate) return _framesPulled; }
    }

    /// <summary>Voices sounding now (paused ones included).</summary>
    public int ActiveVoices
    {
        get
        {
            lock (_gate)
            {
                int n = 0;
                foreach (ref readonly var v in _voices.AsSpan()) if (v.Clip != null) n++;
                return n;
            }
        }
    }

    /// <summary>
    /// Fills <paramref name="destination"/> with mixed interleaved frames (1 = mono, 2 = stereo) and moves
    /// every playhead on by the number of frames written, which is returned. Silence when nothing plays.
    /// </summary>
    public int Read(Span<float> destination, int channels)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        int frames = destination.Length / channels;
        var dest = destination[..(frames * channels)];
        dest.Clear();
        lock (_gate)
        {
            if (_paused) return frames;
            MixLocked(dest, frames, channels);
            _framesPulled += frames;
        }
        return frames;
    }

    /// <summary>As <see cref="Read(Span{float}, int)"/> but as signed 16-bit samples (for 16-bit device streams).</summary>
    public int Read(Span<short> destination, int channels)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        int frames = destination.Length / channels;
        int done = 0;
        lock (_gate)
        {
            if (_paused)
            {
                destination[..(frames * channels)].Clear();
                return frames;
            }
            while (done < frames)
            {
                int n = Math.Min(ScratchFrames, frames - done);
                var tmp = _scratch.AsSpan(0, n * channels);
                tmp.Clear();
                MixLocked(tmp, n, channels);
                var outSpan = destination.Slice(done * channels, n * channels);
                for (int i = 0; i < tmp.Length; i++) outSpan[i] = (short)MathF.Round(tmp[i] * 32767f);
                done += n;
            }
            _framesPulled += frames;
        }
        return frames;
    }

    /// <summary>Moves every playhead on by <paramref name="frames"/> without producing sound (no device).</summary>
    public void Advance(int frames)
    {
        if (frames <= 0) return;
        lock (_gate)
        {
            if (_paused) return;
            for (int i = 0; i < _voices.Length; i++)
            {
                ref var v = ref _voices[i];
                if (v.Clip is not { } clip || v.Paused) continue;
                v.Gain = TargetGain(ref v);
                v.LastL = v.LastR = 0f;
                double len = clip.samples;
                double pos = v.Position + frames * v.Step;
                if (pos >= len)
                {
                    if (LoopsLocked(ref v) && len > 0) pos %= len;
                    else { EndVoiceLocked(i, declick: false); continue; }
                }
                v.Position = pos;
            }
            _declickL = _declickR = 0f;
            _framesPulled += frames;
        }
    }

    /// <summary>Stops every voice at once (a device change or a test starting clean).</summary>
    public void StopAll()
    {
        lock (_gate)
        {
            for (int i = 0; i < _voices.Length; i++)
                if (_voices[i].Clip != null) EndVoiceLocked(i, declick: false);
            _declickL = _declickR = 0f;
        }
    }

    // ---- voice control for AudioChannel (all under the gate) ----

    internal object Gate => _gate;

    internal int StartVoiceLocked(AudioChannel owner, AudioClip clip, float scale, bool oneShot)
    {
        int slot = -1;
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].Clip == null) { slot = i; break; }
        if (slot < 0)
        {
            // All voices busy: the oldest one-shot makes room; music and looping voices are never cut.
            long oldest = long.MaxValue;
            for (int i = 0; i < _voices.Length; i++)
                if (_voices[i].OneShot && _voices[i].StartOrder < oldest) { oldest = _voices[i].StartOrder; slot = i; }
            if (slot < 0) return -1;
            EndVoiceLocked(slot, declick: true);
        }
        ref var v = ref _voices[slot];
        v.Clip = clip;
        v.Owner = owner;
        v.Position = 0;
        v.Step = clip.frequency == SampleRate ? 1.0 : clip.frequency / (double)SampleRate;
        v.Scale = scale;
        v.OneShot = oneShot;
        v.Paused = false;
        v.StartOrder = ++_startCounter;
        v.Generation++;
        v.Gain = TargetGain(ref v);
        v.LastL = v.LastR = 0f;
        if (clip.samples == 0) { EndVoiceLocked(slot, declick: false); return -1; }
        return slot;
    }

    internal int GenerationLocked(int slot) => _voices[slot].Generation;

    internal bool IsLiveLocked(int slot, int generation, AudioChannel owner) =>
        slot >= 0 && _voices[slot].Clip != null && _voices[slot].Generation == generation && ReferenceEquals(_voices[slot].Owner, owner);

    internal void StopVoiceLocked(int slot) => EndVoiceLocked(slot, declick: true);

    internal void SetPausedLocked(int slot, bool paused)
    {
        ref var v = ref _voices[slot];
        if (v.Paused == paused) return;
        if (paused)
        {
            _declickL += v.LastL;
            _declickR += v.LastR;
            v.LastL = v.LastR = 0f;
        }
        else
        {
            v.Gain = 0f; // fade back in from wherever the wave stands
        }
        v.Paused = paused;
    }

    internal double PositionLocked(int slot) => _voices[slot].Position;

    internal void SeekLocked(int slot, double frame)
    {
        ref var v = ref _voices[slot];
        if (v.Clip == null) return;
        double len = v.Clip.samples;
        frame = Math.Clamp(frame, 0, Math.Max(0, len - 1));
        if (v.Step == 1.0) frame = Math.Floor(frame);
        _declickL += v.LastL;
        _declickR += v.LastR;
        v.LastL = v.LastR = 0f;
        v.Position = frame;
        v.Gain = 0f;
    }

    internal bool AnySoundingLocked(AudioChannel owner)
    {
        foreach (ref readonly var v in _voices.AsSpan())
            if (v.Clip != null && !v.Paused && ReferenceEquals(v.Owner, owner)) return true;
        return false;
    }

    internal void ForEachVoiceOfLocked(AudioChannel owner, bool? paused, bool stop)
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Clip == null || !ReferenceEquals(_voices[i].Owner, owner)) continue;
            if (stop) EndVoiceLocked(i, declick: true);
            else if (paused.HasValue) SetPausedLocked(i, paused.Value);
        }
    }

    internal int CountVoicesOfLocked(AudioChannel owner)
    {
        int n = 0;
        foreach (ref readonly var v in _voices.AsSpan())
            if (v.Clip != null && ReferenceEquals(v.Owner, owner)) n++;
        return n;
    }

    // ---- mixing ----

    private static bool LoopsLocked(ref Voice v) => !v.OneShot && v.Owner is { LoopLocked: true };

    private static float TargetGain(ref Voice v)
    {
        var o = v.Owner;
        if (o == null || o.MuteLocked) return 0f;
        return v.Scale * o.VolumeLocked;
    }

    private void EndVoiceLocked(int slot, bool declick)
    {
        ref var v = ref _voices[slot];
        if (declick && !v.Paused)
        {
            _declickL += v.LastL;
            _declickR += v.LastR;
        }
        v.Owner?.VoiceEndedLocked(slot);
        v.Clip = null;
        v.Owner = null;
        v.Paused = false;
        v.LastL = v.LastR = 0f;
    }

    private void MixLocked(Span<float> dest, int frames, int outChannels)
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip == null || v.Paused) continue;
            MixVoice(i, ref v, dest, frames, outChannels);
        }

        float master = _masterVolume;
        float dl = _declickL, dr = _declickR;
        bool declicking = dl != 0f || dr != 0f;
        if (outChannels == 2)
        {
            for (int f = 0; f < frames; f++)
            {
                float l = dest[2 * f], r = dest[2 * f + 1];
                if (declicking) { l += dl; r += dr; dl *= DeclickDecay; dr *= DeclickDecay; }
                dest[2 * f] = Clip(l * master);
                dest[2 * f + 1] = Clip(r * master);
            }
        }
        else
        {
            for (int f = 0; f < frames; f++)
            {
                float s = dest[f];
                if (declicking) { s += dl; dl *= DeclickDecay; }
                dest[f] = Clip(s * master);
            }
        }
        if (MathF.Abs(dl) < 1e-6f) dl = 0f;
        if (MathF.Abs(dr) < 1e-6f) dr = 0f;
        _declickL = dl;
        _declickR = dr;
    }

    private static float Clip(float x) => x > 1f ? 1f : x < -1f ? -1f : x;

    private void MixVoice(int slot, ref Voice v, Span<float> dest, int frames, int outChannels)
    {
        var clip = v.Clip!;
        var data = clip.RawData;
        int ch = clip.channels;
        long len = clip.samples;
        float target = TargetGain(ref v);
        float gain = v.Gain;
        bool loop = LoopsLocked(ref v);
        float lastL = 0f, lastR = 0f;
        double pos = v.Position;
        double step = v.Step;
        bool ended = false;

        for (int f = 0; f < frames; f++)
        {
            if (pos >= len)
            {
                if (loop) pos -= len * Math.Floor(pos / len);
                else { ended = true; break; }
            }
            if (gain != target)
            {
                float d = target - gain;
                gain = d > GainRampPerSample ? gain + GainRampPerSample : d < -GainRampPerSample ? gain - GainRampPerSample : target;
            }
            float sl, sr;
            long idx = (long)pos;
            if (step == 1.0)
            {
                if (ch == 1) { sl = sr = data[idx]; }
                else { sl = data[2 * idx]; sr = data[2 * idx + 1]; }
            }
            else
            {
                float frac = (float)(pos - idx);
                long next = idx + 1;
                bool hasNext = next < len || loop;
                if (next >= len) next = 0;
                if (ch == 1)
                {
                    float a = data[idx], b = hasNext ? data[next] : 0f;
                    sl = sr = a + (b - a) * frac;
                }
                else
                {
                    float a = data[2 * idx], b = hasNext ? data[2 * next] : 0f;
                    float c = data[2 * idx + 1], d = hasNext ? data[2 * next + 1] : 0f;
                    sl = a + (b - a) * frac;
                    sr = c + (d - c) * frac;
                }
            }
            sl *= gain;
            sr *= gain;
            if (outChannels == 2)
            {
                dest[2 * f] += sl;
                dest[2 * f + 1] += sr;
            }
            else
            {
                dest[f] += ch == 1 ? sl : 0.5f * (sl + sr);
            }
            lastL = outChannels == 2 ? sl : (ch == 1 ? sl : 0.5f * (sl + sr));
            lastR = sr;
            pos += step;
        }

        v.Gain = gain;
        if (ended || (!loop && pos >= len))
        {
            EndVoiceLocked(slot, declick: false);
            return;
        }
        v.Position = pos;
        v.LastL = lastL;
        v.LastR = lastR;
    }

    internal struct Voice
    {
        public AudioClip? Clip;
        public AudioChannel? Owner;
        public double Position;
        public double Step;
        public float Scale;
        public float Gain;
        public float LastL, LastR;
        public bool OneShot;
        public bool Paused;
        public int Generation;
        public long StartOrder;
    }
}
