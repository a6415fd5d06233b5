using Pelmora.Engine;
using Pelmora.Media;

namespace Pelmora.Game.Tests.Text;

/// <summary>
/// Finds texts that do not fit their boxes: a one-line text wider than its rectangle, a wrapping text
/// taller than its rectangle, and a text rectangle that sticks out of the panel or button it sits on.
/// Measured with the font the window draws with; a stand-in measurer would judge other widths.
/// </summary>
public static class TextFit
{
    /// <summary>Canvas units a text may pass its box by: glyph advances are summed in floats, and one
    /// pixel of overhang is not seen on screen.</summary>
    public const float Tolerance = 1.5f;

    private static readonly Lazy<FontSet?> Fonts = new(() =>
    {
        try
        {
            var f = FontSet.Load();
            return f.HasHangul ? f : null;
        }
        catch (Exception)
        {
            return null;
        }
    });

    /// <summary>The window's font, or null where it cannot load (no Hangul font on this machine).</summary>
    public static FontSet? RealFont => Fonts.Value;

    public const string NoFontReason = "no Hangul font loads here (install fonts-nanum or set PELMORA_FONT): text widths would not be the window's";

    /// <summary>Every fault on what is on screen now, as "screen language: 'text' needs W x H, has w x h (path)".</summary>
    public static List<string> Faults(string screen, string language)
    {
        var faults = new List<string>();
        foreach (var t in Shown())
        {
            var box = t.rect.screenRect;
            var (w, h) = (t.rect.width, t.rect.height);
            // What the text shows: after the kit's shrink-to-fit, which scales widths and line height alike.
            var shrink = t.shownFontSize / t.fontSize;
            var need = t.wrap ? (w, t.HeightFor(w)) : (t.preferredWidth * shrink, t.lineHeight * shrink);
            var cut = t.wrap ? need.Item2 > h + Tolerance : need.Item1 > w + Tolerance;
            if (cut) faults.Add($"{screen} {language}: '{Flat(t.text)}' needs {need.Item1:0} x {need.Item2:0}, has {w:0} x {h:0} ({PathOf(t.transform)})");
            var panel = PanelOf(t);
            // A caption beside or under its button is not on it; one that starts on it must end on it.
            if (panel != null && Overlaps(box, panel.rect.screenRect) && !Inside(box, panel.rect.screenRect))
            {
                var p = panel.rect.screenRect;
                faults.Add($"{screen} {language}: '{Flat(t.text)}' box {box.x:0},{box.y:0} {box.width:0} x {box.height:0} sticks out of "
                    + $"{p.x:0},{p.y:0} {p.width:0} x {p.height:0} ({PathOf(t.transform)} in {panel.gameObject.name})");
            }
        }
        return faults;
    }

    /// <summary>The texts drawn now, on the screen.</summary>
    public static IEnumerable<Pelmora.Engine.Text> Shown()
    {
        var screenBox = new Rect(0, 0, Renderer.ReferenceWidth, Renderer.ReferenceHeight);
        return Objects.FindAll<Pelmora.Engine.Text>().Where(t => Shown(t) && Overlaps(t.rect.screenRect, screenBox));
    }

    private static string Flat(string s) => s.Replace("\n", "\\n");

    /// <summary>Drawn: active, not see-through, under no faded group, and with something to show.</summary>
    private static bool Shown(Pelmora.Engine.Text t)
    {
        if (!t.isActiveAndEnabled || t.text.Trim().Length == 0 || t.color.a <= 0.01f) return false;
        for (var tr = t.transform; tr != null; tr = tr.parent)
            if (tr.gameObject.GetComponent<CanvasGroup>() is { alpha: <= 0.01f }) return false;
        return t.rect.width > 0 && t.rect.height > 0;
    }

    /// <summary>The picture the text is written on: its parent's image, when the parent has one.</summary>
    private static Graphic? PanelOf(Pelmora.Engine.Text t)
    {
        var parent = t.transform.parent;
        if (parent == null) return null;
        return parent.gameObject.GetComponent<Image>() is { } img && img.isActiveAndEnabled && img.color.a > 0.01f ? img : null;
    }

    private static bool Overlaps(Rect a, Rect b) => a.x < b.xMax && a.xMax > b.x && a.y < b.yMax && a.yMax > b.y;

    private static bool Inside(Rect inner, Rect outer) =>
        inner.x >= outer.x - Tolerance && inner.xMax <= outer.xMax + Tolerance
        && inner.y >= outer.y - Tolerance && inner.yMax <= outer.yMax + Tolerance;

    private static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (var tr = t; tr != null && names.Count < 5; tr = tr.parent) names.Add(tr.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
