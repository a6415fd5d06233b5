using Korvane;

/// <summary>Tutorial dialogues, spotlight captions and the main-menu tour.</summary>
public static class TutorialLocalization
{
    internal const string RESOURCE_PATH = "Text/TutorialLocalization";

    private static readonly Dictionary<string, Dictionary<Language, string>> text;

    static TutorialLocalization()
    {
        text = TextTable.Load(RESOURCE_PATH);
    }

    /// <summary>
    /// The text in the current language, or null (and no log line) for a key the table lacks:
    /// a dialogue ends at its first page without text.
    /// </summary>
    public static string? GetString(string key) => TextTable.GetOrNull(text, key);

    internal static int Count => text.Count;
}
