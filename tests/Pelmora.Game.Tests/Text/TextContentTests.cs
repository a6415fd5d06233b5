/*
 * Checks the shipped text tables and episode scripts against the lists in ExpectedText: key order,
 * episode index ranges, fixed wording, and real text in Korean and English. The table tests go
 * through Load, which keeps a loaded table and its warnings in a static dictionary, so later
 * theory cases reuse the first result. The script test loads each episode through ChatData,
 * compares its entries with the same index ranges, then looks up their keys in the episode table.
 */
using System.Text.RegularExpressions;
using Korvane;
using Korvane.Episode;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Text;

/// <summary>The shipped text tables and episode scripts: keys, fixed texts, both languages present.</summary>
public sealed class TextContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the shared state and
    /// preferences are reset before and after each one.
    /// </summary>
    private readonly TextTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Static, because it has to outlive the instance made for each case. The warnings are stored
    /// with the table since a cache hit logs nothing, and a later caller would otherwise see a
    /// clean load. There is no lock: xUnit runs the cases of one class one after another.
    /// </summary>
    private static readonly Dictionary<string, (Dictionary<string, Dictionary<Language, string>> Table, string[] Warnings)> Loaded = new();

    private static (Dictionary<string, Dictionary<Language, string>> Table, string[] Warnings) Load(string table)
    {
        if (Loaded.TryGetValue(table, out var hit)) return hit;
        using var cap = Log.Capture();
        var t = TextTable.Load("Text/" + table);
        // Entries at Info level are left out, so a table may log information and still count as
        // loaded without warnings.
        var result = (t, cap.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToArray());
        Loaded[table] = result;
        return result;
    }

    public static TheoryData<string> Tables() => new(ExpectedText.TableNames);

    [Theory]
    [MemberData(nameof(Tables))]
    public void Table_holds_exactly_its_keys_in_order(string table)
    {
        var (text, warnings) = Load(table);
        Assert.True(warnings.Length == 0, $"{table} loaded with warnings:\n{string.Join("\n", warnings)}");

        var expected = ExpectedText.Keys(table);
        // The expected list is checked for its size and for duplicates first, so a slip in the
        // expectations is not reported as a fault of the table.
        Assert.Equal(ExpectedText.Count(table), expected.Length);
        Assert.Equal(expected.Length, expected.Distinct().Count());
        var actual = text.Keys.ToArray();
        var missing = expected.Except(actual).ToArray();
        var extra = actual.Except(expected).ToArray();
        // Names up to 20 keys on each side. Once both sets match, the comparison below can fail
        // only on order.
        Assert.True(missing.Length == 0 && extra.Length == 0,
            $"{table}: {missing.Length} missing ({string.Join(", ", missing.Take(20))}), {extra.Length} unexpected ({string.Join(", ", extra.Take(20))})");
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Episode_index_rows_add_up()
    {
        foreach (var (key, count, ranges) in ExpectedText.EpisodeRows)
        {
            // The ranges text is expanded to single indices; their number must equal the row's
            // count, and no index may occur twice in one episode.
            var indices = ExpectedText.Indices(ranges);
            Assert.True(count == indices.Length, $"{key}: {indices.Length} indices for {count} entries");
            Assert.Equal(indices.Distinct().Count(), indices.Length);
        }
        // One row for every episode the game has, and together exactly the entries of the episode table.
        Assert.Equal(EpisodeDataContainer.CreateDefault().episodeDatas.Select(e => e.key).Order(), ExpectedText.EpisodeRows.Select(r => r.Key).Order());
        Assert.Equal(ExpectedText.Count(ExpectedText.Episode), ExpectedText.EpisodeRows.Sum(r => r.Count));
    }

    public static TheoryData<string, string, string?, string?> FixedTexts()
    {
        var data = new TheoryData<string, string, string?, string?>();
        // A null ko or en leaves that language of the entry unchecked.
        foreach (var (table, key, ko, en) in ExpectedText.Fixed()) data.Add(table, key, ko, en);
        return data;
    }

    [Theory]
    [MemberData(nameof(FixedTexts))]
    public void Fixed_texts_are_word_for_word(string table, string key, string? ko, string? en)
    {
        var (text, _) = Load(table);
        Assert.True(text.TryGetValue(key, out var entry), $"{table} has no '{key}'");
        if (ko != null) Assert.Equal(ko, entry![Language.Korean]);
        if (en != null) Assert.Equal(en, entry![Language.English]);
    }

    /// <summary>
    /// Matches a whole run of Latin letters with at least one lower-case letter in it. "CCTV" gives
    /// no match, "iPhone" matches in full, and "5km" gives "km", because digits and Hangul end a
    /// run.
    /// </summary>
    private static readonly Regex LowerCaseLatinWord = new("(?<![A-Za-z])[A-Za-z]*[a-z][A-Za-z]*(?![A-Za-z])", RegexOptions.CultureInvariant);

    /// <summary>
    /// Compared with exact case: "km" may stand in Korean text, while "Km" is reported as a word.
    /// </summary>
    private static readonly HashSet<string> Units = new(StringComparer.Ordinal) { "km", "cm", "mm", "kg", "ml" };

    /// <summary>
    /// One character is enough, from the Hangul syllables, the Jamo or the compatibility Jamo.
    /// </summary>
    private static bool HasHangul(string s) => s.Any(c => c is >= '\uAC00' and <= '\uD7A3' or >= '\u1100' and <= '\u11FF' or >= '\u3130' and <= '\u318F');

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_entry_has_real_text_in_both_languages(string table)
    {
        var (text, _) = Load(table);
        Assert.NotEmpty(text);
        // Problems are collected rather than asserted one by one, so a single run shows up to 40
        // of them.
        var problems = new List<string>();
        foreach (var (key, byLanguage) in text)
        {
            var ko = byLanguage[Language.Korean];
            var en = byLanguage[Language.English];
            if (string.IsNullOrWhiteSpace(ko)) problems.Add($"{key}: Korean text is empty");
            else if (!HasHangul(ko)) problems.Add($"{key}: Korean text has no Hangul: \"{ko}\"");
            // Acronyms and single letters may stand in Korean text ("로보D", "CCTV"); words may not.
            else if (LowerCaseLatinWord.Matches(ko).FirstOrDefault(m => m.Length >= 2 && !Units.Contains(m.Value)) is { } word)
                problems.Add($"{key}: Korean text has the English word \"{word.Value}\": \"{ko}\"");
            if (string.IsNullOrWhiteSpace(en)) problems.Add($"{key}: English text is empty");
            else if (HasHangul(en)) problems.Add($"{key}: English text has Hangul: \"{en}\"");
            if (ko.Contains("TODO", StringComparison.OrdinalIgnoreCase) || en.Contains("TODO", StringComparison.OrdinalIgnoreCase))
                problems.Add($"{key}: placeholder text");
        }
        Assert.True(problems.Count == 0, $"{table}: {problems.Count} problems\n{string.Join("\n", problems.Take(40))}");
    }

    public static TheoryData<string, string> EpisodeScripts()
    {
        var data = new TheoryData<string, string>();
        foreach (var (key, _, ranges) in ExpectedText.EpisodeRows) data.Add(key, ranges);
        return data;
    }

    [Theory]
    [MemberData(nameof(EpisodeScripts))]
    public void Script_has_text_exactly_where_the_table_has_entries(string episodeKey, string ranges)
    {
        using var cap = Log.Capture();
        var script = ChatData.Load(episodeKey);
        Assert.True(script != null, string.Join("\n", cap.Entries.Select(e => e.Message)));

        var textIndices = ExpectedText.Indices(ranges).ToHashSet();
        var objects = script!.chatObjects;
        // Indices count from 0, so a last text at 41 needs at least 42 entries. Max needs at least
        // one index in the set.
        Assert.True(objects.Length > textIndices.Max(), $"{episodeKey} has {objects.Length} entries; its last text is at {textIndices.Max()}");
        var problems = new List<string>();
        for (var i = 0; i < objects.Length; i++)
        {
            var o = objects[i];
            // Fails both ways: an index in the ranges whose entry carries no text, and an entry
            // with text that the ranges leave out.
            if (textIndices.Contains(i) != o.HasText)
                problems.Add($"entry {i} is {o.objectType} but the table {(textIndices.Contains(i) ? "has" : "has no")} text for it");
            if (!o.HasText && string.IsNullOrWhiteSpace(o.filePath))
                problems.Add($"entry {i} ({o.objectType}) has no filePath");
        }
        Assert.True(problems.Count == 0, $"{episodeKey}:\n{string.Join("\n", problems)}");

        var (text, _) = Load(ExpectedText.Episode);
        // Joins script and table by key: entry 0 of "ep_1" is looked up as "ep_1_message_0".
        var missing = textIndices.Select(i => $"{episodeKey}_message_{i}").Where(k => !text.ContainsKey(k)).ToArray();
        Assert.True(missing.Length == 0, $"no text for {string.Join(", ", missing.Take(20))}");
    }

    [Fact]
    public void First_episode_opens_with_the_invitation_as_a_system_message()
    {
        var script = ChatData.Load("ep_1");
        Assert.NotNull(script);
        Assert.Equal(ChatObject.ObjectType.Message, script!.chatObjects[0].objectType);
    }
}
