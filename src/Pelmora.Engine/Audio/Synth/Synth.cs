namespace Pelmora.Engine.Audio;

/// <summary>Renders single notes of a <see cref="Patch"/> into a mono buffer (added, not overwritten).</summary>
public static class Synth
{
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>Samples a note occupies: its held time plus the release.</summary>
    public static int NoteSamples(Patch patch, float gate, int sampleRate) =>
        (int)MathF.Ceiling((Math.Max(gate, 0f) + Math.Max(patch.Env.Release, 0f)) * sampleRate);

    /// <summary>
    /// Adds one note to <paramref name="buffer"/> starting at sample <paramref name="startSample"/>
    /// (which may be negative or run past the end: only the part inside is written).
    /// </summary>
    public static void RenderNote(Span<float> buffer, int sampleRate, Patch p, float frequency, int startSample,
        float gate, float velocity = 1f, uint seed = 1)
    {
        if (!(frequency > 0f) || !(gate > 0f) || velocity == 0f) return;
        int total = NoteSamples(p, gate, sampleRate);
        int first = Math.Max(0, -startSample);
        int last = Math.Min(total, buffer.Length - startSample);
        if (last <= first) return;

        float sr = sampleRate;
        float invSr = 1f / sr;
        float baseInc = frequency * invSr;
        float detune = p.DetuneCents != 0f ? MathF.Pow(2f, p.DetuneCents / 1200f) : 0f;
        bool pitchMoves = p.SlideFrom != 0f || p.Sweep != 0f || p.VibratoDepth != 0f;
        bool fm = p.FmRatio > 0f && p.FmIndex != 0f;
        bool lowPass = p.LowPass > 0f;
        bool lowPassMoves = lowPass && p.LowPassEnd > 0f && p.LowPassEnd != p.LowPass;
        bool highPass = p.HighPass > 0f;
        int poles = Math.Clamp(p.LowPassPoles, 1, 4);
        float lpA = lowPass ? OnePoleCoefficient(p.LowPass, sr) : 0f;
        float hpA = highPass ? OnePoleCoefficient(p.HighPass, sr) : 0f;
        float lpLogStart = lowPass ? MathF.Log2(p.LowPass) : 0f;
        float lpLogEnd = lowPassMoves ? MathF.Log2(p.LowPassEnd) : lpLogStart;
        float gain = p.Gain * velocity;
        float drive = p.Drive;
        float driveNorm = drive > 0f ? 1f / MathF.Tanh(1f + drive) : 1f;

        var rng = new NoiseSource(seed == 0 ? 0x9E3779B9u : seed);
        float phase = 0f, phase2 = 0.37f, fmPhase = 0f;
        float noiseHeld = rng.Next(), noiseHeld2 = rng.Next();
        float lp1 = 0, lp2 = 0, lp3 = 0, lp4 = 0, hp = 0;

        // The filters need the note's beginning even if the buffer cuts it off; run those samples silently.
        for (int i = 0; i < last; i++)
        {
            float t = i * invSr;
            float inc = baseInc;
            if (pitchMoves)
            {
                float semis = 0f;
                if (p.SlideFrom != 0f && t < p.SlideTime)
                {
                    float k = 1f - t / p.SlideTime;
                    semis += p.SlideFrom * k * k;
                }
                if (p.Sweep != 0f) semis += p.Sweep * MathF.Min(1f, t / gate);
                if (p.VibratoDepth != 0f && t > p.VibratoDelay)
                {
                    float ramp = MathF.Min(1f, (t - p.VibratoDelay) * 4f);
                    semis += p.VibratoDepth * ramp * MathF.Sin(TwoPi * p.VibratoRate * t);
                }
                inc = baseInc * MathF.Pow(2f, semis * (1f / 12f));
            }
            bool noise = p.Wave == Waveform.Noise;
            if (!noise && inc > 0.49f) inc = 0.49f;

            float pm = 0f;
            if (fm)
            {
                float index = p.FmDecay > 0f ? p.FmIndex * MathF.Exp(-t / p.FmDecay) : p.FmIndex;
                pm = index * MathF.Sin(TwoPi * fmPhase) / TwoPi;
                fmPhase += inc * p.FmRatio;
                fmPhase -= MathF.Floor(fmPhase);
            }

            float s = Osc(p.Wave, phase, pm, inc, p.Duty, noiseHeld);
            if (AdvancePhase(ref phase, inc) && noise) noiseHeld = rng.Next();
            if (detune != 0f)
            {
                float inc2 = inc * detune;
                float s2 = Osc(p.Wave, phase2, pm, inc2, p.Duty, noiseHeld2);
                if (AdvancePhase(ref phase2, inc2) && noise) noiseHeld2 = rng.Next();
                s = 0.5f * (s + s2);
            }

            if (lowPass)
            {
                if (lowPassMoves)
                {
                    float k = MathF.Min(1f, t / gate);
                    lpA = OnePoleCoefficient(MathF.Pow(2f, lpLogStart + (lpLogEnd - lpLogStart) * k), sr);
                }
                lp1 += lpA * (s - lp1); s = lp1;
                if (poles > 1) { lp2 += lpA * (s - lp2); s = lp2; }
                if (poles > 2) { lp3 += lpA * (s - lp3); s = lp3; }
                if (poles > 3) { lp4 += lpA * (s - lp4); s = lp4; }
            }
            if (highPass)
            {
                hp += hpA * (s - hp);
                s -= hp;
            }
            if (drive > 0f) s = MathF.Tanh(s * (1f + drive)) * driveNorm;
            if (p.TremoloDepth != 0f)
                s *= 1f - p.TremoloDepth * 0.5f * (1f - MathF.Cos(TwoPi * p.TremoloRate * t));

            if (i < first) continue;
            buffer[startSample + i] += s * p.Env.Level(t, gate) * gain;
        }
    }

    /// <summary>Frequency of a MIDI note number (A4 = 69 = 440 Hz).</summary>
    public static float MidiToFrequency(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static float OnePoleCoefficient(float cutoff, float sampleRate)
    {
        float c = Math.Clamp(cutoff, 1f, sampleRate * 0.45f);
        return 1f - MathF.Exp(-TwoPi * c / sampleRate);
    }

    private static bool AdvancePhase(ref float phase, float inc)
    {
        phase += inc;
        if (phase < 1f) return false;
        phase -= MathF.Floor(phase);
        return true;
    }

    private static float Osc(Waveform wave, float phase, float pm, float inc, float duty, float noiseHeld)
    {
        float t = phase + pm;
        t -= MathF.Floor(t);
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(TwoPi * t);
            case Waveform.Triangle:
                return 1f - 4f * MathF.Abs(t - 0.5f);
            case Waveform.Saw:
                return 2f * t - 1f - PolyBlep(t, inc);
            case Waveform.Pulse:
            {
                float d = Math.Clamp(duty, 0.02f, 0.98f);
                float v = t < d ? 1f : -1f;
                v += PolyBlep(t, inc);
                float t2 = t - d;
                if (t2 < 0f) t2 += 1f;
                v -= PolyBlep(t2, inc);
                // Keep the average at zero whatever the duty.
                return v - (2f * d - 1f);
            }
            case Waveform.Noise:
                return noiseHeld;
            default:
                return 0f;
        }
    }

    // Band-limits the jump of a saw or pulse edge so high notes don't alias into grit.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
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

    public NoiseSource(uint seed) => _state = seed == 0 ? 0x2545F491u : seed;

    /// <summary>Uniform in -1..1.</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}
