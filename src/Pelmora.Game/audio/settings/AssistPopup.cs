/*
 * Lets the player set two volumes and three assists, keeping no copy of its own beyond the slider
 * positions. Create builds the popup hidden and wires the controls; Enter loads the stored values
 * at each opening. A slider change goes through OnVolume and a button through Toggle; both write
 * the new value first and then call Refresh, which redraws the marks and labels from what is now
 * set.
 */
using System.Numerics;
using Ferrowind;
using Korvane;
using Pelmora.Engine;

/// <summary>
/// More options, opened from the settings: the music and effect volumes, "Show route while building",
/// "Confirm before start" and "Reduce motion". Each change goes to the preferences at once.
/// </summary>
public class AssistPopup : Popup
{
    public static readonly Vector2 PANEL_SIZE = new(520f, 720f);

    public LevelSlider? musicSlider, effectSlider;
    public Text? musicLabel, effectLabel;
    public Button? routeButton, confirmButton, motionButton, closeButton;
    public SceneObject? routeCheck, confirmCheck, motionCheck;

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        // Silent on purpose: a notification would run OnVolume, which saves both sliders, and the
        // effect slider would still hold its old value at this point.
        musicSlider?.SetValue(SoundMgr.MusicVolume, notify: false);
        effectSlider?.SetValue(SoundMgr.EffectVolume, notify: false);
        Refresh();
    }

    /// <summary>
    /// The check marks come from Assists but the percentages from the sliders, so the sliders must
    /// be set before this is called. A missing slider reads as 100.
    /// </summary>
    private void Refresh()
    {
        routeCheck?.SetActive(Assists.RoutePreview);
        confirmCheck?.SetActive(Assists.ConfirmStart);
        motionCheck?.SetActive(Assists.ReduceMotion);
        musicLabel?.Localized("ui_assist_music_volume", musicSlider?.value ?? 100);
        effectLabel?.Localized("ui_assist_effect_volume", effectSlider?.value ?? 100);
    }

    /// <summary>
    /// Both volumes are sent together whichever slider moved.
    /// </summary>
    private void OnVolume()
    {
        SoundMgr.SetVolumes(musicSlider?.value ?? 100, effectSlider?.value ?? 100);
        Refresh();
    }

    public void Toggle(string which)
    {
        // An unknown name changes no option, though the click is still heard.
        switch (which)
        {
            case "route": Assists.RoutePreview = !Assists.RoutePreview; break;
            case "confirm": Assists.ConfirmStart = !Assists.ConfirmStart; break;
            case "motion": Assists.ReduceMotion = !Assists.ReduceMotion; break;
        }
        Sfx.PlayOneShot("uiButton");
        Refresh();
    }

    public void OnCloseButtonClick()
    {
        // Without a popup manager nothing is hidden, and the sound still plays.
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Hide(id, true, PopupResult.Of(PopupResult.Close));
        Sfx.PlayOneShot("uiButton");
    }

    /// <summary>
    /// Closing from outside takes the same path as the button, with the same result and sound.
    /// </summary>
    public override void Close() => OnCloseButtonClick();

    public static AssistPopup Create(Transform parent) =>
        PopupLayout.BuildHidden<AssistPopup>("AssistPopup", parent, PopupMgr.PopupId.Assist, PANEL_SIZE, (p, f) =>
        {
            var panel = f.panel.transform;
            PopupLayout.Title(f, "").Localized("ui_assist_title");

            p.musicLabel = VolumeLabel(panel, "MusicVolume", -112f);
            p.musicSlider = LevelSlider.Create("MusicSlider", panel, new Vector2(0, -150f), 300f);
            // The new value is ignored, as OnVolume reads both sliders itself.
            p.musicSlider.Changed += _ => p.OnVolume();
            p.effectLabel = VolumeLabel(panel, "EffectVolume", -232f);
            p.effectSlider = LevelSlider.Create("EffectSlider", panel, new Vector2(0, -270f), 300f);
            p.effectSlider.Changed += _ => p.OnVolume();

            // The option rows are 96 apart and 80 high, which leaves gaps of 16. The out argument
            // hands back the check mark that Refresh switches.
            p.routeButton = Option(panel, "Route", -370f, "ui_assist_route", out p.routeCheck);
            p.routeButton.onClick.AddListener(() => p.Toggle("route"));
            p.confirmButton = Option(panel, "Confirm", -466f, "ui_assist_confirm", out p.confirmCheck);
            p.confirmButton.onClick.AddListener(() => p.Toggle("confirm"));
            p.motionButton = Option(panel, "Motion", -562f, "ui_assist_reduce_motion", out p.motionCheck);
            p.motionButton.onClick.AddListener(() => p.Toggle("motion"));

            p.closeButton = GameUI.CloseButton(panel);
            p.closeButton.onClick.AddListener(p.OnCloseButtonClick);
        });

    private static Text VolumeLabel(Transform panel, string name, float y)
    {
        var t = GameUI.Label(name, panel, "", Palette.BodySize, Palette.Ink, bold: true);
        t.wrap = false;
        t.rect.Place(GameUI.TopCenter, new Vector2(0, y), new Vector2(440f, 32f));
        return t;
    }

    /// <summary>A wide button whose check mark shows the option is on.</summary>
    private static Button Option(Transform panel, string name, float y, string key, out SceneObject check) =>
        SettingPopup.CheckButton(panel, name, new Vector2(0, y), new Vector2(456f, 80f), key, "On", 12f, out check);
}
