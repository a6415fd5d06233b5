using System.Buffers.Binary;
using System.Text;
using Pelmora.Engine;

namespace Pelmora.Media;

/// <summary>
/// The application icon drawn from its SVG at the sizes each desktop asks for, and packed the way each wants it:
/// loose PNGs (Linux), an .ico (Windows) and an .icns (macOS). Both containers hold PNG-compressed images.
/// </summary>
public static class AppIcons
{
    /// <summary>Resource path of the icon picture.</summary>
    public const string ImagePath = "Art/App/Icon";

    public const string IcoFile = "Pelmora.ico";
    public const string IcnsFile = "Pelmora.icns";

    /// <summary>Loose PNG sizes, written as icon-&lt;size&gt;.png.</summary>
    public static readonly int[] PngSizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    /// <summary>Sizes inside the .ico; 256 is the largest the format can name.</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>Entries of the .icns: the type code and the pixel size it holds (the @2x types hold double).</summary>
    public static readonly (string type, int size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    /// <summary>The window's icon sizes (the desktop picks the one it shows).</summary>
    public static readonly int[] WindowSizes = { 16, 32, 48, 64, 128 };

    /// <summary>An .ico file holding the given square PNG images, smallest first.</summary>
    public static byte[] Ico(IReadOnlyList<(int size, byte[] png)> images)
    {
        if (images.Count == 0) throw new ArgumentException("an icon needs at least one image", nameof(images));
        const int headerSize = 6, entrySize = 16;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((ushort)0); // reserved
        w.Write((ushort)1); // type: icon
        w.Write((ushort)images.Count);
        var offset = headerSize + entrySize * images.Count;
        foreach (var (size, png) in images)
        {
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(images), $"an .ico image is 1 to 256 pixels wide, not {size}");
            var b = (byte)(size == 256 ? 0 : size); // 0 stands for 256
            w.Write(b);
            w.Write(b);
            w.Write((byte)0); // no palette
            w.Write((byte)0); // reserved
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write((uint)png.Length);
            w.Write((uint)offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>An .icns file: the "icns" header and one element per PNG, lengths big-endian and including the 8-byte heads.</summary>
    public static byte[] Icns(IReadOnlyList<(string type, byte[] png)> elements)
    {
        var total = 8 + elements.Sum(e => 8 + e.png.Length);
        var bytes = new byte[total];
        Encoding.ASCII.GetBytes("icns").CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), (uint)total);
        var at = 8;
        foreach (var (type, png) in elements)
        {
            if (type.Length != 4) throw new ArgumentException($"an .icns type is four letters, not '{type}'", nameof(elements));
            Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(at + 4), (uint)(8 + png.Length));
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }

    /// <summary>
    /// Writes icon-&lt;size&gt;.png for every PNG size, Pelmora.ico and Pelmora.icns into the folder; answers the
    /// files written, or null (with a warning) when the picture cannot be drawn.
    /// </summary>
    public static IReadOnlyList<string>? WriteSet(ImageAsset image, string folder)
    {
        var cache = new Dictionary<int, byte[]>();
        byte[]? Png(int size)
        {
            if (cache.TryGetValue(size, out var png)) return png;
            var px = SvgRaster.Rasterize(image, size, size);
            if (px == null) return null;
            return cache[size] = SvgRaster.EncodePng(px);
        }

        var sizes = PngSizes.Concat(IcoSizes).Concat(IcnsEntries.Select(e => e.size)).Distinct();
        if (sizes.Any(s => Png(s) == null))
        {
            Log.Warning($"The icon picture '{image.Path}' could not be drawn; no icons were written.");
            return null;
        }
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        void Write(string name, byte[] data)
        {
            var file = Path.Combine(folder, name);
            File.WriteAllBytes(file, data);
            written.Add(file);
        }
        foreach (var s in PngSizes) Write($"icon-{s}.png", cache[s]);
        Write(IcoFile, Ico(IcoSizes.Select(s => (s, cache[s])).ToList()));
        Write(IcnsFile, Icns(IcnsEntries.Select(e => (e.type, cache[e.size])).ToList()));
        return written;
    }
}
