/*
 * Supplies the text metrics and typefaces that measuring and glyph drawing share. Load gets file
 * names from FontLocator, opens them through TryLoad, tries the system font if that fails, and
 * ends with Skia's default face, so it does not return null. Each weight is a Face that holds
 * metrics taken at ReferenceSize; the measuring methods pick a Face and scale its numbers to the
 * size asked for. The glyph classes take only the typeface from a Face and build their own SKFont
 * at their pixel size.
 */
using Pelmora.Engine;
using SkiaSharp;

namespace Pelmora.Media;

/// <summary>
/// The game's two faces (regular, bold). Advances come from the font at a reference size and scale
/// linearly, so a width measured headless is the width drawn in the window.
/// </summary>
public sealed class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>
    /// Metrics scale as size / 100: an advance of 55 here is 55 * 20 / 100 = 11 at size 20.
    /// </summary>
    private const float ReferenceSize = 100f;

    private readonly Face _regular;
    private readonly Face _bold;

    /// <summary>
    /// Decided by whether the regular face has a glyph for '한'; the bold face is not asked. False
    /// for the built-in fallback.
    /// </summary>
    public bool HasHangul { get; }
    public string Description { get; }

    private FontSet(Face regular, Face bold, bool hangul, string description)
    {
        _regular = regular;
        _bold = bold;
        HasHangul = hangul;
        Description = description;
    }

    /// <summary>Loads the located Hangul font, or the built-in default face with one clear warning.</summary>
    public static FontSet Load() => Load(Environment.GetEnvironmentVariable(FontLocator.EnvironmentVariable));

    /// <summary>As <see cref="Load()"/> with the font override given (a file, or "regular;bold").</summary>
    public static FontSet Load(string? overrideValue)
    {
        var files = FontLocator.Locate(overrideValue);
        // TryLoad passes null through, so "nothing located" and "located but not loadable" both
        // arrive as a null set; files tells them apart below.
        var set = TryLoad(files);
        // An override that looked like a font but does not load: the system's font still serves.
        if (set == null && files != null)
        {
            var system = FontLocator.LocateSystem();
            // Records compare by value, so a system result with the same paths and indexes as the
            // one that just failed is not tried twice.
            if (system != null && system != files) set = TryLoad(system);
        }
        if (set != null) return set;
        Log.Warning("No Hangul font was found (install fonts-nanum, or set PELMORA_FONT to a .ttf file); Korean text will show as boxes.");
        var fallback = SKTypeface.Default;
        // A null family name asks for the default family in bold; if that gives nothing, the
        // regular face stands in.
        var fallbackBold = SKTypeface.FromFamilyName(null, SKFontStyle.Bold) ?? fallback;
        return new FontSet(new Face(fallback), new Face(fallbackBold), false, "built-in");
    }

    /// <summary>
    /// Only the regular face is required. When the bold one does not load, both Faces wrap the same
    /// typeface.
    /// </summary>
    private static FontSet? TryLoad(FontLocator.FontFiles? files)
    {
        if (files == null) return null;
        var regular = TryTypeface(files.Regular, files.RegularIndex);
        if (regular == null) return null;
        var bold = TryTypeface(files.Bold, files.BoldIndex) ?? regular;
        return new FontSet(new Face(regular), new Face(bold), new SKFont(regular).ContainsGlyph('한'), files.Regular);
    }

    /// <summary>
    /// A null from Skia and an exception both become one warning and a null result, so callers need
    /// only a null test.
    /// </summary>
    private static SKTypeface? TryTypeface(string file, int index)
    {
        try
        {
            var t = SKTypeface.FromFile(file, index);
            if (t == null) Log.Warning($"Font file '{file}' could not be read.");
            return t;
        }
        catch (Exception ex)
        {
            Log.Warning($"Font file '{file}' could not be read: {ex.Message}");
            return null;
        }
    }

    internal Face FaceOf(bool bold) => bold ? _bold : _regular;

    public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold)
    {
        var f = FaceOf(bold);
        var w = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            // ReadCodePoint moves i past the second half of a surrogate pair, so the pair adds one
            // advance. The width is a plain sum of single advances, without kerning or shaping.
            var cp = ReadCodePoint(text, ref i);
            w += f.Advance(cp);
        }
        return w * size / ReferenceSize;
    }

    public float LineHeight(float size, bool bold) => FaceOf(bold).lineHeight * size / ReferenceSize;

    /// <summary>Distance from the top of the line box to the baseline.</summary>
    public float Ascent(float size, bool bold) => FaceOf(bold).ascent * size / ReferenceSize;

    public float Advance(int codePoint, float size, bool bold) => FaceOf(bold).Advance(codePoint) * size / ReferenceSize;

    public bool HasGlyph(int codePoint, bool bold) => FaceOf(bold).font.ContainsGlyph(codePoint);

    /// <summary>
    /// Leaves i on the last char it used, so the caller's own i++ reaches the next code point. For
    /// D83D DE00 it moves i by one and returns 0x1F600; a surrogate without its partner is returned
    /// as its own value.
    /// </summary>
    public static int ReadCodePoint(ReadOnlySpan<char> text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }

    internal sealed class Face : IDisposable
    {
        public readonly SKTypeface typeface;
        public readonly SKFont font;
        public readonly float lineHeight;
        public readonly float ascent;
        /// <summary>
        /// Advances at ReferenceSize by code point, filled on demand and touched only under _gate.
        /// </summary>
        private readonly Dictionary<int, float> _advances = new();
        private readonly object _gate = new();

        public Face(SKTypeface t)
        {
            typeface = t;
            // Linear metrics without hinting keep advances proportional to size; hinted widths are
            // fitted to one pixel size and would not scale to others.
            font = new SKFont(t, ReferenceSize) { Subpixel = true, LinearMetrics = true, Hinting = SKFontHinting.None, Edging = SKFontEdging.Antialias };
            var m = font.Metrics;
            // Skia measures ascent as negative, since y grows downward. Ascent -80, descent 20 and
            // leading 5 give ascent 80 and line height 105; negative leading counts as 0.
            ascent = -m.Ascent;
            lineHeight = -m.Ascent + m.Descent + Math.Max(0, m.Leading);
        }

        public float Advance(int codePoint)
        {
            // The lock covers the font calls as well as the dictionary, so concurrent Advance
            // calls on one face run one after another.
            lock (_gate)
            {
                if (_advances.TryGetValue(codePoint, out var a)) return a;
                var glyph = font.GetGlyph(codePoint);
                var widths = font.GetGlyphWidths(new[] { glyph });
                // Half the reference size stands in if Skia returns no width.
                a = widths.Length > 0 ? widths[0] : ReferenceSize * 0.5f;
                _advances[codePoint] = a;
                return a;
            }
        }

        public void Dispose()
        {
            font.Dispose();
        }
    }
}
