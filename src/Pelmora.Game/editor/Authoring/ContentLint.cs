using System.Collections.Concurrent;
using System.Text.Json;

namespace Pelmora.Game.Authoring;

/// <summary>One problem of a content file.</summary>
public readonly record struct ContentProblem(string file, string problem)
{
    public override string ToString() => $"{file}: {problem}";
}

/// <summary>
/// Checks a content folder: every stage verifies, and every text key that a content file names exists
/// in the text tables. Files are checked in parallel; the headless runs take turns.
/// </summary>
public static class ContentLint
{
    /// <summary>Properties that name a text-table key (matched case-insensitively at the end of the name).</summary>
    private static bool NamesTextKey(string property) =>
        property.EndsWith("textkey", StringComparison.OrdinalIgnoreCase) || property.EndsWith("titlekey", StringComparison.OrdinalIgnoreCase)
        || property.EndsWith("namekey", StringComparison.OrdinalIgnoreCase) || property.EndsWith("messagekey", StringComparison.OrdinalIgnoreCase)
        || property.EndsWith("desckey", StringComparison.OrdinalIgnoreCase);

    public static List<ContentProblem> Check(string contentRoot)
    {
        var problems = new ConcurrentBag<ContentProblem>();
        string Rel(string f) => Path.GetRelativePath(contentRoot, f).Replace('\\', '/');

        var stagesDir = Path.Combine(contentRoot, "Stages");
        var stages = Directory.Exists(stagesDir)
            ? Directory.GetFiles(stagesDir, "*.json", SearchOption.AllDirectories)
            : Array.Empty<string>();
        Parallel.ForEach(stages, f =>
        {
            foreach (var p in StageVerifier.VerifyFile(f).problems) problems.Add(new ContentProblem(Rel(f), SimulationBatch.OneLine(p)));
        });

        var keys = TextKeys(Path.Combine(contentRoot, "Text"), problems, Rel);
        var others = Directory.GetFiles(contentRoot, "*.json", SearchOption.AllDirectories)
            .Where(f => !stages.Contains(f) && !Rel(f).StartsWith("Text/", StringComparison.Ordinal));
        Parallel.ForEach(others, f =>
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(f), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
                foreach (var (name, key) in NamedKeys(doc.RootElement))
                    if (!keys.Contains(key)) problems.Add(new ContentProblem(Rel(f), $"\"{name}\" names the text key '{key}', which no text table holds"));
            }
            catch (JsonException ex)
            {
                problems.Add(new ContentProblem(Rel(f), $"not valid JSON: {ex.Message}"));
            }
        });
        return problems.OrderBy(p => p.file, StringComparer.Ordinal).ThenBy(p => p.problem, StringComparer.Ordinal).ToList();
    }

    private static HashSet<string> TextKeys(string folder, ConcurrentBag<ContentProblem> problems, Func<string, string> rel)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return keys;
        foreach (var f in Directory.GetFiles(folder, "*.json"))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(f));
                if (doc.RootElement.ValueKind != JsonValueKind.Array) continue;
                foreach (var row in doc.RootElement.EnumerateArray())
                    if (row.ValueKind == JsonValueKind.Object && row.TryGetProperty("key", out var k) && k.ValueKind == JsonValueKind.String)
                        keys.Add(k.GetString()!);
            }
            catch (JsonException ex)
            {
                problems.Add(new ContentProblem(rel(f), $"not valid JSON: {ex.Message}"));
            }
        }
        return keys;
    }

    private static IEnumerable<(string name, string key)> NamedKeys(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String && NamesTextKey(p.Name)
                    && p.Value.GetString() is { Length: > 0 } key)
                    yield return (p.Name, key);
                foreach (var inner in NamedKeys(p.Value)) yield return inner;
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
            foreach (var inner in NamedKeys(item))
                yield return inner;
        }
    }
}
