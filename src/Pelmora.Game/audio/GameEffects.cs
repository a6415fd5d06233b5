/*
 * Turns an effect name into a finished mono-purpose sound: Render picks the recipe for the name,
 * then filters, fades and levels its result. A recipe makes a new SynthBuffer of a fixed length in
 * seconds and mixes notes into it; FireOil and ElectronicStun instead start from the buffer that
 * Fire or Electric returns and add layers. Tick, Thud, Bell and NoiseBurst are the shared patches,
 * which recipes vary through "with" copies, so the shared ones stay unchanged. The only state is
 * these read-only patches and the name list, and nothing rendered is kept here between calls.
 */
using Pelmora.Engine.Audio;

namespace Korvane;

/// <summary>
/// The sound effects, each built from a few synthesizer layers. Short, clean, and brought to the same
/// peak; the brightest are trimmed a little so none seems louder than the rest.
/// </summary>
public static class GameEffects
{
    /// <summary>
    /// Peak that Render gives an effect before any loudness trim. LowestPeakDb is reached relative
    /// to it, so moving this value also changes how deep the trim may go.
    /// </summary>
    public const float EffectPeakDb = -6f;

    // Noise at this "pitch" is re-drawn every sample: plain white noise.
    private const float White = 50000f;

    /// <summary>
    /// Must agree with the switch in Render: a name only listed here passes IsEffect and then makes
    /// Render throw, and one only in the switch renders but is denied by IsEffect. The gimmicks
    /// pass some of these exact strings to Sfx, odd spellings such as "telpo" included, so renaming
    /// one means changing its callers too.
    /// </summary>
    public static readonly string[] Names =
    [
        "potion", "blockCreate", "electronic", "electronicStun", "jump", "telpo", "foothold", "hint", "door",
        "meatEat", "holeDrop", "stepOnTheOil", "stepOnTheWater", "fire", "fireOil", "armor", "armorDefend",
        "hulk", "stageClear", "stageFail", "uiButton",
    ];

    /// <summary>
    /// Exact, case-sensitive match: "door" is found, "Door" is not, and null gives false.
    /// </summary>
    public static bool IsEffect(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>How loud an effect may seem at its loudest (momentary loudness, dB); bright ones are trimmed to it.</summary>
    public const float LoudnessCeilingDb = -14f;

    /// <summary>Bright effects are never trimmed below this peak.</summary>
    public const float LowestPeakDb = -10f;

    /// <summary>
    /// Synthesizes the sound anew on each call and returns a buffer of its own to the caller. A
    /// name without a recipe, null included, throws ArgumentException.
    /// </summary>
    public static SynthBuffer Render(string name)
    {
        var b = name switch
        {
            "uiButton" => UiButton(),
            "blockCreate" => BlockCreate(),
            "door" => Door(),
            "fire" => Fire(0.85f, 1f, 11u),
            "fireOil" => FireOil(),
            "jump" => Jump(),
            "hulk" => Hulk(),
            "potion" => Potion(),
            "electronic" => Electric(0.45f, 0f, 3u),
            "electronicStun" => ElectronicStun(),
            "telpo" => Teleport(),
            "foothold" => Foothold(),
            "hint" => Hint(),
            "meatEat" => MeatEat(),
            "holeDrop" => HoleDrop(),
            "stepOnTheOil" => Oil(),
            "stepOnTheWater" => Water(),
            "armor" => Armor(),
            "armorDefend" => ArmorDefend(),
            "stageClear" => StageClear(),
            "stageFail" => StageFail(),
            _ => throw new ArgumentException($"no effect named '{name}'", nameof(name)),
        };
        // The filter and the fade come before the levelling because both can change the peak; run
        // afterwards, they would leave it somewhere other than EffectPeakDb.
        b.HighPass(30f);
        b.FadeOut(0.012f);
        // Because the whole mix is scaled here, the gains inside a recipe set only the balance
        // between its layers. Raising them all by the same factor does not make the effect louder.
        b.NormalizePeak(EffectPeakDb);
        // Same peak, different brightness: a ringing bell at full peak seems far louder than a thud.
        float loudness = AudioLevels.MomentaryLoudnessDb(b.Samples, b.SampleRate);
        // The gain is the excess over the ceiling, limited to -10 - (-6) = -4 dB. A loudness of
        // -12 dB gets -2 dB and ends at a peak of -8; one of -8 dB would need -6 dB but gets -4,
        // ending at a peak of -10 and still above the ceiling. Quieter effects are left as they
        // are, never raised.
        if (loudness > LoudnessCeilingDb)
            b.Gain(AudioLevels.FromDb(Math.Max(LoudnessCeilingDb - loudness, LowestPeakDb - EffectPeakDb)));
        return b;
    }

    // ---- building blocks ----

    private static readonly Patch Tick = new()
    {
        Wave = Waveform.Sine, FmRatio = 2.3f, FmIndex = 1.6f, FmDecay = 0.015f,
        Env = new Envelope(0.001f, 0.045f, 0f, 0.015f),
    };

    /// <summary>
    /// Zero sustain lets the hit die away by itself. Most recipes that borrow it replace the
    /// envelope to make the impact heavier or lighter.
    /// </summary>
    private static readonly Patch Thud = new()
    {
        Wave = Waveform.Sine, SlideFrom = 12f, SlideTime = 0.03f, Drive = 0.3f,
        Env = new Envelope(0.001f, 0.12f, 0f, 0.03f),
    };

    /// <summary>
    /// The modulator ratio is not a whole number, so the overtones are inharmonic, as in struck
    /// metal. The FM fades sooner than the note does, leaving a purer tone in the tail.
    /// </summary>
    private static readonly Patch Bell = new()
    {
        Wave = Waveform.Sine, FmRatio = 3.5f, FmIndex = 2.2f, FmDecay = 0.25f,
        Env = new Envelope(0.002f, 0.9f, 0f, 0.3f),
    };

    /// <summary>
    /// Only the decay and the two cutoffs vary; attack, release and the two-pole low-pass are
    /// fixed. Callers name just the cutoffs they need and leave the other at zero.
    /// </summary>
    private static Patch NoiseBurst(float decay, float lowPass = 0f, float highPass = 0f) => new()
    {
        Wave = Waveform.Noise, LowPass = lowPass, HighPass = highPass, LowPassPoles = 2,
        Env = new Envelope(0.001f, decay, 0f, 0.02f),
    };

    /// <summary>Scattered tiny pops: the crackle of a flame or a spark.</summary>
    private static void Crackles(SynthBuffer b, uint seed, float from, float to, int count, float gain, float highPass = 2500f)
    {
        // One generator supplies both the time and the gain of each pop, in that order, so a seed
        // fixes the whole pattern. Swapping the two draws or adding a third would change all the
        // crackles.
        var rng = new NoiseSource(seed);
        // The pop decays in 6 ms.
        var pop = NoiseBurst(0.006f, highPass: highPass) with { LowPassPoles = 1 };
        for (int i = 0; i < count; i++)
        {
            // Maps a draw from -1 to 1 onto the span from "from" to "to", so pops are scattered
            // freely and need not come in time order.
            float t = from + (to - from) * (0.5f + 0.5f * rng.Next());
            // The same draw range gives between 0.1 and 1 times the gain: no pop is silent and
            // none exceeds the gain asked for.
            float g = gain * (0.55f + 0.45f * rng.Next());
            // Each pop gets its own noise seed, 31 apart: a seed of 91 gives 91, 122, 153 and so
            // on. With a shared seed the pops would repeat the same noise.
            b.Note(pop, White, t, 0.004f, g, seed + (uint)i * 31u);
        }
    }

    // ---- the effects ----

    private static SynthBuffer UiButton()
    {
        var b = new SynthBuffer(0.1f);
        // A note is written as patch, pitch, start in seconds, length in seconds, gain and, for
        // noise, a seed. The pitch is a frequency or a note name.
        b.Note(new Patch { Wave = Waveform.Sine, Sweep = 5f, Env = new Envelope(0.002f, 0.05f, 0f, 0.03f) }, 760f, 0f, 0.035f);
        b.Note(new Patch { Wave = Waveform.Triangle, Sweep = 5f, LowPass = 3000f, Env = new Envelope(0.002f, 0.03f, 0f, 0.02f) }, 1520f, 0f, 0.02f, 0.25f);
        b.Note(NoiseBurst(0.006f, highPass: 3500f), White, 0f, 0.004f, 0.25f);
        return b;
    }

    private static SynthBuffer BlockCreate()
    {
        var b = new SynthBuffer(0.28f);
        b.Note(Thud with { Env = new Envelope(0.001f, 0.16f, 0f, 0.04f) }, 150f, 0f, 0.12f);
        b.Note(NoiseBurst(0.05f, lowPass: 1800f), White, 0f, 0.03f, 0.5f, 7u);
        b.Note(Tick, 880f, 0.005f, 0.03f, 0.45f);
        // Half as high again as the first tick (1320 against 880) and under half its gain, so it
        // follows as a light echo of the contact.
        b.Note(Tick, 1320f, 0.03f, 0.025f, 0.2f);
        return b;
    }

    private static SynthBuffer Door()
    {
        // The slide and the gears are held until about 0.3 s, and the latch at 0.36 s lands in
        // their release. Changing the travel time means moving the latch notes by hand.
        var b = new SynthBuffer(0.6f);
        // Air of the panel sliding.
        b.Note(new Patch
        {
            Wave = Waveform.Noise, LowPass = 500f, LowPassEnd = 2400f, LowPassPoles = 2,
            Env = new Envelope(0.06f, 0.2f, 0.6f, 0.12f),
        }, White, 0f, 0.3f, 0.9f, 5u);
        // Gears: a low buzz that rattles.
        b.Note(new Patch
        {
            Wave = Waveform.Pulse, Duty = 0.3f, LowPass = 700f, Sweep = 3f, TremoloRate = 22f, TremoloDepth = 0.7f,
            Env = new Envelope(0.03f, 0.1f, 0.8f, 0.08f),
        }, 85f, 0.02f, 0.3f, 0.6f);
        // The latch at the end of the travel.
        b.Note(Thud, 110f, 0.36f, 0.08f, 0.6f);
        b.Note(Tick, 950f, 0.36f, 0.03f, 0.55f);
        // A lower, softer tick 60 ms after the latch, like a small rebound.
        b.Note(Tick, 700f, 0.42f, 0.03f, 0.3f);
        return b;
    }

    /// <summary>
    /// Envelopes and note lengths mostly scale with seconds, so the flame keeps its shape at
    /// another length. The size raises or lowers the final cutoff of the roar and the low tone
    /// under it. Different seeds for roar, flicker and crackles (11, 16 and 143 for a seed of 11)
    /// keep the noise layers from being copies of each other.
    /// </summary>
    private static SynthBuffer Fire(float seconds, float size, uint seed)
    {
        var b = new SynthBuffer(seconds);
        b.Note(new Patch
        {
            Wave = Waveform.Noise, LowPass = 600f, LowPassEnd = 2600f * size, LowPassPoles = 2, HighPass = 120f,
            Env = new Envelope(0.04f, seconds * 0.5f, 0.35f, seconds * 0.35f),
        }, White, 0f, seconds * 0.55f, 1f, seed);
        // A second, brighter flicker of flame on top of the roar.
        b.Note(new Patch
        {
            Wave = Waveform.Noise, HighPass = 1500f, LowPass = 5000f, TremoloRate = 13f, TremoloDepth = 0.5f,
            Env = new Envelope(0.05f, seconds * 0.4f, 0.3f, seconds * 0.3f),
        }, White, 0.02f, seconds * 0.5f, 0.35f, seed + 5u);
        b.Note(new Patch { Wave = Waveform.Sine, Sweep = 5f, Env = new Envelope(0.03f, 0.3f, 0.2f, 0.2f) }, 70f * size, 0f, seconds * 0.4f, 0.4f);
        // The count is cut to a whole number: 0.85 s gives 11 pops (11.9), and 1.15 s gives 16
        // (16.1). Stopping at 85% of the length leaves the end quiet.
        Crackles(b, seed * 13u, 0.03f, seconds * 0.85f, (int)(14 * seconds), 0.22f);
        return b;
    }

    private static SynthBuffer FireOil()
    {
        // The length given here is the length of the whole effect, so the layers added below have
        // to end within 1.15 s.
        var b = Fire(1.15f, 0.95f, 23u);
        // The oil catching: a soft low "whomp" up front.
        b.Note(Thud with { SlideFrom = 14f, SlideTime = 0.08f, Env = new Envelope(0.005f, 0.35f, 0f, 0.1f) }, 60f, 0f, 0.2f, 0.5f);
        b.Note(NoiseBurst(0.2f, lowPass: 700f), White, 0f, 0.1f, 0.5f, 29u);
        // Ten pops on top of the sixteen from Fire, with a lower high-pass that gives them more
        // body.
        Crackles(b, 91u, 0.2f, 1.0f, 10, 0.2f, 1800f);
        return b;
    }

    private static SynthBuffer Jump()
    {
        var b = new SynthBuffer(0.26f);
        var up = new Patch
        {
            Wave = Waveform.Pulse, Duty = 0.25f, Sweep = 12f, LowPass = 3200f,
            Env = new Envelope(0.004f, 0.12f, 0.35f, 0.06f),
        };
        b.Note(up, 320f, 0f, 0.17f);
        // The copy keeps the sweep of the first voice, so the two rise together an octave apart.
        b.Note(up with { Wave = Waveform.Triangle, LowPass = 0f }, 640f, 0f, 0.17f, 0.3f);
        return b;
    }

    private static SynthBuffer Hulk()
    {
        var b = new SynthBuffer(1.3f);
        var growl = new Patch
        {
            Wave = Waveform.Saw, DetuneCents = 18f, Drive = 2.2f, LowPass = 380f, LowPassEnd = 1700f, LowPassPoles = 2,
            Sweep = 5f, VibratoDepth = 0.6f, VibratoRate = 7.5f, VibratoDelay = 0.05f,
            Env = new Envelope(0.08f, 0.3f, 0.8f, 0.3f),
        };
        b.Note(growl, 62f, 0f, 0.8f, 0.8f);
        // Starts a fifth above the main growl (93 to 62) but has a larger sweep, so the interval
        // does not stay fixed and the voice grows rougher.
        b.Note(growl with { Wave = Waveform.Pulse, Duty = 0.3f, Sweep = 7f }, 93f, 0.05f, 0.75f, 0.35f);
        b.Note(new Patch { Wave = Waveform.Noise, LowPass = 900f, LowPassPoles = 2, Env = new Envelope(0.1f, 0.4f, 0.4f, 0.3f) }, White, 0f, 0.7f, 0.35f, 41u);
        // Landing of the new bulk.
        b.Note(Thud with { Env = new Envelope(0.002f, 0.35f, 0f, 0.1f), SlideFrom = 10f, SlideTime = 0.06f }, 48f, 0.82f, 0.2f, 0.6f);
        // Shares its start of 0.82 s with the thud, just after the growl notes end at 0.8 s; the
        // two must move together to sound as one landing.
        b.Note(NoiseBurst(0.15f, lowPass: 500f), White, 0.82f, 0.08f, 0.6f, 43u);
        return b;
    }

    private static SynthBuffer Potion()
    {
        var b = new SynthBuffer(0.6f);
        var blip = new Patch { Wave = Waveform.Sine, SlideFrom = -6f, SlideTime = 0.03f, Env = new Envelope(0.002f, 0.05f, 0f, 0.02f) };
        // The pitches go up and down while climbing overall, which sounds like bubbling rather
        // than a scale.
        float[] pitches = [420f, 560f, 480f, 690f, 610f, 880f];
        // Starts run from 0.02 s to 0.345 s and gains from 0.7 to 0.95, so the blips build up to
        // the bells at 0.4 s.
        for (int i = 0; i < pitches.Length; i++) b.Note(blip, pitches[i], 0.02f + i * 0.065f, 0.035f, 0.7f + 0.05f * i);
        b.Note(Bell with { Env = new Envelope(0.01f, 0.25f, 0f, 0.1f), FmIndex = 1.2f }, 1320f, 0.4f, 0.1f, 0.35f);
        b.Note(Bell with { Env = new Envelope(0.01f, 0.2f, 0f, 0.08f), FmIndex = 1.2f }, 1760f, 0.45f, 0.08f, 0.25f);
        return b;
    }

    /// <summary>
    /// Shared by the burst and the stun. The sweep bends only the two buzz voices, not the noise or
    /// crackles. The longest voice is held for 65% of seconds and released over 30%, so it ends
    /// inside the buffer, which has 0.05 s to spare.
    /// </summary>
    private static SynthBuffer Electric(float seconds, float sweep, uint seed)
    {
        var b = new SynthBuffer(seconds + 0.05f);
        var buzz = new Patch
        {
            Wave = Waveform.Saw, Drive = 1.2f, HighPass = 180f, LowPass = 5000f, Sweep = sweep,
            TremoloRate = 31f, TremoloDepth = 0.85f, Env = new Envelope(0.004f, seconds * 0.6f, 0.4f, seconds * 0.3f),
        };
        b.Note(buzz, 118f, 0f, seconds * 0.65f, 0.7f);
        // An octave below the first buzz, with a different tremolo rate so that the pulses drift
        // against each other instead of beating as one.
        b.Note(buzz with { Wave = Waveform.Pulse, Duty = 0.2f, TremoloRate = 23f }, 59f, 0f, seconds * 0.65f, 0.45f);
        b.Note(new Patch { Wave = Waveform.Noise, HighPass = 2500f, TremoloRate = 41f, TremoloDepth = 0.9f, Env = new Envelope(0.002f, seconds * 0.5f, 0.2f, 0.05f) },
            White, 0f, seconds * 0.6f, 0.35f, seed);
        // 0.45 s gives 8 pops (8.1) and 0.8 s gives 14 (14.4).
        Crackles(b, seed * 7u, 0f, seconds * 0.8f, (int)(18 * seconds), 0.3f, 3000f);
        return b;
    }

    private static SynthBuffer ElectronicStun()
    {
        // The negative sweep makes the hum sink, where the plain electric effect holds its pitch.
        var b = Electric(0.8f, -12f, 17u);
        // The jolt itself: a sharp zap on top of the hum.
        b.Note(new Patch { Wave = Waveform.Saw, Sweep = -24f, Drive = 1.5f, HighPass = 300f, Env = new Envelope(0.001f, 0.12f, 0f, 0.04f) }, 1400f, 0f, 0.1f, 0.6f);
        return b;
    }

    private static SynthBuffer Teleport()
    {
        var b = new SynthBuffer(0.75f);
        b.Note(new Patch
        {
            Wave = Waveform.Sine, Sweep = 24f, VibratoDepth = 0.6f, VibratoRate = 13f,
            Env = new Envelope(0.03f, 0.2f, 0.6f, 0.15f),
        }, 380f, 0f, 0.4f, 0.5f);
        // A C major chord spread upward; the notes start 55 ms apart and ring into each other.
        string[] arp = ["C6", "E6", "G6", "C7", "E7"];
        for (int i = 0; i < arp.Length; i++)
            b.Note(Bell with { Env = new Envelope(0.002f, 0.3f, 0f, 0.15f), FmIndex = 1.5f }, arp[i], 0.04f + i * 0.055f, 0.1f, 0.45f);
        // Runs after the notes because it works on what is already in the buffer: a layer added
        // later would have no echo. The last bell has died by about 0.51 s, which leaves room for
        // the repeats.
        b.Echo(0.09f, 0.35f, 0.35f, damp: 0.3f);
        return b;
    }

    private static SynthBuffer Foothold()
    {
        var b = new SynthBuffer(0.22f);
        b.Note(Tick, 1250f, 0f, 0.03f, 0.8f);
        b.Note(Thud with { Env = new Envelope(0.001f, 0.06f, 0f, 0.02f) }, 130f, 0f, 0.04f, 0.7f);
        // The second click is lower and comes 75 ms later without a thud, so the switch is heard
        // going down and then catching.
        b.Note(Tick, 820f, 0.075f, 0.03f, 0.65f);
        return b;
    }

    private static SynthBuffer Hint()
    {
        // The notes are over by about 0.63 s; the rest of the buffer is for the reverb tail.
        var b = new SynthBuffer(1.1f);
        b.Note(Bell, "E6", 0f, 0.15f, 0.8f);
        b.Note(Bell, "B6", 0.13f, 0.2f, 0.7f);
        b.Note(new Patch { Wave = Waveform.Sine, Env = new Envelope(0.01f, 0.6f, 0f, 0.3f) }, "E5", 0f, 0.3f, 0.3f);
        b.Reverb(size: 0.5f, damp: 0.4f, mix: 0.25f);
        return b;
    }

    private static SynthBuffer MeatEat()
    {
        var b = new SynthBuffer(0.5f);
        for (int i = 0; i < 2; i++)
        {
            // The two bites start 0.17 s apart; the second has a lower thud and its own noise
            // seed, so it is not a plain repeat.
            float t = i * 0.17f;
            b.Note(NoiseBurst(0.07f, lowPass: 2200f, highPass: 250f), White, t, 0.05f, 1f, 60u + (uint)i);
            b.Note(Thud with { SlideFrom = 7f, Env = new Envelope(0.002f, 0.07f, 0f, 0.02f) }, 150f - 20f * i, t, 0.05f, 0.45f);
            b.Note(Tick, 600f, t + 0.005f, 0.02f, 0.25f);
        }
        // The swallow: a falling tone that starts once both bites are over.
        b.Note(new Patch { Wave = Waveform.Sine, Sweep = -10f, Env = new Envelope(0.005f, 0.08f, 0.3f, 0.04f) }, 330f, 0.36f, 0.08f, 0.6f);
        return b;
    }

    private static SynthBuffer HoleDrop()
    {
        var b = new SynthBuffer(1f);
        b.Note(new Patch
        {
            Wave = Waveform.Sine, Sweep = -26f, VibratoDepth = 0.25f, VibratoRate = 9f,
            Env = new Envelope(0.02f, 0.1f, 0.8f, 0.05f),
        }, 1300f, 0f, 0.62f, 0.55f);
        // An octave under the whistle with the same sweep and length, so both fall in parallel.
        b.Note(new Patch { Wave = Waveform.Triangle, Sweep = -26f, LowPass = 2500f, Env = new Envelope(0.02f, 0.1f, 0.8f, 0.05f) }, 650f, 0f, 0.62f, 0.2f);
        // The impact waits for the fall notes, which end at 0.62 s. Lengthen the fall and this
        // start, with that of the noise below, has to move as well.
        b.Note(Thud with { Env = new Envelope(0.001f, 0.25f, 0f, 0.06f) }, 65f, 0.66f, 0.15f, 1f);
        b.Note(NoiseBurst(0.12f, lowPass: 450f), White, 0.66f, 0.06f, 0.6f, 71u);
        return b;
    }

    private static SynthBuffer Oil()
    {
        var b = new SynthBuffer(0.42f);
        // The cutoff closes from 900 to 300, so the squelch grows duller as it goes, while the
        // tremolo breaks it into wet lumps.
        b.Note(new Patch
        {
            Wave = Waveform.Noise, LowPass = 900f, LowPassEnd = 300f, LowPassPoles = 2, TremoloRate = 17f, TremoloDepth = 0.6f,
            Env = new Envelope(0.01f, 0.2f, 0.3f, 0.1f),
        }, White, 0f, 0.25f, 0.8f, 81u);
        b.Note(new Patch
        {
            Wave = Waveform.Sine, Sweep = -9f, VibratoDepth = 1.2f, VibratoRate = 15f, Drive = 0.6f,
            Env = new Envelope(0.01f, 0.15f, 0.4f, 0.08f),
        }, 240f, 0.01f, 0.22f, 0.7f);
        return b;
    }

    private static SynthBuffer Water()
    {
        var b = new SynthBuffer(0.5f);
        // This envelope replaces the one NoiseBurst built from its first argument, so the decay
        // that counts is the one written in the envelope.
        b.Note(NoiseBurst(0.28f, lowPass: 6500f, highPass: 1200f) with { Env = new Envelope(0.006f, 0.28f, 0f, 0.06f) }, White, 0f, 0.15f, 0.8f, 91u);
        var bubble = new Patch { Wave = Waveform.Sine, SlideFrom = -8f, SlideTime = 0.025f, Env = new Envelope(0.002f, 0.04f, 0f, 0.02f) };
        b.Note(bubble, 700f, 0.06f, 0.03f, 0.45f);
        b.Note(bubble, 1050f, 0.13f, 0.03f, 0.35f);
        // The last of three bubbles at uneven pitches and gaps, each softer than the one before.
        b.Note(bubble, 850f, 0.21f, 0.03f, 0.3f);
        b.Note(Thud with { Env = new Envelope(0.002f, 0.08f, 0f, 0.02f) }, 120f, 0f, 0.04f, 0.5f);
        return b;
    }

    private static SynthBuffer Armor()
    {
        var b = new SynthBuffer(0.75f);
        // As with the bell, a fractional ratio makes the ring metallic; the second note uses
        // another ratio so that their overtones do not line up.
        var metal = new Patch { Wave = Waveform.Sine, FmRatio = 2.76f, FmIndex = 3f, FmDecay = 0.2f, Env = new Envelope(0.001f, 0.6f, 0f, 0.15f) };
        b.Note(metal, 880f, 0.03f, 0.2f, 0.7f);
        b.Note(metal with { FmRatio = 3.9f }, 1320f, 0.05f, 0.18f, 0.45f);
        // Sounds 30 ms before the metal, as the pick-up that leads into the clang.
        b.Note(new Patch { Wave = Waveform.Triangle, Sweep = 12f, Env = new Envelope(0.003f, 0.06f, 0.3f, 0.02f) }, 440f, 0f, 0.05f, 0.4f);
        b.Note(NoiseBurst(0.1f, highPass: 5500f), White, 0.03f, 0.05f, 0.35f, 101u);
        b.Reverb(size: 0.35f, damp: 0.3f, mix: 0.15f);
        return b;
    }

    private static SynthBuffer ArmorDefend()
    {
        var b = new SynthBuffer(0.4f);
        // Its FM fades in 40 ms against 200 ms for the picked-up armour, and no reverb follows, so
        // a blocked hit stays short and dry.
        b.Note(new Patch { Wave = Waveform.Sine, FmRatio = 3.7f, FmIndex = 4f, FmDecay = 0.04f, Env = new Envelope(0.001f, 0.28f, 0f, 0.05f) }, 1500f, 0f, 0.08f, 0.7f);
        b.Note(new Patch { Wave = Waveform.Sine, FmRatio = 1.41f, FmIndex = 2f, FmDecay = 0.05f, Env = new Envelope(0.001f, 0.15f, 0f, 0.04f) }, 620f, 0f, 0.05f, 0.5f);
        b.Note(NoiseBurst(0.02f, highPass: 2000f), White, 0f, 0.01f, 0.5f, 111u);
        return b;
    }

    private static SynthBuffer StageClear()
    {
        var b = new SynthBuffer(2.1f);
        var lead = new Patch { Wave = Waveform.Pulse, Duty = 0.25f, LowPass = 4500f, DetuneCents = 5f, VibratoDepth = 0.12f, VibratoDelay = 0.2f, Env = new Envelope(0.005f, 0.2f, 0.6f, 0.2f) };
        var bell = Bell with { FmIndex = 1.6f };
        string[] run = ["C5", "E5", "G5", "C6"];
        // The run starts a note every 0.11 s, the last at 0.33 s, before the chord at 0.5 s.
        for (int i = 0; i < run.Length; i++)
        {
            b.Note(lead, run[i], i * 0.11f, 0.09f, 0.55f);
            b.Note(bell, run[i], i * 0.11f, 0.09f, 0.3f);
        }
        // Start of the final chord, shared by all its layers. Its held notes last 0.9 s plus a 0.2
        // s release, to 1.6 s, so a later start needs a longer buffer to keep the reverb tail.
        float hold = 0.5f;
        // The inner voices are darker, quieter and without vibrato, so the G5 above them stands
        // out as the melody.
        foreach (var n in new[] { "G4", "C5", "E5" }) b.Note(lead with { Duty = 0.5f, LowPass = 2500f, VibratoDepth = 0f }, n, hold, 0.9f, 0.25f);
        b.Note(lead, "G5", hold, 0.9f, 0.55f);
        b.Note(bell, "C7", hold, 0.3f, 0.2f);
        b.Note(new Patch { Wave = Waveform.Triangle, Env = new Envelope(0.004f, 0.3f, 0.5f, 0.2f) }, "C3", hold, 0.9f, 0.6f);
        b.Note(Thud, 60f, hold, 0.1f, 0.5f);
        b.Note(NoiseBurst(0.4f, highPass: 6000f), White, hold, 0.2f, 0.2f, 121u);
        b.Reverb(size: 0.55f, damp: 0.45f, mix: 0.22f);
        return b;
    }

    private static SynthBuffer StageFail()
    {
        var b = new SynthBuffer(2f);
        var horn = new Patch
        {
            Wave = Waveform.Saw, DetuneCents = 8f, LowPass = 500f, LowPassEnd = 1600f, LowPassPoles = 2,
            Env = new Envelope(0.03f, 0.15f, 0.7f, 0.12f),
        };
        string[] notes = ["G4", "F#4", "F4"];
        // Three horn notes a semitone apart, 0.32 s from one to the next.
        for (int i = 0; i < notes.Length; i++) b.Note(horn, notes[i], i * 0.32f, 0.24f, 0.7f);
        // Takes the fourth step down at 0.96 s, which is 3 times 0.32, so a change of the spacing
        // above must be carried over here and to the bass. The lower final cutoff and slight
        // downward sweep make it sag.
        b.Note(horn with { VibratoDepth = 0.35f, VibratoRate = 6f, VibratoDelay = 0.15f, LowPassEnd = 700f, Sweep = -1f }, "E4", 0.96f, 0.7f, 0.75f);
        b.Note(new Patch { Wave = Waveform.Triangle, Env = new Envelope(0.01f, 0.3f, 0.5f, 0.2f) }, "C3", 0.96f, 0.7f, 0.45f);
        b.Reverb(size: 0.45f, damp: 0.5f, mix: 0.18f);
        return b;
    }
}
