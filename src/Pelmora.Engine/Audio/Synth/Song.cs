using System.Runtime.CompilerServices;
using System.Globalization;

namespace Pelmora.Engine.Audio;

/// <summary>Note names in scientific pitch: "C4" is middle C (MIDI 60), "A4" 440 Hz; '#' sharpens, 'b' flattens.</summary>
public static class NoteName
{
    /// <summary>MIDI note number of a name such as "C4", "F#3", "Bb2" or "c-1".</summary>
    public static int Parse(string name)
    {
        if (!TryParse(name, out int midi)) throw new FormatException($"'{name}' is not a note name (like C4, F#3, Bb2)");
        return midi;
    }

    public static bool TryParse(ReadOnlySpan<char> name, out int midi)
    {
        midi = 0;
        name = name.Trim();
        if (name.Length < 2) return false;
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semitone < 0) return false;
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semitone += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(name[i..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave)) return false;
        if (octave is < -1 or > 9) return false;
        midi = (octave + 1) * 12 + semitone;
        return midi is >= 0 and <= 127;
    }
}

/// <summary>One note of a track: when (in beats), how long, which MIDI pitch, how loud.</summary>
public readonly record struct SongNote(float Beat, float Beats, float Midi, float Velocity);

/// <summary>
/// One voice of a <see cref="Song"/>: an instrument and its notes. Notes are written in a small text form,
/// tokens separated by spaces ('|' bar lines are ignored):
/// <c>C4:1</c> a note lasting one beat; <c>C4+E4+G4:2</c> a chord; <c>r:0.5</c> a rest; <c>x</c> a hit at the
/// track's <see cref="HitPitch"/> (drums); <c>~:1</c> holds the previous note one beat longer;
/// <c>*0.6</c> after the length sets the velocity of that note. A missing length repeats the previous one.
/// </summary>
public sealed class Track
{
    private readonly List<SongNote> _notes = new();
    private float _lastLength = 1f;

    public Track(Patch patch, float volume = 1f)
    {
        Patch = patch;
        Volume = volume;
    }

    public Patch Patch { get; }
    public float Volume { get; }

    /// <summary>Held part of each note as a share of its length (1 = fully legato).</summary>
    public float Legato { get; init; } = 0.9f;

    /// <summary>Semitones added to every note.</summary>
    public int Transpose { get; init; }

    /// <summary>Pitch played by the token "x".</summary>
    public int HitPitch { get; init; } = 60;

    /// <summary>Beat where the next written note goes.</summary>
    public float Cursor { get; set; }

    public IReadOnlyList<SongNote> Notes => _notes;

    public float EndBeat => _notes.Count == 0 ? Cursor : Math.Max(Cursor, _notes.Max(n => n.Beat + n.Beats));

    public Track At(float beat)
    {
        Cursor = beat;
        return this;
    }

    public Track Note(float midi, float beats, float velocity = 1f)
    {
        _notes.Add(new SongNote(Cursor, beats, midi + Transpose, velocity));
        Cursor += beats;
        return this;
    }

    /// <summary>Several notes sounding together at the cursor.</summary>
    public Track AddChord(IEnumerable<int> midis, float beats, float velocity = 1f)
    {
        foreach (var m in midis) _notes.Add(new SongNote(Cursor, beats, m + Transpose, velocity));
        Cursor += beats;
        return this;
    }

    public Track Rest(float beats)
    {
        Cursor += beats;
        return this;
    }

    /// <summary>Appends notes written in the text form (see the class summary) at the cursor.</summary>
    public Track Add(string notation)
    {
        foreach (var raw in notation.Split([' ', '\t', '\n', '\r', '|'], StringSplitOptions.RemoveEmptyEntries))
            AddToken(raw);
        return this;
    }

    /// <summary>Appends the same passage <paramref name="times"/> times.</summary>
    public Track Repeat(int times, string notation)
    {
        for (int i = 0; i < times; i++) Add(notation);
        return this;
    }

    private void AddToken(string token)
    {
        string body = token;
        float velocity = 1f;
        int star = body.IndexOf('*');
        if (star >= 0)
        {
            velocity = ParseNumber(body[(star + 1)..], token);
            body = body[..star];
        }
        float length = _lastLength;
        int colon = body.IndexOf(':');
        if (colon >= 0)
        {
            length = ParseLength(body[(colon + 1)..], token);
            body = body[..colon];
        }
        if (!(length > 0f)) throw new FormatException($"note '{token}' has no length");
        _lastLength = length;

        switch (body)
        {
            case "r" or "-":
                Cursor += length;
                return;
            case "~":
                Hold(length, token);
                return;
        }

        foreach (var part in body.Split('+'))
        {
            int midi = part == "x" ? HitPitch : NoteName.TryParse(part, out int m) ? m
                : throw new FormatException($"'{part}' in '{token}' is not a note name");
            _notes.Add(new SongNote(Cursor, length, midi + Transpose, velocity));
        }
        Cursor += length;
    }

    private void Hold(float length, string token)
    {
        if (_notes.Count == 0) throw new FormatException($"'{token}' holds a note, but none came before it");
        float start = _notes[^1].Beat;
        for (int i = _notes.Count - 1; i >= 0 && _notes[i].Beat == start; i--)
            _notes[i] = _notes[i] with { Beats = _notes[i].Beats + length };
        Cursor += length;
    }

    private static float ParseLength(string text, string token)
    {
        int slash = text.IndexOf('/');
        if (slash > 0) return ParseNumber(text[..slash], token) / ParseNumber(text[(slash + 1)..], token);
        return ParseNumber(text, token);
    }

    private static float ParseNumber(string text, string token) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"'{text}' in '{token}' is not a number");
}

/// <summary>
/// A short piece: tracks of notes at a tempo, rendered to a mono buffer. As a loop, the notes still ringing at
/// the end (and the echo and room) carry over into the start, so the clip repeats without a seam.
/// </summary>
public sealed class Song
{
    public Song(float bpm, int beatsPerBar = 4)
    {
        if (!(bpm > 0f)) throw new ArgumentOutOfRangeException(nameof(bpm));
        Bpm = bpm;
        BeatsPerBar = beatsPerBar;
    }

    public float Bpm { get; }
    public int BeatsPerBar { get; }

    /// <summary>0 = straight; up to about 0.33 delays every second eighth note for a shuffle.</summary>
    public float Swing { get; init; }

    public List<Track> Tracks { get; } = new();

    /// <summary>Length of one turn in beats; 0 means the end of the longest track rounded up to a whole bar.</summary>
    public float LengthBeats { get; set; }

    public float SecondsPerBeat => 60f / Bpm;

    public Track AddTrack(Patch patch, float volume = 1f, float legato = 0.9f, int transpose = 0, int hitPitch = 60)
    {
        var t = new Track(patch, volume) { Legato = legato, Transpose = transpose, HitPitch = hitPitch };
        Tracks.Add(t);
        return t;
    }

    public float TotalBeats
    {
        get
        {
            if (LengthBeats > 0f) return LengthBeats;
            float end = Tracks.Count == 0 ? 0f : Tracks.Max(t => t.EndBeat);
            return MathF.Ceiling(end / BeatsPerBar - 1e-4f) * BeatsPerBar;
        }
    }

    public float Seconds => TotalBeats * SecondsPerBeat;

    /// <summary>Time in seconds of <paramref name="beat"/>, with swing applied to off-beat eighths.</summary>
    public float BeatToSeconds(float beat)
    {
        if (Swing > 0f)
        {
            float whole = MathF.Floor(beat);
            float frac = beat - whole;
            // Stretch the first half of each beat and squeeze the second.
            float split = 0.5f + Swing * 0.5f;
            frac = frac < 0.5f ? frac * 2f * split : split + (frac - 0.5f) * 2f * (1f - split);
            beat = whole + frac;
        }
        return beat * SecondsPerBeat;
    }

    /// <summary>Renders every track. <paramref name="loop"/> folds the tail past the end back onto the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SynthBuffer Render(bool loop, int sampleRate = AudioClip.DefaultFrequency, bool parallel = true)
    {
        float seconds = Seconds;
        float tail = 0f;
        foreach (var t in Tracks) tail = Math.Max(tail, t.Patch.Env.Release + 2f * SecondsPerBeat);
        int loopLength = (int)MathF.Round(seconds * sampleRate);
        int length = loopLength + (int)MathF.Ceiling(tail * sampleRate);

        // Every note of every track, in start order, cut into runs of similar work that render side by side.
        var work = new List<(Track Track, SongNote Note, uint Seed, int Start, int Samples)>();
        for (int ti = 0; ti < Tracks.Count; ti++)
        {
            var track = Tracks[ti];
            uint seed = (uint)(ti * 7919 + 17);
            foreach (var n in track.Notes)
            {
                int start = (int)MathF.Round(BeatToSeconds(n.Beat) * sampleRate);
                float gate = BeatToSeconds(n.Beat + n.Beats * track.Legato) - BeatToSeconds(n.Beat);
                work.Add((track, n, seed, start, Synth.NoteSamples(track.Patch, gate, sampleRate)));
                seed = seed * 1664525u + 1013904223u;
            }
        }
        work.Sort((a, b) => a.Start.CompareTo(b.Start));
        long totalWork = work.Sum(w => (long)w.Samples);
        int chunks = parallel ? Math.Clamp(Environment.ProcessorCount * 2, 1, 64) : 1;
        var ranges = new List<(int From, int To)>();
        long per = Math.Max(1, totalWork / chunks), acc = 0;
        int from = 0;
        for (int i = 0; i < work.Count; i++)
        {
            acc += work[i].Samples;
            if (acc >= per || i == work.Count - 1)
            {
                ranges.Add((from, i + 1));
                from = i + 1;
                acc = 0;
            }
        }

        var result = new SynthBuffer(length, sampleRate);
        var partial = new (int Offset, float[] Samples)[ranges.Count];
        void RenderRange(int r)
        {
            var (a, b) = ranges[r];
            int offset = work[a].Start;
            int end = offset;
            for (int i = a; i < b; i++) end = Math.Max(end, work[i].Start + work[i].Samples);
            var buf = new float[Math.Max(0, Math.Min(end, length) - offset)];
            for (int i = a; i < b; i++)
            {
                var (track, n, seed, start, _) = work[i];
                float gate = BeatToSeconds(n.Beat + n.Beats * track.Legato) - BeatToSeconds(n.Beat);
                Synth.RenderNote(buf, sampleRate, track.Patch, Synth.MidiToFrequency(n.Midi), start - offset,
                    gate, n.Velocity * track.Volume, seed);
            }
            partial[r] = (offset, buf);
        }
        if (parallel && ranges.Count > 1) Parallel.For(0, ranges.Count, RenderRange);
        else for (int i = 0; i < ranges.Count; i++) RenderRange(i);

        var dest = result.Samples;
        foreach (var (offset, part) in partial)
            for (int i = 0; i < part.Length; i++) dest[offset + i] += part[i];
        if (loop) result.WrapTail(loopLength);
        return result;
    }
}
