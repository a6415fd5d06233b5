using System.Runtime.CompilerServices;
namespace Pelmora.Engine.Audio;

/// <summary>Level measurement and gain staging on sample buffers. Levels in dBFS (0 = full scale).</summary>
public static class AudioLevels
{
    public static float ToDb(float linear) => linear > 0f ? 20f * MathF.Log10(linear) : float.NegativeInfinity;
    public static float FromDb(float db) => MathF.Pow(10f, db / 20f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (var s in samples)
        {
            float a = MathF.Abs(s);
            if (a > peak) peak = a;
        }
        return peak;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0f;
        double sum = 0;
        foreach (var s in samples) sum += (double)s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    public static float PeakDb(ReadOnlySpan<float> samples) => ToDb(Peak(samples));
    public static float RmsDb(ReadOnlySpan<float> samples) => ToDb(Rms(samples));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    /// <summary>
    /// How loud a sound seems at its loudest: the highest level over 100 ms windows (stepped by 25 ms), after
    /// taking out the deep bass the ear hardly hears and lifting the presence range it hears best (about
    /// +4 dB above 1.5 kHz). Comparable between effects of any length, in dB.
    /// </summary>
    public static float MomentaryLoudnessDb(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (samples.Length == 0) return float.NegativeInfinity;
        var weighted = new float[samples.Length];
        float a = Synth.OnePoleCoefficient(120f, sampleRate);
        float shelf = Synth.OnePoleCoefficient(1500f, sampleRate);
        float lp1 = 0f, lp2 = 0f, lp3 = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            lp1 += a * (x - lp1);
            x -= lp1;
            lp2 += a * (x - lp2);
            x -= lp2;
            lp3 += shelf * (x - lp3);
            weighted[i] = x + 0.58f * (x - lp3);
        }
        int window = Math.Min(samples.Length, sampleRate / 10);
        int hop = Math.Max(1, sampleRate / 40);
        double best = 0;
        for (int start = 0; start + window <= weighted.Length; start += hop)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++) sum += (double)weighted[i] * weighted[i];
            best = Math.Max(best, sum / window);
            if (start + window == weighted.Length) break;
        }
        return ToDb((float)Math.Sqrt(best));
    }

    public static void Scale(Span<float> samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peakDb"/>.</summary>
    public static void NormalizePeak(Span<float> samples, float peakDb)
    {
        float peak = Peak(samples);
        if (peak > 0f) Scale(samples, FromDb(peakDb) / peak);
    }

    /// <summary>
    /// Scales to an average level of <paramref name="rmsDb"/>, then rounds off any peaks above
    /// <paramref name="ceilingDb"/> with a soft knee (music with a loud hit keeps its loudness without clipping).
    /// </summary>
    public static void NormalizeRms(Span<float> samples, float rmsDb, float ceilingDb = -1f)
    {
        float rms = Rms(samples);
        if (rms <= 0f) return;
        Scale(samples, FromDb(rmsDb) / rms);
        SoftLimit(samples, FromDb(ceilingDb));
    }

    /// <summary>Leaves samples below 70% of the ceiling alone and bends the rest smoothly under the ceiling.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftLimit(Span<float> samples, float ceiling)
    {
        float knee = ceiling * 0.7f;
        float room = ceiling - knee;
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            float a = MathF.Abs(s);
            if (a <= knee) continue;
            float over = (a - knee) / room;
            float bent = knee + room * MathF.Tanh(over);
            samples[i] = MathF.CopySign(bent, s);
        }
    }
}
