/*
 * Turns one note of a patch into samples and adds them to a mono buffer the caller owns.
 * RenderNote gets the length from AudibleSamples, then walks the note in short blocks: pitch,
 * modulation depth and filter cutoff are worked out per block, Oscillate fills it with the wave,
 * and filters, drive and a level ramp follow in that order. Phases, filter memories and the noise
 * generator are locals of a call, handed on by reference from block to block. Calls share nothing
 * but the sine table, which is what lets Song render notes on several threads into separate
 * buffers.
 */
using System.Runtime.CompilerServices;
namespace Pelmora.Engine.Audio;

/// <summary>Renders single notes of a <see cref="Patch"/> into a mono buffer (added, not overwritten).</summary>
public static class Synth
{
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>Samples a note occupies: its held time plus the release.</summary>
    public static int NoteSamples(Patch patch, float gate, int sampleRate) =>
        (int)MathF.Ceiling((Math.Max(gate, 0f) + Math.Max(patch.Env.Release, 0f)) * sampleRate);

    // Pitch, filter, envelope and tremolo move at this control rate (0.7 ms); the waves themselves per sample.
    private const int Block = 32;
    private const int SineSize = 4096;
    private static readonly float[] SineTable = BuildSine();

    private static float[] BuildSine()
    {
        // The extra entry repeats the start of the turn, so Sine can read entry i + 1 when i is
        // 4095.
        var t = new float[SineSize + 1];
        for (int i = 0; i <= SineSize; i++) t[i] = MathF.Sin(TwoPi * i / SineSize);
        return t;
    }

    /// <summary>Sine of one turn's fraction <paramref name="t"/> in 0..1 (table with interpolation).</summary>
    private static float Sine(float t)
    {
        float x = t * SineSize;
        int i = (int)x;
        // The unsigned cast catches negative and too large indexes in one test. A fraction of
        // exactly 1 gives index 4096 and restarts at 0, the same point of the wave.
        if ((uint)i >= SineSize) { i = 0; x = 0f; }
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * (x - i);
    }

    /// <summary>Samples until a note has faded to nothing (a pluck can be over before its key is released).</summary>
    public static int AudibleSamples(Patch patch, float gate, int sampleRate)
    {
        var env = patch.Env;
        float heldEnd = Math.Max(env.Attack, 0f) + Math.Max(env.Decay, 0f);
        // With no sustain and a key held past attack and decay, the sound ends there. Pluck(0.3)
        // held for 1 s lasts 0.302 s, not 1.05 s. A key let go earlier still needs its release.
        float audibleEnd = env.Sustain <= 0f && gate >= heldEnd ? heldEnd : gate + Math.Max(env.Release, 0f);
        return Math.Min(NoteSamples(patch, gate, sampleRate), (int)MathF.Ceiling(audibleEnd * sampleRate) + 1);
    }

    /// <summary>
    /// Adds one note to <paramref name="buffer"/> starting at sample <paramref name="startSample"/>
    /// (which may be negative or run past the end: only the part inside is written).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RenderNote(Span<float> buffer, int sampleRate, Patch p, float frequency, int startSample,
        float gate, float velocity = 1f, uint seed = 1)
    {
        // Written as negated comparisons so that NaN is refused too. A positive gate is also
        // needed as a divisor further down.
        if (!(frequency > 0f) || !(gate > 0f) || velocity == 0f) return;
        var env = p.Env;
        // A plucked sound is over once it has decayed to nothing, however long the key is held.
        int total = AudibleSamples(p, gate, sampleRate);
        // Both bounds count from the start of the note, not of the buffer. With startSample -100
        // and 1000 samples of room, the part written lies between 100 and 1100.
        int first = Math.Max(0, -startSample);
        int last = Math.Min(total, buffer.Length - startSample);
        if (last <= first) return;

        float sr = sampleRate;
        float invSr = 1f / sr;
        float baseInc = frequency * invSr;
        // Zero doubles as the mark for no second oscillator; otherwise this is a frequency ratio,
        // 2 for 1200 cents.
        float detune = p.DetuneCents != 0f ? MathF.Pow(2f, p.DetuneCents / 1200f) : 0f;
        bool pitchMoves = p.SlideFrom != 0f || p.Sweep != 0f || p.VibratoDepth != 0f;
        bool fm = p.FmRatio > 0f && p.FmIndex != 0f;
        bool lowPass = p.LowPass > 0f;
        bool lowPassMoves = lowPass && p.LowPassEnd > 0f && p.LowPassEnd != p.LowPass;
        bool highPass = p.HighPass > 0f;
        bool noise = p.Wave == Waveform.Noise;
        int poles = Math.Clamp(p.LowPassPoles, 1, 4);
        float lpA = lowPass ? OnePoleCoefficient(p.LowPass, sr) : 0f;
        float hpA = highPass ? OnePoleCoefficient(p.HighPass, sr) : 0f;
        // The cutoff moves in octaves, not in Hz: from 400 to 1600 it passes 800 halfway through
        // the gate.
        float lpLogStart = lowPass ? MathF.Log2(p.LowPass) : 0f;
        float lpLogEnd = lowPassMoves ? MathF.Log2(p.LowPassEnd) : lpLogStart;
        float gain = p.Gain * velocity;
        float drive = p.Drive;
        // Scales a full-level input back to 1 after saturation. With drive 1, SoftClip(2) is about
        // 0.984, so the factor is about 1.016.
        float driveNorm = drive > 0f ? 1f / SoftClip(1f + drive) : 1f;
        bool tremolo = p.TremoloDepth != 0f;
        var wave = p.Wave;
        // At 0 or 1 the pulse would be a constant, and silent once its average is taken off.
        float duty = Math.Clamp(p.Duty, 0.02f, 0.98f);

        // High notes get a shallower modulation: sidebands past the top of the band would fold back as grit.
        float fmIndexLimit = fm ? Math.Max(0.2f, (0.45f * sr - frequency) / (frequency * p.FmRatio) - 1f) : 0f;

        var rng = new NoiseSource(seed == 0 ? 0x9E3779B9u : seed);
        // Phases are counted in turns, 0 to 1. The second oscillator starts elsewhere in its turn
        // so the detuned pair doesn't begin in step.
        float phase = 0f, phase2 = 0.37f, fmPhase = 0f;
        float noiseHeld = rng.Next(), noiseHeld2 = rng.Next();
        float lp1 = 0, lp2 = 0, lp3 = 0, lp4 = 0, hp = 0;

        float LevelAt(float t)
        {
            float l = env.Level(t, gate);
            // Tremolo only dips: the factor starts at 1 and falls to 1 - TremoloDepth half a
            // period later.
            if (tremolo) l *= 1f - p.TremoloDepth * 0.5f * (1f - MathF.Cos(TwoPi * p.TremoloRate * t));
            return l;
        }

        float level = LevelAt(0f);
        // Allocated outside the loop because stack memory is not given back until the method
        // returns.
        Span<float> block = stackalloc float[Block];
        Span<float> block2 = stackalloc float[Block];
        Span<float> pmBlock = stackalloc float[Block];
        // The filters need the note's beginning even if the buffer cuts it off; those samples run silently.
        for (int b0 = 0; b0 < last; b0 += Block)
        {
            int b1 = Math.Min(last, b0 + Block);
            float tMid = (b0 + b1) * 0.5f * invSr;
            float inc = baseInc;
            if (pitchMoves)
            {
                float semis = 0f;
                if (p.SlideFrom != 0f && tMid < p.SlideTime)
                {
                    float k = 1f - tMid / p.SlideTime;
                    // The offset shrinks with the square of the time left: a slide from -12
                    // semitones is at -3 halfway. The test above also keeps a SlideTime of 0 out
                    // of the division.
                    semis += p.SlideFrom * k * k;
                }
                if (p.Sweep != 0f) semis += p.Sweep * MathF.Min(1f, tMid / gate);
                if (p.VibratoDepth != 0f && tMid > p.VibratoDelay)
                {
                    // Vibrato fades in over a quarter of a second after its delay.
                    float ramp = MathF.Min(1f, (tMid - p.VibratoDelay) * 4f);
                    semis += p.VibratoDepth * ramp * MathF.Sin(TwoPi * p.VibratoRate * tMid);
                }
                inc = baseInc * MathF.Pow(2f, semis * (1f / 12f));
            }
            // Under half a turn per sample, one subtraction in Oscillate brings this phase back
            // below 1. Noise is exempt because its case wraps with Floor and may pass a whole turn
            // per sample.
            if (!noise && inc > 0.49f) inc = 0.49f;
            float inc2 = inc * detune;
            // The depth falls to about 37% after FmDecay seconds, is capped, then goes from
            // radians to turns to match the phases. At 48 kHz with ratio 2 the cap is about 23
            // radians for a 440 Hz note and 0.66 for 5000 Hz.
            float fmIndex = fm ? Math.Min(p.FmDecay > 0f ? p.FmIndex * MathF.Exp(-tMid / p.FmDecay) : p.FmIndex, fmIndexLimit) * (1f / TwoPi) : 0f;
            float fmInc = inc * p.FmRatio;
            if (lowPassMoves)
                lpA = OnePoleCoefficient(MathF.Pow(2f, lpLogStart + (lpLogEnd - lpLogStart) * MathF.Min(1f, tMid / gate)), sr);
            float nextLevel = LevelAt(b1 * invSr);
            float dLevel = (nextLevel - level) / (b1 - b0);

            int n = b1 - b0;
            var osc = block[..n];
            var pmBuf = fm ? pmBlock[..n] : default;
            if (fm)
            {
                for (int i = 0; i < n; i++)
                {
                    pmBuf[i] = fmIndex * Sine(fmPhase);
                    fmPhase += fmInc;
                    // A large FmRatio can advance the modulator by more than one turn per sample,
                    // so Floor is used here.
                    if (fmPhase >= 1f) fmPhase -= MathF.Floor(fmPhase);
                }
            }
            Oscillate(wave, osc, pmBuf, ref phase, inc, duty, ref noiseHeld, ref rng);
            if (detune != 0f)
            {
                var osc2 = block2[..n];
                Oscillate(wave, osc2, pmBuf, ref phase2, inc2, duty, ref noiseHeld2, ref rng);
                for (int i = 0; i < n; i++) osc[i] = 0.5f * (osc[i] + osc2[i]);
            }
            if (lowPass)
            {
                // Each stage filters the output of the one before. The lp values outlive the
                // block; resetting them would click at block borders.
                for (int i = 0; i < n; i++) { lp1 += lpA * (osc[i] - lp1); osc[i] = lp1; }
                if (poles > 1) for (int i = 0; i < n; i++) { lp2 += lpA * (osc[i] - lp2); osc[i] = lp2; }
                if (poles > 2) for (int i = 0; i < n; i++) { lp3 += lpA * (osc[i] - lp3); osc[i] = lp3; }
                if (poles > 3) for (int i = 0; i < n; i++) { lp4 += lpA * (osc[i] - lp4); osc[i] = lp4; }
            }
            if (highPass)
                for (int i = 0; i < n; i++) { hp += hpA * (osc[i] - hp); osc[i] -= hp; }
            // Saturation comes before the envelope and gain, so the tone doesn't turn cleaner as
            // the note fades.
            if (drive > 0f)
                for (int i = 0; i < n; i++) osc[i] = SoftClip(osc[i] * (1f + drive)) * driveNorm;

            // With startSample -40, the first block is skipped whole and the second skips 8
            // samples, so writing begins at buffer index 0.
            int skip = Math.Max(0, first - b0);
            if (skip < n)
            {
                var dest = buffer.Slice(startSample + b0 + skip, n - skip);
                float l = (level + dLevel * skip) * gain;
                float dl = dLevel * gain;
                for (int i = 0; i < dest.Length; i++)
                {
                    dest[i] += osc[skip + i] * l;
                    l += dl;
                }
            }
            // Carried over for silent blocks too, so the next ramp starts where this one ended.
            level = nextLevel;
        }
    }

    /// <summary>Frequency of a MIDI note number (A4 = 69 = 440 Hz).</summary>
    public static float MidiToFrequency(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>
    /// Share of the gap to its input that a one-pole filter closes per sample: about 0.123 for 1000
    /// Hz at 48 kHz. The clamp keeps it between 0 and 1, where the filter is stable.
    /// </summary>
    public static float OnePoleCoefficient(float cutoff, float sampleRate)
    {
        float c = Math.Clamp(cutoff, 1f, sampleRate * 0.45f);
        return 1f - MathF.Exp(-TwoPi * c / sampleRate);
    }

    /// <summary>Fills <paramref name="dest"/> with one waveform, phase-modulated by <paramref name="pm"/> when given.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Oscillate(Waveform wave, Span<float> dest, ReadOnlySpan<float> pm, ref float phase, float inc,
        float duty, ref float noiseHeld, ref NoiseSource rng)
    {
        float ph = phase;
        bool mod = !pm.IsEmpty;
        switch (wave)
        {
            case Waveform.Sine:
                for (int i = 0; i < dest.Length; i++)
                {
                    // Modulation shifts the point read, not the running phase, so it can't pull
                    // the note off pitch.
                    float t = mod ? Wrap(ph + pm[i]) : ph;
                    dest[i] = Sine(t);
                    ph += inc;
                    if (ph >= 1f) ph -= 1f;
                }
                break;
            case Waveform.Triangle:
                for (int i = 0; i < dest.Length; i++)
                {
                    float t = mod ? Wrap(ph + pm[i]) : ph;
                    dest[i] = 1f - 4f * MathF.Abs(t - 0.5f);
                    ph += inc;
                    if (ph >= 1f) ph -= 1f;
                }
                break;
            case Waveform.Saw:
                for (int i = 0; i < dest.Length; i++)
                {
                    float t = mod ? Wrap(ph + pm[i]) : ph;
                    // The correction is subtracted because a saw jumps down at the wrap.
                    dest[i] = 2f * t - 1f - PolyBlep(t, inc);
                    ph += inc;
                    if (ph >= 1f) ph -= 1f;
                }
                break;
            case Waveform.Pulse:
            {
                // The average of the raw pulse. A duty of 0.25 gives -0.5, so the levels become
                // 1.5 and -0.5 and balance out.
                float offset = 2f * duty - 1f;
                for (int i = 0; i < dest.Length; i++)
                {
                    float t = mod ? Wrap(ph + pm[i]) : ph;
                    float v = t < duty ? 1f : -1f;
                    v += PolyBlep(t, inc);
                    // Moves the falling edge to 0, where PolyBlep expects an edge; the rising edge
                    // is there already.
                    float t2 = t - duty;
                    if (t2 < 0f) t2 += 1f;
                    v -= PolyBlep(t2, inc);
                    // Keep the average at zero whatever the duty.
                    dest[i] = v - offset;
                    ph += inc;
                    if (ph >= 1f) ph -= 1f;
                }
                break;
            }
            case Waveform.Noise:
                for (int i = 0; i < dest.Length; i++)
                {
                    dest[i] = noiseHeld;
                    ph += inc;
                    if (ph >= 1f)
                    {
                        ph -= MathF.Floor(ph);
                        noiseHeld = rng.Next();
                    }
                }
                break;
            default:
                // The block is reused, so leaving it alone would replay older samples.
                dest.Clear();
                break;
        }
        // Written back so the next block continues the wave without a jump.
        phase = ph;
    }

    /// <summary>
    /// Maps -0.25 to 0.75. A tiny negative input can round up to exactly 1, which Sine accepts.
    /// </summary>
    private static float Wrap(float t) => t - MathF.Floor(t);

    /// <summary>A cheap tanh (rational fit, exact at ±3 and flat beyond): warm saturation without the cost.</summary>
    internal static float SoftClip(float x)
    {
        // The fraction reaches exactly 1 at 3 (108/108) and would keep growing beyond it, so the
        // cut joins without a step.
        if (x > 3f) return 1f;
        if (x < -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    // Band-limits the jump of a saw or pulse edge so high notes don't alias into grit.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        // The sample just after an edge gets -1 rising to 0, the one just before it 0 rising to 1.
        // At t 0.05 and dt 0.1 the result is -0.25, which moves a saw from -0.9 to -0.65.
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}

/// <summary>Small deterministic white-noise source (xorshift), so renders come out the same every time.</summary>
public struct NoiseSource
{
    private uint _state;

    /// <summary>
    /// Xorshift can't leave a state of 0, hence the substitute. This is a mutable struct: pass it
    /// by reference, as a copy would repeat the same values.
    /// </summary>
    public NoiseSource(uint seed) => _state = seed == 0 ? 0x2545F491u : seed;

    /// <summary>Uniform in -1..1.</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        // The top 24 bits fit a float exactly, giving values from -1 to just under 1.
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}
