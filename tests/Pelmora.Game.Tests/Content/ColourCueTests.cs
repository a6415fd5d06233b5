using System.Globalization;
using System.Text.RegularExpressions;
using Pelmora.Engine;
using Pelmora.Media;
using SkiaSharp;

namespace Pelmora.Game.Tests.Content;

/// <summary>
/// Pieces whose meaning differs must differ in greyscale by shape or mark, not only by hue: a player who
/// cannot tell red from green still tells the potions, the switching wall's states, the lock panel and
/// the doors, water and oil apart.
/// </summary>
public class ColourCueTests
{
    /// <summary>Below this, one grey picture is (nearly) a tone remap of the other: the pair differs by colour alone.</summary>
    private const float MIN_CUE = 0.1f;

    /// <summary>Art that means different things, in groups whose members must all read apart; the sizes they are shown at.</summary>
    public static TheoryData<string, string, int> Pairs()
    {
        var data = new TheoryData<string, string, int>();
        void Group(int[] cellSizes, params string[] art)
        {
            for (var i = 0; i < art.Length; i++)
            for (var j = i + 1; j < art.Length; j++)
            foreach (var size in cellSizes) data.Add(art[i], art[j], size);
        }
        // Board pieces at the 100 px-per-cell scale and at half of it (a big board in a small window).
        int[] board = { 100, 50 };
        Group(board, "Board/Objects/potion-red", "Board/Objects/potion-green", "Board/Objects/potion-blue");
        Group(board, "Board/Objects/wall-updown-up", "Board/Objects/wall-updown-down", "Board/Objects/wall-basic");
        Group(board, "Board/Objects/security-lock-unswitched", "Board/Objects/security-lock-switched");
        Group(board, "Board/Objects/exit-open", "Board/Objects/exit-closed", "Board/Objects/security-door-open");
        Group(board, "Board/Objects/security-door-open", "Board/Objects/security-door-closed");
        Group(board, "Board/Objects/water", "Board/Objects/oil", "Board/Objects/hole");
        Group(board, "Board/Objects/foothold-ready", "Board/Objects/foothold-pressed");
        // Status icons at their natural size, at the board's scale and on a board 11 cells wide.
        int[] icon = { 48, 28, 14 };
        Group(icon, "Effects/Status_RedPotion", "Effects/Status_GreenPotion");
        Group(icon, "Effects/Status_Oil", "Effects/Status_Water");
        return data;
    }

    [RasterTheory]
    [MemberData(nameof(Pairs))]
    public void Pieces_of_different_meaning_differ_in_greyscale_by_shape_or_mark(string a, string b, int size)
    {
        var (ga, w, h) = Grey(ArtText(a), size);
        var (gb, w2, h2) = Grey(ArtText(b), size);
        Assert.Equal((w, h), (w2, h2));
        var cue = Cue(ga, gb, w, h);
        Assert.True(cue >= MIN_CUE, $"{a} and {b} at {size} px differ by colour alone in greyscale (cue {cue:0.000} < {MIN_CUE})");
    }

    /// <summary>The measure itself: a recoloured copy is no cue, a moved mark is.</summary>
    [RasterFact]
    public void A_recoloured_copy_is_no_cue_and_a_changed_mark_is()
    {
        var red = ArtText("Board/Objects/potion-red");
        // The green potion's colours on the red potion's bottle: the old look, where only the colour told them apart.
        var recoloured = red.Replace("#E8485A", "#5BC45B").Replace("#F27A87", "#86D886").Replace("#8E1F2C", "#2C6E2C");
        Assert.NotEqual(red, recoloured);
        var flipped = Regex.Replace(red, @"<path d=""M43 104[^>]*/>",
            @"<path d=""M43 96 L50 103 L57 96 M43 104 L50 111 L57 104"" fill=""none"" stroke=""#8E1F2C"" stroke-width=""3.5""/>");
        Assert.NotEqual(red, flipped);
        foreach (var size in new[] { 100, 50 })
        {
            var (g, w, h) = Grey(red, size);
            Assert.InRange(Cue(g, Grey(recoloured, size).grey, w, h), 0f, MIN_CUE / 2);
            Assert.True(Cue(g, Grey(flipped, size).grey, w, h) >= MIN_CUE, "chevrons turned down are a cue");
        }
    }

    private static string ArtText(string name)
    {
        var file = Resources.Confine($"Art/{name}.svg");
        Assert.True(file != null && File.Exists(file), $"missing art {name}");
        return File.ReadAllText(file!);
    }

    /// <summary>
    /// How far <paramref name="b"/> is from every tone remap of <paramref name="a"/> (and the other way round):
    /// each grey of one picture predicts the mean grey the other has there, and the worst window (a fifth of
    /// the picture's short side) gives its mean miss. A recolour, where each colour of one picture becomes
    /// some colour of the other, misses only along antialiased edges; a different shape or mark misses by
    /// its whole contrast.
    /// </summary>
    private static float Cue(float[] a, float[] b, int w, int h) => Math.Max(Miss(a, b, w, h), Miss(b, a, w, h));

    private static float Miss(float[] from, float[] to, int w, int h)
    {
        const int bins = 64;
        var sum = new double[bins];
        var count = new int[bins];
        static int Bin(float v) => Math.Clamp((int)(v * bins), 0, bins - 1);
        for (var i = 0; i < from.Length; i++)
        {
            sum[Bin(from[i])] += to[i];
            count[Bin(from[i])]++;
        }
        var miss = new float[from.Length];
        for (var i = 0; i < from.Length; i++) miss[i] = MathF.Abs(to[i] - (float)(sum[Bin(from[i])] / count[Bin(from[i])]));
        var side = Math.Max(6, Math.Min(w, h) / 5);
        var worst = 0.0;
        for (var y0 = 0; y0 + side <= h; y0 += 2)
        for (var x0 = 0; x0 + side <= w; x0 += 2)
        {
            var t = 0.0;
            for (var y = y0; y < y0 + side; y++)
            for (var x = x0; x < x0 + side; x++) t += miss[y * w + x];
            worst = Math.Max(worst, t / (side * side));
        }
        return (float)worst;
    }

    /// <summary>The picture drawn on white with its cell (its width) <paramref name="size"/> px wide, as luminance 0..1.</summary>
    private static (float[] grey, int w, int h) Grey(string svgText, int size)
    {
        var root = Regex.Match(svgText, @"<svg\b[^>]*>");
        var natural = Length(root.Value, "width");
        var scale = size / natural;
        var w = (int)Math.Round(natural * scale);
        var h = (int)Math.Round(Length(root.Value, "height") * scale);
        var sized = Regex.Replace(root.Value, @"\b(width|height)=""[^""]*""", m => $"{m.Groups[1].Value}=\"{(m.Groups[1].Value == "width" ? w : h)}\"");
        var png = SvgRaster.PngFromSvgText(svgText.Remove(root.Index, root.Length).Insert(root.Index, sized), w, h);
        using var bmp = SKBitmap.Decode(png);
        var grey = new float[w * h];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var p = bmp.GetPixel(x, y);
            grey[y * w + x] = (0.299f * p.Red + 0.587f * p.Green + 0.114f * p.Blue) / 255f;
        }
        return (grey, w, h);
    }

    private static float Length(string svgTag, string attribute)
    {
        var m = Regex.Match(svgTag, $@"\b{attribute}=""([0-9.]+)(px)?""");
        Assert.True(m.Success, $"no {attribute} in {svgTag}");
        return float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}

/// <summary>Why SVG cannot be rasterized here (SkiaSharp's native library missing), or null when it can.</summary>
internal static class RasterBackend
{
    private static readonly Lazy<string?> Missing = new(() =>
    {
        try
        {
            SvgRaster.PngFromSvgText("<svg xmlns='http://www.w3.org/2000/svg' width='4' height='4'><rect width='4' height='4' fill='#000'/></svg>", 4, 4);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or TypeInitializationException or BadImageFormatException or EntryPointNotFoundException)
        {
            return $"no SVG raster backend on this machine ({ex.GetType().Name}: {ex.Message})";
        }
    });

    public static string? Why => Missing.Value;
}

public sealed class RasterFactAttribute : FactAttribute
{
    public RasterFactAttribute() => Skip = RasterBackend.Why;
}

public sealed class RasterTheoryAttribute : TheoryAttribute
{
    public RasterTheoryAttribute() => Skip = RasterBackend.Why;
}
