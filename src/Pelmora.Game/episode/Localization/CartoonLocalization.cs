using Korvane;

/// <summary>Cartoon captions: "Cartoon_" + cartoon + "_" + page + "_" + caption.</summary>
public static class CartoonLocalization
{
    internal const string RESOURCE_PATH = "Text/CartoonLocalization";

    private static readonly Dictionary<string, Dictionary<Language, string>> text;

    static CartoonLocalization()
    {
        text = TextTable.Load(RESOURCE_PATH);
    }

    /// <summary>The text in the current language; a missing key answers itself, with a warning.</summary>
    public static string GetString(string key) => TextTable.GetOrKey(text, key);

    internal static int Count => text.Count;
}
