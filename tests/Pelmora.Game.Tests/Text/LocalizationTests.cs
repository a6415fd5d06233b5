/*
 * Exercises the text lookups and the language setting behind them. The constructor starts each
 * test in Korean with the tables already loaded, and the test then captures the log, switches the
 * language or replays a first start. LocalizationSettings and Prefs are static and shared, so
 * tests set the state they need, take their listeners off again and leave the rest to the scope's
 * disposal. The stored preference is followed as well, since the language has to outlast a
 * restart.
 */
using System.Globalization;
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Text;

/// <summary>Lookups in the current language, missing keys, and switching the language.</summary>
public sealed class LocalizationTests : IDisposable
{
    private readonly TextTestScope _scope = new();

    public LocalizationTests()
    {
        // Load all four tables outside the captures below, so their load messages never count.
        LocalizationSettings.CurrentLanguage = Language.Korean;
        LocalLocalization.GetString("Episode");
        EpisodeLocalization.GetString("ep_1_message_0");
        TutorialLocalization.GetString("main_0");
        CartoonLocalization.GetString("Cartoon_1_2_1");
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// There is no Tutorial arm because that table behaves differently: it answers null for a
    /// missing key instead of the key itself, and has its own test.
    /// </summary>
    private static string Lookup(string table, string key) => table switch
    {
        "Local" => LocalLocalization.GetString(key),
        "Episode" => EpisodeLocalization.GetString(key),
        "Cartoon" => CartoonLocalization.GetString(key),
        _ => throw new ArgumentException(table),
    };

    [Theory]
    [InlineData("Local", "no_such_text")]
    [InlineData("Local", "None")] // a speaker without a name entry
    [InlineData("Local", "skin_basic")]
    [InlineData("Episode", "ep_2_message_2")] // a picture of the script
    [InlineData("Episode", "ep_1_message_27")]
    [InlineData("Cartoon", "Cartoon_1_2_5")]
    [InlineData("Cartoon", "")]
    public void Missing_key_warns_and_answers_itself(string table, string key)
    {
        // The capture opens before the lookup so that it holds the warning, and the single entry
        // at the end proves that nothing else was logged.
        using var cap = Log.Capture();
        Assert.Equal(key, Lookup(table, key));
        Assert.True(cap.Has(LogLevel.Warning, "Localization string is empty : " + key));
        Assert.Single(cap.Entries);
    }

    /// <summary>
    /// Null without a warning is the expected end of a dialogue here, so running past the last page
    /// must stay silent. Dialogue 4 has pages 0 to 10, which makes message 11 its first missing
    /// one.
    /// </summary>
    [Theory]
    [InlineData("MC_1_message_8")] // one past the last page of dialogue 1
    [InlineData("MC_4_message_11")]
    [InlineData("MC_6_message_0")]
    [InlineData("no_such_text")]
    public void Tutorial_table_answers_nothing_for_a_missing_key_and_logs_nothing(string key)
    {
        using var cap = Log.Capture();
        Assert.Null(TutorialLocalization.GetString(key));
        Assert.Empty(cap.Entries);
    }

    /// <summary>
    /// Runs in both languages because a page could be filled in one and empty in the other. With 8
    /// pages in dialogue 1, messages 0 to 7 must have text and message 8 must be null.
    /// </summary>
    [Fact]
    public void Every_tutorial_dialogue_ends_right_after_its_last_page()
    {
        foreach (var language in new[] { Language.Korean, Language.English })
        {
            LocalizationSettings.CurrentLanguage = language;
            foreach (var (dialogue, pages) in ExpectedText.DialoguePages)
            {
                for (var i = 0; i < pages; i++)
                    Assert.False(string.IsNullOrEmpty(TutorialLocalization.GetString($"MC_{dialogue}_message_{i}")), $"MC_{dialogue}_message_{i}");
                Assert.Null(TutorialLocalization.GetString($"MC_{dialogue}_message_{pages}"));
            }
        }
    }

    [Fact]
    public void Lookups_follow_the_language_switch_and_announce_it_once()
    {
        // Records the previous language along with the new one, so the check at the end covers the
        // order of the switches too.
        var seen = new List<(object? Sender, Language Previous, Language Now)>();
        EventHandler<LocaleChangedEventArgs> handler = (s, e) => seen.Add((s, e.Previous, e.Language));
        LocalizationSettings.OnLocaleChanged += handler;
        try
        {
            Assert.Equal("에피소드", LocalLocalization.GetString("Episode"));

            LocalizationSettings.CurrentLanguage = Language.English;
            Assert.Equal("EPISODE", LocalLocalization.GetString("Episode"));
            Assert.Equal(" Can't place block\nupon non-empty floor ", TutorialLocalization.GetString("MC_2_1"));
            Assert.Equal("en", LocalizationSettings.LanguageCode);
            LocalizationSettings.CurrentLanguage = Language.English; // the same again: no news

            LocalizationSettings.CurrentLanguage = Language.Korean;
            Assert.Equal("에피소드", LocalLocalization.GetString("Episode"));
            Assert.Equal(" 빈 칸이 아니면\n블록 생성 불가 ", TutorialLocalization.GetString("MC_2_1"));
            Assert.Equal("ko", LocalizationSettings.LanguageCode);

            // Three assignments leave two records, because setting English again raises nothing.
            // The sender is expected to be null.
            Assert.Equal(new[] { ((object?)null, Language.Korean, Language.English), (null, Language.English, Language.Korean) }, seen);
        }
        finally
        {
            // The event is static, so a handler left on it would go on hearing switches made by
            // later tests.
            LocalizationSettings.OnLocaleChanged -= handler;
        }
    }

    [Fact]
    public void A_failing_listener_does_not_keep_the_others_from_hearing()
    {
        var heard = 0;
        // Subscribed first on purpose: a plain event call stops at the first exception, and the
        // good listener after it would then hear nothing.
        EventHandler<LocaleChangedEventArgs> bad = (_, _) => throw new InvalidOperationException("broken screen");
        EventHandler<LocaleChangedEventArgs> good = (_, _) => heard++;
        LocalizationSettings.OnLocaleChanged += bad;
        LocalizationSettings.OnLocaleChanged += good;
        try
        {
            using var cap = Log.Capture();
            LocalizationSettings.CurrentLanguage = Language.English;
            Assert.Equal(1, heard);
            // The exception must end up in the log instead of reaching the code that set the
            // language, and the switch itself must still hold.
            Assert.True(cap.Contains(LogLevel.Error, "broken screen"));
            Assert.Equal(Language.English, LocalizationSettings.CurrentLanguage);
        }
        finally
        {
            LocalizationSettings.OnLocaleChanged -= bad;
            LocalizationSettings.OnLocaleChanged -= good;
        }
    }

    [Theory]
    [InlineData("ko-KR", Language.Korean)]
    [InlineData("ko", Language.Korean)]
    [InlineData("en-US", Language.English)]
    [InlineData("ja-JP", Language.English)]
    [InlineData("", Language.English)] // invariant
    public void First_start_follows_the_system_language_and_keeps_it(string culture, Language expected)
    {
        // The reset undoes the Korean set by the constructor. The culture is replaced before the
        // language is read, because that read makes the choice and stores it.
        LocalizationSettings.ResetFirstStart();
        LocalizationSettings.SystemCulture = () => CultureInfo.GetCultureInfo(culture);
        Assert.Equal(expected, LocalizationSettings.CurrentLanguage);
        Assert.Equal(LocalizationSettings.CodeOf(expected), Prefs.GetString(LocalizationSettings.PREF_KEY));

        // A later start keeps the first choice even on a system in another language.
        LocalizationSettings.SystemCulture = () => CultureInfo.GetCultureInfo(expected == Language.Korean ? "en-US" : "ko-KR");
        // Prefs are reloaded before the settings, so that the language is taken from what was
        // stored. With "ja-JP" the first choice is English, and it must stay English although the
        // system now reports Korean.
        Prefs.Reload();
        LocalizationSettings.Reload();
        Assert.Equal(expected, LocalizationSettings.CurrentLanguage);
    }

    [Fact]
    public void Chosen_language_survives_a_restart()
    {
        // The system language is the opposite of the chosen one, so a lost choice would come back
        // as Korean and fail the test.
        LocalizationSettings.SystemCulture = () => CultureInfo.GetCultureInfo("ko-KR");
        LocalizationSettings.CurrentLanguage = Language.English;
        Prefs.Reload();
        LocalizationSettings.Reload();
        Assert.Equal(Language.English, LocalizationSettings.CurrentLanguage);
        // Looks into the file itself, to show that the choice was written out and not just kept in
        // memory.
        Assert.True(File.ReadAllText(PlayerData.PathOf(Prefs.FileName)).Contains("\"en\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_value_that_is_no_language_falls_back_to_the_system_language()
    {
        Prefs.SetString(LocalizationSettings.PREF_KEY, "klingon");
        // The language is not read between the reload and the new culture, so the fallback sees
        // "ko-KR". The warning is expected inside the capture, meaning it comes from the read
        // below and not from this reload.
        LocalizationSettings.Reload();
        LocalizationSettings.SystemCulture = () => CultureInfo.GetCultureInfo("ko-KR");
        using var cap = Log.Capture();
        Assert.Equal(Language.Korean, LocalizationSettings.CurrentLanguage);
        Assert.True(cap.Contains(LogLevel.Warning, "'klingon'"));
        // The fallback also replaces the bad stored value.
        Assert.Equal("ko", Prefs.GetString(LocalizationSettings.PREF_KEY));
    }

    [Fact]
    public void An_unknown_language_code_is_refused()
    {
        using var cap = Log.Capture();
        // A cast lets an enum hold a number it has no name for, so the setter has to check the
        // value. It keeps the old language and warns once.
        LocalizationSettings.CurrentLanguage = (Language)7;
        Assert.Equal(Language.Korean, LocalizationSettings.CurrentLanguage);
        Assert.Equal(1, cap.Count(LogLevel.Warning));
    }
}
