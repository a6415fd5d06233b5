/*
 * Draws each cartoon page into its own PNG from the page's JSON and the localized captions. Run
 * loads the captions for one language, walks the numbered cartoon folders and their page files,
 * has Preview rasterize each panel picture, and lays DrawCaption's box over it. Layout stays in
 * page units throughout, because the canvas carries the scale.
 */
using System.Text.Json;
using SkiaSharp;

namespace Pelmora.StoryArt;

/// <summary>Renders cartoon pages as the viewer lays them out (panels, frames, captions) for contact sheets.</summary>
public static class Pages
{
    /// <summary>
    /// Returns the number of pages written. The language code is both the property read from the
    /// caption file and the suffix of the PNG names.
    /// </summary>
    public static int Run(string outDir, string lang, double scale)
    {
        var captions = LoadCaptions(lang);
        var n = 0;
        // Sorting by number puts folder 10 after folder 2; a folder whose name is not an integer
        // makes the parse throw.
        foreach (var dir in Directory.GetDirectories(Path.Combine(Builder.Content, "Cartoon")).OrderBy(d => int.Parse(Path.GetFileName(d))))
        {
            var cartoon = Path.GetFileName(dir);
            // The page number in caption keys and file names is the position in this ordinal
            // order, so adding or renaming a file can shift the numbers of later pages.
            var pages = Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray();
            for (var p = 0; p < pages.Length; p++)
            {
                using var bmp = new SKBitmap((int)(Builder.PageW * scale), (int)(Builder.PageH * scale));
                using var c = new SKCanvas(bmp);
                c.Clear(new SKColor(0xFF, 0xF6, 0xE3));
                c.Scale((float)scale);
                using var doc = JsonDocument.Parse(File.ReadAllText(pages[p]));
                // Counts captions, not panels, and restarts on each page: if only panels 1 and 3
                // have captions, their keys end in 1 and 2.
                var t = 0;
                foreach (var panel in doc.RootElement.GetProperty("panels").EnumerateArray())
                {
                    var pic = panel.GetProperty("picture").GetString()!;
                    float x = panel.GetProperty("x").GetSingle(), y = panel.GetProperty("y").GetSingle();
                    using var img = Preview.Render(Path.Combine(Builder.Content, pic + ".svg"), (float)scale);
                    c.Save();
                    c.Translate(x, y);
                    // The picture was already rasterized at the output scale, so this cancels the
                    // canvas scale. At scale 2, a picture 300 wide is a 600-pixel bitmap and is
                    // drawn pixel for pixel.
                    c.Scale((float)(1 / scale));
                    using (var im = SKImage.FromBitmap(img)) c.DrawImage(im, 0, 0, new SKSamplingOptions(SKFilterMode.Linear), null);
                    c.Restore();
                    if (panel.GetProperty("caption").ValueKind == JsonValueKind.Object)
                    {
                        t++;
                        var cap = panel.GetProperty("caption");
                        var key = $"Cartoon_{cartoon}_{p + 1}_{t}";
                        // A missing translation shows its key in the picture instead of stopping
                        // the run.
                        var text = captions.TryGetValue(key, out var v) ? v : key;
                        DrawCaption(c, x + cap.GetProperty("x").GetSingle(), y + cap.GetProperty("y").GetSingle(), cap.GetProperty("w").GetSingle(), cap.GetProperty("tail").GetString()!, text);
                    }
                }
                Preview.SavePng(bmp, Path.Combine(outDir, $"cartoon{int.Parse(cartoon):00}_p{p + 1}_{lang}.png"));
                n++;
            }
        }
        return n;
    }

    private static Dictionary<string, string> LoadCaptions(string lang)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Builder.Content, "Text", "CartoonLocalization.json")));
        // A repeated key, or an entry without the requested language, throws here before any page
        // is drawn.
        return doc.RootElement.EnumerateArray().ToDictionary(e => e.GetProperty("key").GetString()!, e => e.GetProperty(lang).GetString()!);
    }

    private static SKTypeface? _face;

    private static void DrawCaption(SKCanvas c, float x, float y, float w, string tail, string text)
    {
        var files = Pelmora.Media.FontLocator.Locate()!;
        _face ??= SKTypeface.FromFile(files.Bold);
        using var font = new SKFont(_face, 20);
        var lines = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            var line = "";
            foreach (var word in para.Split(' '))
            {
                var cand = line.Length == 0 ? word : line + " " + word;
                // The 28 is the 14 units of padding on both sides; a single word that is too wide
                // is still accepted on an empty line.
                if (font.MeasureText(cand) <= w - 28 || line.Length == 0) line = cand;
                else { lines.Add(line); line = word; }
            }
            lines.Add(line);
        }
        // The box shrinks to its longest line, so w is a limit for wrapping and not the drawn
        // width.
        var tw = lines.Max(l => font.MeasureText(l)) + 28;
        // Lines are 25 apart with 16 spare: two lines give a height of 66, with baselines at y +
        // 26 and y + 51.
        var h = lines.Count * 25 + 16;
        using var fill = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var stroke = new SKPaint { Color = new SKColor(0x5A, 0x46, 0x32), IsAntialias = true, IsStroke = true, StrokeWidth = 3 };
        var r = new SKRect(x, y, x + tw, y + h);
        c.DrawRoundRect(r, 16, 16, fill);
        c.DrawRoundRect(r, 16, 16, stroke);
        using var ink = new SKPaint { Color = new SKColor(0x3B, 0x2F, 0x23), IsAntialias = true };
        for (var i = 0; i < lines.Count; i++) c.DrawText(lines[i], x + 14, y + 26 + i * 25, SKTextAlign.Left, font, ink);
    }
}
