using System.Globalization;
using Pelmora.Engine;

namespace Korvane;

/// <summary>The two languages the game is written in.</summary>
public enum Language
{
    Korean = 0,
    English = 1,
}

public sealed class LocaleChangedEventArgs : EventArgs
{
    public LocaleChangedEventArgs(Language previous, Language language)
    {
        Previous = previous;
        Language = language;
    }

    public Language Previous { get; }

    /// <summary>The language now in use.</summary>
    public Language Language { get; }
}

/// <summary>
/// The current language and its change event. The first start follows the system's UI language
/// (Korean for a Korean system, English otherwise); the choice is kept in the preferences.
/// </summary>
public static class LocalizationSettings
{
    public const string PREF_KEY = "Language";
    public const string KOREAN_CODE = "ko";
    public const string ENGLISH_CODE = "en";

    private static Language? _current = SharedState.Start(() => _current, null);

    /// <summary>Raised after the language has changed (not when the same language is chosen again).</summary>
    public static event EventHandler<LocaleChangedEventArgs>? OnLocaleChanged = SharedState.Start(() => OnLocaleChanged, null);

    /// <summary>Where the first start reads the system's UI language; tests replace it.</summary>
    internal static Func<CultureInfo> SystemCulture { get; set; } = SharedState.Start(() => SystemCulture, () => CultureInfo.CurrentUICulture);

    public static Language CurrentLanguage
    {
        get => _current ??= LoadOrDetect();
        set
        {
            if (!Enum.IsDefined(value))
            {
                Log.Warning($"Unknown language code {(int)value} was ignored.");
                return;
            }
            var previous = CurrentLanguage;
            if (previous == value) return;
            _current = value;
            Prefs.SetString(PREF_KEY, CodeOf(value));
            Raise(new LocaleChangedEventArgs(previous, value));
        }
    }

    public static bool IsKorean => CurrentLanguage == Language.Korean;

    /// <summary>"ko" or "en": the suffix of the per-language resource folders.</summary>
    public static string LanguageCode => CodeOf(CurrentLanguage);

    public static string CodeOf(Language language) => language == Language.Korean ? KOREAN_CODE : ENGLISH_CODE;

    /// <summary>Forgets the language held in memory; the next read takes it from the preferences again.</summary>
    public static void Reload() => _current = null;

    /// <summary>Forgets the stored choice too, so the next read detects the system language as on a first start.</summary>
    public static void ResetFirstStart()
    {
        Prefs.DeleteKey(PREF_KEY);
        _current = null;
    }

    private static Language LoadOrDetect()
    {
        if (Prefs.HasKey(PREF_KEY))
        {
            var stored = Prefs.GetString(PREF_KEY, "");
            if (stored == KOREAN_CODE) return Language.Korean;
            if (stored == ENGLISH_CODE) return Language.English;
            Log.Warning($"Preference '{PREF_KEY}' holds '{stored}', which is not a language; using the system language instead.");
        }
        var detected = Detect();
        Prefs.SetString(PREF_KEY, CodeOf(detected));
        return detected;
    }

    private static Language Detect()
    {
        try
        {
            var culture = SystemCulture();
            return culture.TwoLetterISOLanguageName == KOREAN_CODE ? Language.Korean : Language.English;
        }
        catch (CultureNotFoundException)
        {
            return Language.English;
        }
    }

    private static void Raise(LocaleChangedEventArgs e)
    {
        var handlers = OnLocaleChanged;
        if (handlers == null) return;
        // One broken screen must not keep the others in the old language.
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((EventHandler<LocaleChangedEventArgs>)d)(null, e);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Language change handler failed");
            }
        }
    }
}
