/*
 * Checks how the font override becomes a pair of font files, and what is used when it cannot. The
 * first class hands override strings and small files from its own folder straight to FontLocator.
 * The second gives FontSet.Load a file that opens like a font but holds none, so the failure comes
 * one step later. Both turn off the log's console and file output and count warnings through a
 * capture, so they share the collection whose tests run one after another.
 */
using Pelmora.Engine;
using Pelmora.Media;
using Pelmora.Tests;

namespace Pelmora.Desktop.Tests;

/// <summary>What the font override may hold, and what happens when it names something unusable.</summary>
[Collection(InProcess.Collection)]
public sealed class FontLocatorTests : IDisposable
{
    private readonly string _dir = TestFolders.Create("font");
    private readonly LogCapture _log;

    public FontLocatorTests()
    {
        // xUnit makes a new instance for each fact and each theory row, so each case opens its own
        // capture and counts only its own warnings.
        Log.WriteToConsole = false;
        Log.WriteToFile = false;
        _log = Log.Capture();
    }

    public void Dispose()
    {
        _log.Dispose();
        TestFolders.Delete(_dir);
    }

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Only the opening 0, 1, 0, 0 matters here: it passes as a font's signature, though no face
    /// could be loaded from these eight bytes.
    /// </summary>
    private static readonly byte[] TrueTypeHead = { 0, 1, 0, 0, 0, 12, 0, 0 };

    [Theory]
    [InlineData(";")]
    [InlineData(" ; ")]
    [InlineData(";;")]
    [InlineData("/no/such/font.ttf")]
    [InlineData("/no/such/a.ttf;/no/such/b.ttf")]
    public void An_unusable_override_falls_back_to_the_system_search_with_one_warning(string value)
    {
        // The first three rows hold only separators and blanks, the last two only missing paths.
        // Two missing paths must still give one warning, not one each.
        var found = FontLocator.Locate(value);
        // Compared with the search's own result, not a fixed path, so the test also holds where no
        // system font exists and both are null.
        Assert.Equal(FontLocator.LocateSystem(), found);
        Assert.Equal(1, _log.Count(LogLevel.Warning));
        Assert.True(_log.Contains(LogLevel.Warning, FontLocator.EnvironmentVariable));
    }

    [Fact]
    public void An_override_naming_a_file_that_is_not_a_font_falls_back_to_the_system_font()
    {
        // The name ends in .ttf but the content starts with "just", so the content has to decide.
        var text = Write("notes.ttf", "just some words"u8.ToArray());
        var found = FontLocator.Locate(text);
        Assert.Equal(FontLocator.LocateSystem(), found);
        Assert.True(_log.Contains(LogLevel.Warning, "not a TrueType or OpenType font"));
        Assert.Equal(1, _log.Count(LogLevel.Warning));
    }

    [Fact]
    public void An_override_of_font_files_is_taken_as_given()
    {
        var regular = Write("r.ttf", TrueTypeHead);
        var bold = Write("b.otf", "OTTO\0\0\0\0"u8.ToArray());
        // Blanks around each path are trimmed; the first path is the regular face and the second
        // the bold. A single path serves as both.
        Assert.Equal(new FontLocator.FontFiles(regular, bold), FontLocator.Locate($" {regular} ; {bold} "));
        Assert.Equal(new FontLocator.FontFiles(regular, regular), FontLocator.Locate(regular));
        Assert.Equal(0, _log.Count(LogLevel.Warning));
    }

    [Theory]
    [InlineData(new byte[] { 0, 1, 0, 0 }, true)]
    [InlineData(new byte[] { (byte)'t', (byte)'t', (byte)'c', (byte)'f', 0 }, true)]
    [InlineData(new byte[] { (byte)'t', (byte)'r', (byte)'u', (byte)'e' }, true)]
    [InlineData(new byte[] { (byte)'<', (byte)'s', (byte)'v', (byte)'g' }, false)]
    [InlineData(new byte[] { 0, 1, 0 }, false)]
    [InlineData(new byte[0], false)]
    public void A_font_is_told_by_its_first_four_bytes(byte[] head, bool font)
    {
        // The five-byte row shows that bytes after the fourth do not count, and the three-byte row
        // that a correct but short beginning is refused.
        Assert.Equal(font, FontLocator.LooksLikeFont(Write("f.bin", head)));
    }
}

/// <summary>Loading the faces when the override names a file that only looks like a font.</summary>
[Collection(InProcess.Collection)]
public sealed class FontFallbackTests : IDisposable
{
    private readonly string _file = Path.Combine(TestFolders.Create("fake-font"), "fake.ttf");

    public void Dispose() => TestFolders.Delete(Path.GetDirectoryName(_file)!);

    [FactNeeding(Need.SystemFont)]
    public void A_font_file_that_does_not_load_gives_way_to_the_system_font_with_one_warning()
    {
        // Not null here, because the attribute skips the test where LocateSystem finds nothing.
        var system = FontLocator.LocateSystem()!;
        // The first four bytes pass the signature check, so the file gets through the locator and
        // fails only when the face is loaded.
        File.WriteAllBytes(_file, new byte[] { 0, 1, 0, 0, 0, 9, 9, 9, 9, 9, 9, 9 });
        Log.WriteToConsole = false;
        Log.WriteToFile = false;
        using var log = Log.Capture();
        using var fonts = FontSet.Load(_file);
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // The description is compared with the system font's regular path to show which face was
        // really loaded; the warnings go into the failure message.
        Assert.True(system.Regular == fonts.Description, $"{fonts.Description}: {string.Join(" | ", warnings)}");
        Assert.True(warnings.Count(w => w.Contains(_file)) == 1, string.Join(" | ", warnings));
        Assert.DoesNotContain(warnings, w => w.Contains("No Hangul font"));
    }
}
