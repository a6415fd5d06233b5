/*
 * Drives the settings popup through simulated taps and the back key, then checks what is on
 * screen, in the preferences and in the fake services. The tests open the popup with the fixture's
 * OpenSettings, which already steps past the opening, and press buttons with Tap. Starting values
 * such as preferences or a held sign-in are set before opening. Results given to the opener are
 * read only after enough time has been stepped for the closing.
 */
using Korvane;
using Korvane.Save;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Settings;

public class SettingPopupTests : SettingsFixture
{
    public static TheoryData<string, bool> Switches => new()
    {
        { "music", true }, { "music", false },
        { "sound", true }, { "sound", false },
        { "vibration", true }, { "vibration", false },
    };

    /// <summary>
    /// A name other than "music" or "sound" falls through to vibration, so a new row in Switches
    /// needs its own arm here and in the switch inside the test.
    /// </summary>
    private static string PrefOf(string which) => which switch
    {
        "music" => SoundMgr.MUSIC_PREF_KEY,
        "sound" => SoundMgr.SOUND_PREF_KEY,
        _ => SaveMgr.VIBRATION_PREF,
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_shows_its_off_mark_exactly_while_off_and_a_tap_flips_the_stored_setting(string which, bool onBefore)
    {
        // Stored before the popup opens, because the marks are expected to match this value as
        // soon as it is on screen.
        Prefs.SetInt(PrefOf(which), onBefore ? 1 : 0);
        var p = OpenSettings();
        var (button, mark) = which switch
        {
            "music" => (p.bgmButton, p.bgmOffMark),
            "sound" => (p.efxButton, p.efxOffMark),
            _ => (p.vibrationButton, p.vibrationOffMark),
        };
        // The icon is the counterpart of the off mark: exactly one of the two may show. With the
        // switch on, the pair reads (false, true); after the tap it reads (true, false).
        var onPicture = Ferrowind.GameUI.FindChild(button!.transform, "Icon")!.gameObject;
        Assert.Equal((!onBefore, onBefore), (Shows(mark), Shows(onPicture)));
        Tap(button);
        // The default of -1 makes a missing key fail, where a default of 0 would pass for
        // "switched off".
        Assert.Equal(onBefore ? 0 : 1, Prefs.GetInt(PrefOf(which), -1));
        Assert.Equal((onBefore, !onBefore), (Shows(mark), Shows(onPicture)));
        if (which == "vibration") Assert.Equal(!onBefore, SaveMgr.UseVibration);
        if (which == "music") Assert.Equal(!onBefore, SoundMgr.Instance!.IsMusicON());
        // A second opening reads the stored switch again.
        Popups.Hide(PopupMgr.PopupId.Setting, false, null);
        // The mark still belongs to the first opening. For a switch that began on, it must show
        // now, which works only if the same popup object comes back.
        OpenSettings();
        Assert.Equal(onBefore, Shows(mark));
    }

    [Fact]
    public void The_language_marks_and_the_terms_button_follow_the_language_at_once_while_open()
    {
        var p = OpenSettings();
        // The tuple reads English mark, Korean mark, terms button; the terms button is expected
        // with Korean only.
        Assert.Equal((true, false, false), (Shows(p.englishToggle), Shows(p.koreanToggle), Shows(p.teamsAndConditionsButton)));
        Tap(p.koreanButton);
        Assert.Equal(Language.Korean, LocalizationSettings.CurrentLanguage);
        Assert.Equal((false, true, true), (Shows(p.englishToggle), Shows(p.koreanToggle), Shows(p.teamsAndConditionsButton)));
        Assert.Equal(UiLocalization.GetString("ui_settings_title", Language.Korean), p.transform.Find("Container")!.Find("Panel")!.Find("Title")!.gameObject.GetComponent<Pelmora.Engine.Text>()!.text);
        // the line naming the cloud folder too
        Assert.Equal(string.Format(UiLocalization.GetString("ui_cloud_folder", Language.Korean), CloudFolder.Current()), p.folderText!.text);

        Tap(p.teamsAndConditionsButton!.GetComponent<Button>());
        // The fixture puts a list in place of the URL opener, so the tap records the address and
        // no browser starts.
        Assert.Equal(new[] { AppInfo.TermsOfServiceUrl }, opened);
        Assert.StartsWith("https://", AppInfo.TermsOfServiceUrl);

        // The language already set changes nothing.
        Tap(p.koreanButton);
        Assert.True(Shows(p.koreanToggle));
        Tap(p.englishButton);
        Assert.Equal((true, false, false), (Shows(p.englishToggle), Shows(p.koreanToggle), Shows(p.teamsAndConditionsButton)));
        Assert.Equal(string.Format(UiLocalization.GetString("ui_cloud_folder", Language.English), CloudFolder.Current()), p.folderText!.text);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("back key")]
    public void Closing_reports_close_to_the_opener(string how)
    {
        object[]? result = null;
        var p = OpenSettings(r => result = r);
        if (how == "button") Tap(p.closeButton);
        else host.Back();
        // The result reaches the opener through the callback during the close, so it is read after
        // half a second and not straight after the tap.
        host.StepSeconds(0.5f);
        Assert.False(Popups.IsShowing(PopupMgr.PopupId.Setting));
        Assert.Equal(PopupResult.Close, Popup.ResultOf(result));
    }

    [Fact]
    public void The_tutorial_button_reports_tutorial_starts_the_run_again_and_goes_to_the_tutorial_room()
    {
        object[]? result = null;
        // Both values differ from the expected 1 and 0, so the check can tell a real reset from
        // values that were never touched.
        TutorialController.DIALOG_KEY = 5;
        TutorialController.ROOM_UNLOCK_STAGE = 2;
        var p = OpenSettings(r => result = r);
        Tap(p.tutorialButton);
        Assert.Equal((1, 0), (TutorialController.DIALOG_KEY, TutorialController.ROOM_UNLOCK_STAGE));
        // The reset is checked right after the tap, but the result and the new scene need this
        // time to arrive.
        host.StepSeconds(1.3f);
        Assert.Equal(PopupResult.Tutorial, Popup.ResultOf(result));
        Assert.Equal(SceneNames.TutorialRoom, SceneManager.ActiveScene.name);
    }

    [Theory]
    [InlineData("yes", true)]
    [InlineData("no", false)]
    [InlineData("back key", false)]
    public void Only_a_yes_to_the_caution_starts_a_cloud_load(string answer, bool loads)
    {
        // Without the hold, the fake answers inside Authenticate and the loading popup might be
        // gone before it is checked. The held sign-in is still counted, so a "yes" gives one
        // sign-in.
        cloud.holdSignIn = true;
        var p = OpenSettings();
        Tap(p.loadButton);
        Assert.True(Popups.IsShowing(PopupMgr.PopupId.DataLoadCaution));
        var caution = (DataLoadCautionPopup)Popups.GetPopupById(PopupMgr.PopupId.DataLoadCaution)!;
        if (answer == "yes") Tap(caution.yesButton);
        else if (answer == "no") Tap(caution.noButton);
        else host.Back();
        host.Step(2);
        Assert.False(Popups.IsShowing(PopupMgr.PopupId.DataLoadCaution));
        Assert.Equal(loads, Popups.IsShowing(PopupMgr.PopupId.GameServiceLoading));
        Assert.Equal(loads ? 1 : 0, cloud.signIns);
        Assert.True(Popups.IsShowing(PopupMgr.PopupId.Setting));
    }

    [Fact]
    public void A_pasted_cloud_folder_is_taken_only_as_the_full_path_of_an_existing_folder()
    {
        var folder = Path.Combine(dataDir, "Sync");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(dataDir, "note.txt");
        File.WriteAllText(file, "x");
        var p = OpenSettings();
        // The refused texts are nothing, a relative path, a file, a missing folder and a path with
        // a line break in it. They run before the accepted one because the check is that no key
        // has been stored at all.
        foreach (var refused in new[] { "", "relative/folder", file, Path.Combine(dataDir, "missing"), folder + "\nrm -rf /" })
        {
            Application.ClipboardReader = () => refused;
            Tap(p.folderButton);
            Assert.False(Prefs.HasKey(CloudFolder.PREF_KEY), $"'{refused}' should be refused");
            Assert.Equal(UiLocalization.GetString("ui_cloud_folder_refused"), Toast.current);
        }
        // Outer spaces, quotes and the closing separator must be stripped: a pasted "…/Sync/" in
        // quotes is stored as …/Sync.
        Application.ClipboardReader = () => "  \"" + folder + Path.DirectorySeparatorChar + "\"  ";
        Tap(p.folderButton);
        Assert.Equal(folder, Prefs.GetString(CloudFolder.PREF_KEY));
        // A folder set by the environment may differ from the pasted one, so the current folder is
        // compared only without it.
        if (!CloudFolder.SetByEnvironment) Assert.Equal(folder, CloudFolder.Current());
        Assert.Contains(folder, p.folderText!.text);
    }
}
