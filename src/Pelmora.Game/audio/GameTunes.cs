/*
 * Composes the game's looping background tunes in code and renders them to sample buffers. Render
 * gets a Song from Compose, which picks a builder method; it then adds that tune's echo and reverb
 * and levels the result. Each builder turns a chord string into a progression of chord, start beat
 * and length, and works out the backing parts from it, while melodies and drums are written as
 * note strings on the same beat grid. The static patches are shared by tunes that may be composed
 * on several threads at once, so builders only read them or copy them using with.
 */
using Pelmora.Engine.Audio;

namespace Korvane;

/// <summary>
/// The three looping pieces, written as notes for our own synthesizer: a friendly title theme, a slightly
/// spooky music-box waltz-of-a-march for the menus, and a bouncy shuffle for the puzzles.
/// </summary>
public static class GameTunes
{
    /// <summary>Average level every piece is brought to (dBFS); peaks stay under the ceiling.</summary>
    public const float MusicRmsDb = -18f;
    /// <summary>
    /// As amplitudes, -1.5 dBFS is about 0.84 of full scale, against about 0.126 for the -18 dBFS
    /// average, which leaves room for drum hits well above the mean.
    /// </summary>
    public const float MusicCeilingDb = -1.5f;

    // Noise pitched this high is re-drawn every sample: plain hiss for hats and snares.
    private const int Hiss = 150;

    /// <summary>
    /// SoundBank lists these ahead of the effects and accepts a name because it is here. A new tune
    /// needs an entry here and an arm in Compose; with the entry alone, Compose throws and
    /// SoundBank.Get logs it and returns null.
    /// </summary>
    public static readonly string[] Names = ["titleBgm", "menuBgm", "storyBgm"];

    /// <summary>
    /// The match is exact and case-sensitive, so "TitleBgm" gives false; IndexOf returns -1 for a
    /// name that is not in the list.
    /// </summary>
    public static bool IsTune(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>The notes of a piece (before rendering).</summary>
    public static Song Compose(string name) => name switch
    {
        "titleBgm" => Title(),
        "menuBgm" => Menu(),
        "storyBgm" => Story(),
        _ => throw new ArgumentException($"no tune named '{name}'", nameof(name)),
    };

    /// <summary>Renders a piece as one seamless turn of its loop, at the music level.</summary>
    public static SynthBuffer Render(string name, bool parallel = true)
    {
        // Compose throws on an unknown name, so the effect switch below needs no default case. A
        // tune without a case there would simply come out dry.
        var song = Compose(name);
        var buf = song.Render(loop: true, parallel: parallel);
        // Echo times are set in beats so the repeats stay in rhythm if the tempo changes. At 104
        // bpm a beat is about 0.577 s, and 0.75 of it puts the title's echo near 0.43 s.
        float beat = song.SecondsPerBeat;
        switch (name)
        {
            case "titleBgm":
                // Circular processing carries the tail that runs past the end round to the start.
                // Without it the echo and reverb would break off at the loop point and the seam
                // would be heard.
                buf.Echo(beat * 0.75f, 0.28f, 0.18f, damp: 0.45f, circular: true);
                buf.Reverb(size: 0.55f, damp: 0.5f, mix: 0.16f, circular: true);
                break;
            case "menuBgm":
                buf.Echo(beat * 1.5f, 0.35f, 0.22f, damp: 0.55f, circular: true);
                buf.Reverb(size: 0.8f, damp: 0.45f, mix: 0.28f, circular: true);
                break;
            case "storyBgm":
                buf.Reverb(size: 0.35f, damp: 0.6f, mix: 0.1f, circular: true);
                break;
        }
        // Filtering comes before levelling, so rumble below about 25 Hz does not count towards the
        // measured average. Levelling comes last because the echo, reverb and filter all change
        // the level.
        buf.HighPass(25f, circular: true);
        buf.NormalizeRms(MusicRmsDb, MusicCeilingDb);
        return buf;
    }

    // ---- instruments shared by the pieces ----

    private static readonly Patch Kick = new()
    {
        Wave = Waveform.Sine, SlideFrom = 30f, SlideTime = 0.05f, Drive = 0.4f,
        Env = new Envelope(0.001f, 0.22f, 0f, 0.03f), Gain = 0.9f,
    };

    /// <summary>
    /// This is the noise half of the snare only. The pitched half is SnareBody on a track of its
    /// own, so a change to the snare's rhythm has to be made in both tracks.
    /// </summary>
    private static readonly Patch Snare = new()
    {
        Wave = Waveform.Noise, HighPass = 1400f, LowPass = 7500f,
        Env = new Envelope(0.001f, 0.13f, 0f, 0.04f), Gain = 0.32f,
    };

    /// <summary>
    /// Triangle waves have a pitch, so the tracks using this patch pass a real note as hitPitch (55
    /// in the title, 57 in the story) where the noise tracks pass Hiss.
    /// </summary>
    private static readonly Patch SnareBody = new()
    {
        Wave = Waveform.Triangle, SlideFrom = 5f, SlideTime = 0.03f,
        Env = new Envelope(0.001f, 0.07f, 0f, 0.02f), Gain = 0.35f,
    };

    private static readonly Patch Hat = new()
    {
        Wave = Waveform.Noise, HighPass = 7000f,
        Env = new Envelope(0.001f, 0.035f, 0f, 0.015f), Gain = 0.16f,
    };

    /// <summary>
    /// The title plays this patch as it is and the menu bell uses an altered copy, so a change here
    /// reaches both tunes, apart from the values the bell replaces.
    /// </summary>
    private static readonly Patch MusicBox = new()
    {
        Wave = Waveform.Sine, FmRatio = 4f, FmIndex = 1.4f, FmDecay = 0.12f,
        Env = new Envelope(0.002f, 0.7f, 0f, 0.35f), Gain = 0.5f,
    };

    // ---- title: friendly, C major, 104 bpm, 16 bars ----

    private static Song Title()
    {
        // The 16 bars of four beats make 64. The chord string and each full-length track must add
        // up to the same number, or parts would drift against each other or leave a hole before
        // the loop turns.
        var song = new Song(104) { LengthBeats = 64 };
        const string chords =
            "C | Am | F | G | C | Am | Dm G | C | F | G | Em Am | Dm G | C | Am | F G | C";
        // Each entry carries its own start and length in beats. A bar with two chords, such as "Dm
        // G", gives each a share of the bar, which is why the loops below use beats and not a
        // fixed four.
        var prog = Chord.Progression(chords);

        var lead = song.AddTrack(new Patch
        {
            Wave = Waveform.Pulse, Duty = 0.25f, DetuneCents = 5f, LowPass = 4200f,
            VibratoDepth = 0.12f, VibratoDelay = 0.25f, VibratoRate = 5.2f,
            Env = new Envelope(0.008f, 0.25f, 0.55f, 0.14f), Gain = 0.42f,
        }, legato: 0.92f);
        // Each Add carries on where the previous one ended, and each of these lines holds four
        // bars of four beats. A wrong duration would shift everything after it: the first bar is 1
        // + .5 + .5 + 1 + 1 = 4.
        lead.Add("E5:1 G5:.5 E5:.5 C5:1 D5:1 | E5:1.5 D5:.5 C5:1 A4:1 | F4:.5 A4:.5 C5:1 F5:1 E5:.5 D5:.5 | D5:1.5 E5:.5 D5:1 r:1");
        lead.Add("E5:1 G5:.5 E5:.5 C5:1 D5:1 | E5:1.5 G5:.5 A5:1 G5:1 | F5:1 E5:.5 D5:.5 D5:1 B4:1 | C5:3 r:1");
        lead.Add("A5:1 G5:.5 F5:.5 C5:1 F5:1 | G5:1 F5:.5 E5:.5 D5:2 | E5:1 B4:1 C5:1 E5:1 | F5:1 A5:1 G5:1.5 r:.5");
        lead.Add("E5:1 G5:.5 E5:.5 C5:1 D5:1 | E5:1.5 D5:.5 C5:1 A4:1 | A4:.5 C5:.5 F5:1 D5:.5 E5:.5 F5:.5 D5:.5 | C5:2 G4:1 r:1");

        var pad = song.AddTrack(new Patch
        {
            Wave = Waveform.Triangle, DetuneCents = 7f, LowPass = 1800f,
            Env = new Envelope(0.08f, 0.4f, 0.7f, 0.45f), Gain = 0.2f,
        }, legato: 0.98f);
        // At places the track on the chord's own start beat, so the pad follows the progression
        // and does not depend on earlier lengths adding up.
        foreach (var (c, beat, beats) in prog) pad.At(beat).AddChord(c.Voicing(55), beats);

        var bass = song.AddTrack(new Patch
        {
            Wave = Waveform.Triangle, LowPass = 1100f,
            Env = new Envelope(0.004f, 0.35f, 0.45f, 0.08f), Gain = 0.75f,
        }, legato: 0.8f);
        foreach (var (c, beat, beats) in prog)
        {
            bass.At(beat);
            int root = c.BassNote(36), fifth = root + 7;
            // One pass fills two beats (1 + .5 + .5), so chord lengths must be multiples of two.
            // The last half-beat of a chord jumps to the octave: a four-beat chord plays root,
            // fifth, fifth, root, fifth, octave, and a two-beat chord root, fifth, octave.
            for (float b = 0; b < beats; b += 2)
            {
                bass.Note(root, 1f);
                bass.Note(fifth, 0.5f, 0.8f).Note(b + 2 < beats ? fifth : root + 12, 0.5f, 0.7f);
            }
        }

        // Music box joins from the second phrase on, broken chords an octave up.
        var box = song.AddTrack(MusicBox, volume: 0.55f, legato: 1f);
        foreach (var (c, beat, beats) in prog)
        {
            // Beat 16 is the start of bar 5, so the first four bars go without the music box.
            if (beat < 16f) continue;
            var v = c.Voicing(72);
            box.At(beat);
            // Two notes per beat run up the voicing, and each second run is an octave higher. With
            // three notes in the voicing, a four-beat chord plays v0 v1 v2, the same three 12
            // semitones up, then v0 v1. Notes on the beat are louder.
            for (int i = 0; i < (int)(beats * 2); i++) box.Note(v[i % v.Length] + (i / v.Length % 2) * 12, 0.5f, i % 2 == 0 ? 1f : 0.7f);
        }

        var kick = song.AddTrack(Kick, volume: 0.8f, hitPitch: 31);
        var snare = song.AddTrack(Snare, volume: 0.7f, hitPitch: Hiss);
        var body = song.AddTrack(SnareBody, volume: 0.5f, hitPitch: 55);
        var hat = song.AddTrack(Hat, volume: 0.9f, hitPitch: Hiss);
        for (int bar = 0; bar < 16; bar++)
        {
            // Both patterns last four beats, as the appended bars would otherwise slip. Every
            // fourth bar moves the second kick into two half-beats as a small fill.
            kick.Add(bar % 4 == 3 ? "x:1 r:1 x:.5 x:.5 r:1" : "x:1 r:1 x:1 r:1");
            snare.Add("r:1 x:1*0.8 r:1 x:1*0.8");
            body.Add("r:1 x:1 r:1 x:1");
            hat.Add("x:.5*0.5 x:.5*0.9 x:.5*0.5 x:.5*0.9 x:.5*0.5 x:.5*0.9 x:.5*0.5 x:.5*0.9");
        }
        return song;
    }

    // ---- menu: a little spooky, D minor, 92 bpm, 16 bars, falling chromatic bass ----

    private static Song Menu()
    {
        var song = new Song(92) { LengthBeats = 64 };
        const string chords =
            "Dm | A/C# | Dm/C | G/B | Bb | Gm/Bb | Gm | A7 | Dm | A/C# | Dm/C | G/B | Bb | Gm | A7 | A7";
        var prog = Chord.Progression(chords);

        // The with expression makes a copy, so the shared MusicBox patch keeps its values for the
        // title.
        var bell = song.AddTrack(MusicBox with { FmRatio = 3.5f, FmIndex = 2f, FmDecay = 0.2f, Env = new Envelope(0.002f, 0.9f, 0f, 0.4f) },
            volume: 0.9f, legato: 1f);
        bell.Add("D5:.5 F5:.5 A5:1 G5:.5 F5:.5 E5:1 | E5:.5 G5:.5 A5:1.5 C#5:.5 E5:1 | D5:.5 F5:.5 A5:1 C6:1 A5:1 | B5:1.5 A5:.5 G5:1 r:1");
        bell.Add("D5:.5 F5:.5 Bb5:1 A5:.5 G5:.5 F5:1 | G5:1.5 F5:.5 D5:1 Bb4:1 | G4:.5 Bb4:.5 D5:1 G5:1 F5:1 | E5:1 C#5:1 A4:1 r:1");
        bell.Add("D5:.5 F5:.5 A5:1 G5:.5 F5:.5 E5:1 | E5:.5 G5:.5 Bb5:1.5 A5:.5 G5:1 | F5:.5 E5:.5 D5:1 C6:1 A5:1 | B5:1 D6:1 B5:1 G5:1");
        bell.Add("F5:1 D5:.5 F5:.5 Bb5:1 A5:1 | G5:1 Bb5:.5 A5:.5 G5:1 D5:1 | C#5:.5 E5:.5 G5:.5 Bb5:.5 A5:2 | G5:.5 F5:.5 E5:.5 D5:.5 C#5:1 A4:1");

        // A wavering sine, like a far-off theremin, over the second half.
        var ghost = song.AddTrack(new Patch
        {
            Wave = Waveform.Sine, VibratoDepth = 0.3f, VibratoRate = 5.5f, VibratoDelay = 0.3f,
            SlideFrom = -2f, SlideTime = 0.25f, LowPass = 3000f,
            Env = new Envelope(0.35f, 0.5f, 0.8f, 0.8f), Gain = 0.32f,
        }, legato: 0.95f);
        // The 32 beats of rest skip eight bars; the eight bars of long notes after it bring the
        // track to 64.
        ghost.Add("r:32 | A4:4 | A4:2 G4:2 | F4:4 | G4:4 | F4:4 | D4:4 | E4:2 G4:2 | C#5:4");

        var pad = song.AddTrack(new Patch
        {
            Wave = Waveform.Saw, DetuneCents = 11f, LowPass = 900f, LowPassPoles = 2,
            Env = new Envelope(0.4f, 0.5f, 0.8f, 0.7f), Gain = 0.15f,
        }, legato: 0.97f);
        foreach (var (c, beat, beats) in prog) pad.At(beat).AddChord(c.Voicing(53), beats);

        var pizz = song.AddTrack(new Patch
        {
            Wave = Waveform.Triangle, LowPass = 1400f,
            Env = new Envelope(0.002f, 0.18f, 0f, 0.06f), Gain = 0.9f,
        }, legato: 0.6f);
        foreach (var (c, beat, beats) in prog)
        {
            int low = c.BassNote(38);
            // Bass notes above 45 drop an octave: 49, 48, 47 and 46 become 37, 36, 35 and 34. That
            // keeps C#, C, B and Bb falling by semitones from the D at 38, where they would
            // otherwise leap up.
            if (low > 45) low -= 12;
            // The fifth is counted from the chord's root and not from its bass, which differ in
            // slash chords: over A/C# the low note is C# and this one is E.
            int fifth = c.RootNote(low + 1) + 7;
            // The figure takes 1 + .5 + .5 + 1 + 1 = 4 beats and is played once per chord, which
            // fits because each chord in this progression lasts a whole bar.
            pizz.At(beat).Note(low, 1f).Rest(0.5f).Note(low, 0.5f, 0.6f).Note(fifth, 1f, 0.8f).Rest(1f);
        }

        // Tick and tock of a clock that is not quite right.
        var tick = song.AddTrack(new Patch
        {
            Wave = Waveform.Sine, FmRatio = 2.3f, FmIndex = 1.5f, FmDecay = 0.02f, HighPass = 400f,
            Env = new Envelope(0.001f, 0.05f, 0f, 0.02f), Gain = 0.3f,
        }, legato: 0.3f);
        for (int bar = 0; bar < 16; bar++)
            tick.Add(bar % 4 == 3 ? "E6:1 B5:1 E6:.5 E6:.5 B5:1" : "E6:1 B5:1 E6:1 B5:1");

        var thump = song.AddTrack(Kick with { Gain = 0.6f }, volume: 0.7f, hitPitch: 29);
        for (int bar = 0; bar < 16; bar++) thump.Add("x:2 r:2");
        return song;
    }

    // ---- story: playful shuffle, G major, 126 bpm, 24 bars ----

    private static Song Story()
    {
        // The 24 bars of four beats make 96, in three sections of eight that match the three chord
        // lines.
        var song = new Song(126) { LengthBeats = 96, Swing = 0.16f };
        const string chords =
            "G | Em | C | D | G | Em | Am D | G | " +
            "C | D | Bm Em | Am D | C | D | E7 Am | D7 | " +
            "G | Em | C | D | G | B7 Em | C D | G";
        var prog = Chord.Progression(chords);

        var lead = song.AddTrack(new Patch
        {
            Wave = Waveform.Pulse, Duty = 0.5f, LowPass = 3800f, DetuneCents = 3f,
            VibratoDepth = 0.08f, VibratoDelay = 0.2f,
            Env = new Envelope(0.005f, 0.12f, 0.5f, 0.06f), Gain = 0.34f,
        }, legato: 0.7f);
        // Kept as a constant because these four bars open both the first and the last section.
        const string a1 = "G5:.5 r:.5 B4:.5 D5:.5 G5:.5 A5:.5 B5:1 | A5:.5 G5:.5 E5:1 r:.5 E5:.5 G5:1 | E5:.5 r:.5 C5:.5 E5:.5 G5:.5 A5:.5 G5:1 | F#5:.5 E5:.5 D5:1 A4:1 r:1";
        lead.Add(a1);
        lead.Add("G5:.5 r:.5 B4:.5 D5:.5 G5:.5 A5:.5 B5:1 | C6:.5 B5:.5 G5:1 E5:.5 F#5:.5 G5:1 | A5:.5 G5:.5 E5:.5 C5:.5 D5:.5 E5:.5 F#5:1 | G5:1 D5:.5 B4:.5 G4:1 r:1");
        lead.Add("E5:1 E5:.5 F#5:.5 G5:1 E5:1 | F#5:1 F#5:.5 G5:.5 A5:1 F#5:1 | B5:.5 A5:.5 F#5:1 G5:.5 F#5:.5 E5:1 | C5:.5 E5:.5 A5:1 F#5:1 D5:1");
        lead.Add("G5:.5 E5:.5 C5:.5 E5:.5 G5:1 C6:1 | A5:.5 F#5:.5 D5:.5 F#5:.5 A5:1 D6:1 | B5:.5 G#5:.5 E5:1 A5:.5 E5:.5 C5:1 | D5:.5 E5:.5 F#5:.5 G5:.5 A5:.5 B5:.5 C6:1");
        lead.Add(a1);
        lead.Add("G5:.5 r:.5 B4:.5 D5:.5 G5:.5 A5:.5 B5:1 | D#5:.5 F#5:.5 A5:1 G5:.5 F#5:.5 E5:1 | E5:.5 G5:.5 C6:1 D5:.5 F#5:.5 A5:1 | G5:1.5 D5:.5 G4:1 r:1");

        // A thin plucked echo of the tune in the middle section.
        var plink = song.AddTrack(new Patch
        {
            Wave = Waveform.Pulse, Duty = 0.125f, LowPass = 5000f,
            Env = Envelope.Pluck(0.12f, 0.04f), Gain = 0.2f,
        }, legato: 0.5f);
        // Enters at beat 32 with the middle section and plays eight bars, mostly in the gaps on
        // beats two and four; it is silent from beat 64 on.
        plink.Add("r:32 | r:1 G4:.5 C5:.5 r:1 E5:.5 C5:.5 | r:1 A4:.5 D5:.5 r:1 F#5:.5 D5:.5 | r:1 D5:.5 B4:.5 r:1 G5:.5 E5:.5 | r:1 C5:.5 E5:.5 r:1 A4:.5 F#4:.5");
        plink.Add("r:1 G4:.5 C5:.5 r:1 E5:.5 G5:.5 | r:1 A4:.5 D5:.5 r:1 F#5:.5 A5:.5 | r:1 G#4:.5 B4:.5 r:1 C5:.5 E5:.5 | r:1 F#4:.5 A4:.5 r:1 C5:.5 D5:.5");

        // Off-beat chord stabs on a wooden mallet: the bounce of the piece.
        var mallet = song.AddTrack(new Patch
        {
            Wave = Waveform.Sine, FmRatio = 4f, FmIndex = 1.1f, FmDecay = 0.05f,
            Env = new Envelope(0.002f, 0.16f, 0f, 0.05f), Gain = 0.22f,
        }, legato: 0.5f);
        foreach (var (c, beat, beats) in prog)
        {
            var v = c.Voicing(60);
            mallet.At(beat);
            // Each pass is half a beat of rest and half a beat of chord, so the stabs fall between
            // the beats. Those after beats two and four are the louder ones.
            for (float b = 0; b < beats; b += 1f) mallet.Rest(0.5f).AddChord(v, 0.5f, b % 2 == 0 ? 0.8f : 1f);
        }

        var bass = song.AddTrack(new Patch
        {
            Wave = Waveform.Pulse, Duty = 0.5f, LowPass = 650f, LowPassPoles = 2,
            Env = new Envelope(0.003f, 0.15f, 0.5f, 0.05f), Gain = 0.85f,
        }, legato: 0.75f);
        foreach (var (c, beat, beats) in prog)
        {
            int root = c.BassNote(36);
            bass.At(beat);
            // Four half-beat notes fill the two beats of a pass: root, octave, fifth, octave.
            // Chord lengths must therefore be multiples of two.
            for (float b = 0; b < beats; b += 2f)
                bass.Note(root, 0.5f).Note(root + 12, 0.5f, 0.7f).Note(root + 7, 0.5f, 0.85f).Note(root + 12, 0.5f, 0.7f);
        }

        var kick = song.AddTrack(Kick, volume: 0.75f, hitPitch: 31);
        var snare = song.AddTrack(Snare, volume: 0.6f, hitPitch: Hiss);
        var body = song.AddTrack(SnareBody, volume: 0.45f, hitPitch: 57);
        var hat = song.AddTrack(Hat, volume: 1f, hitPitch: Hiss);
        for (int bar = 0; bar < 24; bar++)
        {
            // Bars 8, 16 and 24 close a section and get a fill; kick, snare and body switch on the
            // same test so that they stay together.
            kick.Add(bar % 8 == 7 ? "x:1 r:.5 x:.5 x:.5 x:.5 x:1" : "x:1 r:1 x:1.5 r:.5");
            snare.Add(bar % 8 == 7 ? "r:1 x:1 r:1 x:.5*0.6 x:.5" : "r:1 x:1 r:1 x:1");
            body.Add(bar % 8 == 7 ? "r:1 x:1 r:1 x:.5*0.6 x:.5" : "r:1 x:1 r:1 x:1");
            hat.Repeat(4, "x:.5*0.9 x:.5*0.45");
        }
        return song;
    }
}
