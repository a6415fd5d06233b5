/*
 * Rasterizes an SVG file at a chosen scale with Render, and writes any bitmap to disk as PNG with
 * SavePng.
 */
using SkiaSharp;
using Svg.Skia;

namespace Pelmora.StoryArt;

/// <summary>PNG previews of the pictures, to look at them without the game window.</summary>
public static class Preview
{
    /// <summary>
    /// The caller owns the returned bitmap and must dispose it.
    /// </summary>
    public static SKBitmap Render(string svgFile, float scale)
    {
        using var svg = new SKSvg();
        var pic = svg.Load(svgFile) ?? throw new InvalidDataException($"{svgFile} does not parse");
        var b = pic.CullRect;
        // Rounds up so a fractional edge is not cut off: 100.2 units at scale 1 need 101 pixels.
        var bmp = new SKBitmap((int)Math.Ceiling(b.Width * scale), (int)Math.Ceiling(b.Height * scale));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        c.Scale(scale);
        c.DrawPicture(pic);
        return bmp;
    }

    public static void SavePng(SKBitmap bmp, string file)
    {
        // The full path is taken first so that a bare file name also has a directory to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 90);
        using var fs = File.Create(file);
        data.SaveTo(fs);
    }
}
