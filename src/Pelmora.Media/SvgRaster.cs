using Pelmora.Engine;
using SkiaSharp;
using Svg.Skia;

namespace Pelmora.Media;

/// <summary>Rasterizes SVG (and decodes PNG) images at the pixel size they are shown at.</summary>
public static class SvgRaster
{
    public sealed record Pixels(int width, int height, byte[] rgba);

    private static readonly Dictionary<string, SKPicture?> Pictures = new();

    /// <summary>Straight RGBA pixels of the image at that size, or null (with a warning naming the file).</summary>
    public static Pixels? Rasterize(ImageAsset image, int width, int height)
    {
        if (image.File == null || image.IsMissing) return null;
        width = Math.Clamp(width, 1, 4096);
        height = Math.Clamp(height, 1, 4096);
        try
        {
            using var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            bmp.Erase(SKColors.Transparent);
            using (var canvas = new SKCanvas(bmp))
            {
                if (image.IsSvg)
                {
                    var pic = Picture(image.File);
                    if (pic == null) return null;
                    canvas.Scale(width / image.Width, height / image.Height);
                    canvas.DrawPicture(pic);
                }
                else
                {
                    using var decoded = SKBitmap.Decode(image.File);
                    if (decoded == null)
                    {
                        Log.Warning($"Image '{image.File}' could not be decoded.");
                        return null;
                    }
                    using var paint = new SKPaint();
                    using var img = SKImage.FromBitmap(decoded);
                    canvas.DrawImage(img, new SKRect(0, 0, width, height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
                }
            }
            using var straight = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            bmp.CopyTo(straight, SKColorType.Rgba8888);
            return new Pixels(width, height, straight.Bytes);
        }
        catch (Exception ex)
        {
            Log.Warning($"Image '{image.File}' could not be drawn: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Reads and parses SVG files ahead of their first use (call it on a worker): reading is about a third
    /// of the time a picture takes when it is first shown, so a page sliding in for the first time waits
    /// only for the drawing. It gives way to every picture asked for meanwhile, which waits for one file at most.
    /// </summary>
    public static void ParseAhead(IEnumerable<string> files)
    {
        foreach (var f in files)
        {
            if (!f.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) continue;
            // The lock is not fair: without giving way, this loop could take it again and again before a waiting frame.
            while (Volatile.Read(ref _asking) > 0) Thread.Sleep(1);
            lock (Pictures)
                if (!Pictures.ContainsKey(f)) Pictures[f] = Parse(f);
        }
    }

    /// <summary>Pictures being asked for right now (a frame or a worker drawing one).</summary>
    private static int _asking;

    private static SKPicture? Picture(string file)
    {
        Interlocked.Increment(ref _asking);
        try
        {
            lock (Pictures)
            {
                if (Pictures.TryGetValue(file, out var p)) return p;
                p = Parse(file);
                Pictures[file] = p;
                return p;
            }
        }
        finally
        {
            Interlocked.Decrement(ref _asking);
        }
    }

    private static SKPicture? Parse(string file)
    {
        try
        {
            var p = new SKSvg().Load(file);
            if (p == null) Log.Warning($"SVG '{file}' could not be parsed; drawing a stand-in.");
            return p;
        }
        catch (Exception ex)
        {
            Log.Warning($"SVG '{file}' could not be parsed ({ex.Message}); drawing a stand-in.");
            return null;
        }
    }

    /// <summary>An SVG document drawn at its own size on white and encoded as PNG (charts the tools write).</summary>
    public static byte[] PngFromSvgText(string svgText, int width, int height)
    {
        var file = Path.Combine(Path.GetTempPath(), $"pelmora-chart-{Environment.ProcessId}-{Guid.NewGuid():N}.svg");
        try
        {
            File.WriteAllText(file, svgText);
            var svg = new SKSvg();
            using var pic = svg.Load(file) ?? throw new InvalidDataException("the chart's SVG could not be parsed");
            using var bmp = new SKBitmap(width, height);
            using (var canvas = new SKCanvas(bmp))
            {
                canvas.Clear(SKColors.White);
                canvas.DrawPicture(pic);
            }
            using var image = SKImage.FromBitmap(bmp);
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            return data.ToArray();
        }
        finally
        {
            try { File.Delete(file); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Runs the SVG parser and rasterizer once on a tiny picture, so the first real image of the
    /// first frame does not pay for loading them (call it on a worker thread at start-up).
    /// </summary>
    public static void WarmUp()
    {
        try
        {
            var file = Path.Combine(Path.GetTempPath(), $"pelmora-warmup-{Environment.ProcessId}.svg");
            File.WriteAllText(file, "<svg xmlns='http://www.w3.org/2000/svg' width='8' height='8'><defs><linearGradient id='g'><stop offset='0' stop-color='#fff'/><stop offset='1' stop-color='#000'/></linearGradient></defs><path d='M0 0 L8 8 Q4 0 0 8 Z' fill='url(#g)' stroke='#000' stroke-width='1'/><circle cx='4' cy='4' r='2' fill-opacity='0.5'/></svg>");
            var svg = new SKSvg();
            using var pic = svg.Load(file);
            using var bmp = new SKBitmap(8, 8);
            using var canvas = new SKCanvas(bmp);
            if (pic != null) canvas.DrawPicture(pic);
            File.Delete(file);
        }
        catch (Exception)
        {
            // only a warm-up
        }
    }

    /// <summary>Writes pixels as a PNG (tools and tests look at art this way).</summary>
    public static void SavePng(Pixels px, string path) => File.WriteAllBytes(path, EncodePng(px));

    /// <summary>The pixels as PNG file bytes.</summary>
    public static byte[] EncodePng(Pixels px)
    {
        using var bmp = new SKBitmap(new SKImageInfo(px.width, px.height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(px.rgba, 0, bmp.GetPixels(), px.rgba.Length);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
