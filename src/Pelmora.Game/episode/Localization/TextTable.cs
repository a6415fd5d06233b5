using System.Text.Json;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// Reads one text table ("Text/&lt;name&gt;": a JSON array of {"key", "ko", "en"}) and answers its texts.
/// A missing or damaged file never stops the game: the table is empty, or loses only its bad entries,
/// and the lookups then answer as for a missing key.
/// </summary>
internal static class TextTable
{
    public const string MISSING_WARNING = "Localization string is empty : ";

    private const int MAX_LISTED_PROBLEMS = 5;

    public static Dictionary<string, Dictionary<Language, string>> Load(string resourcePath)
    {
        var table = new Dictionary<string, Dictionary<Language, string>>(StringComparer.Ordinal);
        if (!Resources.HasText(resourcePath))
        {
            Log.Warning($"Text table '{resourcePath}' is missing; its texts will show as their keys.");
            return table;
        }
        var asset = Resources.LoadText(resourcePath);
        if (asset == null) return table; // the resource layer has said why

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(asset.text, new JsonDocumentOptions { AllowTrailingCommas = false });
        }
        catch (JsonException ex)
        {
            Log.Warning($"Text table '{resourcePath}' is not valid JSON ({ex.Message}); its texts will show as their keys.");
            return table;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                Log.Warning($"Text table '{resourcePath}' is not a JSON array of entries; its texts will show as their keys.");
                return table;
            }
            var problems = new List<string>();
            var index = 0;
            foreach (var entry in doc.RootElement.EnumerateArray())
            {
                var problem = Add(table, entry, index);
                if (problem != null) problems.Add(problem);
                index++;
            }
            if (problems.Count > 0)
            {
                var listed = string.Join("; ", problems.Take(MAX_LISTED_PROBLEMS));
                var more = problems.Count > MAX_LISTED_PROBLEMS ? $"; and {problems.Count - MAX_LISTED_PROBLEMS} more" : "";
                Log.Warning($"Text table '{resourcePath}': {problems.Count} entr{(problems.Count == 1 ? "y was" : "ies were")} skipped ({listed}{more}).");
            }
        }
        return table;
    }

    /// <summary>Adds one entry; answers what is wrong with it, or null when it was taken.</summary>
    private static string? Add(Dictionary<string, Dictionary<Language, string>> table, JsonElement entry, int index)
    {
        if (entry.ValueKind != JsonValueKind.Object) return $"entry {index} is not an object";
        var key = Text(entry, "key");
        if (string.IsNullOrEmpty(key)) return $"entry {index} has no key";
        var ko = Text(entry, "ko");
        var en = Text(entry, "en");
        if (ko == null || en == null) return $"'{key}' lacks its {(ko == null ? "Korean" : "English")} text";
        if (table.ContainsKey(key)) return $"'{key}' appears twice, the first was kept";
        table.Add(key, new Dictionary<Language, string>(2) { [Language.Korean] = ko, [Language.English] = en });
        return null;
    }

    private static string? Text(JsonElement entry, string name) =>
        entry.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>The text of the current language, or the key itself with a warning.</summary>
    public static string GetOrKey(Dictionary<string, Dictionary<Language, string>> text, string? key) =>
        GetOrKey(text, key, LocalizationSettings.CurrentLanguage);

    /// <summary>The text of one language, or the key itself with a warning.</summary>
    public static string GetOrKey(Dictionary<string, Dictionary<Language, string>> text, string? key, Language language)
    {
        if (key != null && text.TryGetValue(key, out var byLanguage)) return byLanguage[language];
        Log.Warning(MISSING_WARNING + key);
        return key ?? "";
    }

    /// <summary>The text of the current language, or null without a word.</summary>
    public static string? GetOrNull(Dictionary<string, Dictionary<Language, string>> text, string? key) =>
        key != null && text.TryGetValue(key, out var byLanguage) ? byLanguage[LocalizationSettings.CurrentLanguage] : null;
}
