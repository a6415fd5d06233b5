using System.Reflection;
using Korvane;
using Pelmora.Engine.Audio;

namespace Pelmora.Game.Tests.Audio;

/// <summary>The synthesized clips of every sound record: length, loudness and clean edges or seams.</summary>
public class SoundClipTests
{
    public static TheoryData<string> Effects => new(GameEffects.Names);
    public static TheoryData<string> Tunes => new(GameTunes.Names);

    [Fact]
    public void Every_sound_record_of_the_manager_has_its_own_clip()
    {
        var records = typeof(SoundMgr).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(SoundMgr.Sound))
            .Select(f => f.Name)
            .ToArray();
        Assert.Equal(24, records.Length);
        Assert.Equal(records.OrderBy(n => n), SoundBank.Names.OrderBy(n => n));
        var clips = records.Select(n => SoundBank.Get(n)!).ToArray();
        Assert.All(clips, c => Assert.NotNull(c));
        Assert.Equal(clips.Length, clips.Select(c => c.name).Distinct().Count());
        Assert.Equal(records, clips.Select(c => c.name));
    }

    [Fact]
    public async Task The_background_warm_up_never_logs_from_its_worker()
    {
        // A worker's line used to land in whichever later test was capturing the log.
        using var cap = Pelmora.Engine.Log.Capture();
        await SoundBank.WarmUp();
        Assert.DoesNotContain(cap.Entries, e => e.Message.StartsWith("Sounds ready", StringComparison.Ordinal));
        SoundBank.TakeReadyReport();
        Assert.Null(SoundBank.TakeReadyReport());
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effects_are_short_clean_and_evenly_loud(string name)
    {
        var clip = SoundBank.Get(name)!;
        Assert.Equal(44100, clip.frequency);
        Assert.Equal(1, clip.channels);
        Assert.InRange(clip.length, 0.08f, 2.5f);
        var data = clip.Data;
        // Peaks near -6 dBFS; the brightest trimmed so that none seems much louder or quieter than the rest.
        Assert.InRange(AudioLevels.PeakDb(data), GameEffects.LowestPeakDb - 0.01f, GameEffects.EffectPeakDb + 0.01f);
        Assert.InRange(AudioLevels.MomentaryLoudnessDb(data, clip.frequency), -22f, GameEffects.LoudnessCeilingDb + 0.05f);
        // Starts from silence and fades out: no click at either end.
        Assert.True(MathF.Abs(data[0]) < 0.01f, $"starts at {data[0]}");
        Assert.True(MathF.Abs(data[^1]) < 0.002f, $"ends at {data[^1]}");
        Assert.InRange(Mean(data), -0.01, 0.01);
    }

    [Theory]
    [MemberData(nameof(Tunes))]
    public void Tunes_last_thirty_to_sixty_seconds_at_music_level(string name)
    {
        var clip = SoundBank.Get(name)!;
        Assert.InRange(clip.length, 30f, 60f);
        Assert.InRange(AudioLevels.RmsDb(clip.Data), -19f, -17f);
        Assert.True(AudioLevels.PeakDb(clip.Data) <= GameTunes.MusicCeilingDb + 0.01f);
        Assert.InRange(Mean(clip.Data), -0.002, 0.002);
    }

    [Theory]
    [MemberData(nameof(Tunes))]
    public void Tunes_loop_without_a_seam(string name)
    {
        var d = SoundBank.Get(name)!.Data;
        int n = d.Length;
        // Across the loop point the wave moves no more sharply than it does just before and after it.
        // (Cutting the ringing notes or the echo off at the end instead of carrying them over fails this.)
        float step = 0f, bend = 0f;
        for (int k = 2; k <= 64; k++)
        {
            step = MathF.Max(step, MathF.Max(MathF.Abs(d[k] - d[k - 1]), MathF.Abs(d[n - k] - d[n - k - 1])));
            bend = MathF.Max(bend, MathF.Max(MathF.Abs(d[k] - 2 * d[k - 1] + d[k - 2]), MathF.Abs(d[n - k + 1] - 2 * d[n - k] + d[n - k - 1])));
        }
        Assert.True(MathF.Abs(d[0] - d[n - 1]) <= step, $"seam step {MathF.Abs(d[0] - d[n - 1])} over {step}");
        Assert.True(MathF.Abs(d[0] - 2 * d[n - 1] + d[n - 2]) <= bend);
        Assert.True(MathF.Abs(d[1] - 2 * d[0] + d[n - 1]) <= bend);
    }

    [Theory]
    [MemberData(nameof(Tunes))]
    public void Every_part_of_a_tune_fits_its_loop(string name)
    {
        var song = GameTunes.Compose(name);
        Assert.Equal(0, song.TotalBeats % song.BeatsPerBar);
        foreach (var track in song.Tracks)
        {
            Assert.True(track.Cursor <= song.TotalBeats, $"a part runs to beat {track.Cursor} of {song.TotalBeats}");
            Assert.All(track.Notes, n => Assert.True(n.Beat + n.Beats <= song.TotalBeats + 1e-3f));
        }
        // The leading voice is written bar for bar across the whole piece.
        Assert.Equal(song.TotalBeats, song.Tracks[0].Cursor);
    }

    [Fact]
    public void Renders_are_repeatable_and_unknown_names_are_reported()
    {
        Assert.Equal(SoundBank.Render("door").Data.ToArray(), SoundBank.Render("door").Data.ToArray());
        Pelmora.Engine.Log.WriteToConsole = false;
        using var cap = Pelmora.Engine.Log.Capture();
        Assert.Null(SoundBank.Get("trumpet"));
        Assert.True(cap.Contains(Pelmora.Engine.LogLevel.Warning, "'trumpet'"));
    }

    private static double Mean(ReadOnlySpan<float> d)
    {
        double s = 0;
        foreach (var x in d) s += x;
        return s / d.Length;
    }
}
