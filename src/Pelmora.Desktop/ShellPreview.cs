/*
 * Opens the title scene and, after a short delay, drives it into one shell state named on the
 * command line. StartScene stores the requested mode and registers a scene builder, which builds
 * the normal title and then adds a Driver carrying that mode. The Driver makes its early settings
 * in OnCreate and acts once from OnUpdate, through the popup and ad managers. Two of the modes
 * also set the time scale to zero to hold the picture, and nothing here sets it back.
 */
using System.Numerics;
using Ferrowind;
using Korvane.Ads;
using Korvane.Mission;
using Pelmora.Engine;

namespace Pelmora.Desktop;

/// <summary>
/// Title scene variants that reach one state of the shell by themselves, for looking at it (and for
/// screenshots): <c>--shell-preview popup|popup-mid|mission|ad|ad-done|toast|returning|game-out|restart|settings|settings-ko|load-caution|data-caution</c>.
/// </summary>
internal static class ShellPreview
{
    public const string Option = "--shell-preview";
    public const string SceneName = "Title.Preview";

    /// <summary>
    /// The scene builder reads this field when it runs, not when it is registered, so StartScene
    /// has to set it first.
    /// </summary>
    public static string Mode = "";

    /// <summary>The preview scene when the option asks for one.</summary>
    public static string? StartScene(LaunchOptions options)
    {
        // Without the option the result is null and no scene is registered. The mode is not
        // checked: an unknown one still gets the preview scene, where the driver matches no case
        // and the plain title stays.
        if (!options.Extra.TryGetValue(Option, out var mode)) return null;
        Mode = mode;
        SceneManager.Register(SceneName, scene =>
        {
            // The title itself, with a driver that takes it to the state asked for.
            TitleScene.Build(scene);
            new SceneObject("Preview driver").AddComponent<Driver>().mode = Mode;
        });
        return SceneName;
    }

    private sealed class Driver : Component
    {
        public string mode = "";
        private float _t;
        private bool _done;
        private Popup? _sample;

        protected override void OnCreate()
        {
            gameObject.KeepAcrossScenes();
            // The whole work of this mode: OnUpdate has no case for it. Without a GameMgr instance
            // it is skipped silently.
            if (mode == "returning" && GameMgr.HasInstance)
                GameMgr.Instance!.SaveMgr.basicSaveController.saveData!.showedPlayTutorial = true;
            // The prefix covers both "ad" and "ad-done"; "data-caution" does not begin with it.
            if (mode.StartsWith("ad", StringComparison.Ordinal)) MobileAds.Initialize(new AdSettings(0f, 4f, 5f));
        }

        protected override void OnUpdate()
        {
            // Unscaled time keeps this clock independent of the time scale. With frames of 0.25 s,
            // the calls at 0.25 and 0.5 return early and the one at 0.75 acts.
            _t += Time.unscaledDeltaTime;
            if (_done || _t < 0.6f) return;
            // Set before the switch, so a case that throws is not tried again on the next frame.
            _done = true;
            var popups = PopupMgr.Instance!;
            switch (mode)
            {
                case "popup":
                case "popup-mid":
                    _sample = SamplePopup(popups.transform);
                    popups.ShowNewPopup(_sample, true, null, Array.Empty<object>());
                    if (mode == "popup-mid")
                    {
                        // Held halfway through its opening, whatever the first frames cost.
                        Time.timeScale = 0f;
                        // Seeks after the popup is shown and time is stopped; an opening of 0.4 s
                        // would be held at 0.2 s.
                        _sample.popupSequence!.sequence!.Goto(_sample.popupSequence.animationDuration * 0.5f);
                    }
                    break;
                case "mission":
                    var m = new MissionData(6, 5, -1, -1, 1);
                    popups.Show(PopupMgr.PopupId.Mission, true, null, new object[] { m });
                    // Lets the opening play for 0.6 real seconds before time stops.
                    StartSequence(FreezeAfter(0.6f));
                    break;
                case "ad":
                case "ad-done":
                    AdsMgr.Instance!.ShowRewardedAd(() => Log.Info("Preview: reward earned"));
                    break;
                case "game-out":
                    popups.Show(PopupMgr.PopupId.GameOut, true, null, null);
                    break;
                case "restart":
                    popups.Show(PopupMgr.PopupId.RestartGame, true, null, null);
                    break;
                case "settings":
                case "settings-ko":
                    // The language is chosen before the popup is shown, and remains set
                    // afterwards.
                    Korvane.LocalizationSettings.CurrentLanguage = mode == "settings" ? Korvane.Language.English : Korvane.Language.Korean;
                    popups.Show(PopupMgr.PopupId.Setting, true, null, null);
                    break;
                case "load-caution":
                    popups.Show(PopupMgr.PopupId.DataLoadCaution, false, null, Array.Empty<object>());
                    break;
                case "data-caution":
                    var template = Resources.LoadTemplate(DataCautionPopup.TEMPLATE_PATH);
                    // A missing template, or one without a Popup component, shows nothing instead
                    // of throwing.
                    if (template?.Instantiate(popups.transform).GetComponent<Popup>() is { } caution) popups.ShowNewPopup(caution, false, null, Array.Empty<object>());
                    break;
                case "toast":
                    // Replaces the ad settings before the request, with 60 where the ad modes pass
                    // 0.
                    MobileAds.Initialize(new AdSettings(60f, 4f, 5f));
                    AdsMgr.Instance!.ShowRewardedAd(() => { });
                    break;
            }
        }

        private static IEnumerator<Wait> FreezeAfter(float seconds)
        {
            yield return Wait.SecondsRealtime(seconds);
            Time.timeScale = 0f;
        }

        /// <summary>A dialog in the common popup frame: title, text and a row of buttons.</summary>
        private static Popup SamplePopup(Transform parent) =>
            PopupLayout.Build<Popup>("SamplePopup", parent, PopupMgr.PopupId.Ending, new Vector2(480, 380), animated: true, (p, f) =>
            {
                PopupLayout.Title(f, "").Localized("ui_leave_stage_title");
                PopupLayout.Body(f, "").Localized("ui_leave_stage_info");
                var row = PopupLayout.ButtonRow(f,
                    (GameUI.ButtonStyle.Secondary, "", () => PopupMgr.Instance!.Hide(p.id, true, PopupResult.Of(PopupResult.No))),
                    (GameUI.ButtonStyle.Danger, "", () => PopupMgr.Instance!.Hide(p.id, true, PopupResult.Of(PopupResult.Yes))));
                // Indexes follow the order of the buttons passed above: 0 answers No, 1 answers
                // Yes. Reordering them means swapping these keys too.
                row[0].Localized("ui_no");
                row[1].Localized("ui_leave");
            });
    }
}
