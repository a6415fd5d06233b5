using System.Runtime.CompilerServices;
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

    internal float[] RawSamples => _samples;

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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SynthBuffer HighPass(float cutoff, bool circular = false)
    {
        float a = Synth.OnePoleCoefficient(cutoff, SampleRate);
        float lp = 0f;
        if (circular)
            for (int i = WarmStart(ToSample(10f / cutoff)); i < _samples.Length; i++) lp += a * (_samples[i] - lp);
        for (int i = 0; i < _samples.Length; i++)
        {
            lp += a * (_samples[i] - lp);
            _samples[i] -= lp;
        }
        return this;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SynthBuffer LowPass(float cutoff, bool circular = false)
    {
        float a = Synth.OnePoleCoefficient(cutoff, SampleRate);
        float lp = 0f;
        if (circular)
            for (int i = WarmStart(ToSample(10f / cutoff)); i < _samples.Length; i++) lp += a * (_samples[i] - lp);
        for (int i = 0; i < _samples.Length; i++)
        {
            lp += a * (_samples[i] - lp);
            _samples[i] = lp;
        }
        return this;
    }

    /// <summary>
    /// Feedback echo. With <paramref name="circular"/> the buffer is treated as one turn of a loop: the echoes
    /// of the end carry on into the beginning, so the loop point stays seamless.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SynthBuffer Echo(float delay, float feedback, float mix, float damp = 0.3f, bool circular = false)
    {
        int d = Math.Max(1, ToSample(delay));
        var line = new float[d];
        int w = 0;
        float lp = 0f;
        float fb = Math.Clamp(feedback, 0f, 0.95f);
        float keep = 1f - Math.Clamp(damp, 0f, 0.99f);
        // Going round once more over the end is enough for the echoes to die below hearing.
        int repeats = fb > 0f ? (int)MathF.Ceiling(MathF.Log(1e-4f) / MathF.Log(fb)) + 1 : 1;
        int warm = circular ? WarmStart((int)Math.Min((long)d * repeats, int.MaxValue)) : _samples.Length;
        for (int pass = circular ? 0 : 1; pass < 2; pass++)
        {
            for (int i = pass == 0 ? warm : 0; i < _samples.Length; i++)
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SynthBuffer Reverb(float size = 0.6f, float damp = 0.4f, float mix = 0.2f, bool circular = false)
    {
        float scale = SampleRate / 44100f;
        int[] combLengths = [1116, 1188, 1277, 1356];
        int[] allLengths = [556, 441];
        float fb = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        float dm = Math.Clamp(damp, 0f, 0.95f);
        int len = _samples.Length;
        int warm = circular ? WarmStart(ToSample(4f)) : len;
        var input = _samples;

        // The combs don't depend on each other: two threads run two combs each over the whole buffer.
        var wets = new float[2][];
        Parallel.For(0, 2, half =>
        {
            var wet = new float[len];
            for (int c = half * 2; c < half * 2 + 2; c++)
            {
                var line = new float[Math.Max(1, (int)(combLengths[c] * scale))];
                int idx = 0;
                float lp = 0f;
                for (int pass = circular ? 0 : 1; pass < 2; pass++)
                {
                    for (int i = pass == 0 ? warm : 0; i < len; i++)
                    {
                        float y = line[idx];
                        lp = y * (1f - dm) + lp * dm;
                        line[idx] = input[i] * 0.25f + lp * fb;
                        if (++idx == line.Length) idx = 0;
                        if (pass == 1) wet[i] += y;
                    }
                }
            }
            wets[half] = wet;
        });
        var sum = wets[0];
        var other = wets[1];
        for (int i = 0; i < len; i++) sum[i] += other[i];
        // Two all-passes smear the comb echoes into a smooth tail.
        foreach (var l in allLengths)
        {
            var line = new float[Math.Max(1, (int)(l * scale))];
            int idx = 0;
            for (int pass = circular ? 0 : 1; pass < 2; pass++)
            {
                for (int i = pass == 0 ? warm : 0; i < len; i++)
                {
                    float x = sum[i];
                    float bufOut = line[idx];
                    line[idx] = x + bufOut * 0.5f;
                    if (++idx == line.Length) idx = 0;
                    if (pass == 1) sum[i] = bufOut - x;
                }
            }
        }
        for (int i = 0; i < len; i++) _samples[i] += sum[i] * mix;
        return this;
    }

    // Where a circular effect starts warming up: that many samples before the end (or the whole buffer).
    private int WarmStart(int samples) => Math.Max(0, _samples.Length - Math.Max(0, samples));

    /// <summary>
    /// Folds everything past <paramref name="loopLength"/> samples back onto the start (as many turns as needed)
    /// and cuts the buffer to that length: notes still ringing at the loop point continue into the next turn.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    /// <summary>Makes the clip from the buffer's own samples without copying; the buffer is left empty.</summary>
    public AudioClip TakeClip(string name)
    {
        var data = _samples;
        _samples = [];
        return AudioClip.Create(name, data, 1, SampleRate);
    }
}
