using System.Numerics;
using Pelmora.Engine;
using Pelmora.Media;
using Raylib_cs;
using Color = Pelmora.Engine.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Pelmora.Desktop;

/// <summary>
/// Draws text from glyph atlases rasterized at the device pixel size; the pen advances by the same
/// font advances that <see cref="FontSet"/> measures with, so layout and screen agree.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    private readonly FontSet _fonts;
    private readonly Dictionary<(bool bold, int px), GlyphAtlas> _atlases = new();
    private string _preload = "";

    public TextRenderer(FontSet fonts) => _fonts = fonts;

    /// <summary>Characters loaded into every atlas when it is made (ASCII and the game's text tables).</summary>
    public void SetPreloadCharacters(string chars) => _preload = chars;

    public GlyphAtlas AtlasFor(bool bold, int px)
    {
        if (_atlases.TryGetValue((bold, px), out var a)) return a;
        a = GlyphAtlas.Create(_fonts, bold, px);
        a.Preload(_preload);
        _atlases[(bold, px)] = a;
        return a;
    }

    public void Draw(string text, Vector2 position, float size, bool bold, Color color, float scale, Vector2 offset)
    {
        var px = (int)MathF.Round(size * scale);
        if (px < 2) return;
        var atlas = AtlasFor(bold, px);
        var k = px / size; // atlas pixels per logical unit (close to the window scale)
        var penX = offset.X + position.X * scale;
        var baseline = offset.Y + (position.Y + _fonts.Ascent(size, bold)) * scale;
        var tint = RaylibGraphics.C(color);
        // New glyphs first: a page they change is then sent to the GPU once, not once per glyph.
        for (var i = 0; i < text.Length; i++)
        {
            var cp = FontSet.ReadCodePoint(text, ref i);
            if (cp > 32) atlas.Get(cp);
        }
        for (var i = 0; i < text.Length; i++)
        {
            var cp = FontSet.ReadCodePoint(text, ref i);
            var advance = _fonts.Advance(cp, size, bold) * scale;
            if (cp > 32)
            {
                var g = atlas.Get(cp);
                if (g.width > 0)
                {
                    var tex = PageTexture(atlas, g.page);
                    var s = scale / k;
                    var dest = new Rectangle(MathF.Round(penX + g.left * s), MathF.Round(baseline + g.top * s), g.width * s, g.height * s);
                    Raylib.DrawTexturePro(tex, new Rectangle(g.x, g.y, g.width, g.height), dest, Vector2.Zero, 0f, tint);
                }
            }
            penX += advance;
        }
    }

    private static Texture2D PageTexture(GlyphAtlas atlas, int index)
    {
        var page = atlas.Pages[index];
        if (page.backend is Texture2D t && !page.dirty) return t;
        var pixels = GlyphAtlas.StraightPixels(page);
        if (page.backend is Texture2D old)
        {
            Raylib.UpdateTexture(old, pixels);
            page.dirty = false;
            return old;
        }
        var tex = TextureCache.Upload(GlyphAtlas.PageSize, GlyphAtlas.PageSize, pixels);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        page.backend = tex;
        page.dirty = false;
        return tex;
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values)
        {
            foreach (var p in a.Pages)
                if (p.backend is Texture2D t) Raylib.UnloadTexture(t);
            a.Dispose();
        }
        _atlases.Clear();
    }
}
