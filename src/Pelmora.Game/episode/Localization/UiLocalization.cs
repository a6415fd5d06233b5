using System.Globalization;
using Korvane;
using Pelmora.Engine;

/// <summary>
/// The interface's own texts: button labels, popup titles and messages, HUD captions. Texts with a
/// number or name in them hold "{0}", "{1}" … and are read with <see cref="Format"/>.
/// </summary>
public static class UiLocalization
{
    internal const string RESOURCE_PATH = "Text/UiLocalization";

    private static readonly Dictionary<string, Dictionary<Language, string>> text;

    static UiLocalization()
    {
        text = TextTable.Load(RESOURCE_PATH);
    }

    /// <summary>The text in the current language; a missing key answers itself, with a warning.</summary>
    public static string GetString(string key) => TextTable.GetOrKey(text, key);

    /// <summary>The text in one language whatever the current one is (a picture made for one language).</summary>
    public static string GetString(string key, Language language) => TextTable.GetOrKey(text, key, language);

    /// <summary>
    /// The text in the current language with its "{0}" … filled in. A text whose placeholders do not
    /// fit the values is shown as written, with a warning, rather than breaking the screen.
    /// </summary>
    public static string Format(string key, params object[] values)
    {
        var pattern = GetString(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, values);
        }
        catch (FormatException)
        {
            Log.Warning($"UI text '{key}' does not fit its {values.Length} value(s); it is shown as written.");
            return pattern;
        }
    }

    internal static bool Has(string key) => text.ContainsKey(key);

    internal static IReadOnlyCollection<string> Keys => text.Keys;

    internal static int Count => text.Count;
}
