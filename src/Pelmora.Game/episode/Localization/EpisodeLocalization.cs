using Korvane;

/// <summary>The episode conversations: episode key + "_message_" + script index.</summary>
public static class EpisodeLocalization
{
    internal const string RESOURCE_PATH = "Text/EpisodeLocalization";

    private static readonly Dictionary<string, Dictionary<Language, string>> text;

    static EpisodeLocalization()
    {
        text = TextTable.Load(RESOURCE_PATH);
    }

    /// <summary>The text in the current language; a missing key answers itself, with a warning.</summary>
    public static string GetString(string key) => TextTable.GetOrKey(text, key);

    internal static int Count => text.Count;
}
