/*
 * Feeds damaged and odd files to TextTable.Load and ChatData.Load and checks both the result and
 * the logged warning. The constructor points Resources.ContentRoot at a content folder inside the
 * test's private folder, Write puts a file there, and Dispose restores the root. The two loaders
 * differ: a table drops its bad entries and keeps the rest, while one bad entry makes a whole
 * script come back as null.
 */
using Korvane;
using Korvane.Episode;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Text;

/// <summary>Damaged text tables and episode scripts give a clear message and never stop the game.</summary>
public sealed class TextTableLoadTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the scope has reset the shared state before
    /// the content root is read on the next line.
    /// </summary>
    private readonly TextTestScope _scope = new();
    private readonly string _previousRoot = Resources.ContentRoot;
    private readonly string _content;

    public TextTableLoadTests()
    {
        // Lies inside the scope's folder and is deleted with it, so it needs no clean-up of its
        // own.
        _content = Path.Combine(_scope.Folder, "content");
        Directory.CreateDirectory(Path.Combine(_content, "Text"));
        Directory.CreateDirectory(Path.Combine(_content, "EpisodeTalk"));
        Resources.ContentRoot = _content;
    }

    public void Dispose()
    {
        // The root is static. It is put back before the scope deletes the folder it points into.
        Resources.ContentRoot = _previousRoot;
        _scope.Dispose();
    }

    /// <summary>
    /// The path is relative to the content root and includes ".json", which the loaders' names
    /// leave out.
    /// </summary>
    private void Write(string relative, string text) => File.WriteAllText(Path.Combine(_content, relative), text);

    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("", "is not valid JSON")]
    [InlineData("[{\"key\":\"a\",\"ko\":\"가\",\"en\":\"A\"", "is not valid JSON")]
    [InlineData("{\"key\":\"a\",\"ko\":\"가\",\"en\":\"A\"}", "is not a JSON array")]
    public void Unreadable_table_is_empty_with_one_warning(string? file, string why)
    {
        // Null writes no file, which is the missing case; an empty string writes an empty file,
        // which counts as invalid JSON.
        if (file != null) Write("Text/Broken.json", file);
        using var cap = Log.Capture();
        var table = TextTable.Load("Text/Broken");
        Assert.Empty(table);
        // Counts entries of any level, so a second message about the same file would fail the
        // test.
        Assert.Single(cap.Entries);
        Assert.True(cap.Contains(LogLevel.Warning, "'Text/Broken' " + why), string.Join("\n", cap.Entries));
    }

    [Fact]
    public void Bad_entries_are_skipped_and_named_and_the_rest_is_kept()
    {
        // Seven entries, counted from 0: the one without a key is entry 2 and the bare string is
        // entry 3. Five are skipped, leaving "first" and "lines".
        Write("Text/Mixed.json", """
            [
              {"key": "first", "ko": "첫째", "en": "First"},
              {"key": "no_en", "ko": "영어 없음"},
              {"ko": "열쇠 없음", "en": "No key"},
              "just text",
              {"key": "first", "ko": "다시", "en": "Again"},
              {"key": "number", "ko": 3, "en": "Three"},
              {"key": "lines", "ko": " 줄\n바꿈 ", "en": " line\nbreak "}
            ]
            """);
        using var cap = Log.Capture();
        var table = TextTable.Load("Text/Mixed");
        Assert.Equal(new[] { "first", "lines" }, table.Keys);
        // Of two entries with the same key the earlier one wins; the later text "다시" is dropped.
        Assert.Equal("첫째", table["first"][Language.Korean]);
        // Spaces and line breaks at the edges and inside are kept, not trimmed.
        Assert.Equal(" line\nbreak ", table["lines"][Language.English]);
        var warning = Assert.Single(cap.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // The five skipped entries share one warning, which names each with its own reason.
        foreach (var part in new[] { "5 entries were skipped", "'no_en' lacks its English text", "entry 2 has no key", "entry 3 is not an object", "'first' appears twice", "'number' lacks its Korean text" })
            Assert.Contains(part, warning.Message);
    }

    [Fact]
    public void Script_fields_are_read_by_name_with_codes_as_numbers()
    {
        // The last entry gives just a character, to show what absent fields fall back to: Chat, an
        // empty filePath, and no warning.
        Write("EpisodeTalk/ep_test.json", """
            {"chatObjects": [
              {"objectType": 3, "character": 0, "filePath": "", "rightPosition": false},
              {"objectType": 0, "character": 6, "filePath": "", "rightPosition": true},
              {"objectType": 1, "character": 21, "filePath": "ep_test_photo", "rightPosition": false},
              {"character": 17}
            ]}
            """);
        using var cap = Log.Capture();
        var script = ChatData.Load("ep_test");
        Assert.Empty(cap.Entries);
        Assert.NotNull(script);
        var o = script!.chatObjects;
        Assert.Equal(4, o.Length);
        // Pins the number codes that script files use, here 3 for Message and 0 for None.
        // Renumbering either enum would change the meaning of existing scripts and fails here.
        Assert.Equal((ChatObject.ObjectType.Message, ChatObject.Character.None, false), (o[0].objectType, o[0].character, o[0].rightPosition));
        Assert.Equal((ChatObject.ObjectType.Chat, ChatObject.Character.Anna, true), (o[1].objectType, o[1].character, o[1].rightPosition));
        Assert.Equal((ChatObject.ObjectType.Picture, ChatObject.Character.Sam, "ep_test_photo"), (o[2].objectType, o[2].character, o[2].filePath));
        Assert.Equal((ChatObject.ObjectType.Chat, ChatObject.Character.Thomann, ""), (o[3].objectType, o[3].character, o[3].filePath));
        // HasText follows the kind of entry: a Picture has none, a Message does.
        Assert.False(o[2].HasText);
        Assert.True(o[0].HasText);
    }

    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("[]", "not a JSON object")]
    [InlineData("{\"chatObjects\": {}}", "no \"chatObjects\" array")]
    [InlineData("{\"chatObjects\": [{\"objectType\": 0}, 5]}", "entry 1: not a JSON object")]
    [InlineData("{\"chatObjects\": [{\"objectType\": 9}]}", "entry 0: \"objectType\" 9 is not a known entry kind")]
    [InlineData("{\"chatObjects\": [{\"objectType\": \"Chat\"}]}", "entry 0: \"objectType\" is not a whole number")]
    [InlineData("{\"chatObjects\": [{\"objectType\": 0, \"character\": 22}]}", "entry 0: \"character\" 22 is not a known character")]
    [InlineData("{\"chatObjects\": [{\"objectType\": 0}, {\"objectType\": 4, \"filePath\": \"\"}]}", "entry 1: a File entry needs a \"filePath\"")]
    [InlineData("{\"chatObjects\": [{\"objectType\": 1}]}", "entry 0: a Picture entry needs a \"filePath\"")]
    [InlineData("{\"chatObjects\": [{\"rightPosition\": 1}]}", "entry 0: \"rightPosition\" is not true or false")]
    public void Malformed_script_is_refused_with_what_is_wrong(string json, string why)
    {
        // Two of the cases put a good entry before the bad one, which shows that nothing of a
        // malformed script is kept. Code 22 lies just past 21, which the test above accepts.
        Write("EpisodeTalk/ep_bad.json", json);
        using var cap = Log.Capture();
        Assert.Null(ChatData.Load("ep_bad"));
        var warning = Assert.Single(cap.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // Fixes the start of the message, including the entry's index from 0; more detail may
        // follow the reason.
        Assert.StartsWith("Episode script 'EpisodeTalk/ep_bad' is malformed: " + why, warning.Message);
    }

    [Theory]
    [InlineData("ep_none", "is missing")]
    [InlineData("../Text/Broken", "is not a plain name")]
    [InlineData("", "is not a plain name")]
    public void Missing_or_unsafe_script_key_gives_no_script(string key, string why)
    {
        // A well-formed script outside the EpisodeTalk folder. The key "../Text/Broken" would
        // reach it as a path, so the null result shows that the key itself is refused, not that a
        // file was missing.
        Write("Text/Broken.json", "{\"chatObjects\": []}");
        using var cap = Log.Capture();
        Assert.Null(ChatData.Load(key));
        Assert.True(cap.Contains(LogLevel.Warning, why), string.Join("\n", cap.Entries));
        Assert.Single(cap.Entries);
    }
}
