/*
 * Follows scene changes from request to announcement and checks what survives them. Tests start a
 * scene, call Listen, ask SceneChanger for a plain, restarted or faded change, and step the host
 * through the fade. Plain changes load and announce within the call; faded ones cover the screen
 * first, swap and announce, then uncover. FadeSceneChanger is a separate path, with its scene
 * names in static fields, and announces before the new scene is active. Further tests cover
 * managers that outlive their scene and the music each scene selects.
 */
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Shell;

public class SceneFlowTests : ShellTest
{
    /// <summary>
    /// Holds one announcement plus what was true at that moment. Active scene, fader strength and
    /// time are read inside the callback, since they may have moved on by the time a test looks.
    /// </summary>
    private readonly record struct Change(string prev, string cur, object? data, string activeThen, float faderAlpha, float time);

    private readonly List<Change> changes = new();

    private void Listen()
    {
        // A fader strength of -1 lies outside the range from 0 to 1 and marks that no SceneChanger
        // existed, as can happen with the standalone fader.
        SceneChanger.OnSceneChanged += (p, c, d) =>
            changes.Add(new Change(p, c, d, SceneManager.ActiveScene.name, SceneChanger.HasInstance ? SceneChanger.Instance!.FaderAlpha : -1, Time.time));
    }

    private static SceneChanger Changer => SceneChanger.Instance!;

    [Fact]
    public void ChangeScene_loads_at_once_and_announces_in_the_same_call()
    {
        StartTitle();
        Listen();
        var data = new object();
        SceneChanger.ChangeScene("Elsewhere", data);
        var c = Assert.Single(changes);
        Assert.Equal(("Title", "Elsewhere", "Elsewhere"), (c.prev, c.cur, c.activeThen));
        Assert.Same(data, c.data);
        Assert.Same(data, SceneChanger.PassData);
        Assert.NotNull(SceneObject.Find("Marker Elsewhere"));
    }

    [Fact]
    public void RestartScene_announces_the_same_name_twice_and_builds_the_scene_anew()
    {
        StartTitle();
        SceneChanger.ChangeScene("Elsewhere", null);
        var marker = SceneObject.Find("Marker Elsewhere");
        // Listening starts after the first change, so the list holds the restart alone.
        Listen();
        SceneChanger.RestartScene(7);
        var c = Assert.Single(changes);
        Assert.Equal(("Elsewhere", "Elsewhere", (object?)7), (c.prev, c.cur, c.data));
        Assert.True(marker!.IsDestroyed);
        Assert.NotNull(SceneObject.Find("Marker Elsewhere"));
    }

    [Fact]
    public void A_faded_change_fades_in_swaps_the_scene_announces_it_fully_covered_and_fades_out()
    {
        StartTitle();
        Listen();
        var t0 = Time.time;
        var alphas = new List<float>();
        SceneChanger.FadeChangeScene(SceneNames.MainMenu, "hello");
        Assert.Empty(changes);
        // The data is available as soon as the fade begins, before anything is announced.
        Assert.Equal("hello", SceneChanger.PassData);
        Assert.True(Changer.fader!.gameObject.activeSelf);

        // The limit of three seconds makes a change that never comes fail at the Single check
        // below instead of looping forever.
        while (changes.Count == 0 && Time.time < t0 + 3f)
        {
            host.Step();
            // Leaves before recording the strength of the announcing step, so the list covers the
            // way in only.
            if (changes.Count > 0) break;
            alphas.Add(Changer.FaderAlpha);
            // The old scene stays until the screen is fully covered.
            if (Changer.FaderAlpha < 1f) Assert.Equal("Title", SceneManager.ActiveScene.name);
        }
        var c = Assert.Single(changes);
        Assert.Equal(("Title", SceneNames.MainMenu, (object?)"hello"), (c.prev, c.cur, c.data));
        Assert.Equal(SceneNames.MainMenu, c.activeThen);
        Assert.Equal(1f, c.faderAlpha);
        // Fading in takes 0.5 s. The lower bound allows for float rounding, the upper one for up
        // to four frames of stepping.
        Assert.True(c.time - t0 >= 0.5f - 1e-4f, $"announced after {c.time - t0} s");
        Assert.True(c.time - t0 <= 0.5f + 4 * host.DefaultDelta, $"announced after {c.time - t0} s");
        Assert.Equal(alphas.OrderBy(a => a), alphas); // rising all the way in

        // Fading out takes as long: after 0.25 s the strength is near one half, and after 0.55 s
        // the fader is switched off, so it no longer takes taps.
        host.StepSeconds(0.25f);
        Assert.InRange(Changer.FaderAlpha, 0.3f, 0.7f);
        host.StepSeconds(0.3f);
        Assert.False(Changer.fader!.gameObject.activeSelf);
        Assert.Equal(0f, Changer.FaderAlpha);
        Assert.Single(changes);
    }

    [Fact]
    public void The_fader_takes_the_taps_so_a_second_tap_on_start_does_not_change_twice()
    {
        StartTitle();
        Listen();
        var start = Objects.FindActive<TitleController>()!.startButton!;
        TapOn(start);
        // At 0.2 s the fade is still on its way in and the title is still the active scene, so
        // only the fader keeps the second tap from the button.
        host.StepSeconds(0.2f);
        TapOn(start);
        StepThroughFade();
        Assert.Single(changes);
    }

    [Fact]
    public void A_faded_change_to_an_unknown_scene_is_the_engine_error_and_leaves_everything_as_it_was()
    {
        StartTitle();
        Listen();
        SceneChanger.FadeChangeScene("Nowhere", null);
        Assert.True(log.Has(LogLevel.Error, "Scene 'Nowhere' is not registered; nothing was loaded."));
        // Steps through the time a fade would take, to show that no change arrives late.
        StepThroughFade();
        Assert.Empty(changes);
        Assert.Equal("Title", SceneManager.ActiveScene.name);
        Assert.False(Changer.fader!.gameObject.activeSelf);

        SceneChanger.ChangeScene("Nowhere", null);
        Assert.Empty(changes);
    }

    [Fact]
    public void The_managers_outlive_the_title_and_a_second_title_keeps_the_first_ones()
    {
        StartTitle();
        var game = GameMgr.Instance;
        var popups = PopupMgr.Instance;
        var changer = SceneChanger.Instance;
        var sound = SoundMgr.Instance;
        var ads = AdsMgr.Instance;
        SceneChanger.ChangeScene("Elsewhere", null);
        host.Step();
        Component?[] managers = { game, popups, changer, sound, ads };
        Assert.All(managers, m => Assert.False(m!.IsDestroyed));
        Assert.Null(Objects.FindActive<TitleController>());

        SceneChanger.ChangeScene(TitleScene.Name, null);
        host.Step();
        Assert.Same(game, GameMgr.Instance);
        Assert.Same(popups, PopupMgr.Instance);
        Assert.Same(changer, SceneChanger.Instance);
        Assert.Single(Objects.FindAll<GameMgr>());
        Assert.Single(Objects.FindAll<PopupMgr>());
        // Inactive objects are included, because a second hidden popup would otherwise go
        // unnoticed.
        Assert.Single(Objects.FindAll<MissionPopup>(includeInactive: true));
        Assert.NotNull(Objects.FindActive<TitleController>());
    }

    [Theory]
    [InlineData(SceneNames.MainMenu, "menuBgm")]
    [InlineData(SceneNames.Cartoon, "menuBgm")]
    [InlineData(SceneNames.TutorialRoom, "menuBgm")]
    [InlineData(SceneNames.Play, "storyBgm")]
    [InlineData("Elsewhere", "titleBgm")]
    public void Each_scene_has_its_music(string scene, string music)
    {
        StartTitle();
        var sound = SoundMgr.Instance!;
        Assert.Equal(sound.titleBgm.clip!.name, sound.ActiveBgmSource.clipName);
        SceneChanger.ChangeScene(scene, null);
        // Attribute arguments must be constants, so the rows name the music and this maps the name
        // to the manager's own source. "Elsewhere" shows that a scene without music of its own has
        // the title's.
        var expected = music switch { "menuBgm" => sound.menuBgm, "storyBgm" => sound.storyBgm, _ => sound.titleBgm };
        Assert.Equal(expected.clip!.name, sound.ActiveBgmSource.clipName);
        Assert.Equal(SoundMgr.PlayingState.Playing, sound.musicState);
        Assert.True(sound.ActiveBgmSource.loop);
    }

    [Fact]
    public void Going_on_from_the_menu_to_the_cartoon_keeps_the_menu_music_running()
    {
        StartTitle();
        var sound = SoundMgr.Instance!;
        SceneChanger.ChangeScene(SceneNames.MainMenu, null);
        var source = sound.ActiveBgmSource;
        host.StepSeconds(0.5f);
        var position = source.time;
        SceneChanger.ChangeScene(SceneNames.Cartoon, null);
        Assert.Same(source, sound.ActiveBgmSource);
        // Music started afresh would be near zero, below the position reached after half a second.
        Assert.True(source.time >= position);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void A_standalone_fader_fades_in_and_out_then_announces_and_only_then_lets_the_new_scene_in()
    {
        Image image = null!;
        SceneManager.Register("Loader", _ =>
        {
            var canvas = UIFactory.CreateCanvas("Fade");
            image = UIFactory.CreateImage("Raw", canvas.transform, null, Color.Black.WithAlpha(0f));
            image.rect.Stretch();
            canvas.gameObject.AddComponent<FadeSceneChanger>().rawImage = image;
        });
        // The fader takes its scene names from static fields, so they are set before the scene
        // holding it starts.
        FadeSceneChanger.unloadSceneName = "Loader";
        FadeSceneChanger.loadSceneName = SceneNames.MainMenu;
        SceneChanger.PassData = "carried";
        Listen();
        host.Start("Loader");
        host.StepSeconds(0.5f);
        Assert.Equal(1f, image.color.a, 2);
        // At 0.8 s in all the image is partly clear again, and still nothing has been announced.
        host.StepSeconds(0.3f);
        Assert.InRange(image.color.a, 0.2f, 0.8f);
        Assert.Empty(changes);
        Assert.True(host.StepUntil(() => changes.Count > 0, 2f));
        var c = Assert.Single(changes);
        // The old scene is still active when the change is announced, unlike with SceneChanger;
        // the new one takes over within the next three steps.
        Assert.Equal(("Loader", SceneNames.MainMenu, (object?)"carried", "Loader"), (c.prev, c.cur, c.data, c.activeThen));
        host.Step(3);
        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.name);
    }
}
