using System.Numerics;
using Pelmora.Engine;
using Pelmora.Media;
using Raylib_cs;
using Color = Pelmora.Engine.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Pelmora.Desktop;

/// <summary>
/// Draws text from glyphs rasterized at the device pixel size into the shared atlas; the pen advances
/// by the same font advances that <see cref="FontSet"/> measures with, so layout and screen agree.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    private readonly record struct GlyphSlot(SharedAtlas.Region region, float left, float top, bool empty);

    private sealed class SizeSet
    {
        public required GlyphRasterizer rasterizer;
        public readonly Dictionary<int, GlyphSlot> glyphs = new();
        /// <summary>The preloaded characters, rasterized on a worker with a rasterizer of its own.</summary>
        public Task<List<(int cp, GlyphRasterizer.Bitmap bmp)>>? preload;
    }

    private readonly FontSet _fonts;
    private readonly SharedAtlas _atlas;
    private readonly Dictionary<(bool bold, int px), SizeSet> _sizes = new();
    private string _preload = "";

    public TextRenderer(FontSet fonts, SharedAtlas atlas)
    {
        _fonts = fonts;
        _atlas = atlas;
        _atlas.Cleared += () =>
        {
            foreach (var s in _sizes.Values) s.glyphs.Clear();
        };
    }

    /// <summary>Characters loaded for every size when it is first used (ASCII and the game's text tables).</summary>
    public void SetPreloadCharacters(string chars) => _preload = chars;

    private SizeSet SetFor(bool bold, int px)
    {
        if (_sizes.TryGetValue((bold, px), out var set)) return set;
        set = new SizeSet { rasterizer = new GlyphRasterizer(_fonts, bold, px) };
        _sizes[(bold, px)] = set;
        // A size first shown mid-game (a page, a resized window) would stall its frame for the whole
        // character set: the frame rasterizes only what it draws, a worker the rest.
        if (_preload.Length > 0) set.preload = StartPreload(_fonts, bold, px, _preload);
        return set;
    }

    // Apart, so that only a new size pays for the closure, not every call that finds its set.
    private static Task<List<(int cp, GlyphRasterizer.Bitmap bmp)>> StartPreload(FontSet fonts, bool bold, int px, string chars) =>
        Task.Run(() => Preload(fonts, bold, px, chars));

    private static List<(int, GlyphRasterizer.Bitmap)> Preload(FontSet fonts, bool bold, int px, string chars)
    {
        using var rasterizer = new GlyphRasterizer(fonts, bold, px);
        var list = new List<(int, GlyphRasterizer.Bitmap)>(chars.Length);
        foreach (var ch in chars)
            if (ch > ' ') list.Add((ch, rasterizer.Rasterize(ch)));
        return list;
    }

    /// <summary>Puts the glyphs preloaded on workers into the atlas (once a frame, after drawing).</summary>
    public void EndFrame()
    {
        foreach (var set in _sizes.Values)
        {
            if (set.preload is not { IsCompleted: true } job) continue;
            set.preload = null;
            if (!job.IsCompletedSuccessfully) continue; // the characters come one by one as drawn
            foreach (var (cp, bmp) in job.Result)
                if (!set.glyphs.ContainsKey(cp)) Store(set, cp, bmp);
        }
    }

    private GlyphSlot Slot(SizeSet set, int cp)
    {
        if (set.glyphs.TryGetValue(cp, out var g)) return g;
        return Store(set, cp, set.rasterizer.Rasterize(cp));
    }

    private GlyphSlot Store(SizeSet set, int cp, GlyphRasterizer.Bitmap bmp)
    {
        var g = bmp.width == 0
            ? new GlyphSlot(default, 0, 0, true)
            : new GlyphSlot(_atlas.Add(bmp.width, bmp.height, bmp.rgba), bmp.left, bmp.top, false);
        set.glyphs[cp] = g;
        return g;
    }

    public void Draw(string text, Vector2 position, float size, bool bold, Color color, float scale, Vector2 offset)
    {
        var px = (int)MathF.Round(size * scale);
        if (px < 2) return;
        var set = SetFor(bold, px);
        var s = size * scale / px; // device pixels per atlas pixel (about 1)
        var penX = offset.X + position.X * scale;
        var baseline = offset.Y + (position.Y + _fonts.Ascent(size, bold)) * scale;
        var tint = RaylibGraphics.C(color);
        for (var i = 0; i < text.Length; i++)
        {
            var cp = FontSet.ReadCodePoint(text, ref i);
            if (cp > 32)
            {
                var g = Slot(set, cp);
                if (!g.empty)
                {
                    _atlas.FlushIfDirty();
                    var r = g.region;
                    var dest = new Rectangle(MathF.Round(penX + g.left * s), MathF.Round(baseline + g.top * s), r.width * s, r.height * s);
                    Raylib.DrawTexturePro(_atlas.Texture(r.page), new Rectangle(r.x, r.y, r.width, r.height), dest, Vector2.Zero, 0f, tint);
                }
            }
            penX += _fonts.Advance(cp, size, bold) * scale;
        }
    }

    public void Dispose()
    {
        foreach (var s in _sizes.Values)
        {
            // Its rasterizer uses the fonts, disposed after this.
            try { s.preload?.Wait(); }
            catch (AggregateException) { }
            s.rasterizer.Dispose();
        }
        _sizes.Clear();
    }
}
