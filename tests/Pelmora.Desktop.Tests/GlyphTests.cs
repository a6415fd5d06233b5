/*
 * Draws the characters of the game's JSON text tables with the fonts the game loads, and checks
 * measured widths against summed advances. The characters are gathered as code points, joined into
 * one string, then read back and rasterized in regular and bold. Both tests walk their strings
 * with FontSet.ReadCodePoint, which takes the index by reference so that it can step over the
 * second half of a surrogate pair.
 */
using Pelmora.Engine;
using Pelmora.Media;

namespace Pelmora.Desktop.Tests;

/// <summary>The font the window uses holds every character the game's texts need.</summary>
[Collection(InProcess.Collection)]
public class GlyphTests
{
    private static string ContentDir()
    {
        // Climbs from the test's output folder to the first parent holding content/Text, so the
        // depth of the build folder does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content", "Text");
            if (Directory.Exists(c)) return c;
        }
        throw new DirectoryNotFoundException("content/Text");
    }

    private static string TableCharacters()
    {
        var set = new SortedSet<int>();
        foreach (var f in Directory.GetFiles(ContentDir(), "*.json"))
        {
            var text = File.ReadAllText(f);
            for (var i = 0; i < text.Length; i++)
            {
                var cp = FontSet.ReadCodePoint(text, ref i);
                // Spaces and control characters are left out: they have no ink and would fail the
                // blank-bitmap check. Keys and punctuation of the JSON count like the rest.
                if (cp > ' ') set.Add(cp);
            }
        }
        return string.Concat(set.Select(char.ConvertFromUtf32));
    }

    [FactNeeding(Need.HangulFont)]
    public void Every_character_of_the_text_tables_rasterizes_from_the_font()
    {
        Log.WriteToConsole = false;
        using var fonts = FontSet.Load();
        using var raster = new GlyphRasterizer(fonts, bold: false, pixelSize: 22);
        using var bold = new GlyphRasterizer(fonts, bold: true, pixelSize: 40);
        var chars = TableCharacters();
        // Guards against passing with little or nothing to draw, as when the tables are empty.
        Assert.True(chars.Length > 500, $"only {chars.Length} distinct characters in the tables");
        var bad = new List<string>();
        for (var i = 0; i < chars.Length; i++)
        {
            var cp = FontSet.ReadCodePoint(chars, ref i);
            foreach (var r in new[] { raster, bold })
            {
                var g = r.Rasterize(cp);
                // A glyph fails if it is flagged missing, has no width, or has only zero bytes in
                // its bitmap.
                if (g.missing || g.width == 0 || g.rgba.All(b => b == 0)) bad.Add($"U+{cp:X4}");
            }
        }
        // A character failing in both weights is in the list twice, hence Distinct.
        Assert.True(bad.Count == 0, "no glyph for " + string.Join(", ", bad.Distinct().Take(20)));
    }

    [Fact]
    public void Measured_width_is_the_sum_of_the_drawn_advances()
    {
        Log.WriteToConsole = false;
        using var fonts = FontSet.Load();
        const string text = "좀비 Zombie 12.0s!";
        var sum = 0f;
        // Size and weight must match the MeasureWidth call below, or the two sums are not
        // comparable.
        for (var i = 0; i < text.Length; i++) sum += fonts.Advance(FontSet.ReadCodePoint(text, ref i), 28, true);
        Assert.Equal(sum, fonts.MeasureWidth(text, 28, true), 3);
        // Advances scale linearly, so a layout measured at one size holds at another.
        Assert.Equal(fonts.MeasureWidth(text, 22, false) * 2, fonts.MeasureWidth(text, 44, false), 2);
    }
}
