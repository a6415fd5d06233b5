/*
 * Turns code points into white glyph images for two kinds of backend. GlyphAtlas draws a glyph on
 * its first Get, remembers it, and packs it on the last page in rows, opening a new row and then a
 * new page as room runs out. A backend walks Pages, gets upload bytes from StraightPixels and can
 * keep its texture in the page's backend field. GlyphRasterizer neither caches nor packs and
 * returns each glyph in its own buffer. The atlas takes no locks, so its calls must not overlap.
 */
using SkiaSharp;

namespace Pelmora.Media;

/// <summary>
/// Glyphs of one face at one pixel size, packed into white-with-alpha pages that the window uploads
/// as textures. Glyphs are added on demand; a page that changed is marked dirty.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    public const int PageSize = 1024;
    /// <summary>
    /// Empty pixels between neighbouring glyphs and before the first one, which therefore sits at
    /// (2, 2).
    /// </summary>
    private const int Pad = 2;

    /// <summary>
    /// x and y locate the cell on its page; left and top are the offset from the pen position on
    /// the baseline to the cell's corner, so top is negative for ink above the baseline. Width 0
    /// means there is nothing to draw.
    /// </summary>
    public readonly record struct Glyph(int page, int x, int y, int width, int height, float left, float top, bool missing);

    public sealed class Page
    {
        public readonly SKBitmap bitmap = new(new SKImageInfo(PageSize, PageSize, SKColorType.Rgba8888, SKAlphaType.Premul));
        /// <summary>
        /// True from the start, so a blank page is uploaded too. The atlas only ever sets it;
        /// clearing it is left to the uploader.
        /// </summary>
        public bool dirty = true;
        /// <summary>Backend data (its texture); the atlas never reads it.</summary>
        public object? backend;
        /// <summary>
        /// The row being filled: shelfX is where its used part ends, shelfY its top, and
        /// shelfHeight its tallest glyph so far.
        /// </summary>
        internal int shelfX, shelfY, shelfHeight;

        public Page()
        {
            bitmap.Erase(SKColors.Transparent);
        }
    }

    private readonly SKFont _font;
    private readonly SKPaint _paint = new() { Color = SKColors.White, IsAntialias = true };
    /// <summary>
    /// Blank and missing glyphs are stored too, so a code point is rasterized only once.
    /// </summary>
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private readonly List<Page> _pages = new();

    public int PixelSize { get; }
    public bool Bold { get; }
    public IReadOnlyList<Page> Pages => _pages;
    public int GlyphCount => _glyphs.Count;

    internal GlyphAtlas(FontSet fonts, bool bold, int pixelSize)
    {
        PixelSize = pixelSize;
        Bold = bold;
        // The same settings as Face uses at its reference size, so drawn glyphs agree with the
        // scaled advances.
        _font = new SKFont(fonts.FaceOf(bold).typeface, pixelSize)
        {
            Subpixel = true,
            LinearMetrics = true,
            Hinting = SKFontHinting.None,
            Edging = SKFontEdging.Antialias,
        };
        // Rasterize takes the last page without a check, and blank glyphs name page 0, so one page
        // must exist from the start.
        _pages.Add(new Page());
    }

    /// <summary>
    /// The size is clamped, so PixelSize can differ from the request: 300 becomes 256.
    /// </summary>
    public static GlyphAtlas Create(FontSet fonts, bool bold, int pixelSize) => new(fonts, bold, Math.Clamp(pixelSize, 4, 256));

    /// <summary>The glyph of a code point, rasterized now if it is new.</summary>
    public Glyph Get(int codePoint)
    {
        if (_glyphs.TryGetValue(codePoint, out var g)) return g;
        g = Rasterize(codePoint);
        _glyphs[codePoint] = g;
        return g;
    }

    public bool Contains(int codePoint) => _glyphs.ContainsKey(codePoint);

    /// <summary>Loads every character of the text (table texts at start-up).</summary>
    public void Preload(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var cp = FontSet.ReadCodePoint(text, ref i);
            // Control characters such as line breaks have no picture and would only fill the
            // cache.
            if (cp >= 32) Get(cp);
        }
    }

    private Glyph Rasterize(int codePoint)
    {
        var glyphId = _font.GetGlyph(codePoint);
        // Glyph 0 is the font's own "no such character" glyph; a space is not reported as missing.
        var missing = glyphId == 0 && codePoint != ' ';
        var ids = new[] { glyphId };
        var bounds = new SKRect[1];
        _font.GetGlyphWidths(ids, null, bounds);
        var b = bounds[0];
        // A glyph without ink, such as a space, takes no room on the page but still carries its
        // missing flag.
        if (b.Width <= 0 || b.Height <= 0) return new Glyph(0, 0, 0, 0, 0, 0, 0, missing);
        // The extra 2 leaves a margin for antialiased edges and the rounding of the origin. Bounds
        // from 1.3 to 8.7 give w = 8 + 2 = 10 and left = 0, so the ink lies inside 0 to 10.
        var w = (int)Math.Ceiling(b.Width) + 2;
        var h = (int)Math.Ceiling(b.Height) + 2;
        var page = _pages[^1];
        // With shelfX 1000 and w 30, 1032 exceeds 1024, so a new row starts below the tallest
        // glyph of this one.
        if (page.shelfX + w + Pad > PageSize)
        {
            page.shelfX = 0;
            page.shelfY += page.shelfHeight + Pad;
            page.shelfHeight = 0;
        }
        // The new page starts with its row counters at 0. Earlier pages are not searched for free
        // room.
        if (page.shelfY + h + Pad > PageSize)
        {
            page = new Page();
            _pages.Add(page);
        }
        var x = page.shelfX + Pad;
        var y = page.shelfY + Pad;
        var left = (float)Math.Floor(b.Left) - 1;
        var top = (float)Math.Floor(b.Top) - 1;
        using (var canvas = new SKCanvas(page.bitmap))
        {
            // Clipping to the cell keeps stray edge pixels off glyphs already packed beside it.
            canvas.ClipRect(new SKRect(x, y, x + w, y + h));
            // The pen is shifted so that the cell's corner lands on (x, y): with left = -1 and x =
            // 2 the pen stands at 3.
            canvas.DrawText(char.ConvertFromUtf32(codePoint), x - left, y - top, SKTextAlign.Left, _font, _paint);
        }
        page.shelfX += w + Pad;
        page.shelfHeight = Math.Max(page.shelfHeight, h);
        page.dirty = true;
        return new Glyph(_pages.IndexOf(page), x, y, w, h, left, top, missing);
    }

    /// <summary>The page's pixels, straight (not premultiplied) RGBA, for upload.</summary>
    public static byte[] StraightPixels(Page page)
    {
        // The page holds premultiplied colour; copying into an unpremultiplied bitmap makes Skia
        // convert it.
        using var straight = new SKBitmap(new SKImageInfo(PageSize, PageSize, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        page.bitmap.CopyTo(straight, SKColorType.Rgba8888);
        return straight.Bytes;
    }

    public void Dispose()
    {
        foreach (var p in _pages) p.bitmap.Dispose();
        _font.Dispose();
        _paint.Dispose();
    }
}

/// <summary>Rasterizes single glyphs (white with alpha) for a backend that packs them itself.</summary>
public sealed class GlyphRasterizer : IDisposable
{
    /// <summary>
    /// rgba holds width * height * 4 bytes, row by row, and is empty for a glyph without ink.
    /// </summary>
    public readonly record struct Bitmap(int width, int height, float left, float top, byte[] rgba, bool missing);

    private readonly SKFont _font;
    private readonly SKPaint _paint = new() { Color = SKColors.White, IsAntialias = true };

    public GlyphRasterizer(FontSet fonts, bool bold, int pixelSize)
    {
        _font = new SKFont(fonts.FaceOf(bold).typeface, Math.Clamp(pixelSize, 2, 512))
        {
            Subpixel = true,
            LinearMetrics = true,
            Hinting = SKFontHinting.None,
            Edging = SKFontEdging.Antialias,
        };
    }

    /// <summary>
    /// Sizes the cell as the atlas does, but the cell is the whole bitmap, so the pen goes to
    /// (-left, -top).
    /// </summary>
    public Bitmap Rasterize(int codePoint)
    {
        var glyphId = _font.GetGlyph(codePoint);
        var missing = glyphId == 0 && codePoint != ' ';
        var bounds = new SKRect[1];
        _font.GetGlyphWidths(new[] { glyphId }, null, bounds);
        var b = bounds[0];
        if (b.Width <= 0 || b.Height <= 0) return new Bitmap(0, 0, 0, 0, Array.Empty<byte>(), missing);
        var w = (int)Math.Ceiling(b.Width) + 2;
        var h = (int)Math.Ceiling(b.Height) + 2;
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
            // Fully transparent pixels keep their zero colour; the others become pure white with
            // their alpha untouched.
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
