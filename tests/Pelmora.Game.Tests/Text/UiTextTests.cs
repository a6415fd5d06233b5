/*
 * Loads the game's text tables and searches the C# sources under src with regular expressions, so
 * a failing test names the key or code line that breaks a text rule. SourceRoot finds the source
 * tree from the test binaries, and CodeFiles hands its files to the tests as arrays of lines. The
 * lookup tests run inside a log capture and count what was logged. Current language is shared
 * static state, so a test whose result depends on it sets it first. The label tests at the end
 * build widgets on a canvas and switch that same setting while they are shown.
 */
using System.Text.RegularExpressions;
using Ferrowind;
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Text;

/// <summary>
/// The interface's own text table: every entry in both languages, every key the code asks for
/// present, and no text written into the code in two languages any more.
/// </summary>
public sealed class UiTextTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the scope is in place when the table
    /// is loaded. xUnit creates a new instance for each test, and with it a new scope.
    /// </summary>
    private readonly TextTestScope _scope = new();

    /// <summary>
    /// Some tests below demand an exact number of captured log entries, so anything logged by a
    /// first load must be out of the way before they start.
    /// </summary>
    public UiTextTests()
    {
        // Load the table outside the captures below.
        UiLocalization.GetString("ui_ok");
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Covers composed syllables, jamo and compatibility jamo, so even a lone ㅋ counts as Hangul.
    /// </summary>
    private static readonly Regex Hangul = new("[\uAC00-\uD7A3\u1100-\u11FF\u3130-\u318F]", RegexOptions.CultureInvariant);
    /// <summary>
    /// Matches a bare index in braces, such as {0} or {12}, and not one with a format part such as
    /// {0:N0}.
    /// </summary>
    private static readonly Regex Placeholder = new(@"\{\d+\}", RegexOptions.CultureInvariant);

    /// <summary>
    /// Climbs from the folder of the test binaries to the nearest parent that holds Pelmora.sln and
    /// answers its src folder. When the climb passes the drive root, dir becomes null and the
    /// method throws.
    /// </summary>
    private static string SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pelmora.sln"))) return Path.Combine(dir.FullName, "src");
        throw new DirectoryNotFoundException("The source folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The game's code files with their text, leaving out build output.</summary>
    private static IEnumerable<(string Path, string[] Lines)> CodeFiles(string under = "")
    {
        // With an empty argument Path.Combine gives back the source root itself, so the default
        // searches the whole tree.
        var root = Path.Combine(SourceRoot(), under);
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            // The path stays relative to src even when the search starts deeper, and its slashes
            // are made uniform so the folder tests below work on Windows too:
            // "Pelmora.Game\obj\X.cs" becomes "Pelmora.Game/obj/X.cs" and is left out.
            var rel = Path.GetRelativePath(SourceRoot(), file).Replace('\\', '/');
            if (rel.Contains("/obj/") || rel.Contains("/bin/")) continue;
            yield return (rel, File.ReadAllLines(file));
        }
    }

    /// <summary>
    /// Problems are collected rather than asserted one by one, so a single run lists the broken
    /// entries together.
    /// </summary>
    [Fact]
    public void Every_entry_has_real_text_in_both_languages_with_the_same_placeholders()
    {
        using var cap = Log.Capture();
        var table = TextTable.Load(UiLocalization.RESOURCE_PATH);
        Assert.Empty(cap.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));
        Assert.NotEmpty(table);
        var problems = new List<string>();
        foreach (var (key, byLanguage) in table)
        {
            var ko = byLanguage[Language.Korean];
            var en = byLanguage[Language.English];
            if (!key.StartsWith("ui_", StringComparison.Ordinal)) problems.Add($"{key}: UI keys start with ui_");
            // The empty check comes first, so a blank text is reported once and not also as
            // lacking Hangul.
            if (string.IsNullOrWhiteSpace(ko)) problems.Add($"{key}: Korean text is empty");
            else if (!Hangul.IsMatch(ko)) problems.Add($"{key}: Korean text has no Hangul: \"{ko}\"");
            if (string.IsNullOrWhiteSpace(en)) problems.Add($"{key}: English text is empty");
            else if (Hangul.IsMatch(en)) problems.Add($"{key}: English text has Hangul: \"{en}\"");
            // Sorting lets the two languages use their values in a different order while repeats
            // still count: "{0} {1}" agrees with "{1} {0}", but "{0} {0}" does not agree with
            // "{0}".
            var koSlots = Placeholder.Matches(ko).Select(m => m.Value).Order().ToArray();
            var enSlots = Placeholder.Matches(en).Select(m => m.Value).Order().ToArray();
            if (!koSlots.SequenceEqual(enSlots))
                problems.Add($"{key}: the languages fill in different values ({string.Join(" ", koSlots)} / {string.Join(" ", enSlots)})");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // A Korean particle whose form depends on the sound before it (을/를, 이/가, 은/는, 과/와, 으로/로),
    // right after a value the text cannot know: "챕터 2을" reads wrong. The "은(는)" form is fine.
    private static readonly Regex ParticleAfterValue = new(@"\{\d+\}(을|를|이|가|은|는|과|와|으로|로)(?!\()", RegexOptions.CultureInvariant);

    /// <summary>
    /// The particle must follow the closing brace directly and have no opening bracket after it.
    /// "{0}을" is reported, while "{0}은(는)" passes because the lookahead sees the bracket.
    /// </summary>
    [Fact]
    public void No_korean_text_bends_a_particle_to_a_value_it_cannot_know()
    {
        foreach (var table in new[] { UiLocalization.RESOURCE_PATH, LocalLocalization.RESOURCE_PATH, EpisodeLocalization.RESOURCE_PATH, CartoonLocalization.RESOURCE_PATH, TutorialLocalization.RESOURCE_PATH })
        {
            var texts = TextTable.Load(table);
            var wrong = texts.Where(t => ParticleAfterValue.IsMatch(t.Value[Language.Korean])).Select(t => $"{t.Key}: \"{t.Value[Language.Korean]}\"");
            Assert.True(!wrong.Any(), $"{table}:\n" + string.Join("\n", wrong));
        }
    }

    // A UI key as the code writes it: a literal "ui_…" handed to a lookup or a label.
    private static readonly Regex KeyInCode = new("\"(ui_[a-z0-9_]+)\"", RegexOptions.CultureInvariant);

    /// <summary>
    /// Keys are recognised only as whole literals. Building one from "ui_hud_" + name would fail
    /// twice: the prefix counts as a key with no entry, and the full entry counts as unused.
    /// </summary>
    [Fact]
    public void Every_key_the_code_asks_for_is_in_the_table_and_every_entry_is_asked_for()
    {
        // TryAdd keeps the first file in which a key was seen, and that file is named if the key
        // has no entry.
        var used = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, lines) in CodeFiles())
            foreach (var line in lines)
                foreach (Match m in KeyInCode.Matches(line))
                    used.TryAdd(m.Groups[1].Value, path);

        var missing = used.Where(u => !UiLocalization.Has(u.Key)).Select(u => $"{u.Key} (in {u.Value})").ToArray();
        Assert.True(missing.Length == 0, "keys with no entry: " + string.Join(", ", missing));
        var unused = UiLocalization.Keys.Where(k => !used.ContainsKey(k)).ToArray();
        Assert.True(unused.Length == 0, "entries nothing shows: " + string.Join(", ", unused));
    }

    // Two string literals side by side as arguments: the old way of writing a text in both languages.
    private static readonly Regex InlinePair = new(@"Pick\(\s*\$?@?""(?:[^""\\]|\\.)*""\s*,\s*\$?@?""", RegexOptions.CultureInvariant);
    /// <summary>
    /// Steps over escaped characters, so a \" inside the literal does not end it. One composed
    /// syllable anywhere between the quotes is enough.
    /// </summary>
    private static readonly Regex HangulLiteral = new(@"""(?:[^""\\]|\\.)*[\uAC00-\uD7A3](?:[^""\\]|\\.)*""", RegexOptions.CultureInvariant);

    /// <summary>
    /// Two passes: the first looks for paired literals in the whole source tree, the second for any
    /// Korean literal in Pelmora.Game alone. Both work on single lines and report a one-based line
    /// number.
    /// </summary>
    [Fact]
    public void No_text_is_written_into_the_code_in_two_languages()
    {
        var problems = new List<string>();
        foreach (var (path, lines) in CodeFiles())
            for (var i = 0; i < lines.Length; i++)
                if (InlinePair.IsMatch(lines[i])) problems.Add($"{path}:{i + 1}: {lines[i].Trim()}");
        // The game's own code writes Korean only into log lines and their constants; player texts come from the tables.
        foreach (var (path, lines) in CodeFiles("Pelmora.Game"))
            for (var i = 0; i < lines.Length; i++)
            {
                var line = lines[i].Trim();
                if (line.StartsWith("//", StringComparison.Ordinal) || line.StartsWith("///", StringComparison.Ordinal)) continue;
                if (!HangulLiteral.IsMatch(line)) continue;
                // A Korean literal is let through when its line also contains "Log." or "const
                // string". A plain var s = "안녕"; is reported.
                if (line.Contains("Log.", StringComparison.Ordinal) || line.Contains("const string", StringComparison.Ordinal)) continue;
                problems.Add($"{path}:{i + 1}: {line}");
            }
        Assert.True(problems.Count == 0, "texts in the code instead of a table:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// A failed lookup returns the key, so the screen shows something to search for. Assert.Single
    /// also rules out a second log entry for the same lookup.
    /// </summary>
    [Theory]
    [InlineData("ui_no_such_text")]
    [InlineData("")]
    public void Missing_key_warns_and_answers_itself(string key)
    {
        using var cap = Log.Capture();
        Assert.Equal(key, UiLocalization.GetString(key));
        Assert.True(cap.Has(LogLevel.Warning, "Localization string is empty : " + key));
        Assert.Single(cap.Entries);
    }

    [Theory]
    [InlineData(Language.Korean, "ui_hint_your_coins", new object[] { 7 }, "보유 코인  7")]
    [InlineData(Language.English, "ui_hint_your_coins", new object[] { 7 }, "Your coins  7")]
    [InlineData(Language.English, "ui_ad_reward_in", new object[] { 3 }, "Reward in 3 s")]
    [InlineData(Language.English, "ui_ok", new object[0], "OK")]
    public void Texts_with_values_are_filled_in_the_current_language(Language language, string key, object[] values, string expected)
    {
        // The language is set before the capture opens, so nothing logged by the switch could
        // count against the empty log expected below.
        LocalizationSettings.CurrentLanguage = language;
        using var cap = Log.Capture();
        Assert.Equal(expected, UiLocalization.Format(key, values));
        Assert.Empty(cap.Entries);
    }

    /// <summary>
    /// One slot and no values: Format must not throw but hand back the text with {0} still in it,
    /// and the warning must name the key.
    /// </summary>
    [Fact]
    public void A_text_that_asks_for_more_values_than_given_is_shown_as_written_with_a_warning()
    {
        LocalizationSettings.CurrentLanguage = Language.English;
        using var cap = Log.Capture();
        Assert.Equal("Your coins  {0}", UiLocalization.Format("ui_hint_your_coins"));
        Assert.True(cap.Contains(LogLevel.Warning, "ui_hint_your_coins"));
    }

    /// <summary>
    /// The current language is the opposite of the requested one both times, so a lookup that fell
    /// back on it would fail.
    /// </summary>
    [Fact]
    public void A_text_of_a_fixed_language_ignores_the_current_one()
    {
        LocalizationSettings.CurrentLanguage = Language.English;
        Assert.Equal("스테이지 클리어!", UiLocalization.GetString("ui_stage_clear", Language.Korean));
        LocalizationSettings.CurrentLanguage = Language.Korean;
        Assert.Equal("STAGE CLEAR!", UiLocalization.GetString("ui_stage_clear", Language.English));
    }
}

/// <summary>The label widget: texts and button labels follow the language while they are shown.</summary>
public sealed class LanguageLabelTests : GameTestBase
{
    /// <summary>
    /// No frame is stepped between a change of language and the checks, so the labels must update
    /// within the assignment itself. The value 5 has to survive each switch.
    /// </summary>
    [Fact]
    public void Labels_and_button_labels_change_with_the_language_and_keep_their_values()
    {
        LocalizationSettings.CurrentLanguage = Language.English;
        var canvas = UIFactory.CreateCanvas("Canvas", 0);
        var text = GameUI.Label("Coins", canvas.transform, "", Palette.BodySize, Palette.Ink).Localized("ui_hint_your_coins", 5);
        var button = GameUI.IconTextButton("Start", canvas.transform, GameUI.ButtonStyle.Primary, "Art/Icons/Play", "", new System.Numerics.Vector2(528f, 100f))
            .Localized("ui_hud_start");
        // The full type name is needed because Text alone would mean this file's own namespace,
        // Pelmora.Game.Tests.Text.
        var buttonText = button.gameObject.GetComponentInChildren<Pelmora.Engine.Text>()!;
        Assert.Equal("Your coins  5", text.text);
        Assert.Equal("START", buttonText.text);

        LocalizationSettings.CurrentLanguage = Language.Korean;
        Assert.Equal("보유 코인  5", text.text);
        Assert.Equal("시작", buttonText.text);

        // Hidden labels do not listen; shown again they catch up.
        text.gameObject.SetActive(false);
        LocalizationSettings.CurrentLanguage = Language.English;
        Assert.Equal("보유 코인  5", text.text);
        text.gameObject.SetActive(true);
        Assert.Equal("Your coins  5", text.text);

        // A second key on the same label replaces the first instead of stacking listeners.
        text.Localized("ui_ok");
        Assert.Single(text.gameObject.GetComponents<LanguageLabel>());
        Assert.Equal("OK", text.text);
    }
}
