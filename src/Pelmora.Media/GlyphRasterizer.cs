/*
 * Draws one code point at a time into its own RGBA buffer, using a typeface from FontSet and an
 * SKFont fixed at construction. Rasterize measures the ink, sizes a bitmap around it, draws the
 * glyph and then forces the colour of covered pixels to white, leaving coverage in alpha. Nothing
 * is cached, so a caller that wants a glyph again should keep the result.
 */
using SkiaSharp;

namespace Pelmora.Media;

/// <summary>Rasterizes single glyphs (white with alpha) for a backend that packs them itself.</summary>
public sealed class GlyphRasterizer : IDisposable
{
    public readonly record struct Bitmap(int width, int height, float left, float top, byte[] rgba, bool missing);

    private readonly SKFont _font;
    private readonly SKPaint _paint = new() { Color = SKColors.White, IsAntialias = true };

    public GlyphRasterizer(FontSet fonts, bool bold, int pixelSize)
    {
        // The size is clamped without notice: a request for 600 draws at 512.
        _font = new SKFont(fonts.FaceOf(bold).typeface, Math.Clamp(pixelSize, 2, 512))
        {
            Subpixel = true,
            LinearMetrics = true,
            Hinting = SKFontHinting.None,
            Edging = SKFontEdging.Antialias,
        };
    }

    public Bitmap Rasterize(int codePoint)
    {
        var glyphId = _font.GetGlyph(codePoint);
        var missing = glyphId == 0 && codePoint != ' ';
        var bounds = new SKRect[1];
        _font.GetGlyphWidths(new[] { glyphId }, null, bounds);
        var b = bounds[0];
        // No ink means no bitmap: the result has zero size and an empty array, and missing tells a
        // blank glyph from an absent one.
        if (b.Width <= 0 || b.Height <= 0) return new Bitmap(0, 0, 0, 0, Array.Empty<byte>(), missing);
        var w = (int)Math.Ceiling(b.Width) + 2;
        var h = (int)Math.Ceiling(b.Height) + 2;
        // Rounding down and stepping back one pixel gives the cell's corner relative to the pen:
        // ink starting at -0.4 gives left = -2.
        var left = (float)Math.Floor(b.Left) - 1;
        var top = (float)Math.Floor(b.Top) - 1;
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bmp.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bmp))
            canvas.DrawText(char.ConvertFromUtf32(codePoint), -left, -top, SKTextAlign.Left, _font, _paint);
        // White glyphs: straight alpha is the coverage, colour stays white.
        var px = bmp.Bytes;
        for (var i = 0; i < px.Length; i += 4)
        {
            if (px[i + 3] == 0) continue;
            px[i] = px[i + 1] = px[i + 2] = 255;
        }
        return new Bitmap(w, h, left, top, px, missing);
    }

    public void Dispose()
    {
        _font.Dispose();
        _paint.Dispose();
    }
}
