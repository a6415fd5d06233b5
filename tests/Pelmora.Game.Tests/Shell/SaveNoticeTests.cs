/*
 * Starts the title screen over a data folder prepared with some trouble and checks the notice the
 * player gets. A test spoils files, the key or the folder first, because the title looks for
 * problems as it starts; it then reads the notice from the popup manager's stack. Expected texts
 * come from the same localization keys the game uses, so the tests hold the choice of message and
 * its arguments and not the wording. Changes to process-wide settings such as the data folder and
 * the popup registry are undone in finally blocks.
 */
using Ferrowind;
using Korvane;
using Korvane.Save;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Shell;

/// <summary>The title tells the player when a save was kept aside or saves cannot be written.</summary>
public class SaveNoticeTests : ShellTest
{
    /// <summary>
    /// Finds the notice in the open stack, or null. It throws if two are open, so each use also
    /// checks that notices do not pile up.
    /// </summary>
    private static SaveNoticePopup? Shown() =>
        PopupMgr.Instance!.popupMachine!.Stack.OfType<SaveNoticePopup>().SingleOrDefault();

    private void WriteGarbage(string file) => File.WriteAllText(Path.Combine(dataDir, file), "this is no save file");

    [Theory]
    [InlineData(Language.English)]
    [InlineData(Language.Korean)]
    public void A_save_kept_aside_is_named_with_where_it_now_is_in_the_players_language(Language language)
    {
        LocalizationSettings.CurrentLanguage = language;
        WriteGarbage("mission.dat");
        StartTitle();
        var popup = Shown();
        Assert.NotNull(popup);
        // The damaged file is kept under a new name with a varying ending, so the test looks the
        // name up and expects that full path in the text.
        var aside = Assert.Single(Directory.GetFiles(dataDir, "mission.dat.damaged-*"));
        Assert.Equal(UiLocalization.Format("ui_save_kept_aside", "mission.dat", aside), popup.bodyText!.text);
        Assert.Equal(UiLocalization.GetString("ui_save_notice_title"), popup.titleText!.text);

        host.StepSeconds(1f); // opened
        TapOn(popup.okButton!);
        host.StepSeconds(1f);
        Assert.Null(Shown());
        // The notice is destroyed once closed, not kept hidden for another showing.
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void Every_problem_found_at_start_is_listed_once_and_a_second_title_keeps_quiet()
    {
        WriteGarbage("save.dat");
        WriteGarbage("pack.dat");
        StartTitle();
        var body = Shown()!.bodyText!.text;
        Assert.Contains("save.dat", body);
        Assert.Contains("pack.dat", body);
        // Problems are separated by a blank line, so two damaged files give exactly two parts; a
        // repeated one would give more.
        Assert.Equal(2, body.Split("\n\n").Length);
        Shown()!.Close();
        host.StepSeconds(1f);

        host.Start(TitleScene.Name);
        host.Step();
        Assert.Null(Shown());
    }

    [Fact]
    public void More_than_two_files_kept_aside_are_named_together_with_their_folder()
    {
        foreach (var f in new[] { "save.dat", "story.dat", "pack.dat" }) WriteGarbage(f);
        StartTitle();
        // With three files the notice gives one joined list of names and the folder, in place of a
        // paragraph with a full path for each.
        Assert.Equal(UiLocalization.Format("ui_save_kept_aside_many", "save.dat, story.dat, pack.dat", dataDir), Shown()!.bodyText!.text);
        Assert.Equal(3, Directory.GetFiles(dataDir, "*.damaged-*").Length);
    }

    [Fact]
    public void A_preference_past_the_float_range_leaves_the_popups_and_the_sound_working()
    {
        // The largest float is about 3.4e38, so 3.5e38 is a valid number in the file that does not
        // fit the stored type.
        File.WriteAllText(Path.Combine(dataDir, Prefs.FileName), "{\"Volume\":{\"t\":\"f\",\"v\":3.5e38}}");
        Prefs.Reload();
        // Remembers what was registered before, so that the cleanup removes only what PlayPopups
        // added. ToList there finishes the query before Unregister changes the registry.
        var before = PersistentPopups.Ids.ToHashSet();
        PlayPopups.Register();
        try
        {
            StartTitle();
            Assert.NotNull(PopupMgr.Instance!.GetPopupById(PopupMgr.PopupId.StageClear));
            Assert.NotNull(PopupMgr.Instance.GetPopupById(PopupMgr.PopupId.StageFail));
            Assert.True(SoundMgr.HasInstance);
            Assert.Equal(0, log.Count(LogLevel.Error));
            Assert.True(Prefs.LastSaveSucceeded);
            Assert.DoesNotContain("3.5e38", File.ReadAllText(Path.Combine(dataDir, Prefs.FileName)));
        }
        finally
        {
            foreach (var id in PersistentPopups.Ids.Where(i => !before.Contains(i)).ToList()) PersistentPopups.Unregister(id);
        }
    }

    [Fact]
    public void Saves_that_cannot_be_written_for_want_of_a_key_are_told()
    {
        EncryptUtils.EncryptionKey = "too short";
        // This is a sound save, not garbage. Without a usable key it must not be taken for damaged
        // and moved aside.
        File.WriteAllText(Path.Combine(dataDir, "save.dat"), SaveScopeKey.Sample);
        StartTitle();
        Assert.Equal(UiLocalization.GetString("ui_save_no_key"), Shown()!.bodyText!.text);
        // The file it could not read is left exactly as it was.
        Assert.Equal(SaveScopeKey.Sample, File.ReadAllText(Path.Combine(dataDir, "save.dat")));
    }

    [Fact]
    public void A_data_folder_that_takes_no_files_is_told_with_its_place()
    {
        var blocker = Path.Combine(dataDir, "not-a-folder");
        // A plain file stands where a parent folder is needed, so the data folder below it cannot
        // be created whatever rights the user has.
        File.WriteAllText(blocker, "");
        var folder = Path.Combine(blocker, "data");
        PlayerData.SetFolder(folder);
        try
        {
            StartTitle();
            Assert.Equal(UiLocalization.Format("ui_save_folder_not_writable", folder), Shown()!.bodyText!.text);
        }
        finally
        {
            PlayerData.SetFolder(dataDir);
        }
    }

    [LinuxFact]
    public void A_save_that_cannot_be_read_and_is_left_alone_is_told()
    {
        // Makes a named pipe in place of the save: it exists but is no regular file, and opening
        // one to read can block until something writes to it. Waiting for the command makes sure
        // it is there before the title starts.
        System.Diagnostics.Process.Start("mkfifo", Path.Combine(dataDir, "story.dat"))!.WaitForExit();
        StartTitle();
        Assert.Equal(UiLocalization.Format("ui_save_file_left_alone", "story.dat"), Shown()!.bodyText!.text);
    }

    [Fact]
    public void A_clean_start_shows_nothing()
    {
        StartTitle();
        Assert.Null(Shown());
        // Asks the finder directly too, so the silence is not just a notice that failed to open.
        Assert.Empty(SaveNotice.Find(GameMgr.Instance!.SaveMgr));
    }
}

internal static class SaveScopeKey
{
    /// <summary>A save text written with the game's key.</summary>
    public static readonly string Sample = Pelmora.Game.Tests.Save.SaveScope.EncipherIndependently("{\"coin\":3}");
}
