/*
 * Drives SoundMgr frame by frame in a headless host and checks both its state and the mix that
 * comes out. Tests build a manager with NewManager, play constant-level clips from Sound, step the
 * host, then read source positions or the captured peak and mean. A step is 1/30 s, so 30 steps
 * move a playing source on by one second, and the expected times rest on that. The audio system is
 * static and outlives a test, so the constructor resets it before attaching the capture and
 * Dispose resets it again.
 */
using Pelmora.Engine;
using Pelmora.Engine.Audio;

namespace Pelmora.Game.Tests.Audio;

/// <summary>The sound manager in the headless host, with short test clips and the mix captured.</summary>
public class SoundMgrTests : GameTestBase
{
    private readonly CaptureAudioOutput output = new();

    public SoundMgrTests()
    {
        AudioSystem.Reset();
        AudioSystem.Output = output;
    }

    public override void Dispose()
    {
        AudioSystem.Reset();
        base.Dispose();
    }

    /// <summary>A steady level: what is heard reads back as the sum of the volumes.</summary>
    private static AudioClip Level(string name, float seconds, float value = 0.1f)
    {
        // At 44100 samples a second, 0.5 s gives 22050 samples, any fraction being cut off. The
        // constant level makes the captured mean independent of where in the clip playback stands.
        var data = new float[(int)(seconds * 44100)];
        Array.Fill(data, value);
        return AudioClip.Create(name, data);
    }

    private static SoundMgr.Sound Sound(string name, float seconds, float value = 0.1f) => new(Level(name, seconds, value));

    /// <summary>
    /// AddComponent already runs the singleton set-up, so Instance is valid on return without a
    /// host step. If a manager exists, the one returned here is already destroyed.
    /// </summary>
    private static SoundMgr NewManager() => new SceneObject("SoundMgr").AddComponent<SoundMgr>();

    [Fact]
    public void It_builds_two_looping_music_sources_and_an_effect_source()
    {
        var mgr = NewManager();
        Assert.Same(mgr, SoundMgr.Instance);
        Assert.Equal(new[] { "Bgm Source 1", "Bgm Source 2" }, mgr.bgmSource.Select(s => s.gameObject.name));
        Assert.All(mgr.bgmSource, s => Assert.True(s.loop));
        Assert.Equal("Sfx source", mgr.sfxSource!.gameObject.name);
        Assert.False(mgr.sfxSource.loop);
        Assert.All(mgr.bgmSource, s => Assert.Same(mgr.gameObject, s.gameObject.parent));
        Assert.Equal(SoundMgr.PlayingState.Stopped, mgr.musicState);
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_stays()
    {
        var first = NewManager();
        var second = NewManager();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, SoundMgr.Instance);
        Assert.True(log.Has(LogLevel.Warning, "[MonoSingleton] Instance already set for type SoundMgr"));
    }

    [Fact]
    public void Missing_switches_read_as_on_and_setting_on_again_raises_nothing()
    {
        var mgr = NewManager();
        var events = new List<string>();
        mgr.MusicStatusChanged += on => events.Add("music " + on);
        mgr.SoundStatusChanged += on => events.Add("sound " + on);
        // With the keys gone, both getters have to fall back to on. Setting on again is then no
        // change, so the event list stays empty.
        Prefs.DeleteKey(SoundMgr.SOUND_PREF_KEY);
        Prefs.DeleteKey(SoundMgr.MUSIC_PREF_KEY);
        Assert.True(mgr.IsMusicON());
        Assert.True(mgr.IsSoundOn());
        mgr.SetSoundOn(true);
        mgr.SetMusicOn(true);
        Assert.Empty(events);
        // Two calls to switch off give one event, because the second changes nothing; the toggle
        // gives the other.
        mgr.SetSoundOn(false);
        mgr.SetSoundOn(false);
        mgr.ToggleSound();
        Assert.Equal(new[] { "sound False", "sound True" }, events);
        Assert.Equal(SoundMgr.SOUND_ON, Prefs.GetInt(SoundMgr.SOUND_PREF_KEY, -1));
    }

    [Fact]
    public void Switched_off_music_and_sound_stay_off_after_a_restart()
    {
        var mgr = NewManager();
        mgr.SetMusicOn(false);
        mgr.SetSoundOn(false);

        // The steps below go through the newly started host. What carries over is the saved
        // switches, and the new manager has to mute its sources from them while it is being built.
        var restarted = GameStart.Fresh();
        var again = NewManager();
        Assert.False(again.IsMusicON());
        Assert.False(again.IsSoundOn());
        Assert.All(again.bgmSource, s => Assert.True(s.mute));
        Assert.True(again.sfxSource!.mute);
        again.PlayOneShot(Sound("beep", 1f));
        restarted.Step();
        Assert.Equal(0f, output.LastPeak);
    }

    [Fact]
    public void PlayMusic_leaves_the_playing_piece_alone_but_restarts_a_paused_one()
    {
        var mgr = NewManager();
        var menu = Sound("menu", 10f);
        mgr.PlayMusic(menu, true);
        host.Step(30);
        mgr.PlayMusic(menu, true);
        // 30 frames put the piece at 1 s, and a second PlayMusic with the same sound must leave it
        // there; a restart would read 0.
        Assert.InRange(mgr.ActiveBgmSource.time, 0.99f, 1.01f);

        mgr.PauseMusic();
        Assert.Equal(SoundMgr.PlayingState.Paused, mgr.musicState);
        host.Step(30);
        Assert.InRange(mgr.ActiveBgmSource.time, 0.99f, 1.01f);
        mgr.PlayMusic(menu, true);
        Assert.Equal(SoundMgr.PlayingState.Playing, mgr.musicState);
        Assert.Equal(0f, mgr.ActiveBgmSource.time);

        var story = Sound("story", 10f);
        host.Step(15);
        mgr.PlayMusic(story, false);
        Assert.Equal("story", mgr.ActiveBgmSource.clipName);
        Assert.False(mgr.ActiveBgmSource.loop);
        Assert.Equal(0f, mgr.ActiveBgmSource.time);
    }

    [Fact]
    public void Switching_music_off_mutes_without_pausing_and_on_again_continues()
    {
        var mgr = NewManager();
        mgr.PlayMusic(Sound("menu", 10f), true);
        host.Step(15);
        mgr.SetMusicOn(false);
        host.Step(15);
        Assert.Equal(0f, output.LastPeak);
        Assert.True(mgr.ActiveBgmSource.isPlaying);
        mgr.SetMusicOn(true);
        host.Step(2);
        // 15 + 15 + 2 = 32 frames make 1.067 s, so the muted frames count. Had the switch paused
        // the source, it would stand at 17 frames, 0.567 s.
        Assert.InRange(mgr.ActiveBgmSource.time, 1.06f, 1.07f);
        Assert.Equal(0.1f, output.LastMean, 3);
    }

    [Fact]
    public void ToggleMusic_pauses_and_resumes_as_well_as_muting()
    {
        var mgr = NewManager();
        var events = new List<bool>();
        mgr.MusicStatusChanged += events.Add;
        mgr.PlayMusic(Sound("menu", 10f), true);
        host.Step(15);
        mgr.ToggleMusic();
        Assert.Equal(SoundMgr.PlayingState.Paused, mgr.musicState);
        Assert.All(mgr.bgmSource, s => Assert.True(s.mute));
        host.Step(30);
        mgr.ToggleMusic();
        Assert.Equal(SoundMgr.PlayingState.Playing, mgr.musicState);
        Assert.False(mgr.ActiveBgmSource.mute);
        // Only the 15 frames before the pause count, 0.5 s; the 30 in between do not, unlike with
        // SetMusicOn, which leaves the source running.
        Assert.InRange(mgr.ActiveBgmSource.time, 0.49f, 0.51f);
        Assert.Equal(new[] { false, true }, events);
    }

    [Fact]
    public void Overlapping_auto_volume_plays_get_quieter_and_the_seventh_is_dropped()
    {
        var mgr = NewManager();
        var door = Sound("door", 1f);
        // The count rests at 1. Six plays raise it from 2 to 7, each heard at 1 / count, and the
        // seventh is refused without raising it further.
        for (int i = 0; i < 7; i++) mgr.PlayAutoVolume(door);
        Assert.Equal(7, door.simultaneousPlayCount);
        host.Step();
        // 1/2 + 1/3 + ... + 1/7 of the clip's level: six plays, the seventh refused.
        float expected = 0.1f * Enumerable.Range(2, 6).Sum(k => 1f / k);
        Assert.Equal(expected, output.LastMean, 3);

        // With the one frame above this makes about 0.73 s, enough for the count to fall back to 1
        // although the 1 s clip has not ended.
        host.StepSeconds(0.7f);
        Assert.Equal(1, door.simultaneousPlayCount);
        mgr.PlayAutoVolume(door);
        Assert.Equal(2, door.simultaneousPlayCount);
    }

    [Fact]
    public void The_auto_volume_wait_follows_game_time()
    {
        var mgr = NewManager();
        var door = Sound("door", 1f);
        Time.timeScale = 2f;
        mgr.PlayAutoVolume(door);
        host.Step(10); // 0.33 s real, 0.67 s game
        Assert.Equal(2, door.simultaneousPlayCount);
        // The eleventh frame brings game time to 0.73 s, so for a 1 s clip the wait ends between
        // 0.67 and 0.73 s. Only 0.37 s of real time has passed, so the clip is still sounding.
        host.Step(1);
        Assert.Equal(1, door.simultaneousPlayCount);
        Assert.True(mgr.sfxSource!.isPlaying); // the sound itself keeps real time
    }

    [Fact]
    public void PlayOneShot_overlaps_at_the_effect_volume()
    {
        var mgr = NewManager();
        mgr.efxVolum = 0.5f;
        var clip = Sound("hit", 1f);
        mgr.PlayOneShot(clip);
        mgr.PlayOneShot(clip);
        host.Step();
        // Each play is heard at 0.1 * 0.5 = 0.05 and the two add up to 0.1; if the second replaced
        // the first, the mean would be 0.05.
        Assert.Equal(0.1f, output.LastMean, 3);
        mgr.StopSound();
        host.Step(3);
        Assert.Equal(0f, output.LastPeak, 3);
    }

    [Fact]
    public void A_cross_fade_moves_the_new_piece_up_over_its_duration_and_then_stops_the_old_one()
    {
        var mgr = NewManager();
        var menu = Sound("menu", 20f);
        var story = Sound("story", 20f);
        mgr.PlayMusic(menu, true);
        host.Step(5);
        // The active source changes as soon as the fade is asked for, not when it ends, so the old
        // one has to be held here to be checked later.
        var old = mgr.ActiveBgmSource;
        mgr.PlayCrossFadeMusic(story, 2f);
        var incoming = mgr.ActiveBgmSource;
        Assert.NotSame(old, incoming);
        Assert.Equal(1, mgr.activeBgmSourceIndex);

        host.StepSeconds(1f);
        // Halfway through the 2 s both volumes are near 0.5; the 0.05 either side allows for 0.1 s
        // of the fade, or three frames.
        Assert.InRange(incoming.volume, 0.45f, 0.55f);
        Assert.InRange(old.volume, 0.45f, 0.55f);
        Assert.Equal(0.1f, output.LastMean, 2); // the two halves add up to one level

        host.StepSeconds(1.1f);
        Assert.Equal(1f, incoming.volume);
        Assert.False(old.isPlaying);
        Assert.Equal("story", incoming.clipName);

        mgr.PlayCrossFadeMusic(story, 2f); // the same piece: nothing happens
        Assert.Same(incoming, mgr.ActiveBgmSource);
    }

    [Fact]
    public void A_cross_fade_from_paused_music_leaves_it_playing_and_pausable()
    {
        var mgr = NewManager();
        mgr.PlayMusic(Sound("menu", 20f), true);
        mgr.PauseMusic();
        mgr.PlayCrossFadeMusic(Sound("story", 20f), 1f);
        Assert.Equal(SoundMgr.PlayingState.Playing, mgr.musicState);
        // The pause comes halfway through the fade, so it has to hold for both sources, not just
        // the active one.
        host.StepSeconds(0.5f);
        mgr.PauseMusic();
        Assert.Equal(SoundMgr.PlayingState.Paused, mgr.musicState);
        Assert.All(mgr.bgmSource, s => Assert.False(s.isPlaying));
    }

    [Fact]
    public void StopMusic_stops_both_sources_and_clears_their_clips()
    {
        var mgr = NewManager();
        mgr.PlayMusic(Sound("menu", 20f), true);
        mgr.PlayCrossFadeMusic(Sound("story", 20f), 2f);
        host.Step(10);
        // 10 frames are 0.33 s of a 2 s fade, so the stop comes in mid-fade. The 30 frames after
        // it still lie within the fade's time, where a fade left running would show.
        mgr.StopMusic();
        Assert.Equal(SoundMgr.PlayingState.Stopped, mgr.musicState);
        Assert.All(mgr.bgmSource, s => Assert.Null(s.clip));
        host.Step(30);
        Assert.Equal(0f, output.LastPeak);
        mgr.ResumeMusic();
        Assert.Equal(SoundMgr.PlayingState.Stopped, mgr.musicState);
    }

    [Fact]
    public void Music_carries_on_across_scene_changes()
    {
        SceneManager.Register("SoundTestA", _ => { });
        SceneManager.Register("SoundTestB", _ => { });
        host.Start("SoundTestA");
        var mgr = NewManager();
        mgr.PlayMusic(Sound("menu", 20f), true);
        host.Step(30);
        SceneManager.LoadScene("SoundTestB");
        host.Step(30);
        Assert.Same(mgr, SoundMgr.Instance);
        // 30 frames before the load and 30 after make 2 s. The tolerance is smaller than one
        // frame, so the scene change may not cost even one.
        Assert.InRange(mgr.ActiveBgmSource.time, 1.99f, 2.01f);
    }

    [Fact]
    public void Records_without_a_clip_are_reported_not_thrown()
    {
        var mgr = NewManager();
        mgr.PlayOneShot(new SoundMgr.Sound());
        mgr.PlayMusic(new SoundMgr.Sound(), true);
        Assert.True(log.Contains(LogLevel.Warning, "the sound has no clip"));
        Assert.Equal(SoundMgr.PlayingState.Stopped, mgr.musicState);
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_switch()
    {
        var mgr = NewManager();
        var heard = false;
        // An exception from a plain event call would end it before the second listener. That one
        // is heard only if the failure is caught and logged for each listener separately.
        mgr.SoundStatusChanged += _ => throw new InvalidOperationException("listener broke");
        mgr.SoundStatusChanged += _ => heard = true;
        mgr.SetSoundOn(false);
        Assert.True(heard);
        Assert.True(mgr.sfxSource!.mute);
        Assert.True(log.Contains(LogLevel.Error, "listener broke"));
    }
}
