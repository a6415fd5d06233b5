using Korvane;

/// <summary>Names, screen titles, skins, missions and messages.</summary>
public static class LocalLocalization
{
    internal const string RESOURCE_PATH = "Text/LocalLocalization";

    private static readonly Dictionary<string, Dictionary<Language, string>> text;

    static LocalLocalization()
    {
        text = TextTable.Load(RESOURCE_PATH);
    }

    /// <summary>The text in the current language; a missing key answers itself, with a warning.</summary>
    public static string GetString(string key) => TextTable.GetOrKey(text, key);

    internal static int Count => text.Count;
}
