/*
 * Checks that SoundPlayList moves through its clips as they end, wraps round, and copes with
 * removal and pausing. NewList puts the list on its own object and initializes it, by default
 * without a source, so that it makes one there. The tests then step the host at 1/30 s a frame and
 * read the current clip's name from the source.
 */
using Pelmora.Engine;
using Pelmora.Engine.Audio;

namespace Pelmora.Game.Tests.Audio;

public class SoundPlayListTests : GameTestBase
{
    public SoundPlayListTests() => AudioSystem.Reset();

    public override void Dispose()
    {
        AudioSystem.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The samples stay zero because only the length matters here; the default 0.2 s lasts six
    /// frames.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.2f) =>
        AudioClip.Create(name, new float[(int)(seconds * 44100)]);

    private static SoundPlayList NewList(AudioSource? source = null)
    {
        var list = new SceneObject("jukebox").AddComponent<SoundPlayList>();
        list.Initialize(source);
        return list;
    }

    [Fact]
    public void Three_clips_play_in_order_and_start_again_with_the_first()
    {
        var list = NewList();
        var a = Clip("a");
        list.AddSound(a);
        list.AddSound(Clip("b"));
        list.AddSound(Clip("c"));
        list.AddSound(a); // already there
        Assert.Equal(3, list.playList.Count);
        Assert.True(list.IsPlaying);

        // 30 frames are 1 s, time for five clips of 0.2 s, hence a, b, c, a, b. A name is noted
        // only when it changes.
        var heard = new List<string>();
        for (int frame = 0; frame < 30; frame++)
        {
            var name = list.audioSource!.clipName;
            if (heard.Count == 0 || heard[^1] != name) heard.Add(name);
            host.Step();
        }
        Assert.Equal(new[] { "a", "b", "c", "a", "b" }, heard);
    }

    [Fact]
    public void Its_own_source_neither_plays_on_start_nor_loops()
    {
        var list = NewList();
        Assert.Same(list.gameObject, list.audioSource!.gameObject);
        Assert.False(list.audioSource.loop);
        Assert.False(list.audioSource.playOnStart);
        host.Step();
        Assert.False(list.IsPlaying);
        Assert.Null(list.GetNextSound());
    }

    [Fact]
    public void Removing_the_current_clip_moves_on_and_removing_the_last_one_ends_the_list()
    {
        var list = NewList();
        var a = Clip("a", 5f);
        var b = Clip("b", 5f);
        list.AddSound(a);
        list.AddSound(b);
        Assert.Same(b, list.GetNextSound());
        list.RemoveSound(Clip("stranger"));
        list.RemoveSound(b); // not the current one: the list shrinks, "a" goes on
        Assert.Equal("a", list.audioSource!.clipName);
        // With one clip left, the next sound wraps round to the current one.
        Assert.Same(a, list.GetNextSound());

        list.AddSound(b);
        list.RemoveSound(a);
        Assert.Equal("b", list.audioSource.clipName);
        Assert.True(list.audioSource.isPlaying);
        list.RemoveSound(b);
        Assert.False(list.IsPlaying);
        Assert.Empty(list.playList);
    }

    [Fact]
    public void A_paused_source_keeps_its_clip()
    {
        var list = NewList();
        list.AddSound(Clip("a", 1f));
        list.AddSound(Clip("b", 1f));
        host.Step(3);
        list.audioSource!.Pause();
        // 60 frames are 2 s, longer than the clip, so a paused source must not be taken for a
        // finished one. After UnPause, 0.1 s + 1 s passes the clip's end and brings on "b".
        host.Step(60);
        Assert.Equal("a", list.audioSource.clipName);
        list.audioSource.UnPause();
        host.Step(30);
        Assert.Equal("b", list.audioSource.clipName);
    }
}
