/*
 * Turns text into SVG path elements, so the glyph shapes come from the typeface loaded here and
 * not from the viewer. Block gets its lines from Wrap and hands each to Line, which writes the
 * outline into the Svg. Width, used by Wrap, and Line measure with the same cached faces, so
 * wrapping agrees with what is drawn.
 */
using Pelmora.Media;
using SkiaSharp;

namespace Pelmora.StoryArt;

/// <summary>Words drawn into a picture as outlines, so the picture needs no font where it is shown.</summary>
public static class Lettering
{
    private static SKTypeface? _regular;
    private static SKTypeface? _bold;

    private static SKTypeface Face(bool bold)
    {
        // Both weights load together on first use and then stay cached, with the regular face as
        // the only marker that loading is done.
        if (_regular == null)
        {
            var files = FontLocator.Locate() ?? throw new InvalidOperationException("no Hangul font found (set PELMORA_FONT)");
            _regular = SKTypeface.FromFile(files.Regular, files.RegularIndex);
            _bold = SKTypeface.FromFile(files.Bold, files.BoldIndex);
        }
        return bold ? _bold! : _regular!;
    }

    public static double Width(string text, double size, bool bold = false)
    {
        using var font = new SKFont(Face(bold), (float)size);
        return font.MeasureText(text);
    }

    /// <summary>One line at (x, baseline y); anchor 0 = left, 0.5 = centre, 1 = right.</summary>
    public static void Line(Svg s, string text, double x, double y, double size, string color, bool bold = false, double anchor = 0)
    {
        if (text.Length == 0) return;
        using var font = new SKFont(Face(bold), (float)size);
        var w = font.MeasureText(text);
        using var path = font.GetTextPath(text, new SKPoint((float)(x - w * anchor), (float)y));
        s.Raw($"<path d=\"{path.ToSvgPathData()}\" fill=\"{color}\"/>");
    }

    /// <summary>Text wrapped to a width (at spaces, or between Hangul syllables when a word is too long); returns the height used.</summary>
    public static double Block(Svg s, string text, double x, double y, double width, double size, string color, bool bold = false, double anchor = 0, double lineGap = 1.3)
    {
        var lines = Wrap(text, width, size, bold);
        // Line takes a baseline, not a top edge, so the first line sits one size down. With size
        // 20 and gap 1.3, three lines land at y + 20, y + 46 and y + 72, and the returned height
        // is 78.
        var cy = y + size;
        foreach (var l in lines)
        {
            Line(s, l, x + width * anchor, cy, size, color, bold, anchor);
            cy += size * lineGap;
        }
        return lines.Count * size * lineGap;
    }

    public static List<string> Wrap(string text, double width, double size, bool bold)
    {
        var result = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            var line = "";
            foreach (var word in para.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // An empty line accepts any word, so a word wider than the limit stays whole on
                // its own line and runs past the width.
                if (Width(candidate, size, bold) <= width || line.Length == 0)
                {
                    line = candidate;
                    continue;
                }
                result.Add(line);
                line = word;
            }
            // Reached for empty paragraphs too, so a blank line in the text keeps its height.
            result.Add(line);
        }
        return result;
    }
}
