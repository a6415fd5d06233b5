namespace Pelmora.Engine.Audio;

public enum Waveform
{
    Sine,
    /// <summary>Pulse with <see cref="Patch.Duty"/> (0.5 is a square).</summary>
    Pulse,
    Triangle,
    Saw,
    /// <summary>Random values held for one period of the note's frequency: pitched "chip" noise; above ~10 kHz it is plain hiss.</summary>
    Noise,
}

/// <summary>Attack, decay, sustain, release. Times in seconds, sustain a level 0..1.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static Envelope Pluck(float decay, float release = 0.05f) => new(0.002f, decay, 0f, release);
    public static Envelope Pad(float attack, float release) => new(attack, 0f, 1f, release);

    /// <summary>Level at <paramref name="t"/> seconds after the note started, the key released after <paramref name="gate"/> seconds.</summary>
    public float Level(float t, float gate)
    {
        if (t < 0f) return 0f;
        if (t < gate) return Held(t);
        if (Release <= 0f) return 0f;
        float r = (t - gate) / Release;
        if (r >= 1f) return 0f;
        float from = Held(gate);
        float k = 1f - r;
        return from * k * k;
    }

    private float Held(float t)
    {
        if (Attack > 0f && t < Attack) return t / Attack;
        t -= Math.Max(Attack, 0f);
        if (Decay > 0f && t < Decay)
        {
            float k = 1f - t / Decay;
            return Sustain + (1f - Sustain) * k * k;
        }
        return Sustain;
    }
}

/// <summary>
/// One instrument or sound layer: oscillator, envelope, filters and pitch motion. Pitch offsets are in
/// semitones; filter cutoffs in Hz (0 leaves that filter out).
/// </summary>
public sealed record Patch
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public float Duty { get; init; } = 0.5f;
    public Envelope Env { get; init; } = new(0.005f, 0.1f, 0.7f, 0.1f);
    public float Gain { get; init; } = 1f;

    /// <summary>Second oscillator this many cents above the first, mixed half and half (0 = none).</summary>
    public float DetuneCents { get; init; }

    /// <summary>Sine modulator for phase modulation: frequency ratio to the note (0 = none), depth in radians, and how fast the depth dies away.</summary>
    public float FmRatio { get; init; }
    public float FmIndex { get; init; }
    public float FmDecay { get; init; } = 0f;

    public float LowPass { get; init; }
    /// <summary>Cutoff reached at the end of the held part of the note (0 = fixed at <see cref="LowPass"/>).</summary>
    public float LowPassEnd { get; init; }
    /// <summary>One-pole stages in the low pass (1..4): more is steeper.</summary>
    public int LowPassPoles { get; init; } = 1;
    public float HighPass { get; init; }

    /// <summary>Pitch starts this far off and glides to the note in <see cref="SlideTime"/> seconds.</summary>
    public float SlideFrom { get; init; }
    public float SlideTime { get; init; } = 0.05f;
    /// <summary>Pitch moves this far during the held part of the note.</summary>
    public float Sweep { get; init; }

    public float VibratoRate { get; init; } = 5.5f;
    public float VibratoDepth { get; init; }
    public float VibratoDelay { get; init; }

    public float TremoloRate { get; init; } = 8f;
    public float TremoloDepth { get; init; }

    /// <summary>Soft saturation, 0 = clean.</summary>
    public float Drive { get; init; }

    public static readonly Patch Default = new();
}
