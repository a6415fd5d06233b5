using System.Text.Json;
using Pelmora.Engine;

namespace Korvane.Episode;

/// <summary>One panel of a cartoon page: its picture, its rectangle on the page and its caption box, if any.</summary>
public sealed record CartoonPanel(string picture, float x, float y, float w, float h, CartoonCaptionBox? caption);

/// <summary>Where a panel's caption box sits inside the panel (top-left origin, y down) and where its tail points.</summary>
public sealed record CartoonCaptionBox(float x, float y, float w, string tail);

/// <summary>
/// A cartoon page as data: one file per page in "Cartoon/&lt;n&gt;/", pages in file-name order, panels in
/// the order they are revealed. A page is 576 x 1024 units.
/// </summary>
public sealed class CartoonPageData
{
    public const float PAGE_WIDTH = 576f;
    public const float PAGE_HEIGHT = 1024f;
    public const string FOLDER = "Cartoon/";

    public string name = "";
    public CartoonPanel[] panels = Array.Empty<CartoonPanel>();

    /// <summary>The pages of cartoon number n (1-based); a page that does not parse is left out with a warning.</summary>
    public static CartoonPageData[] LoadCartoon(int number)
    {
        var folder = FOLDER + number;
        if (Resources.ListFolders("Cartoon").All(f => f != number.ToString(System.Globalization.CultureInfo.InvariantCulture)))
        {
            Log.Warning($"Cartoon folder '{folder}' is missing; the cartoon has no pages.");
            return Array.Empty<CartoonPageData>();
        }
        var list = new List<CartoonPageData>();
        foreach (var asset in Resources.LoadAllText(folder))
        {
            var error = TryParse(asset.text, out var page);
            if (error != null)
            {
                Log.Warning($"Cartoon page '{folder}/{asset.name}' is malformed: {error}; the page was left out.");
                continue;
            }
            page!.name = asset.name;
            list.Add(page);
        }
        return list.ToArray();
    }

    /// <summary>Null and the page, or what is wrong with the text.</summary>
    public static string? TryParse(string json, out CartoonPageData? page)
    {
        page = null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("panels", out var panels) || panels.ValueKind != JsonValueKind.Array)
                return "no \"panels\" array";
            var list = new List<CartoonPanel>();
            var i = 0;
            foreach (var p in panels.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Object) return $"panel {i} is not an object";
                if (!p.TryGetProperty("picture", out var pic) || pic.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(pic.GetString()))
                    return $"panel {i} names no picture";
                if (!Number(p, "x", out var x) || !Number(p, "y", out var y) || !Number(p, "w", out var w) || !Number(p, "h", out var h))
                    return $"panel {i} has no rectangle (x, y, w, h)";
                if (w <= 0 || h <= 0 || x < 0 || y < 0 || x + w > PAGE_WIDTH + 0.5f || y + h > PAGE_HEIGHT + 0.5f)
                    return $"panel {i} does not lie on the page";
                CartoonCaptionBox? caption = null;
                if (p.TryGetProperty("caption", out var c) && c.ValueKind == JsonValueKind.Object)
                {
                    if (!Number(c, "x", out var cx) || !Number(c, "y", out var cy) || !Number(c, "w", out var cw) || cw <= 0)
                        return $"panel {i} has a caption box without a place";
                    var tail = c.TryGetProperty("tail", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() ?? "none" : "none";
                    caption = new CartoonCaptionBox(cx, cy, cw, tail);
                }
                else if (p.TryGetProperty("caption", out var other) && other.ValueKind is not JsonValueKind.Null)
                {
                    return $"panel {i} has a caption that is not a box";
                }
                list.Add(new CartoonPanel(pic.GetString()!, x, y, w, h, caption));
                i++;
            }
            page = new CartoonPageData { panels = list.ToArray() };
            return null;
        }
        catch (JsonException ex)
        {
            return $"not valid JSON ({ex.Message})";
        }
    }

    private static bool Number(JsonElement e, string name, out float value)
    {
        value = 0;
        return e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out value) && float.IsFinite(value);
    }
}
