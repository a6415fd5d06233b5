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

        // Notes that are the same (instrument, pitch, length, loudness) sound the same: each is rendered once
        // and then laid down wherever it occurs, as a drum machine would. Noise uses one seed per track for that.
        var index = new Dictionary<(Patch, float, int, float, uint), int>();
        var sounds = new List<(Patch Patch, float Frequency, float Gate, float Velocity, uint Seed, int Samples)>();
        var placed = new List<(int Sound, int Start)>();
        for (int ti = 0; ti < Tracks.Count; ti++)
        {
            var track = Tracks[ti];
            uint seed = (uint)(ti * 7919 + 17);
            foreach (var n in track.Notes)
            {
                int start = (int)MathF.Round(BeatToSeconds(n.Beat) * sampleRate);
                int gateSamples = (int)MathF.Round((BeatToSeconds(n.Beat + n.Beats * track.Legato) - BeatToSeconds(n.Beat)) * sampleRate);
                if (gateSamples <= 0) continue;
                float velocity = n.Velocity * track.Volume;
                var key = (track.Patch, n.Midi, gateSamples, velocity, seed);
                if (!index.TryGetValue(key, out int id))
                {
                    float gate = gateSamples / (float)sampleRate;
                    id = sounds.Count;
                    index[key] = id;
                    sounds.Add((track.Patch, Synth.MidiToFrequency(n.Midi), gate, velocity, seed, Synth.AudibleSamples(track.Patch, gate, sampleRate)));
                }
                placed.Add((id, start));
            }
        }

        var rendered = new float[sounds.Count][];
        void RenderSound(int i)
        {
            var (patch, frequency, gate, velocity, seed, samples) = sounds[i];
            var buf = new float[samples];
            Synth.RenderNote(buf, sampleRate, patch, frequency, 0, gate, velocity, seed);
            rendered[i] = buf;
        }
        if (parallel && sounds.Count > 1)
        {
            // Longest first keeps the threads evenly busy.
            var order = Enumerable.Range(0, sounds.Count).OrderByDescending(i => sounds[i].Samples).ToArray();
            Parallel.ForEach(order, RenderSound);
        }
        else for (int i = 0; i < sounds.Count; i++) RenderSound(i);

        var result = new SynthBuffer(length, sampleRate);
        var dest = result.RawSamples;
        int parts = parallel ? Math.Clamp(Environment.ProcessorCount * 2, 1, 64) : 1;
        int span = (length + parts - 1) / Math.Max(1, parts);
        void MixPart(int part)
        {
            int lo = part * span, hi = Math.Min(length, lo + span);
            foreach (var (id, start) in placed)
            {
                var src = rendered[id];
                int a = Math.Max(lo, start), b = Math.Min(hi, start + src.Length);
                if (a < b) AddInto(dest.AsSpan(a, b - a), src.AsSpan(a - start, b - a));
            }
        }
        if (parts > 1) Parallel.For(0, parts, MixPart);
        else MixPart(0);
        if (loop) result.WrapTail(loopLength);
        return result;
    }

    private static void AddInto(Span<float> dest, ReadOnlySpan<float> src)
    {
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            int w = System.Numerics.Vector<float>.Count;
            for (; i <= dest.Length - w; i += w)
                (new System.Numerics.Vector<float>(dest[i..]) + new System.Numerics.Vector<float>(src[i..])).CopyTo(dest[i..]);
        }
        for (; i < dest.Length; i++) dest[i] += src[i];
    }
}
