/*
 * Tests saving to and loading from the cloud at two levels. CloudSaveTests runs the loading popup
 * against a fake cloud whose faults are switched on by flags, and checks the toast, the open
 * popups and the five local save files. FolderCloudServiceTests uses the real folder-based service
 * on a test folder. In both, the order is sign in, open the saved game, then read or write, and a
 * step taken too early must be answered with an error.
 */
using System.Text;
using Korvane;
using Korvane.Save;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Settings;

public class CloudSaveTests : SettingsFixture
{
    private static readonly string[] Files = { "save.dat", "story.dat", "episode.dat", "mission.dat", "pack.dat" };

    /// <summary>
    /// Starts "save" or "load" by showing the popup with that word as its argument, then steps long
    /// enough for the work and the closing to finish. Unless the cloud holds back an answer, the
    /// outcome can be checked as soon as this returns.
    /// </summary>
    private void Run(string what)
    {
        Popups.Show(PopupMgr.PopupId.GameServiceLoading, false, null, new object[] { what });
        host.Step(3);
        host.StepSeconds(0.5f);
    }

    /// <summary>
    /// A missing file counts as empty, so a file with content that appears during a test shows up
    /// as a difference.
    /// </summary>
    private Dictionary<string, byte[]> FileBytes() =>
        Files.ToDictionary(f => f, f => File.Exists(Path.Combine(dataDir, f)) ? File.ReadAllBytes(Path.Combine(dataDir, f)) : Array.Empty<byte>());

    public static TheoryData<string, string, string> Failures => new()
    {
        // what, fault, toast
        { "save", "sign-in refused", "Failed to login" },
        { "save", "open error", "Failed to save" },
        { "save", "write error", "Failed to save" },
        { "load", "sign-in refused", "Failed to login" },
        { "load", "open error", "Failed to load" },
        { "load", "read error", "Failed to load" },
        { "load", "empty content", "There's no data stored." },
        { "load", "bad JSON", "Failed to load" },
        { "load", "not UTF-8", "Failed to load" },
        { "load", "a record missing", "Failed to load" },
        { "load", "JSON of something else", "Failed to load" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failure_ends_in_its_toast_and_the_popup_closing_and_no_save_file_changes(string what, string fault, string toast)
    {
        // Writes all five files first, so that the comparison covers real content and not files
        // that are missing before and after.
        Saves.SaveAll();
        var before = FileBytes();
        switch (fault)
        {
            case "sign-in refused": cloud.refuseSignIn = true; break;
            case "open error": cloud.failOpen = true; break;
            case "write error": cloud.failWrite = true; break;
            case "read error": cloud.failRead = true; break;
            case "empty content": cloud.stored = Array.Empty<byte>(); break;
            case "bad JSON": cloud.stored = Encoding.UTF8.GetBytes("{\"basicSaveData\": {"); break;
            case "not UTF-8": cloud.stored = new byte[] { 0xFF, 0xFE, 0x7B, 0x00, 0xC3 }; break;
            case "a record missing":
                // The bundle is valid JSON with four good records and a null fifth. It must be
                // refused as a whole, before any of the good records reaches its file.
                var bundle = new TotalSaveData(Saves) { packSaveData = null };
                cloud.stored = Encoding.UTF8.GetBytes(bundle.ToJson());
                break;
            case "JSON of something else": cloud.stored = Encoding.UTF8.GetBytes("[1, 2, 3]"); break;
        }
        Run(what);
        Assert.Equal(toast, Toast.current);
        Assert.False(Popups.IsShowing(PopupMgr.PopupId.GameServiceLoading));
        Assert.False(Popups.IsShowing(PopupMgr.PopupId.RestartGame));
        Assert.Equal(before, FileBytes());
    }

    [Fact]
    public void A_save_writes_the_five_records_as_plain_json_and_a_load_of_it_rewrites_all_five_files_and_asks_for_a_restart()
    {
        Saves.basicSaveController.SetCoin(42);
        // Set by hand, but SaveAll replaces it with the index of the currently selected chapter,
        // which is 0 here. That is why the reread record below holds 0 and not 2.
        Saves.storySaveController.saveData!.recentChapterIndex = 2;
        Saves.SaveAll();
        Run("save");
        Assert.Equal("Saved successfully", Toast.current);
        Assert.False(Popups.IsShowing(PopupMgr.PopupId.GameServiceLoading));
        Assert.True(log.Has(LogLevel.Info, "Saved game data has been written successfully!"));
        Assert.NotEqual(0xEF, cloud.stored[0]); // no byte-order mark
        var json = Encoding.UTF8.GetString(cloud.stored);
        Assert.StartsWith("{\"basicSaveData\":{", json);
        Assert.Contains("\"coin\":42", json);

        // Progress moves on locally; loading the cloud copy brings back what was saved.
        Saves.basicSaveController.SetCoin(7);
        var before = FileBytes();
        Run("load");
        Assert.True(Popups.IsShowing(PopupMgr.PopupId.RestartGame));
        Assert.False(Popups.IsShowing(PopupMgr.PopupId.GameServiceLoading));
        var after = FileBytes();
        // Only the coins were changed since the save, yet all five files must differ. The check
        // therefore counts on a rewrite changing a file's bytes even when its record stays the
        // same.
        Assert.All(Files, f => Assert.NotEqual(before[f], after[f]));
        // A fresh manager reads the files, so the 42 comes from disk and not from the records
        // still in memory.
        var reread = new SaveMgr();
        reread.Init();
        Assert.Equal(42, reread.basicSaveController.GetCoin());
        Assert.Equal(0, reread.storySaveController.saveData!.recentChapterIndex);
        // The sign-in and the opened saved game are kept for the rest of the run.
        Assert.Equal(1, cloud.signIns);
    }

    [Fact]
    public void The_back_key_does_nothing_while_the_loading_popup_works()
    {
        // Leaves the sign-in unanswered until Release, which keeps the popup at work while the
        // back key and a second request are tried.
        cloud.holdSignIn = true;
        Run("save");
        Assert.True(Popups.IsShowing(PopupMgr.PopupId.GameServiceLoading));
        host.Back();
        host.StepSeconds(0.5f);
        Assert.True(Popups.IsShowing(PopupMgr.PopupId.GameServiceLoading));
        // A second tap on save is refused while the first one works.
        Popups.Show(PopupMgr.PopupId.GameServiceLoading, false, null, new object[] { "save" });
        Assert.True(log.Contains(LogLevel.Warning, PopupMgr.ALREADY_SHOWN + "GameServiceLoading"));
        cloud.Release();
        host.StepSeconds(0.5f);
        Assert.Equal("Saved successfully", Toast.current);
        Assert.False(Popups.IsShowing(PopupMgr.PopupId.GameServiceLoading));
        // One write in total shows that the second request was dropped and not queued until the
        // first had finished.
        Assert.Equal(1, cloud.writes);
    }

    [Fact]
    public void Writing_or_reading_before_the_saved_game_is_open_fails_with_its_log_line()
    {
        var gpgs = GPGSMgr.Instance;
        // Nullable, so that a callback that is never called stays null and fails the comparison
        // with false.
        bool? wrote = null, read = null;
        gpgs.Initialized(_ => { });
        gpgs.WriteSavedGame(new byte[] { 1 }, ok => wrote = ok);
        gpgs.ReadSavedGame((ok, _) => read = ok);
        Assert.Equal((false, false), (wrote, read));
        Assert.True(log.Has(LogLevel.Info, "You must open the saved game before writing to it."));
        Assert.True(log.Has(LogLevel.Info, "You must open the saved game before reading its data."));
        // Neither request may reach the cloud service; GPGSMgr has to refuse them itself.
        Assert.Equal(0, cloud.writes + cloud.reads);
    }
}

/// <summary>The desktop's cloud: a saved game file in a synchronised folder.</summary>
public class FolderCloudServiceTests : IDisposable
{
    private readonly string _root = Pelmora.Tests.TestFolders.Create("cloud");

    public void Dispose() => Pelmora.Tests.TestFolders.Delete(_root);

    private static (ISavedGame? game, string? error) Open(FolderCloudService s)
    {
        (ISavedGame?, string?) got = default;
        // The result is returned right after the call, so this helper depends on the service
        // answering before OpenWithAutomaticConflictResolution returns.
        s.OpenWithAutomaticConflictResolution(GPGSMgr.SAVED_GAME_NAME, (g, e) => got = (g, e));
        return got;
    }

    [Theory]
    [InlineData("new folder", true)]
    [InlineData("a file", false)]
    public void Sign_in_succeeds_when_the_folder_exists_or_can_be_made(string kind, bool ok)
    {
        var folder = Path.Combine(_root, "Cloud");
        // A file at the folder's path prevents a directory of that name from being made, which
        // forces sign-in to fail.
        if (kind == "a file") File.WriteAllText(folder, "x");
        var s = new FolderCloudService(() => folder);
        var results = new List<bool>();
        s.SignInSucceeded += () => results.Add(true);
        s.SignInFailed += () => results.Add(false);
        s.Authenticate();
        // Comparing the whole list also checks that exactly one of the two events fired, and only
        // once.
        Assert.Equal(new[] { ok }, results);
        Assert.Equal(ok, s.IsAuthenticated);
        if (ok) Assert.Empty(Directory.GetFiles(folder)); // the writability probe is gone
    }

    [Fact]
    public void A_write_replaces_the_whole_saved_game_through_a_temporary_file_and_a_never_written_game_reads_empty()
    {
        var folder = Path.Combine(_root, "Cloud");
        var s = new FolderCloudService(() => folder);
        s.Authenticate();
        var (game, error) = Open(s);
        Assert.Null(error);
        byte[]? read = null;
        s.ReadBinaryData(game!, (e, d) => read = d);
        Assert.Equal(Array.Empty<byte>(), read);

        // The long content comes first and the two-byte one second. Writing over the old file
        // without shortening it would leave the rest of the 5000 bytes behind.
        foreach (var content in new[] { Encoding.UTF8.GetBytes(new string('a', 5000)), Encoding.UTF8.GetBytes("{}") })
        {
            // Success is reported as null, so the variable starts with a text; otherwise a
            // callback that never came would look like success.
            string? writeError = "unanswered";
            s.CommitUpdate(game!, content, e => writeError = e);
            Assert.Null(writeError);
            s.ReadBinaryData(game!, (e, d) => read = d);
            Assert.Equal(content, read);
        }
        // Only the saved game may remain, so the temporary file of each write must be gone.
        Assert.Equal(new[] { GPGSMgr.SAVED_GAME_NAME }, Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_saved_game_too_large_to_be_ours_is_not_read_and_nothing_is_opened_before_sign_in()
    {
        var folder = Path.Combine(_root, "Cloud");
        var s = new FolderCloudService(() => folder);
        Assert.Equal("not signed in", Open(s).error);
        s.Authenticate();
        var (game, _) = Open(s);
        // SetLength makes the file one byte over the limit without writing any content. The game
        // was opened before the file existed, so the size has to be checked when reading.
        using (var f = File.Create(Path.Combine(folder, GPGSMgr.SAVED_GAME_NAME))) f.SetLength(FolderCloudService.MAX_BYTES + 1);
        string? error = null;
        s.ReadBinaryData(game!, (e, _) => error = e);
        Assert.NotNull(error);
    }
}
