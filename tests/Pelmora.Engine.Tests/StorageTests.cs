/*
 * Tests everything that touches the disk: saved preferences, content resources, cleanup of
 * temporary files and size-limited reading. The test classes work in the private data folder that
 * EngineTest creates, and often write a file by hand before calling the engine. For preferences,
 * Prefs.Reload plays the part of a restart by reading the file again. Bad input is expected to end
 * in a default, a null or a false result, mostly with a logged warning, and not in an exception.
 */
using Pelmora.Engine;

namespace Pelmora.Engine.Tests;

public class PrefsTests : EngineTest
{
    [Fact]
    public void Values_survive_a_restart()
    {
        Prefs.SetInt("MusicPreference", 0);
        Prefs.SetFloat("volume", 0.25f);
        Prefs.SetString("Language", "ko");
        Prefs.SetInt("gone", 5);
        Prefs.DeleteKey("gone");
        Prefs.Reload();
        // The fallback 1 differs from the stored 0, so a saved zero cannot be mistaken for a
        // missing key.
        Assert.Equal(0, Prefs.GetInt("MusicPreference", 1));
        Assert.Equal(0.25f, Prefs.GetFloat("volume"));
        Assert.Equal("ko", Prefs.GetString("Language"));
        Assert.False(Prefs.HasKey("gone"));
        Assert.Equal(7, Prefs.GetInt("gone", 7));
        // Saving must leave no temporary file behind.
        Assert.Empty(Directory.GetFiles(dataDir, "*.tmp"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_float_that_JSON_cannot_hold_is_refused_and_saving_goes_on(float bad)
    {
        Prefs.SetFloat("volume", 0.5f);
        // The refused value leaves the earlier 0.5 in place, and the next SetInt still reaches the
        // disk.
        Prefs.SetFloat("volume", bad);
        Prefs.SetInt("after", 2);
        Prefs.Reload();
        Assert.Equal(0.5f, Prefs.GetFloat("volume"));
        Assert.Equal(2, Prefs.GetInt("after"));
        Assert.True(log.Contains(LogLevel.Warning, "'volume'"));
    }

    /// <summary>
    /// The cases are broken syntax, a root that is not an object, an unknown type tag, an empty
    /// file and a repeated key. Each makes the whole file count as damaged, so it is moved aside
    /// under a new name with its content unchanged, and a fresh file can be written.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"a\":{\"t\":\"q\",\"v\":1}}")]
    [InlineData("")]
    [InlineData("{\"a\":{\"t\":\"i\",\"v\":1},\"a\":{\"t\":\"i\",\"v\":2}}")]
    public void A_damaged_file_is_kept_aside_and_defaults_are_used(string content)
    {
        File.WriteAllText(Path.Combine(dataDir, Prefs.FileName), content);
        Prefs.Reload();
        Assert.Equal(3, Prefs.GetInt("anything", 3));
        Assert.Equal(1, log.Count(LogLevel.Warning));
        var aside = Directory.GetFiles(dataDir, Prefs.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Prefs.SetInt("fresh", 1);
        Prefs.Reload();
        Assert.Equal(1, Prefs.GetInt("fresh"));
    }

    /// <summary>
    /// Here the file is well formed and one number does not fit: 3.5e38 is past the float maximum
    /// of about 3.4e38, 1e999 is past double as well, and 9223372036854775808 is one more than the
    /// largest long. That entry alone is dropped, while its neighbour Language survives.
    /// </summary>
    [Theory]
    [InlineData("3.5e38")]
    [InlineData("-3.5e38")]
    [InlineData("1e999")]
    [InlineData("-1e999")]
    [InlineData("1e999", "i")]
    [InlineData("9223372036854775808", "i")]
    public void A_number_beyond_its_range_is_dropped_and_later_writes_work(string number, string type = "f")
    {
        File.WriteAllText(Path.Combine(dataDir, Prefs.FileName),
            "{\"Volume\":{\"t\":\"" + type + "\",\"v\":" + number + "},\"Language\":{\"t\":\"s\",\"v\":\"ko\"}}");
        Prefs.Reload();
        Assert.Equal(0.7f, Prefs.GetFloat("Volume", 0.7f));
        Assert.Equal("ko", Prefs.GetString("Language"));
        Assert.True(log.Contains(LogLevel.Warning, "'Volume'"));

        // A save after the drop has to succeed; an infinity kept in memory could not be written as
        // JSON and would block later saves.
        Prefs.SetInt("MusicPreference", 0);
        Assert.True(Prefs.LastSaveSucceeded);
        Prefs.Reload();
        Assert.Equal(0, Prefs.GetInt("MusicPreference", 1));
        Assert.Equal("ko", Prefs.GetString("Language"));
        Assert.False(Prefs.HasKey("Volume"));
    }

    [Fact]
    public void A_write_to_a_folder_that_cannot_take_it_returns_with_a_warning()
    {
        // The file's place is taken by a folder, so the rename over it fails.
        Directory.CreateDirectory(Path.Combine(dataDir, Prefs.FileName));
        Prefs.Reload();
        Prefs.SetInt("MusicPreference", 0);
        Assert.False(Prefs.LastSaveSucceeded);
        // The value stays usable in memory for this run although the save failed.
        Assert.Equal(0, Prefs.GetInt("MusicPreference", 1));
        Assert.True(log.Contains(LogLevel.Warning, "could not be written"));
    }
}

public class ResourceTests : EngineTest
{
    private readonly string _content;

    /// <summary>
    /// The base constructor has already made dataDir. The file b.json is written before a.json so
    /// that name order differs from creation order, and secret.txt lies beside the content folder,
    /// where a path climbing out would find it.
    /// </summary>
    public ResourceTests()
    {
        _content = Path.Combine(dataDir, "content");
        Directory.CreateDirectory(Path.Combine(_content, "Save"));
        File.WriteAllText(Path.Combine(_content, "Save", "b.json"), "B");
        File.WriteAllText(Path.Combine(_content, "Save", "a.json"), "A");
        File.WriteAllText(Path.Combine(dataDir, "secret.txt"), "outside");
        File.WriteAllText(Path.Combine(_content, "pic.svg"), "<svg xmlns='http://www.w3.org/2000/svg' width='120' height='80'></svg>");
        File.WriteAllText(Path.Combine(_content, "vb.svg"), "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 50 25'></svg>");
        File.WriteAllText(Path.Combine(_content, "bad.svg"), "<svg");
        Resources.ContentRoot = _content;
    }

    public override void Dispose()
    {
        // ContentRoot is static, so it is put back before the base class deletes the folder it
        // points to.
        Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        base.Dispose();
    }

    [Fact]
    public void Text_resources_by_path_and_by_folder_in_name_order()
    {
        // The extension may be left out of the path, and the resource's name drops it either way.
        Assert.Equal("A", Resources.LoadText("Save/a")!.text);
        Assert.Equal("a", Resources.LoadText("Save/a.json")!.name);
        Assert.Equal(new[] { "a", "b" }, Resources.LoadAllText("Save").Select(t => t.name));
    }

    /// <summary>
    /// The first two paths both resolve to the real secret.txt in dataDir, so null there means
    /// refusal and not absence. A rooted path matters because Path.Combine would discard the
    /// content folder in front of it.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Save/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("Missing/file")]
    public void Paths_outside_the_content_folder_or_missing_answer_none_with_a_warning(string path)
    {
        Assert.Null(Resources.LoadText(path));
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_link_leading_out_of_the_content_folder_is_refused()
    {
        // The link's own path lies inside the content folder, so a check of the path text would
        // pass it; its target has to be looked at.
        File.CreateSymbolicLink(Path.Combine(_content, "escape.txt"), Path.Combine(dataDir, "secret.txt"));
        Assert.Null(Resources.LoadText("escape"));
        Assert.True(log.Contains(LogLevel.Warning, "links out"));
    }

    /// <summary>
    /// The size comes from width and height, or from the viewBox when those are absent. An
    /// unreadable or missing image still yields an object, 100 by 100 and marked IsMissing, so
    /// callers get no null.
    /// </summary>
    [Theory]
    [InlineData("pic", 120, 80, false)]
    [InlineData("vb", 50, 25, false)]
    [InlineData("bad", 100, 100, true)]
    [InlineData("nothing/here", 100, 100, true)]
    public void Images_know_their_natural_size_without_rasterizing(string path, float w, float h, bool standIn)
    {
        var img = Resources.LoadImage(path);
        Assert.Equal((w, h, standIn), (img.Width, img.Height, img.IsMissing));
    }

    [Fact]
    public void A_template_path_registered_twice_keeps_the_first()
    {
        var first = new Template("one", _ => { });
        Resources.RegisterTemplate("Prefabs/X", first);
        Resources.RegisterTemplate("Prefabs/X", new Template("two", _ => { }));
        Assert.Same(first, Resources.LoadTemplate("Prefabs/X"));
        Assert.True(log.Contains(LogLevel.Error, "Prefabs/X"));
        Assert.Null(Resources.LoadTemplate("Prefabs/None"));
    }
}

public class AtomicFileTests : EngineTest
{
    /// <summary>
    /// Has the shape of a GUID written as 32 hex digits without dashes.
    /// </summary>
    private static readonly string Guid32 = new('a', 32);

    private static int DeadPid()
    {
        // A process number no process holds: start one, let it end.
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }

    [Fact]
    public void Leftovers_of_killed_writes_are_removed_and_nothing_else()
    {
        var dead = DeadPid();
        // Without a stamp the file keeps the present time, which marks it as freshly written.
        string Touch(string name, DateTime? stamp = null)
        {
            var path = Path.Combine(dataDir, name);
            File.WriteAllText(path, "x");
            if (stamp != null) File.SetLastWriteTimeUtc(path, stamp.Value);
            return path;
        }
        // To be removed, a name needs the leading dot, a target name, a process number, 32 hex
        // digits and .tmp at the very end, and its writer must be gone. Process 1 runs as long as
        // a Unix system does, so its file stays.
        var cases = new (string name, bool removed)[]
        {
            ($".save.dat.{dead}.{Guid32}.tmp", true),
            ($".prefs.json.{dead}.{Guid32}.tmp", true),
            ($".save.dat.{Environment.ProcessId}.{Guid32}.tmp", true), // an earlier process with our number (old stamp below)
            ($".save.dat.{Environment.ProcessId}.{new string('b', 32)}.tmp", false), // ours, written now
            ($".save.dat.1.{Guid32}.tmp", false), // a running process's
            ($".save.dat.{dead}.notaguid.tmp", false),
            ($"save.dat.{dead}.{Guid32}.tmp", false),
            ($".save.dat.{dead}.{Guid32}.tmp.keep", false),
            ("save.dat", false),
            ("notes.tmp", false),
        };
        // Just the row with our own process number and the 'a' GUID is dated three days back. The
        // 'b' row has the same number but a current stamp, so age alone tells the two apart.
        foreach (var (name, _) in cases)
            Touch(name, name.Contains(Guid32) && name.Contains($".{Environment.ProcessId}.") ? DateTime.UtcNow.AddDays(-3) : null);

        Assert.Equal(3, AtomicFile.RemoveStaleTemporaries(dataDir));
        // The inequality of two booleans holds when exactly one is true: the file exists or it was
        // due for removal.
        foreach (var (name, removed) in cases) Assert.True(File.Exists(Path.Combine(dataDir, name)) != removed, name);
    }

    [Fact]
    public void A_missing_folder_has_nothing_to_remove()
    {
        Assert.Equal(0, AtomicFile.RemoveStaleTemporaries(Path.Combine(dataDir, "absent")));
    }
}

public class BoundedFileTests : EngineTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(40_000)]
    [InlineData(100_000)]
    public void A_regular_file_up_to_the_limit_reads_whole(int size)
    {
        var path = Path.Combine(dataDir, "f.txt");
        // The Korean letter takes three bytes in UTF-8, so the file is exactly size bytes long:
        // 100,000 gives 33,333 letters and one x. Letters split across read blocks must still
        // decode correctly.
        var text = new string('한', size / 3) + new string('x', size % 3);
        File.WriteAllText(path, text);
        Assert.True(BoundedFile.TryReadText(path, 100_000, out var read, out var problem), problem);
        Assert.Equal(text, read);
    }

    [Fact]
    public void A_file_one_byte_past_the_limit_is_refused()
    {
        var path = Path.Combine(dataDir, "f.txt");
        File.WriteAllText(path, new string('x', 1001));
        Assert.False(BoundedFile.TryReadText(path, 1000, out _, out var problem));
        Assert.Contains("1001 bytes long, more than the 1000", problem);
    }

    /// <summary>
    /// Files under /proc report length 0, so the reader must go on to the real end and cannot rely
    /// on the stated length. The test passes without checking anything where /proc does not exist.
    /// </summary>
    [Fact]
    public void A_file_whose_stated_length_is_wrong_reads_whole()
    {
        // The system's own files state no length and still hold text.
        if (!File.Exists("/proc/self/status")) return;
        Assert.True(BoundedFile.TryReadText("/proc/self/status", 1 << 20, out var text, out var problem), problem);
        Assert.Contains("Name:", text);
    }
}
