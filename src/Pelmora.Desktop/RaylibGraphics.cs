using System.Numerics;
using Pelmora.Engine;
using Pelmora.Media;
using Raylib_cs;
using Color = Pelmora.Engine.Color;
using Image = Raylib_cs.Image;
using Rectangle = Raylib_cs.Rectangle;

namespace Pelmora.Desktop;

/// <summary>
/// Draws the logical 576 x 1024 screen into the window: every coordinate is scaled to device pixels
/// here, so images and glyphs are rasterized at the size they end up on screen.
/// </summary>
internal sealed class RaylibGraphics : IGraphics, IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly TextRenderer _text;
    private readonly Stack<Rect> _clips = new();

    public float Scale { get; private set; } = 1f;
    public Vector2 Offset { get; private set; }

    public RaylibGraphics(FontSet fonts) => _text = new TextRenderer(fonts);

    public TextRenderer Text => _text;

    public void SetViewport(float scale, Vector2 offset)
    {
        Scale = scale;
        Offset = offset;
    }

    private Vector2 D(Vector2 p) => Offset + p * Scale;
    private Rectangle D(Rect r) => new(Offset.X + r.x * Scale, Offset.Y + r.y * Scale, r.width * Scale, r.height * Scale);

    internal static Raylib_cs.Color C(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public void DrawImage(ImageAsset image, Rect source, Rect dest, Color tint, bool flipX = false, bool flipY = false, float rotation = 0, Vector2 origin = default)
    {
        var d = D(dest);
        if (d.Width < 0.5f || d.Height < 0.5f || tint.a <= 0f) return;
        if (image.IsMissing)
        {
            Raylib.DrawRectanglePro(new Rectangle(d.X + origin.X * Scale, d.Y + origin.Y * Scale, d.Width, d.Height), origin * Scale, rotation, C(Color.Magenta.WithAlpha(tint.a)));
            return;
        }
        // Rasterize at the full image size this part is shown at.
        var fullW = source.width > 0 ? d.Width / source.width : d.Width;
        var fullH = source.height > 0 ? d.Height / source.height : d.Height;
        var tex = _textures.Get(image, fullW, fullH);
        if (tex == null)
        {
            Raylib.DrawRectanglePro(new Rectangle(d.X + origin.X * Scale, d.Y + origin.Y * Scale, d.Width, d.Height), origin * Scale, rotation, C(Color.Magenta.WithAlpha(tint.a)));
            return;
        }
        var t = tex.Value;
        var src = new Rectangle(source.x * t.Width, source.y * t.Height, source.width * t.Width, source.height * t.Height);
        if (flipX) src.Width = -src.Width;
        if (flipY) src.Height = -src.Height;
        var o = origin * Scale;
        Raylib.DrawTexturePro(t, src, new Rectangle(d.X + o.X, d.Y + o.Y, d.Width, d.Height), o, rotation, C(tint));
    }

    public void FillRect(Rect dest, Color color, float rotation = 0, Vector2 origin = default)
    {
        if (color.a <= 0f) return;
        var d = D(dest);
        var o = origin * Scale;
        if (rotation == 0f) Raylib.DrawRectangleRec(d, C(color));
        else Raylib.DrawRectanglePro(new Rectangle(d.X + o.X, d.Y + o.Y, d.Width, d.Height), o, rotation, C(color));
    }

    public void FillRoundedRect(Rect dest, float radius, Color color)
    {
        if (color.a <= 0f) return;
        var d = D(dest);
        var m = Math.Min(d.Width, d.Height);
        if (m <= 0) return;
        Raylib.DrawRectangleRounded(d, Math.Clamp(radius * Scale * 2f / m, 0f, 1f), 12, C(color));
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (color.a <= 0f) return;
        Raylib.DrawCircleV(D(center), radius * Scale, C(color));
    }

    public void DrawLine(Vector2 a, Vector2 b, float width, Color color)
    {
        if (color.a <= 0f) return;
        Raylib.DrawLineEx(D(a), D(b), Math.Max(1f, width * Scale), C(color));
    }

    public void DrawText(string text, Vector2 position, float size, bool bold, Color color)
    {
        if (color.a <= 0f || string.IsNullOrEmpty(text)) return;
        _text.Draw(text, position, size, bold, color, Scale, Offset);
    }

    public void PushClip(Rect area)
    {
        var r = _clips.Count > 0 ? _clips.Peek().Intersect(area) : area;
        _clips.Push(r);
        ApplyClip(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count == 0) Raylib.EndScissorMode();
        else ApplyClip(_clips.Peek());
    }

    private void ApplyClip(Rect r)
    {
        var d = D(r);
        Raylib.BeginScissorMode((int)MathF.Floor(d.X), (int)MathF.Floor(d.Y), (int)MathF.Ceiling(d.Width), (int)MathF.Ceiling(d.Height));
    }

    public void EndFrame()
    {
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }
        _textures.EndFrame();
    }

    public void Dispose()
    {
        _textures.Dispose();
        _text.Dispose();
    }
}

/// <summary>
/// Textures of images at the sizes drawn. A texture is made again only when an image is shown
/// clearly larger than its cached one; smaller uses sample the larger texture with mipmaps.
/// While an image keeps growing (a popup opening) the current texture is stretched, and the sharp one
/// is made once the size has held for a couple of frames, or when the stretch gets too coarse.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D texture;
        public bool failed;
        public int lastUsed;
        // The first oversized request of the latest frame that had one, and the largest of that frame.
        public int wantFrame = -1, firstW, firstH, maxW, maxH, steady;
    }

    private const int SteadyFrames = 2;
    private const float CoarseStretch = 3f;

    private readonly Dictionary<ImageAsset, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    public Texture2D? Get(ImageAsset image, float width, float height)
    {
        var w = (int)MathF.Ceiling(Math.Clamp(width, 1, 4096));
        var h = (int)MathF.Ceiling(Math.Clamp(height, 1, 4096));
        if (_entries.TryGetValue(image, out var e))
        {
            e.lastUsed = _frame;
            if (e.failed) return null;
            if (w <= e.texture.Width * 1.1f && h <= e.texture.Height * 1.1f) return e.texture;
            if (e.wantFrame != _frame)
            {
                var same = e.wantFrame == _frame - 1 && Math.Abs(e.firstW - w) <= Math.Max(2, w / 50) && Math.Abs(e.firstH - h) <= Math.Max(2, h / 50);
                e.steady = same ? e.steady + 1 : 0;
                e.wantFrame = _frame;
                e.firstW = e.maxW = w;
                e.firstH = e.maxH = h;
            }
            else
            {
                e.maxW = Math.Max(e.maxW, w);
                e.maxH = Math.Max(e.maxH, h);
            }
            var coarse = w > e.texture.Width * CoarseStretch || h > e.texture.Height * CoarseStretch;
            if (e.steady < SteadyFrames && !coarse) return e.texture;
            // Never smaller than before, so parts asking for different shapes do not take turns.
            w = Math.Max(Math.Max(w, e.maxW), e.texture.Width);
            h = Math.Max(Math.Max(h, e.maxH), e.texture.Height);
            // Draws already queued still sample the old texture: send them before it goes.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(e.texture);
            _entries.Remove(image);
        }
        else
        {
            // A first showing at a tiny size (the start of a popup's growth) is not worth keeping.
            w = Math.Max(w, (int)Math.Min(image.Width, 256));
        }
        // Wide enough that the image's own shape also covers the height asked for (stretched slices).
        w = Math.Max(w, (int)MathF.Ceiling(h * image.Width / Math.Max(1f, image.Height)));
        // Round up a little so a growing animation does not make a texture every frame.
        w = RoundUp(Math.Min(w, 4096));
        h = (int)MathF.Ceiling(w * (image.Height / Math.Max(1f, image.Width)));
        var entry = new Entry { lastUsed = _frame };
        var px = SvgRaster.Rasterize(image, w, Math.Max(1, h));
        if (px == null)
        {
            entry.failed = true;
        }
        else
        {
            entry.texture = Upload(px.width, px.height, px.rgba);
        }
        _entries[image] = entry;
        return entry.failed ? null : entry.texture;
    }

    private static int RoundUp(int v) => v <= 64 ? (v + 7) / 8 * 8 : v <= 512 ? (v + 31) / 32 * 32 : (v + 127) / 128 * 128;

    internal static unsafe Texture2D Upload(int w, int h, byte[] rgba)
    {
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    public void EndFrame() => _frame++;

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (!e.failed) Raylib.UnloadTexture(e.texture);
        _entries.Clear();
    }
}
