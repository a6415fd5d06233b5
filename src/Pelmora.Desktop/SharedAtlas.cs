using System.Numerics;
using Raylib_cs;
using Rectangle = Raylib_cs.Rectangle;

namespace Pelmora.Desktop;

/// <summary>
/// All images, glyphs and the white pixel that shapes use live in a few large textures, so that a
/// frame of sprites, panels and text draws in a handful of batches instead of one per texture
/// (software renderers pay dearly for every batch). Rows are packed on shelves; pixels are staged
/// on the CPU and the changed rows uploaded once per frame.
/// </summary>
internal sealed class SharedAtlas : IDisposable
{
    public const int PageSize = 2048;
    private const int Pad = 2;

    public readonly record struct Region(int page, int x, int y, int width, int height);

    private sealed class Page
    {
        public Texture2D texture;
        public readonly byte[] pixels = new byte[PageSize * PageSize * 4];
        public int shelfX, shelfY, shelfHeight;
        public int dirtyMin = int.MaxValue, dirtyMax = -1;
    }

    private readonly List<Page> _pages = new();

    /// <summary>Raised when the pages are thrown away (full); everyone drops their regions.</summary>
    public event Action? Cleared;

    public Region White { get; private set; }

    /// <summary>An anti-aliased white disc: corners of rounded panels and circles are drawn from it.</summary>
    public Region Disc { get; private set; }
    public const int DiscSize = 128;

    private static byte[] DiscPixels()
    {
        var px = new byte[DiscSize * DiscSize * 4];
        var r = DiscSize / 2f;
        for (var y = 0; y < DiscSize; y++)
        for (var x = 0; x < DiscSize; x++)
        {
            var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
            var a = Math.Clamp(r - d + 0.5f, 0f, 1f);
            var i = (y * DiscSize + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(a * 255);
        }
        return px;
    }

    public SharedAtlas() => Reset();

    public Texture2D Texture(int page) => _pages[page].texture;

    /// <summary>Pages made since the window opened (16 MB each; a full atlas starts afresh).</summary>
    public int PagesMade { get; private set; }

    private void Reset()
    {
        foreach (var p in _pages) Raylib.UnloadTexture(p.texture);
        _pages.Clear();
        AddPage();
        var white = new byte[8 * 8 * 4];
        Array.Fill(white, (byte)255);
        White = Add(8, 8, white);
        var w = White;
        // Shapes sample the middle of the white square, away from its filtered edges.
        Raylib.SetShapesTexture(_pages[0].texture, new Rectangle(w.x + 2, w.y + 2, 4, 4));
        Disc = Add(DiscSize, DiscSize, DiscPixels());
    }

    private unsafe void AddPage()
    {
        var page = new Page();
        PagesMade++;
        fixed (byte* p = page.pixels)
        {
            var img = new Image { Data = p, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            page.texture = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(page.texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(page.texture, TextureWrap.Clamp);
        _pages.Add(page);
    }

    /// <summary>Copies straight RGBA pixels into a new region; a full atlas is cleared first.</summary>
    public Region Add(int width, int height, byte[] rgba)
    {
        width = Math.Min(width, PageSize - 2 * Pad);
        height = Math.Min(height, PageSize - 2 * Pad);
        var page = _pages[^1];
        if (page.shelfX + width + 2 * Pad > PageSize)
        {
            page.shelfX = 0;
            page.shelfY += page.shelfHeight;
            page.shelfHeight = 0;
        }
        if (page.shelfY + height + 2 * Pad > PageSize)
        {
            if (_pages.Count >= 4)
            {
                Reset();
                Cleared?.Invoke();
                return Add(width, height, rgba);
            }
            AddPage();
            page = _pages[^1];
        }
        var x = page.shelfX + Pad;
        var y = page.shelfY + Pad;
        var srcStride = width * 4;
        for (var row = 0; row < height; row++)
            Buffer.BlockCopy(rgba, row * srcStride, page.pixels, ((y + row) * PageSize + x) * 4, Math.Min(srcStride, rgba.Length - row * srcStride));
        page.shelfX += width + 2 * Pad;
        page.shelfHeight = Math.Max(page.shelfHeight, height + 2 * Pad);
        page.dirtyMin = Math.Min(page.dirtyMin, y);
        page.dirtyMax = Math.Max(page.dirtyMax, y + height);
        _dirty = true;
        return new Region(_pages.Count - 1, x, y, width, height);
    }

    private bool _dirty;

    /// <summary>Uploads staged pixels before a draw that may use them (earlier draws use other rows).</summary>
    public void FlushIfDirty()
    {
        if (_dirty) Flush();
    }

    /// <summary>Uploads the rows that changed since the last call.</summary>
    public unsafe void Flush()
    {
        _dirty = false;
        foreach (var p in _pages)
        {
            if (p.dirtyMax < 0) continue;
            var rows = p.dirtyMax - p.dirtyMin;
            fixed (byte* px = p.pixels)
            {
                Rlgl.UpdateTexture(p.texture.Id, 0, p.dirtyMin, PageSize, rows, PixelFormat.UncompressedR8G8B8A8, px + (long)p.dirtyMin * PageSize * 4);
            }
            p.dirtyMin = int.MaxValue;
            p.dirtyMax = -1;
        }
    }

    public void Dispose()
    {
        foreach (var p in _pages) Raylib.UnloadTexture(p.texture);
        _pages.Clear();
    }
}
