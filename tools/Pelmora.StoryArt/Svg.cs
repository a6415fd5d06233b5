/*
 * Builds an SVG picture as text. Shape factories produce an element that is left open, plus its
 * bounding box, and the Svg drawing methods add paint and close it. Body elements and gradient
 * definitions collect in separate buffers, which Text joins with the definitions first. Drawing
 * order is stacking order, and most drawing methods return the same Svg so that calls can be
 * chained. Palette derives the shade and outline tones from six-digit hex colours.
 */
using System.Globalization;
using System.Text;

namespace Pelmora.StoryArt;

/// <summary>A shape's geometry (an SVG element without paint) and its bounding box.</summary>
public readonly record struct Shape(string Xml, double X, double Y, double W, double H)
{
    /// <summary>
    /// The tag is left unclosed so that the same geometry can be written several times with
    /// different paint. The box comes from centre and radii: Ellipse(50, 40, 20, 10) gives X 30, Y
    /// 30, W 40, H 20.
    /// </summary>
    public static Shape Ellipse(double cx, double cy, double rx, double ry) =>
        new($"<ellipse cx=\"{F(cx)}\" cy=\"{F(cy)}\" rx=\"{F(rx)}\" ry=\"{F(ry)}\"", cx - rx, cy - ry, 2 * rx, 2 * ry);

    public static Shape Circle(double cx, double cy, double r) => Ellipse(cx, cy, r, r);

    public static Shape Rect(double x, double y, double w, double h, double r = 0) =>
        new($"<rect x=\"{F(x)}\" y=\"{F(y)}\" width=\"{F(w)}\" height=\"{F(h)}\" rx=\"{F(r)}\" ry=\"{F(r)}\"", x, y, w, h);

    /// <summary>
    /// The path data is not parsed, so the caller supplies the box. Blob places its shading and
    /// highlight by it, and a wrong box shifts them.
    /// </summary>
    public static Shape Path(string d, double x, double y, double w, double h) => new($"<path d=\"{d}\"", x, y, w, h);

    /// <summary>
    /// The invariant culture keeps the decimal point a dot, since a comma would split one SVG
    /// number into two. Values are rounded to two decimals.
    /// </summary>
    public static string F(double v) => Math.Round(v, 2).ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// Builds one SVG picture in the art direction: flat fills with one shade and one highlight, a dark
/// outline in a darkened tone of the fill, light from the upper left.
/// </summary>
public sealed class Svg
{
    private readonly StringBuilder _body = new();
    private readonly StringBuilder _defs = new();
    /// <summary>
    /// One counter serves all prefixes, so ids run g1, r2, g3 and stay unique within this picture.
    /// </summary>
    private int _ids;

    public Svg(double width, double height)
    {
        Width = width;
        Height = height;
    }

    public double Width { get; }
    public double Height { get; }

    public static string F(double v) => Shape.F(v);

    /// <summary>
    /// The text goes in unescaped and must be well-formed, with its tags balanced.
    /// </summary>
    public Svg Raw(string xml)
    {
        _body.Append(xml).Append('\n');
        return this;
    }

    public string NewId(string prefix) => $"{prefix}{++_ids}";

    public string Def(string xml)
    {
        _defs.Append(xml);
        return xml;
    }

    /// <summary>
    /// The default direction runs from (0, 0) to (0, 1) in the shape's own box, so the first stop
    /// is at the top.
    /// </summary>
    public string LinearGradient(params (double offset, string color)[] stops) => LinearGradient(0, 0, 0, 1, stops);

    public string LinearGradient(double x1, double y1, double x2, double y2, params (double offset, string color)[] stops)
    {
        var id = NewId("g");
        var sb = new StringBuilder($"<linearGradient id=\"{id}\" x1=\"{F(x1)}\" y1=\"{F(y1)}\" x2=\"{F(x2)}\" y2=\"{F(y2)}\">");
        foreach (var (o, c) in stops) sb.Append(Stop(o, c));
        sb.Append("</linearGradient>");
        Def(sb.ToString());
        return $"url(#{id})";
    }

    public string RadialGradient(params (double offset, string color)[] stops)
    {
        var id = NewId("r");
        var sb = new StringBuilder($"<radialGradient id=\"{id}\" cx=\"50%\" cy=\"50%\" r=\"50%\">");
        foreach (var (o, c) in stops) sb.Append(Stop(o, c));
        sb.Append("</radialGradient>");
        Def(sb.ToString());
        return $"url(#{id})";
    }

    private static string Stop(double o, string c)
    {
        // "#RRGGBB" or "#RRGGBB@alpha"
        var parts = c.Split('@');
        var op = parts.Length > 1 ? $" stop-opacity=\"{parts[1]}\"" : "";
        return $"<stop offset=\"{F(o)}\" stop-color=\"{parts[0]}\"{op}/>";
    }

    /// <summary>A filled shape with shade, highlight and outline.</summary>
    public Svg Blob(Shape s, string fill, double outline = 4, bool highlight = true, string? stroke = null)
    {
        // The shade fills the full shape first; the smaller main fill then leaves it showing as a
        // rim. Since the tones are computed from the fill, it must be a hex colour, not a gradient
        // reference.
        var shade = Palette.Darken(fill, 0.82);
        _body.Append(s.Xml).Append($" fill=\"{shade}\"/>\n");
        // This point stays fixed while the fill shrinks to 0.88. In a box 100 wide the fill spans
        // 2.64 to 90.64, so the rim is wider on the right, away from the light; the same happens
        // at the bottom.
        var px = s.X + s.W * 0.22;
        var py = s.Y + s.H * 0.18;
        _body.Append($"<g transform=\"translate({F(px)} {F(py)}) scale(0.88) translate({F(-px)} {F(-py)})\">{s.Xml} fill=\"{fill}\"/></g>\n");
        if (highlight && s.W > 14 && s.H > 14)
        {
            var hx = s.X + s.W * 0.3;
            var hy = s.Y + s.H * 0.22;
            _body.Append($"<ellipse cx=\"{F(hx)}\" cy=\"{F(hy)}\" rx=\"{F(s.W * 0.14)}\" ry=\"{F(s.H * 0.06 + 1)}\" transform=\"rotate(-30 {F(hx)} {F(hy)})\" fill=\"#FFFFFF\" fill-opacity=\"0.35\"/>\n");
        }
        // Drawn last so that the line covers the edges of the fill and highlight.
        if (outline > 0)
            _body.Append(s.Xml).Append($" fill=\"none\" stroke=\"{stroke ?? Palette.Outline(fill)}\" stroke-width=\"{F(outline)}\" stroke-linejoin=\"round\"/>\n");
        return this;
    }

    /// <summary>A flat shape (backgrounds, details): one fill, optional outline.</summary>
    public Svg Flat(Shape s, string fill, double outline = 0, string? stroke = null, double opacity = 1)
    {
        // Opacity applies to the fill only; an outline stays opaque. A gradient reference works as
        // fill if there is no outline or a stroke is given, because Palette.Outline reads hex
        // only.
        var op = opacity < 1 ? $" fill-opacity=\"{F(opacity)}\"" : "";
        var st = outline > 0 ? $" stroke=\"{stroke ?? Palette.Outline(fill)}\" stroke-width=\"{F(outline)}\" stroke-linejoin=\"round\"" : "";
        _body.Append(s.Xml).Append($" fill=\"{fill}\"{op}{st}/>\n");
        return this;
    }

    public Svg Line(string d, string stroke, double width, double opacity = 1, string cap = "round")
    {
        var op = opacity < 1 ? $" stroke-opacity=\"{F(opacity)}\"" : "";
        _body.Append($"<path d=\"{d}\" fill=\"none\" stroke=\"{stroke}\" stroke-width=\"{F(width)}\" stroke-linecap=\"{cap}\" stroke-linejoin=\"round\"{op}/>\n");
        return this;
    }

    /// <summary>A thick limb with its outline: an outlined stroke.</summary>
    public Svg Limb(string d, string fill, double width)
    {
        // Three strokes along one path, widest first. A width of 20 gives 28, 20 and 12.4, which
        // leaves 4 units of outline on each side.
        Line(d, Palette.Outline(fill), width + 8);
        Line(d, Palette.Darken(fill, 0.85), width);
        Line(d, fill, width * 0.62);
        return this;
    }

    public Svg Shadow(double cx, double cy, double rx, double ry, double opacity = 0.25)
    {
        // Each call adds its own gradient. The default opacity fades from 0.25 at the centre to
        // 0.2 at 70% of the radius and 0 at the rim.
        var fill = RadialGradient((0, $"#000000@{F(opacity)}"), (0.7, $"#000000@{F(opacity * 0.8)}"), (1, "#000000@0"));
        _body.Append($"<ellipse cx=\"{F(cx)}\" cy=\"{F(cy)}\" rx=\"{F(rx)}\" ry=\"{F(ry)}\" fill=\"{fill}\"/>\n");
        return this;
    }

    /// <summary>
    /// Everything drawn until the matching Close is transformed; each Open or OpenOpacity needs one
    /// Close, or the document is malformed.
    /// </summary>
    public Svg Open(string transform)
    {
        _body.Append($"<g transform=\"{transform}\">\n");
        return this;
    }

    /// <summary>
    /// The group fades as a whole, so overlapping shapes inside it do not show through each other.
    /// </summary>
    public Svg OpenOpacity(double opacity)
    {
        _body.Append($"<g opacity=\"{F(opacity)}\">\n");
        return this;
    }

    public Svg Close()
    {
        _body.Append("</g>\n");
        return this;
    }

    /// <summary>
    /// Only reads the buffers, so it can be called again after more drawing.
    /// </summary>
    public string Text()
    {
        var w = F(Width);
        var h = F(Height);
        var defs = _defs.Length > 0 ? $"<defs>{_defs}</defs>\n" : "";
        return $"<svg xmlns=\"http://www.w3.org/2000/svg\" version=\"1.1\" width=\"{w}\" height=\"{h}\" viewBox=\"0 0 {w} {h}\">\n{defs}{_body}</svg>\n";
    }

    public void Save(string file)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        // Written as UTF-8 without a byte order mark, replacing an existing file.
        File.WriteAllText(file, Text(), new UTF8Encoding(false));
    }
}

public static class Palette
{
    public const string Skin = "#FFD9B8";
    public const string SkinTan = "#E8B48A";
    public const string SkinBrown = "#B9794E";
    public const string SkinDark = "#8A5533";
    public const string Zombie = "#9CCB7A";
    public const string ZombieShade = "#6E9E55";
    public const string ZombieShirt = "#7A5AA6";
    public const string Ink = "#3B2F23";
    public const string Cream = "#FFF6E3";
    public const string PanelOutline = "#5A4632";

    /// <summary>
    /// Needs six hex digits after an optional #; shorter input throws and further digits are
    /// ignored. "#FFD9B8" gives (255, 217, 184).
    /// </summary>
    public static (int r, int g, int b) Rgb(string hex)
    {
        var h = hex.TrimStart('#');
        return (Convert.ToInt32(h[..2], 16), Convert.ToInt32(h[2..4], 16), Convert.ToInt32(h[4..6], 16));
    }

    /// <summary>
    /// Channels are clamped to 0–255 and then truncated, not rounded: 127.5 becomes 7F.
    /// </summary>
    public static string Hex(double r, double g, double b) =>
        $"#{(int)Math.Clamp(r, 0, 255):X2}{(int)Math.Clamp(g, 0, 255):X2}{(int)Math.Clamp(b, 0, 255):X2}";

    public static string Darken(string hex, double f)
    {
        var (r, g, b) = Rgb(hex);
        return Hex(r * f, g * f, b * f);
    }

    /// <summary>
    /// The factor is the share of the way to white: 0 keeps the colour, 1 gives white.
    /// </summary>
    public static string Lighten(string hex, double f)
    {
        var (r, g, b) = Rgb(hex);
        return Hex(r + (255 - r) * f, g + (255 - g) * f, b + (255 - b) * f);
    }

    public static string Mix(string a, string b, double t)
    {
        var (r1, g1, b1) = Rgb(a);
        var (r2, g2, b2) = Rgb(b);
        return Hex(r1 + (r2 - r1) * t, g1 + (g2 - g1) * t, b1 + (b2 - b1) * t);
    }

    /// <summary>The outline tone of a fill: the fill darkened, never pure black.</summary>
    public static string Outline(string fill)
    {
        var (r, g, b) = Rgb(fill);
        // Red keeps the largest share and blue the smallest, which warms the tone: white becomes
        // #6B605B.
        var d = Hex(r * 0.42, g * 0.38, b * 0.36);
        // Truncation yields pure black only when every channel of the fill is 2 or less.
        return d == "#000000" ? "#1E1A24" : d;
    }
}
