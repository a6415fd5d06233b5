namespace Pelmora.Engine;

/// <summary>Measures text the way the window draws it.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of one line at a pixel size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold);
    /// <summary>Distance between two baselines at a pixel size (before line spacing).</summary>
    float LineHeight(float size, bool bold);
}

/// <summary>
/// Text measurement shared by layout code, headless or in the window. The backend (or a test) installs
/// the font-based measurer; without one, a fixed-advance stand-in keeps layouts deterministic.
/// </summary>
public static class TextMetrics
{
    private sealed class FixedAdvance : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold)
        {
            var w = 0f;
            foreach (var ch in text) w += ch >= 0x1100 ? size : ch == ' ' ? size * 0.3f : size * 0.55f;
            return w;
        }

        public float LineHeight(float size, bool bold) => size * 1.2f;
    }

    public static ITextMeasurer Measurer { get; set; } = new FixedAdvance();

    /// <summary>Width of the widest line (drawing code asks every frame, so the lines are not split off).</summary>
    public static float Width(string text, float size, bool bold = false)
    {
        var max = 0f;
        var rest = text.AsSpan();
        while (true)
        {
            var end = rest.IndexOf('\n');
            max = Math.Max(max, Measurer.MeasureWidth(end < 0 ? rest : rest[..end], size, bold));
            if (end < 0) return max;
            rest = rest[(end + 1)..];
        }
    }

    public static float LineHeight(float size, bool bold = false) => Measurer.LineHeight(size, bold);

    /// <summary>
    /// Breaks text into lines no wider than maxWidth (when maxWidth > 0): explicit line breaks are kept,
    /// words are wrapped at spaces, and a word longer than a line (or Korean text without spaces) breaks
    /// between characters.
    /// </summary>
    public static List<string> Wrap(string text, float size, bool bold, float maxWidth)
    {
        var result = new List<string>();
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0 || Measurer.MeasureWidth(para, size, bold) <= maxWidth)
            {
                result.Add(para);
                continue;
            }
            var line = "";
            foreach (var word in SplitKeepingSpaces(para))
            {
                var candidate = line + word;
                if (Measurer.MeasureWidth(candidate.TrimEnd(), size, bold) <= maxWidth)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0)
                {
                    result.Add(line.TrimEnd());
                    line = "";
                }
                var w = word.TrimStart();
                // Too long on its own: break between characters.
                while (Measurer.MeasureWidth(w.TrimEnd(), size, bold) > maxWidth && w.Length > 1)
                {
                    var n = 1;
                    while (n < w.Length && Measurer.MeasureWidth(w.AsSpan(0, n + 1), size, bold) <= maxWidth) n++;
                    result.Add(w[..n]);
                    w = w[n..];
                }
                line = w;
            }
            result.Add(line.TrimEnd());
        }
        return result;
    }

    private static IEnumerable<string> SplitKeepingSpaces(string s)
    {
        var start = 0;
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] != ' ') continue;
            yield return s[start..(i + 1)];
            start = i + 1;
        }
        if (start < s.Length) yield return s[start..];
    }

    /// <summary>Width and height of wrapped text with a line spacing factor.</summary>
    public static (float width, float height) Measure(string text, float size, bool bold, float maxWidth, float lineSpacing = 1f)
    {
        var lines = Wrap(text, size, bold, maxWidth);
        var w = 0f;
        foreach (var l in lines) w = Math.Max(w, Measurer.MeasureWidth(l, size, bold));
        var h = lines.Count == 0 ? 0 : LineHeight(size, bold) * (1 + (lines.Count - 1) * lineSpacing);
        return (w, h);
    }
}
