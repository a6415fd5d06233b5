namespace Pelmora.Engine.Audio;

/// <summary>
/// A mono buffer that sound effects and tunes are built in: add notes, apply echo or a soft room,
/// shape and normalise, then turn it into an <see cref="AudioClip"/>.
/// </summary>
public sealed class SynthBuffer
{
    private float[] _samples;

    public SynthBuffer(float seconds, int sampleRate = AudioClip.DefaultFrequency)
        : this((int)MathF.Ceiling(Math.Max(0f, seconds) * sampleRate), sampleRate)
    {
    }

    public SynthBuffer(int length, int sampleRate)
    {
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length));
        SampleRate = sampleRate;
        _samples = new float[length];
    }

    public int SampleRate { get; }
    public int Length => _samples.Length;
    public float Seconds => _samples.Length / (float)SampleRate;
    public Span<float> Samples => _samples;

    public int ToSample(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Adds a note of <paramref name="frequency"/> Hz starting at <paramref name="start"/> s, held <paramref name="gate"/> s.</summary>
    public SynthBuffer Note(Patch patch, float frequency, float start, float gate, float velocity = 1f, uint seed = 1)
    {
        Synth.RenderNote(_samples, SampleRate, patch, frequency, ToSample(start), gate, velocity, seed);
        return this;
    }

    /// <summary>As <see cref="Note(Patch, float, float, float, float, uint)"/> with a note name such as "C4" or "F#3".</summary>
    public SynthBuffer Note(Patch patch, string pitch, float start, float gate, float velocity = 1f, uint seed = 1) =>
        Note(patch, Synth.MidiToFrequency(NoteName.Parse(pitch)), start, gate, velocity, seed);

    /// <summary>Adds another buffer's samples from <paramref name="start"/> s on, scaled by <paramref name="gain"/>.</summary>
    public SynthBuffer Mix(SynthBuffer other, float start = 0f, float gain = 1f)
    {
        int at = ToSample(start);
        var src = other._samples;
        for (int i = Math.Max(0, -at); i < src.Length && at + i < _samples.Length; i++)
            _samples[at + i] += src[i] * gain;
        return this;
    }

    public SynthBuffer Gain(float gain)
    {
        AudioLevels.Scale(_samples, gain);
        return this;
    }

    public SynthBuffer FadeIn(float seconds)
    {
        int n = Math.Min(_samples.Length, ToSample(seconds));
        for (int i = 0; i < n; i++) _samples[i] *= i / (float)n;
        return this;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence so a clip never ends on a click.</summary>
    public SynthBuffer FadeOut(float seconds)
    {
        int n = Math.Min(_samples.Length, ToSample(seconds));
        int start = _samples.Length - n;
        for (int i = 0; i < n; i++)
        {
            float k = 1f - (i + 1) / (float)n;
            _samples[start + i] *= k * k;
        }
        return this;
    }

    /// <summary>Cuts trailing near-silence (below <paramref name="thresholdDb"/>) but keeps at least <paramref name="minSeconds"/>.</summary>
    public SynthBuffer TrimTail(float thresholdDb = -70f, float minSeconds = 0.02f)
    {
        float threshold = AudioLevels.FromDb(thresholdDb) * AudioLevels.Peak(_samples);
        int end = _samples.Length;
        while (end > ToSample(minSeconds) && MathF.Abs(_samples[end - 1]) <= threshold) end--;
        if (end < _samples.Length) Array.Resize(ref _samples, end);
        return this;
    }

    /// <summary>Whole-buffer one-pole high pass (removes rumble and offset).</summary>
    public SynthBuffer HighPass(float cutoff, bool circular = false)
    {
        float a = Synth.OnePoleCoefficient(cutoff, SampleRate);
        float lp = 0f;
        for (int pass = circular ? 0 : 1; pass < 2; pass++)
        {
            for (int i = 0; i < _samples.Length; i++)
            {
                lp += a * (_samples[i] - lp);
                if (pass == 1) _samples[i] -= lp;
            }
        }
        return this;
    }

    public SynthBuffer LowPass(float cutoff, bool circular = false)
    {
        float a = Synth.OnePoleCoefficient(cutoff, SampleRate);
        float lp = 0f;
        for (int pass = circular ? 0 : 1; pass < 2; pass++)
        {
            for (int i = 0; i < _samples.Length; i++)
            {
                lp += a * (_samples[i] - lp);
                if (pass == 1) _samples[i] = lp;
            }
        }
        return this;
    }

    /// <summary>
    /// Feedback echo. With <paramref name="circular"/> the buffer is treated as one turn of a loop: the echoes
    /// of the end carry on into the beginning, so the loop point stays seamless.
    /// </summary>
    public SynthBuffer Echo(float delay, float feedback, float mix, float damp = 0.3f, bool circular = false)
    {
        int d = Math.Max(1, ToSample(delay));
        var line = new float[d];
        int w = 0;
        float lp = 0f;
        float fb = Math.Clamp(feedback, 0f, 0.95f);
        float keep = 1f - Math.Clamp(damp, 0f, 0.99f);
        for (int pass = circular ? 0 : 1; pass < 2; pass++)
        {
            for (int i = 0; i < _samples.Length; i++)
            {
                float dry = _samples[i];
                float echoed = line[w];
                lp += keep * (echoed - lp);
                line[w] = dry + lp * fb;
                if (++w == d) w = 0;
                if (pass == 1) _samples[i] = dry + echoed * mix;
            }
        }
        return this;
    }

    /// <summary>
    /// A soft room: four damped combs into two all-passes. <paramref name="size"/> 0..1 sets the decay,
    /// <paramref name="mix"/> the wet level. <paramref name="circular"/> as for <see cref="Echo"/>.
    /// </summary>
    public SynthBuffer Reverb(float size = 0.6f, float damp = 0.4f, float mix = 0.2f, bool circular = false)
    {
        float scale = SampleRate / 44100f;
        int[] combLengths = [1116, 1188, 1277, 1356];
        int[] allLengths = [556, 441];
        var combs = new float[4][];
        var combIdx = new int[4];
        var combLp = new float[4];
        for (int c = 0; c < 4; c++) combs[c] = new float[Math.Max(1, (int)(combLengths[c] * scale))];
        var alls = new float[2][];
        var allIdx = new int[2];
        for (int a = 0; a < 2; a++) alls[a] = new float[Math.Max(1, (int)(allLengths[a] * scale))];
        float fb = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        float dm = Math.Clamp(damp, 0f, 0.95f);

        for (int pass = circular ? 0 : 1; pass < 2; pass++)
        {
            for (int i = 0; i < _samples.Length; i++)
            {
                float input = _samples[i] * 0.25f;
                float wet = 0f;
                for (int c = 0; c < 4; c++)
                {
                    var buf = combs[c];
                    float y = buf[combIdx[c]];
                    combLp[c] = y * (1f - dm) + combLp[c] * dm;
                    buf[combIdx[c]] = input + combLp[c] * fb;
                    if (++combIdx[c] == buf.Length) combIdx[c] = 0;
                    wet += y;
                }
                for (int a = 0; a < 2; a++)
                {
                    var buf = alls[a];
                    float bufOut = buf[allIdx[a]];
                    buf[allIdx[a]] = wet + bufOut * 0.5f;
                    wet = bufOut - wet;
                    if (++allIdx[a] == buf.Length) allIdx[a] = 0;
                }
                if (pass == 1) _samples[i] += wet * mix;
            }
        }
        return this;
    }

    /// <summary>
    /// Folds everything past <paramref name="loopLength"/> samples back onto the start (as many turns as needed)
    /// and cuts the buffer to that length: notes still ringing at the loop point continue into the next turn.
    /// </summary>
    public SynthBuffer WrapTail(int loopLength)
    {
        if (loopLength <= 0 || loopLength >= _samples.Length)
        {
            if (loopLength > _samples.Length) Array.Resize(ref _samples, loopLength);
            return this;
        }
        for (int i = loopLength; i < _samples.Length; i++) _samples[i % loopLength] += _samples[i];
        Array.Resize(ref _samples, loopLength);
        return this;
    }

    public SynthBuffer NormalizePeak(float peakDb)
    {
        AudioLevels.NormalizePeak(_samples, peakDb);
        return this;
    }

    public SynthBuffer NormalizeRms(float rmsDb, float ceilingDb = -1f)
    {
        AudioLevels.NormalizeRms(_samples, rmsDb, ceilingDb);
        return this;
    }

    /// <summary>Makes the clip. The buffer's samples are copied, so it can still be changed afterwards.</summary>
    public AudioClip ToClip(string name) => AudioClip.Create(name, (float[])_samples.Clone(), 1, SampleRate);
}
