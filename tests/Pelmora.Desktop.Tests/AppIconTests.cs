/*
 * Checks the icon containers and the icon set that AppIcons produces by reading them back with
 * small parsers of its own. ReadIco and ReadIcns assert headers and lengths as they walk the
 * bytes, so a broken layout fails there before contents are compared. The container tests use a
 * few marker bytes as images, while the last test writes the real set to a temporary folder and
 * decodes each picture in it.
 */
using System.Buffers.Binary;
using System.Text;
using Pelmora.Engine;
using Pelmora.Media;
using Pelmora.Tests;
using SkiaSharp;

namespace Pelmora.Desktop.Tests;

/// <summary>The icon files a desktop reads: containers another program can walk, holding the picture at each size.</summary>
public class AppIconTests
{
    /// <summary>
    /// The lengths and values all differ, so a wrong offset or a swapped entry cannot match by
    /// chance. They are not images: the containers only have to carry the bytes.
    /// </summary>
    private static readonly byte[][] Payloads = { new byte[] { 1, 2, 3 }, new byte[] { 4, 5, 6, 7, 8 }, new byte[] { 9 } };

    /// <summary>The .ico directory as a reader sees it: (width byte, height byte, bytes, offset) per image.</summary>
    private static List<(int w, int h, int length, int offset)> ReadIco(byte[] ico)
    {
        // The header is three little-endian 16-bit numbers: 0, then 1 for an icon, then the image
        // count.
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        // Entries are 16 bytes each after the 6-byte header, so the third starts at 38. Within
        // one, width and height are bytes 0 and 1, the length is at 8 and the offset from the
        // file's start at 12.
        return Enumerable.Range(0, count).Select(i => 6 + 16 * i).Select(e => ((int)ico[e], (int)ico[e + 1],
            (int)BinaryPrimitives.ReadUInt32LittleEndian(ico.AsSpan(e + 8)), (int)BinaryPrimitives.ReadUInt32LittleEndian(ico.AsSpan(e + 12)))).ToList();
    }

    /// <summary>The .icns elements as a reader walks them; fails unless the lengths lead exactly to the end.</summary>
    private static List<(string type, byte[] data)> ReadIcns(byte[] icns)
    {
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // The length is big-endian, unlike in an .ico, and counts the whole file with its 8-byte
        // header.
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var list = new List<(string, byte[])>();
        var at = 8;
        while (at < icns.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            // An element's length includes its own 8-byte header. The lower bound keeps the walk
            // moving forward, and the upper bound keeps the slice inside the file.
            Assert.InRange(length, 8, icns.Length - at);
            list.Add((Encoding.ASCII.GetString(icns, at, 4), icns[(at + 8)..(at + length)]));
            at += length;
        }
        Assert.Equal(icns.Length, at);
        return list;
    }

    [Theory]
    [InlineData(16, 32, 256)]
    [InlineData(256, 48, 1)]
    public void An_ico_names_each_image_with_its_size_and_where_its_bytes_are(int a, int b, int c)
    {
        var sizes = new[] { a, b, c };
        var ico = AppIcons.Ico(sizes.Zip(Payloads, (s, p) => (s, p)).ToList());
        var entries = ReadIco(ico);
        Assert.Equal(3, entries.Count);
        for (var i = 0; i < 3; i++)
        {
            // Width and height have one byte each, so 256 is stored as 0.
            var expected = sizes[i] == 256 ? 0 : sizes[i];
            Assert.Equal((expected, expected), (entries[i].w, entries[i].h));
            Assert.Equal(Payloads[i], ico[entries[i].offset..(entries[i].offset + entries[i].length)]);
        }
        // The last image must end exactly at the end of the file, with no stray bytes after it.
        Assert.Equal(ico.Length, entries[^1].offset + entries[^1].length);
    }

    [Fact]
    public void An_icns_holds_each_element_under_its_type_with_lengths_a_reader_can_follow()
    {
        var types = new[] { "icp4", "ic07", "ic14" };
        var icns = AppIcons.Icns(types.Zip(Payloads, (t, p) => (t, p)).ToList());
        var elements = ReadIcns(icns);
        Assert.Equal(types, elements.Select(e => e.type));
        // Both comparisons are in order, so elements written in another sequence fail as well.
        Assert.Equal(Payloads, elements.Select(e => e.data));
    }

    [Fact]
    public void Images_the_containers_cannot_name_are_refused()
    {
        // A side of 512 does not fit the size byte, and 0 would read back as 256. An empty list
        // and a type that is not four characters long are refused too.
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIcons.Ico(new[] { (512, Payloads[0]) }));
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIcons.Ico(new[] { (0, Payloads[0]) }));
        Assert.Throws<ArgumentException>(() => AppIcons.Ico(Array.Empty<(int, byte[])>()));
        Assert.Throws<ArgumentException>(() => AppIcons.Icns(new[] { ("ic7", Payloads[0]) }));
    }

    [Fact]
    public void The_icon_set_holds_the_picture_at_every_size_with_clear_corners_and_a_solid_middle()
    {
        Log.WriteToConsole = false;
        var image = Resources.LoadImage(AppIcons.ImagePath);
        Assert.False(image.IsMissing, $"{AppIcons.ImagePath} is missing");
        var dir = Path.Combine(TestFolders.Create("icons"), "set");
        try
        {
            Assert.NotNull(AppIcons.WriteSet(image, dir));
            // One check serves the loose files and both containers; where says in the failure
            // message which picture was wrong.
            void IsTheIcon(byte[] png, int size, string where)
            {
                using var bmp = SKBitmap.Decode(png);
                Assert.True(bmp != null, $"{where} is not a PNG");
                Assert.True(bmp.Width == size && bmp.Height == size, $"{where}: {bmp.Width}x{bmp.Height}, not {size}");
                Assert.True(bmp.GetPixel(0, 0).Alpha == 0 && bmp.GetPixel(size - 1, size - 1).Alpha == 0, $"{where}: corners are not clear");
                Assert.True(bmp.GetPixel(size / 2, size / 2).Alpha == 255, $"{where}: the middle is not solid");
            }
            foreach (var s in AppIcons.PngSizes) IsTheIcon(File.ReadAllBytes(Path.Combine(dir, $"icon-{s}.png")), s, $"icon-{s}.png");

            var ico = File.ReadAllBytes(Path.Combine(dir, AppIcons.IcoFile));
            var entries = ReadIco(ico);
            // A stored 0 is turned back into 256 before the sizes are compared.
            Assert.Equal(AppIcons.IcoSizes, entries.Select(e => e.w == 0 ? 256 : e.w));
            foreach (var e in entries) IsTheIcon(ico[e.offset..(e.offset + e.length)], e.w == 0 ? 256 : e.w, $"ico {e.w}");

            var icns = ReadIcns(File.ReadAllBytes(Path.Combine(dir, AppIcons.IcnsFile)));
            // The types are compared before the Zip below, which stops at the shorter list and
            // would pass over a missing element.
            Assert.Equal(AppIcons.IcnsEntries.Select(e => e.type), icns.Select(e => e.type));
            foreach (var ((type, size), (_, data)) in AppIcons.IcnsEntries.Zip(icns)) IsTheIcon(data, size, $"icns {type}");
        }
        finally
        {
            // dir is the "set" subfolder, so its parent, the folder made for this test, is what
            // gets deleted, even after a failed assertion.
            TestFolders.Delete(Path.GetDirectoryName(dir)!);
        }
    }
}
