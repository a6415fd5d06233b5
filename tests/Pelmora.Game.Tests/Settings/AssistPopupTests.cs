/*
 * Drives the assist popup as a player would, by taps and pointer moves on a simulated host, and
 * checks the effect on the preferences, the sound levels and the hover state. Each test reaches
 * the popup through the settings with OpenAssists. To show that a value was really stored, the
 * tests save the preferences and reload them before reading it again.
 */
using Ferrowind;
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Settings;

/// <summary>The volumes and assists, reached from the settings, kept in the preferences.</summary>
public class AssistPopupTests : SettingsFixture
{
    /// <summary>
    /// The settings popup has to be open first, because its "more" button leads here. The half
    /// second of steps lets the popup finish appearing before anything on it is tapped.
    /// </summary>
    private AssistPopup OpenAssists()
    {
        var settings = OpenSettings();
        Tap(settings.moreButton);
        host.StepSeconds(0.5f);
        Assert.True(Popups.IsShowing(PopupMgr.PopupId.Assist));
        return (AssistPopup)Popups.GetPopupById(PopupMgr.PopupId.Assist)!;
    }

    [Fact]
    public void Every_option_starts_off_and_a_tap_turns_it_on_in_the_preferences_that_a_new_start_reads()
    {
        var p = OpenAssists();
        var options = new (Button? button, SceneObject? check, string key, Func<bool> read)[]
        {
            (p.routeButton, p.routeCheck, Assists.ROUTE_PREVIEW_KEY, () => Assists.RoutePreview),
            (p.confirmButton, p.confirmCheck, Assists.CONFIRM_START_KEY, () => Assists.ConfirmStart),
            (p.motionButton, p.motionCheck, Assists.REDUCE_MOTION_KEY, () => Assists.ReduceMotion),
        };
        foreach (var (button, check, key, read) in options)
        {
            Assert.False(read(), key);
            Assert.False(Shows(check), key);
            Tap(button);
            Assert.True(read(), key);
            Assert.True(Shows(check), key);
        }
        Prefs.Save();
        // Reload replaces the values held in memory, so the checks that follow read what Save
        // stored.
        Prefs.Reload();
        Assert.All(options, o => Assert.True(o.read(), o.key));
        Tap(p.confirmButton);
        Assert.False(Assists.ConfirmStart);
    }

    [Fact]
    public void The_pointer_hovers_the_top_popup_only_a_slider_shows_it_on_its_knob()
    {
        var settings = (SettingPopup)Popups.GetPopupById(PopupMgr.PopupId.Setting)!;
        var p = OpenAssists();
        // A pointer move takes effect on hovering at the next step, so each move is followed by
        // one.
        void Rest(System.Numerics.Vector2 at)
        {
            host.PointerMove(at);
            host.Step();
        }
        var knob = p.musicSlider!.track!.gameObject.GetComponent<HoverLook>()!;
        Rest(p.musicSlider.track.rect.screenRect.center);
        Assert.True(knob.isShown);
        Rest(p.musicSlider.minus!.rect.screenRect.center);
        Assert.False(knob.isShown);
        Assert.True(p.musicSlider.minus.isHovered);
        // The settings below the assists' dimming: nothing there is hovered, whatever lies under the pointer.
        Rest(settings.moreButton!.rect.screenRect.center);
        var hovered = EventSystem.hovered;
        Assert.False(settings.moreButton.isHovered);
        // Hovering nothing is accepted, since that point may lie over the dimming; hovering a
        // control is accepted only if it belongs to the assist popup.
        Assert.True(hovered == null || hovered.GetComponentInParent<AssistPopup>() != null, hovered?.name);
    }

    [Fact]
    public void The_volume_sliders_set_the_levels_of_music_and_effects_and_keep_them()
    {
        var p = OpenAssists();
        Assert.Equal((100, 100), (p.musicSlider!.value, p.effectSlider!.value));
        Assert.Equal("Music 100%", p.musicLabel!.text);
        // A press at a quarter of the music track, then the effects' minus button twice.
        var track = p.musicSlider.track!.rect.screenRect;
        // The press position sets the value directly, so a quarter of the track's width gives 25.
        // Each tap on minus takes off 10, so two taps bring the effects from 100 to 80. The sound
        // sources hold the same levels as fractions, 0.25 and 0.8.
        host.Tap(new System.Numerics.Vector2(track.x + track.width * 0.25f, track.center.Y));
        Tap(p.effectSlider.minus);
        Tap(p.effectSlider.minus);
        Assert.Equal((25, 80), (SoundMgr.MusicVolume, SoundMgr.EffectVolume));
        Assert.Equal("Music 25%", p.musicLabel.text);
        var sound = SoundMgr.Instance!;
        Assert.Equal(0.25f, sound.bgmSource[0].level, 3);
        Assert.Equal(0.8f, sound.sfxSource!.level, 3);
        Prefs.Save();
        Prefs.Reload();
        // Hiding and showing the popup after the reload makes the sliders take their positions
        // from the stored levels again.
        Popups.Hide(PopupMgr.PopupId.Assist, false, null);
        host.Step();
        Popups.Show(PopupMgr.PopupId.Assist, true, null, null);
        host.StepSeconds(0.5f);
        Assert.Equal((25, 80), (p.musicSlider.value, p.effectSlider.value));
    }
}
