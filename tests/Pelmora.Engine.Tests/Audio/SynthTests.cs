/*
 * Checks sound synthesis from the bottom up: note names to MIDI numbers, track text to timed
 * notes, patches to samples, songs to clips, then effects, level meters and WAV coding. The tests
 * call the synth directly on plain buffers, with no engine host or frames. Where the raw wave is
 * to be measured, the patch has an envelope of zero attack, decay and release with full sustain,
 * so nothing shapes the signal. Expected values come from arithmetic on rate, tempo and frequency,
 * with small tolerances for rounding.
 */
using Pelmora.Engine.Audio;

namespace Pelmora.Engine.Tests.Audio;

// Logs through the process-wide log, which the world tests capture.
[Collection(EngineWorld.Collection)]
public class SynthTests
{
    /// <summary>
    /// Samples per second for the buffers here. The looped-song test also relies on songs being
    /// rendered at this rate.
    /// </summary>
    private const int Rate = 44100;

    /// <summary>
    /// The number is 12 times (octave + 1) plus the semitone, so A4 is 60 + 9 = 69. Lower case is
    /// accepted, and B#3 crosses the octave: 48 + 11 + 1 = 60, the same as C4.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("c-1", 0)]
    [InlineData("G9", 127)]
    [InlineData("B#3", 60)]
    public void Note_names_map_to_midi_numbers(string name, int midi) => Assert.Equal(midi, NoteName.Parse(name));

    /// <summary>
    /// The rows cover empty text, an unknown letter, a missing octave, pitches above 127 (G#9 would
    /// be 128) and trailing text. TryParse must report false where Parse throws.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C10")]
    [InlineData("G#9")]
    [InlineData("E4x")]
    public void Malformed_note_names_are_refused(string name)
    {
        Assert.False(NoteName.TryParse(name, out _));
        Assert.Throws<FormatException>(() => NoteName.Parse(name));
    }

    [Fact]
    public void Track_notation_places_notes_chords_rests_holds_and_velocities()
    {
        var t = new Track(Patch.Default) { HitPitch = 36 };
        // G4 has no length and gets 0.5, as E4 before it. The bar line takes no time and the rest
        // moves the cursor from 2 to 3. The chord puts two notes at beat 3, and the hold stretches
        // both from 2 to 3 beats. The x hit uses HitPitch, here with length 1/2 and velocity 0.5,
        // which brings the cursor to 6.5.
        t.Add("C4:1 E4:.5 G4 | r:1 C4+E4:2 ~:1 x:1/2*0.5");
        Assert.Equal(
            new[]
            {
                new SongNote(0f, 1f, 60, 1f), new SongNote(1f, 0.5f, 64, 1f), new SongNote(1.5f, 0.5f, 67, 1f),
                new SongNote(3f, 3f, 60, 1f), new SongNote(3f, 3f, 64, 1f), new SongNote(6f, 0.5f, 36, 0.5f),
            },
            t.Notes);
        Assert.Equal(6.5f, t.Cursor);
    }

    /// <summary>
    /// The message must quote the faulty part or state the reason, so that an error in a long line
    /// of notes can be found. A hold fails when there is no earlier note to extend.
    /// </summary>
    [Theory]
    [InlineData("Q4:1", "'Q4'")]
    [InlineData("C4:zero", "'zero'")]
    [InlineData("C4:0", "no length")]
    [InlineData("~:1", "none came before")]
    [InlineData("C4*loud", "'loud'")]
    public void Bad_notation_names_the_token(string text, string fragment)
    {
        var ex = Assert.Throws<FormatException>(() => new Track(Patch.Default).Add(text));
        Assert.Contains(fragment, ex.Message);
    }

    /// <summary>
    /// Noise is left out because it has no steady pitch to count.
    /// </summary>
    public static TheoryData<Waveform> Waves => new() { Waveform.Sine, Waveform.Pulse, Waveform.Triangle, Waveform.Saw };

    [Theory]
    [MemberData(nameof(Waves))]
    public void Oscillators_sound_at_the_note_frequency_centred_on_zero(Waveform wave)
    {
        var p = new Patch { Wave = wave, Env = new Envelope(0f, 0f, 1f, 0f) };
        var buf = new float[Rate];
        Synth.RenderNote(buf, Rate, p, 220f, 0, 1f);
        // The buffer is one second long, so the number of upward zero crossings equals the
        // frequency. One crossing either way is allowed for the ends of the buffer.
        int upward = 0;
        for (int i = 1; i < buf.Length; i++) if (buf[i - 1] < 0f && buf[i] >= 0f) upward++;
        Assert.InRange(upward, 219, 221);
        Assert.InRange(buf.Average(), -0.01, 0.01);
        Assert.InRange(AudioLevels.Peak(buf), 0.9f, 1.15f);
    }

    /// <summary>
    /// A plain pulse between -1 and 1 with duty 0.125 would average 0.125 - 0.875 = -0.75, so a
    /// mean near 0 shows that the offset is taken out.
    /// </summary>
    [Fact]
    public void A_pulse_of_any_duty_has_no_offset()
    {
        var p = new Patch { Wave = Waveform.Pulse, Duty = 0.125f, Env = new Envelope(0f, 0f, 1f, 0f) };
        var buf = new float[Rate];
        Synth.RenderNote(buf, Rate, p, 441f, 0, 1f);
        Assert.InRange(buf.Average(), -0.01, 0.01);
    }

    [Fact]
    public void Noise_is_repeatable_for_a_seed_and_differs_between_seeds()
    {
        var p = new Patch { Wave = Waveform.Noise, Env = new Envelope(0f, 0f, 1f, 0f) };
        float[] Render(uint seed)
        {
            var b = new float[2000];
            Synth.RenderNote(b, Rate, p, 20000f, 0, 1f, 1f, seed);
            return b;
        }
        Assert.Equal(Render(5), Render(5));
        Assert.NotEqual(Render(5), Render(6));
        Assert.InRange(AudioLevels.Rms(Render(5)), 0.5f, 0.65f); // uniform noise: 1/sqrt(3)
    }

    /// <summary>
    /// With the gate closing at 1 s, the release falls as a square: at 1.1 s a quarter of it is
    /// gone, so the level is 0.5 * 0.75 * 0.75 = 0.28125. At 1.5 s the release, which ends at 1.4
    /// s, is over.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(1.1f, 0.28125f)]
    [InlineData(1.2f, 0.125f)]
    [InlineData(1.5f, 0f)]
    public void Envelope_attacks_decays_holds_and_releases(float t, float level)
    {
        var env = new Envelope(Attack: 0.1f, Decay: 0.4f, Sustain: 0.5f, Release: 0.4f);
        Assert.Equal(level, env.Level(t, gate: 1f), 3);
    }

    [Fact]
    public void A_note_cut_by_the_buffer_start_renders_its_remaining_part_unchanged()
    {
        var p = new Patch { Wave = Waveform.Saw, LowPass = 800f, Env = Envelope.Pluck(0.3f) };
        var whole = new float[Rate];
        Synth.RenderNote(whole, Rate, p, 330f, 0, 0.5f);
        var cut = new float[Rate - 1000];
        // A negative start places the note 1000 samples before the buffer. Oscillator phase,
        // filter state and envelope must still pass through the skipped part, or the samples would
        // not match the whole render.
        Synth.RenderNote(cut, Rate, p, 330f, -1000, 0.5f);
        for (int i = 0; i < cut.Length; i++) Assert.Equal(whole[i + 1000], cut[i], 5);
    }

    [Fact]
    public void A_looped_song_folds_the_ringing_tail_onto_its_start()
    {
        var song = new Song(120);
        song.AddTrack(new Patch { Wave = Waveform.Triangle, Env = new Envelope(0.01f, 0.1f, 0.6f, 0.8f) }).Add("C4:1 E4:1 G4:1 C5:1");
        var open = song.Render(loop: false, parallel: false);
        var looped = song.Render(loop: true, parallel: false);
        // Four beats at 120 per minute are 2 s. The 0.8 s release of the last note runs past that,
        // which makes the open render longer than the loop.
        int len = (int)MathF.Round(song.Seconds * Rate);
        Assert.Equal(2f, song.Seconds, 4);
        Assert.Equal(len, looped.Length);
        Assert.True(open.Length > len);
        for (int i = 0; i < len; i++)
        {
            // A loop sample is the open sample plus the one a full loop later, or 0 where the open
            // render has ended.
            float expected = open.Samples[i] + (i + len < open.Length ? open.Samples[i + len] : 0f);
            Assert.Equal(expected, looped.Samples[i], 5);
        }
        Assert.True(MathF.Abs(looped.Samples[0]) > 1e-3f); // the last note is still sounding at the seam
    }

    /// <summary>
    /// At 60 beats per minute a beat is a second. Swing 0.2 moves an off-beat by 0.2 of an eighth,
    /// so beat 0.5 lands at 0.5 + 0.2 * 0.5 = 0.6 s, while whole beats stay put.
    /// </summary>
    [Fact]
    public void Swing_delays_only_the_off_beat_eighths()
    {
        var song = new Song(60) { Swing = 0.2f };
        Assert.Equal(0f, song.BeatToSeconds(0f), 4);
        Assert.Equal(0.6f, song.BeatToSeconds(0.5f), 4);
        Assert.Equal(1f, song.BeatToSeconds(1f), 4);
        Assert.Equal(3.6f, song.BeatToSeconds(3.5f), 4);
    }

    [Fact]
    public void A_circular_echo_carries_the_end_into_the_start()
    {
        var b = new SynthBuffer(1f);
        b.Samples[b.Length - 100] = 1f;
        b.Echo(0.25f, 0.5f, 0.5f, damp: 0f, circular: true);
        // The impulse sits 100 samples before the end, so its echo passes the end and wraps to the
        // delay minus 100. Without circular, that place stays exactly 0.
        int echoAt = b.ToSample(0.25f) - 100;
        Assert.Equal(0.5f, b.Samples[echoAt], 3);
        var open = new SynthBuffer(1f);
        open.Samples[open.Length - 100] = 1f;
        open.Echo(0.25f, 0.5f, 0.5f, damp: 0f);
        Assert.Equal(0f, open.Samples[echoAt]);
    }

    [Fact]
    public void Normalising_reaches_the_asked_peak_and_average_levels()
    {
        var b = new SynthBuffer(1f);
        b.Note(new Patch { Wave = Waveform.Saw, Env = new Envelope(0f, 0f, 1f, 0f) }, "A3", 0f, 1f);
        b.NormalizePeak(-6f);
        Assert.Equal(-6f, AudioLevels.PeakDb(b.Samples), 2);
        b.NormalizeRms(-18f);
        Assert.Equal(-18f, AudioLevels.RmsDb(b.Samples), 1);
        // A saw has an average level about 4.8 dB under its peak, so -3 dB would need a peak near
        // +1.8 dB. The ceiling has to win over the asked level.
        b.NormalizeRms(-3f, ceilingDb: -1f);
        Assert.True(AudioLevels.PeakDb(b.Samples) <= -1f);
    }

    [Fact]
    public void Momentary_loudness_ignores_length_and_weighs_deep_bass_less()
    {
        float[] Tone(float hz, float seconds)
        {
            var b = new float[(int)(seconds * Rate)];
            for (int i = 0; i < b.Length; i++) b[i] = 0.5f * MathF.Sin(2 * MathF.PI * hz * i / Rate);
            return b;
        }
        // The tones share one amplitude, so differences between them come from the frequency
        // weighting alone. The 3 s and 0.3 s tones must agree to one decimal, and silence gives
        // negative infinity.
        float mid = AudioLevels.MomentaryLoudnessDb(Tone(1000f, 3f), Rate);
        Assert.Equal(mid, AudioLevels.MomentaryLoudnessDb(Tone(1000f, 0.3f), Rate), 1);
        Assert.True(AudioLevels.MomentaryLoudnessDb(Tone(40f, 3f), Rate) < mid - 6f);
        Assert.True(AudioLevels.MomentaryLoudnessDb(Tone(4000f, 3f), Rate) > mid + 1f);
        Assert.Equal(float.NegativeInfinity, AudioLevels.MomentaryLoudnessDb(new float[100], Rate));
    }

    [Fact]
    public void Wav_files_round_trip_and_damaged_ones_are_reported()
    {
        var clip = AudioClip.Create("tone", [0f, 0.5f, -0.5f, 0.25f, 1f, -1f]);
        var back = WavFile.Decode("tone", WavFile.Encode(clip));
        Assert.NotNull(back);
        Assert.Equal(44100, back.frequency);
        for (int i = 0; i < 6; i++) Assert.Equal(clip.Data[i], back.Data[i], 3);

        Log.WriteToConsole = false;
        // Capture begins after the good round trip, so the count of 2 covers just the cut and the
        // junk data. Each gives null and a warning, not an exception.
        using var cap = Log.Capture();
        var bytes = WavFile.Encode(clip);
        Assert.Null(WavFile.Decode("cut", bytes.AsSpan(0, 50)));
        Assert.Null(WavFile.Decode("junk", "not a sound file at all"u8));
        Assert.Equal(2, cap.Count(LogLevel.Warning));
    }
}
