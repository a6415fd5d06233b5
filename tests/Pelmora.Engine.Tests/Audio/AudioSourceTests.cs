/*
 * Drives audio sources through play, pause, loop, one-shots, mute, teardown and a change of world,
 * and checks playhead and voice counts after a known number of frames. A typical test makes a clip
 * with Tone, hangs it on a new scene object with NewSource, then advances the engine with
 * host.Step. The default frame is 1/30 s, so 15 frames are half a second, and the expected times
 * follow from frame counts instead of a wall clock. AudioSystem is static state shared between
 * tests, so it is reset before and after each one.
 */
using Pelmora.Engine.Audio;

namespace Pelmora.Engine.Tests.Audio;

/// <summary>Sources in a headless world: the silent output must keep the same state and timing as a device.</summary>
public class AudioSourceTests : EngineTest
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this reset runs before every case, once
    /// the base constructor is done.
    /// </summary>
    public AudioSourceTests() => AudioSystem.Reset();

    public override void Dispose()
    {
        AudioSystem.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Makes a sine of peak 0.3 with seconds times 44100 samples, cut to a whole number: 0.5 s
    /// gives 22050. The tests lean on that length, not on the pitch.
    /// </summary>
    private static AudioClip Tone(string name, float seconds)
    {
        int n = (int)(seconds * 44100);
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = 0.3f * MathF.Sin(i * 0.05f);
        return AudioClip.Create(name, data);
    }

    private AudioSource NewSource(AudioClip? clip = null, bool loop = false)
    {
        var src = new SceneObject("speaker").AddComponent<AudioSource>();
        // Must be off before the first step, or the source would begin by itself when its object
        // starts.
        src.playOnStart = false;
        src.clip = clip;
        src.loop = loop;
        return src;
    }

    /// <summary>
    /// Scales 0 and 4 must give the same result as 1, because the playhead follows unscaled time.
    /// After 16 frames, 0.533 s, the 0.5 s clip is over and the playhead reads 0 again.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(4f)]
    public void A_clip_plays_for_its_length_in_real_time_whatever_the_time_scale(float timeScale)
    {
        var src = NewSource(Tone("beep", 0.5f));
        Time.timeScale = timeScale;
        src.Play();
        Assert.True(src.isPlaying);
        host.Step(14); // 0.467 s
        Assert.True(src.isPlaying);
        Assert.InRange(src.time, 0.46f, 0.47f);
        host.Step(2);
        Assert.False(src.isPlaying);
        Assert.Equal(0f, src.time);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_its_time_wraps()
    {
        var src = NewSource(Tone("loop", 0.4f), loop: true);
        src.Play();
        host.Step(30);
        Assert.True(src.isPlaying);
        Assert.InRange(src.time, 0.19f, 0.21f); // 1.0 s into a 0.4 s loop
        // Clearing the flag lets the current pass run out: 0.2 s of it remain, and 7 frames cover
        // 0.233 s.
        src.loop = false;
        host.Step(7);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Pause_holds_the_playhead_and_UnPause_continues_from_it()
    {
        var src = NewSource(Tone("music", 2f));
        src.Play();
        host.Step(15);
        src.Pause();
        float at = src.time;
        Assert.False(src.isPlaying);
        Assert.True(src.isPaused);
        // Sixty frames are 2 s, the whole clip, so a playhead that still moved while paused would
        // run out here.
        host.Step(60);
        Assert.Equal(at, src.time);
        src.UnPause();
        Assert.True(src.isPlaying);
        host.Step(15);
        Assert.InRange(src.time, 0.99f, 1.01f);
    }

    [Fact]
    public void Stop_rewinds_and_Play_always_starts_from_the_beginning()
    {
        var src = NewSource(Tone("music", 2f));
        src.Play();
        host.Step(20);
        // Play on a source that is already 0.667 s in restarts it; the call is not ignored.
        src.Play();
        Assert.Equal(0f, src.time);
        host.Step(10);
        src.Stop();
        Assert.False(src.isPlaying);
        Assert.False(src.isPaused);
        Assert.Equal(0f, src.time);
        // Pausing a stopped source must not leave a pause behind that holds back the next Play.
        src.Pause();
        src.Play();
        Assert.True(src.isPlaying);
        Assert.Equal(0f, src.time);
    }

    /// <summary>
    /// The main clip and each one-shot take a voice of their own. isPlaying stays true while a
    /// one-shot sounds, but time belongs to the main clip and is back at 0 once that ends.
    /// </summary>
    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip_and_Stop_ends_them_all()
    {
        var src = NewSource(Tone("main", 0.2f));
        var shot = Tone("shot", 0.5f);
        src.Play();
        src.PlayOneShot(shot, 0.5f);
        host.Step(3);
        src.PlayOneShot(shot);
        Assert.Equal(3, src.ChannelForTests.VoiceCount);
        host.Step(5); // main over, both shots still on
        Assert.Equal(2, src.ChannelForTests.VoiceCount);
        Assert.True(src.isPlaying);
        Assert.Equal(0f, src.time);
        host.Step(8); // first shot over at 0.5 s, the second (from 0.1 s) still on
        Assert.Equal(1, src.ChannelForTests.VoiceCount);
        src.Stop();
        Assert.False(src.isPlaying);
        Assert.Equal(0, src.ChannelForTests.VoiceCount);
    }

    [Fact]
    public void Muting_silences_but_keeps_time_running()
    {
        var src = NewSource(Tone("music", 3f));
        src.Play();
        // Mute acts on loudness only, so the playhead reads 1 s after 30 muted frames and does not
        // jump when sound returns.
        src.mute = true;
        host.Step(30);
        Assert.True(src.isPlaying);
        Assert.InRange(src.time, 0.99f, 1.01f);
        src.mute = false;
        Assert.InRange(src.time, 0.99f, 1.01f);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_and_reports_the_new_name_and_length()
    {
        var src = NewSource(Tone("first", 2f));
        src.Play();
        host.Step(5);
        // Assigning a clip ends playback at once, without a step, and the new clip waits for its
        // own Play.
        src.clip = Tone("second", 1.5f);
        Assert.False(src.isPlaying);
        Assert.Equal("second", src.clipName);
        Assert.Equal(1.5f, src.clipLength, 3);
    }

    [Fact]
    public void Deactivating_or_destroying_the_object_stops_its_sound()
    {
        var a = NewSource(Tone("a", 2f));
        var b = NewSource(Tone("b", 2f));
        a.Play();
        b.Play();
        b.PlayOneShot(Tone("c", 2f));
        host.Step();
        a.gameObject.SetActive(false);
        b.gameObject.Destroy();
        // Destroy is carried out at the end of a frame, so the voices are counted after another
        // step. The mixer-wide 0 also covers the one-shot on b.
        host.Step();
        Assert.False(a.isPlaying);
        Assert.Equal(0, AudioSystem.Mixer.ActiveVoices);
    }

    [Fact]
    public void A_source_with_play_on_start_plays_its_clip_when_its_object_starts()
    {
        var obj = new SceneObject("ambience");
        var src = obj.AddComponent<AudioSource>();
        src.clip = Tone("amb", 1f);
        Assert.False(src.isPlaying);
        host.Step();
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void Playing_without_a_clip_warns_and_does_nothing()
    {
        var src = NewSource();
        src.Play();
        src.PlayOneShot(null);
        Assert.False(src.isPlaying);
        Assert.True(log.Contains(LogLevel.Warning, "Play with no clip"));
        Assert.True(log.Contains(LogLevel.Warning, "PlayOneShot with no clip"));
    }

    [Fact]
    public void Pausing_the_audio_system_holds_every_source_where_it_is()
    {
        var src = NewSource(Tone("music", 3f));
        src.Play();
        host.Step(15);
        AudioSystem.Paused = true;
        host.Step(60);
        Assert.InRange(src.time, 0.49f, 0.51f);
        // A system-wide pause leaves isPlaying true, unlike Pause on the source itself.
        Assert.True(src.isPlaying);
        AudioSystem.Paused = false;
        host.Step(15);
        Assert.InRange(src.time, 0.99f, 1.01f);
    }

    [Fact]
    public void A_new_world_silences_what_the_old_one_left_playing()
    {
        var src = NewSource(Tone("left", 5f), loop: true);
        src.Play();
        host.Step();
        var fresh = EngineHost.Create();
        var other = NewSource(Tone("new", 1f));
        // Read before other.Play, so a count above 0 could only come from the looping source of
        // the old world.
        Assert.Equal(0, AudioSystem.Mixer.ActiveVoices);
        other.Play();
        fresh.Step(15);
        Assert.InRange(other.time, 0.49f, 0.51f);
    }
}
