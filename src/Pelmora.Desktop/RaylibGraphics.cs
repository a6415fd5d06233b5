using System.Numerics;
using Pelmora.Engine;
using Pelmora.Media;
using Raylib_cs;
using Color = Pelmora.Engine.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Pelmora.Desktop;

/// <summary>
/// Draws the logical 576 x 1024 screen into the window: every coordinate is scaled to device pixels
/// here, so images and glyphs are rasterized at the size they end up on screen.
/// </summary>
internal sealed class RaylibGraphics : IGraphics, IDisposable
{
    private readonly SharedAtlas _atlas = new();
    private readonly TextureCache _textures;
    private readonly TextRenderer _text;
    private readonly Stack<Rect> _clips = new();

    public float Scale { get; private set; } = 1f;
    public Vector2 Offset { get; private set; }

    public RaylibGraphics(FontSet fonts)
    {
        _textures = new TextureCache(_atlas);
        _text = new TextRenderer(fonts, _atlas);
    }

    public TextRenderer Text => _text;

    public void SetViewport(float scale, Vector2 offset)
    {
        Scale = scale;
        Offset = offset;
        _picture = new Box((int)offset.X, (int)offset.Y, (int)MathF.Ceiling(Renderer.ReferenceWidth * scale), (int)MathF.Ceiling(Renderer.ReferenceHeight * scale));
    }

    /// <summary>A scissor box in device pixels.</summary>
    private readonly record struct Box(int x, int y, int width, int height)
    {
        public Box Intersect(Box o)
        {
            int x0 = Math.Max(x, o.x), y0 = Math.Max(y, o.y);
            int x1 = Math.Min(x + width, o.x + o.width), y1 = Math.Min(y + height, o.y + o.height);
            return new Box(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    /// <summary>The picture's area in the window; nothing of a frame is drawn outside it (the bars).</summary>
    private Box _picture;

    /// <summary>Starts a frame: drawing is kept inside the picture.</summary>
    public void BeginFrame() => Scissor(_picture);

    private static void Scissor(Box b) => Raylib.BeginScissorMode(b.x, b.y, b.width, b.height);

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
            FillRect(dest, Color.Magenta.WithAlpha(tint.a), rotation, origin);
            return;
        }
        // Rasterize at the full image size this part is shown at (at rest, while a panel grows in).
        var fullW = source.width > 0 ? d.Width / source.width : d.Width;
        var fullH = source.height > 0 ? d.Height / source.height : d.Height;
        if (_rasterScale > 1f)
        {
            // Worked back from a tiny drawn size the resting one carries float noise; a hair over a whole
            // pixel would ask for the next size step up.
            fullW = MathF.Round(fullW * _rasterScale * 64f) / 64f;
            fullH = MathF.Round(fullH * _rasterScale * 64f) / 64f;
        }
        if (rotation == 0f && OutsidePicture(d))
        {
            // Nothing of it shows (a page waiting beside the screen to slide in): its picture is made
            // on a worker meanwhile, so the frame that brings it into view does not stall on it.
            _textures.Prepare(image, fullW);
            return;
        }
        var region = _textures.Get(image, fullW, fullH);
        if (region == null)
        {
            FillRect(dest, Color.Magenta.WithAlpha(tint.a), rotation, origin);
            return;
        }
        var r = region.Value;
        _atlas.FlushIfDirty();
        var t = _atlas.Texture(r.page);
        var src = new Rectangle(r.x + source.x * r.width, r.y + source.y * r.height, source.width * r.width, source.height * r.height);
        if (flipX) src.Width = -src.Width;
        if (flipY) src.Height = -src.Height;
        var o = origin * Scale;
        Raylib.DrawTexturePro(t, src, new Rectangle(d.X + o.X, d.Y + o.Y, d.Width, d.Height), o, rotation, C(tint));
    }

    // Every texel in the vertex colour, keeping its alpha: a wash in the exact shape of a picture.
    private const string FlatShaderCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragColor.rgb, fragColor.a * texture(texture0, fragTexCoord).a); }
        """;

    private Shader? _flat;
    private bool _flatFailed;

    public void DrawImageFlat(ImageAsset image, Rect source, Rect dest, Color color, bool flipX = false, bool flipY = false, float rotation = 0, Vector2 origin = default)
    {
        if (color.a <= 0f || image.IsMissing || _flatFailed) return;
        if (_flat == null)
        {
            var shader = Raylib.LoadShaderFromMemory(null!, FlatShaderCode);
            if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            {
                // Without the wash the hover still shows by its lift.
                _flatFailed = true;
                Pelmora.Engine.Log.Warning("The flat picture shader could not be made; hovered buttons are not lightened.");
                return;
            }
            _flat = shader;
        }
        Raylib.BeginShaderMode(_flat.Value);
        DrawImage(image, source, dest, color, flipX, flipY, rotation, origin);
        Raylib.EndShaderMode();
    }

    /// <summary>True when an unrotated quad covers no pixel of the picture (its origin does not move it then).</summary>
    private bool OutsidePicture(Rectangle d)
    {
        var p = _picture;
        return d.X + d.Width <= p.x || d.Y + d.Height <= p.y || d.X >= p.x + p.width || d.Y >= p.y + p.height;
    }

    private float _rasterScale = 1f;

    // Drawn size times the growth is the resting size, however small the panel is now.
    public void SetRasterScale(float factor) => _rasterScale = float.IsFinite(factor) ? Math.Max(1f, factor) : 1f;

    /// <summary>Pictures rasterized so far (a new size of a picture counts again).</summary>
    public int Rasterized => _textures.Rasterized;

    /// <summary>Atlas pages made so far.</summary>
    public int AtlasPagesMade => _atlas.PagesMade;

    public void FillRect(Rect dest, Color color, float rotation = 0, Vector2 origin = default)
    {
        if (color.a <= 0f) return;
        var d = D(dest);
        if (rotation == 0f && color.a >= 1f && _clips.Count == 0 && TryClear(d, C(color))) return;
        var o = origin * Scale;
        Quad(_atlas.White, 2, new Rectangle(d.X + o.X, d.Y + o.Y, d.Width, d.Height), o, rotation, C(color));
    }

    /// <summary>
    /// An opaque rectangle over every pixel of the picture is drawn as a clear of the picture (the
    /// scissor box): the same pixels, but a software renderer fills a full-screen quad at the price of
    /// a whole layer of the frame, and clears for almost nothing.
    /// </summary>
    private bool TryClear(Rectangle d, Raylib_cs.Color c)
    {
        // The pixels a quad fills are those whose centres it covers.
        var x0 = (int)MathF.Ceiling(d.X - 0.5f);
        var y0 = (int)MathF.Ceiling(d.Y - 0.5f);
        var x1 = (int)MathF.Ceiling(d.X + d.Width - 0.5f);
        var y1 = (int)MathF.Ceiling(d.Y + d.Height - 0.5f);
        var p = _picture;
        if (x0 > p.x || y0 > p.y || x1 < p.x + p.width || y1 < p.y + p.height) return false;
        Rlgl.DrawRenderBatchActive(); // what was drawn before goes under it, as it would under the quad
        Rlgl.ClearColor(c.R, c.G, c.B, 255);
        Rlgl.ClearScreenBuffers();
        return true;
    }

    /// <summary>A textured quad from the middle of an atlas region (inset keeps filtering off the edges).</summary>
    private void Quad(SharedAtlas.Region r, float inset, Rectangle dest, Vector2 origin, float rotation, Raylib_cs.Color tint)
    {
        _atlas.FlushIfDirty();
        Raylib.DrawTexturePro(_atlas.Texture(r.page), new Rectangle(r.x + inset, r.y + inset, r.width - 2 * inset, r.height - 2 * inset), dest, origin, rotation, tint);
    }

    private void DiscPart(float sx, float sy, float sw, float sh, Rectangle dest, Raylib_cs.Color tint)
    {
        var r = _atlas.Disc;
        _atlas.FlushIfDirty();
        Raylib.DrawTexturePro(_atlas.Texture(r.page), new Rectangle(r.x + sx * r.width, r.y + sy * r.height, sw * r.width, sh * r.height), dest, Vector2.Zero, 0f, tint);
    }

    public void FillRoundedRect(Rect dest, float radius, Color color)
    {
        if (color.a <= 0f) return;
        var d = D(dest);
        var rad = Math.Min(radius * Scale, Math.Min(d.Width, d.Height) / 2f);
        var c = C(color);
        if (rad < 0.5f)
        {
            Quad(_atlas.White, 2, d, Vector2.Zero, 0f, c);
            return;
        }
        // Middle band, left and right bands, then the four quarter-disc corners: all quads of one texture.
        Quad(_atlas.White, 2, new Rectangle(d.X + rad, d.Y, d.Width - 2 * rad, d.Height), Vector2.Zero, 0f, c);
        Quad(_atlas.White, 2, new Rectangle(d.X, d.Y + rad, rad, d.Height - 2 * rad), Vector2.Zero, 0f, c);
        Quad(_atlas.White, 2, new Rectangle(d.X + d.Width - rad, d.Y + rad, rad, d.Height - 2 * rad), Vector2.Zero, 0f, c);
        DiscPart(0, 0, 0.5f, 0.5f, new Rectangle(d.X, d.Y, rad, rad), c);
        DiscPart(0.5f, 0, 0.5f, 0.5f, new Rectangle(d.X + d.Width - rad, d.Y, rad, rad), c);
        DiscPart(0, 0.5f, 0.5f, 0.5f, new Rectangle(d.X, d.Y + d.Height - rad, rad, rad), c);
        DiscPart(0.5f, 0.5f, 0.5f, 0.5f, new Rectangle(d.X + d.Width - rad, d.Y + d.Height - rad, rad, rad), c);
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (color.a <= 0f) return;
        var p = D(center);
        var r = radius * Scale;
        DiscPart(0, 0, 1, 1, new Rectangle(p.X - r, p.Y - r, 2 * r, 2 * r), C(color));
    }

    public void DrawLine(Vector2 a, Vector2 b, float width, Color color)
    {
        if (color.a <= 0f) return;
        var pa = D(a);
        var pb = D(b);
        var len = Vector2.Distance(pa, pb);
        if (len < 0.01f) return;
        var w = Math.Max(1f, width * Scale);
        var angle = MathF.Atan2(pb.Y - pa.Y, pb.X - pa.X) * 180f / MathF.PI;
        Quad(_atlas.White, 2, new Rectangle(pa.X, pa.Y, len, w), new Vector2(0, w / 2f), angle, C(color));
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

    /// <summary>Rasterizes one picture asked for ahead, at the size its companion is drawn at.</summary>
    private void WarmUpOne()
    {
        for (var tries = 0; tries < 4 && ImageWarmup.TryTake(out var image, out var like); tries++)
        {
            if (_textures.Has(image)) continue;
            if (!_textures.TryGetWidth(like, out var likeWidth))
            {
                ImageWarmup.PutBack(image, like); // its companion has not been drawn yet
                return;
            }
            var w = likeWidth * image.Width / Math.Max(1f, like.Width);
            _textures.Get(image, w, w * image.Height / Math.Max(1f, image.Width));
            return;
        }
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        // Back to the picture, not to the whole window: what is drawn after a list stays out of the bars.
        if (_clips.Count == 0) Scissor(_picture);
        else ApplyClip(_clips.Peek());
    }

    private void ApplyClip(Rect r)
    {
        var d = D(r);
        Scissor(new Box((int)MathF.Floor(d.X), (int)MathF.Floor(d.Y), (int)MathF.Ceiling(d.Width), (int)MathF.Ceiling(d.Height)).Intersect(_picture));
    }

    public void EndFrame()
    {
        WarmUpOne();
        _textures.EndFrame();
        _text.EndFrame();
        _clips.Clear();
    }

    public void Dispose()
    {
        if (_flat is { } flat) Raylib.UnloadShader(flat);
        _text.Dispose();
        _atlas.Dispose();
    }
}

/// <summary>
/// Images rasterized at the sizes drawn, kept in the shared atlas. A raster is reused for every size up
/// to a little above its own (parts of a nine-slice ask for different sizes; the largest wins and stays).
/// A panel growing in tells its resting size (<see cref="RaylibGraphics.SetRasterScale"/>), so its pictures are
/// asked for at that size from the first frame. While an image keeps growing otherwise the current raster is stretched, and a sharp one is
/// made once the size has held for a couple of frames (on a worker, the stretched one shown meanwhile),
/// or at once when the stretch gets too coarse. An image drawn wholly outside the picture is made on a
/// worker, so a page sliding in finds most of its pictures ready.
/// </summary>
internal sealed class TextureCache
{
    private sealed class Entry
    {
        public SharedAtlas.Region region;
        public bool failed;
        public int wantFrame = -1, wantW, steady;
        public Task<SvgRaster.Pixels?>? sharpening;
    }

    private const int SteadyFrames = 2;
    private const float CoarseStretch = 3f;

    private readonly SharedAtlas _atlas;
    private readonly Dictionary<ImageAsset, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    public TextureCache(SharedAtlas atlas)
    {
        _atlas = atlas;
        _atlas.Cleared += _entries.Clear;
    }

    public void EndFrame()
    {
        TakeFinished();
        _frame++;
    }

    public bool Has(ImageAsset image) => _entries.ContainsKey(image) || _coming.ContainsKey(image);

    public bool TryGetWidth(ImageAsset image, out float width)
    {
        width = 0;
        if (!_entries.TryGetValue(image, out var e) || e.failed) return false;
        width = e.region.width;
        return true;
    }

    /// <summary>
    /// Starts making the picture of an image not drawn yet, on a worker, at the size it is drawn at; the
    /// frame that first draws it waits for what is left of the work, if anything.
    /// </summary>
    public void Prepare(ImageAsset image, float width)
    {
        if (_entries.ContainsKey(image) || _coming.ContainsKey(image)) return;
        var w = RoundUp(ClampWidth(width));
        var h = HeightFor(image, w);
        _coming[image] = Start(image, w, h);
    }

    // Apart, so that only a picture started pays for the closure, not every call that finds it made.
    private Task<SvgRaster.Pixels?> Start(ImageAsset image, int w, int h)
    {
        Rasterized++;
        return Task.Run(() => SvgRaster.Rasterize(image, w, h));
    }

    /// <summary>Pictures made so far, on workers or at once.</summary>
    public int Rasterized { get; private set; }

    private readonly Dictionary<ImageAsset, Task<SvgRaster.Pixels?>> _coming = new(ReferenceEqualityComparer.Instance);
    private readonly List<ImageAsset> _done = new();

    private readonly List<(ImageAsset image, Entry entry)> _sharpening = new();

    /// <summary>Puts the pictures finished on workers into the atlas.</summary>
    private void TakeFinished()
    {
        for (var i = _sharpening.Count - 1; i >= 0; i--)
        {
            var (image, entry) = _sharpening[i];
            if (entry.sharpening is not { IsCompleted: true } job) continue;
            _sharpening.RemoveAt(i);
            // A picture dropped meanwhile (the atlas cleared, a coarse stretch made afresh) keeps its new one.
            if (!job.IsCompletedSuccessfully || job.Result is not { } px || !_entries.TryGetValue(image, out var now) || now != entry) continue;
            Store(image, px);
        }
        if (_coming.Count == 0) return;
        foreach (var (image, job) in _coming)
            if (job.IsCompleted) _done.Add(image);
        foreach (var image in _done) Take(image);
        _done.Clear();
    }

    /// <summary>A picture started on a worker, into the atlas (waiting for it when still being made).</summary>
    private void Take(ImageAsset image)
    {
        if (!_coming.Remove(image, out var job)) return;
        SvgRaster.Pixels? px;
        try
        {
            px = job.GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            Log.Warning($"Image '{image.Path}' could not be drawn: {ex.Message}");
            px = null;
        }
        Store(image, px);
    }

    private SharedAtlas.Region? Store(ImageAsset image, SvgRaster.Pixels? px)
    {
        var entry = new Entry();
        if (px == null) entry.failed = true;
        else entry.region = _atlas.Add(px.width, px.height, px.rgba);
        _entries[image] = entry;
        return entry.failed ? null : entry.region;
    }

    private static int ClampWidth(float width) => (int)MathF.Ceiling(Math.Clamp(width, 1, SharedAtlas.PageSize - 8));

    private static int HeightFor(ImageAsset image, int w) => Math.Max(1, (int)MathF.Ceiling(w * (image.Height / Math.Max(1f, image.Width))));

    public SharedAtlas.Region? Get(ImageAsset image, float width, float height)
    {
        var w = ClampWidth(width);
        if (_coming.Count > 0) Take(image);
        if (_entries.TryGetValue(image, out var e))
        {
            if (e.failed) return null;
            if (w <= e.region.width * 1.1f) return e.region;
            if (e.wantFrame != _frame)
            {
                var same = e.wantFrame == _frame - 1 && Math.Abs(e.wantW - w) <= Math.Max(2, w / 50);
                e.steady = same ? e.steady + 1 : 0;
                e.wantFrame = _frame;
                e.wantW = w;
            }
            else
            {
                e.wantW = Math.Max(e.wantW, w);
            }
            var coarse = w > e.region.width * CoarseStretch;
            if (e.steady < SteadyFrames && !coarse) return e.region;
            w = Math.Max(w, e.wantW);
            if (!coarse)
            {
                // The sharp picture is made on a worker; the stretched one is shown until it is done.
                if (e.sharpening == null)
                {
                    var sw = RoundUp(w);
                    e.sharpening = Start(image, sw, HeightFor(image, sw));
                    _sharpening.Add((image, e));
                }
                return e.region;
            }
            _entries.Remove(image);
        }
        w = RoundUp(w);
        Rasterized++;
        return Store(image, SvgRaster.Rasterize(image, w, HeightFor(image, w)));
    }

    private static int RoundUp(int v) => v <= 64 ? (v + 7) / 8 * 8 : v <= 512 ? (v + 15) / 16 * 16 : (v + 63) / 64 * 64;
}
