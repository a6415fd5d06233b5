using System.Text.Json;
using Pelmora.Engine;

/// <summary>
/// Whether the content folder can serve the game at all: the folder, its text tables, the save
/// settings and the title's pictures. Run before the window opens, so a missing or broken folder
/// ends with one clear line instead of a window of placeholder colour.
/// </summary>
public static class ContentCheck
{
    /// <summary>The files the game cannot start without, as resource paths with their extensions.</summary>
    public static readonly string[] Required =
    {
        "Text/UiLocalization.json",
        "Text/LocalLocalization.json",
        "Config/save.json",
        "Art/Title/TitleBackground.svg",
        "Art/Title/Logo.svg",
        "Art/Title/StartButton.svg",
    };

    /// <summary>Null when the folder can serve the game, else one line saying what is wrong.</summary>
    public static string? FindProblem(string contentRoot)
    {
        if (!Directory.Exists(contentRoot))
            return $"the content folder '{contentRoot}' does not exist (set {Resources.ContentEnvironmentVariable} to the game's content folder)";
        foreach (var resource in Required)
        {
            var file = Path.Combine(contentRoot, resource.Replace('/', Path.DirectorySeparatorChar));
            if (!File.Exists(file)) return $"the content folder '{contentRoot}' lacks {resource}";
            if (!resource.EndsWith(".json", StringComparison.Ordinal)) continue;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file));
                var want = resource.StartsWith("Text/", StringComparison.Ordinal) ? JsonValueKind.Array : JsonValueKind.Object;
                if (doc.RootElement.ValueKind != want) return $"the content folder's {resource} is not a JSON {(want == JsonValueKind.Array ? "list" : "object")}";
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
            {
                return $"the content folder's {resource} cannot be read ({ex.Message.Split('\n')[0]})";
            }
        }
        return null;
    }
}
