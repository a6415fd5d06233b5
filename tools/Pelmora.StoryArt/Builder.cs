/*
 * Turns scene text files into SVG pictures and, for cartoon pages, a JSON layout that places the
 * panels and their captions. Run picks the files; BuildFile reads a whole file into pages and
 * blocks and then draws them; Picture passes the stored drawing lines on to Scenery, Cast, Props
 * and Specials. A line acts on the page, panel or picture opened before it, so the order of lines
 * matters. Panels have no size until Layout has divided their page, so that step comes before
 * drawing.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Pelmora.StoryArt;

/// <summary>
/// Reads the scene descriptions and writes every picture. A description is a block of lines:
///   cartoon N                      following pages belong to cartoon N
///   page rows=2,1 [heights=1,1.4]  a page of the current cartoon, its rows of panels
///   panel bg=NAME [seed=S]         the next panel of the page
///   picture NAME WxH bg=NAME       a chat picture (CartoonImage/NAME)
///   history N bg=NAME              a history image; `text ko="…" en="…"` gives its drawn caption
///   fig WHO X Y SIZE POSE EXPR L|R [hold=PROP]   X, Y = feet as fractions of the panel; SIZE = height fraction
///   prop NAME X Y SIZE [L]        fx NAME [X Y]       special NAME      cap X Y W [L|R|N]
/// </summary>
public static class Builder
{
    public const double PageW = 576, PageH = 1024, Margin = 18, Gutter = 12;

    /// <summary>
    /// Content and ScenesDir read this field at each use, so assigning another root moves input and
    /// output together.
    /// </summary>
    public static string Repo = FindRepo();

    /// <summary>
    /// Climbs from the program's folder to the nearest parent that holds Pelmora.sln, so the tool
    /// works from a build output folder. Without such a parent the current directory is taken.
    /// </summary>
    private static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pelmora.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    public static string Content => Path.Combine(Repo, "content");
    public static string ScenesDir => Path.Combine(Repo, "tools", "Pelmora.StoryArt", "scenes");

    /// <summary>
    /// The first argument is not looked at here; the second is a case-sensitive prefix of scene
    /// file names. Without it everything is built. The word "files" builds the documents, plus any
    /// scene file whose name starts that way. Bad input ends in an exception, so a normal return
    /// gives 0.
    /// </summary>
    public static int Run(string[] args)
    {
        var only = args.Length > 1 ? args[1] : null;
        var count = 0;
        // Directory.GetFiles promises no order; sorting by ordinal makes the build order the same
        // on each machine.
        foreach (var file in Directory.GetFiles(ScenesDir, "*.txt").OrderBy(f => f, StringComparer.Ordinal))
        {
            if (only != null && !Path.GetFileNameWithoutExtension(file).StartsWith(only, StringComparison.Ordinal)) continue;
            count += BuildFile(file);
        }
        if (only == null || only == "files") count += Documents.BuildAll();
        Console.WriteLine($"{count} pictures written");
        return 0;
    }

    private sealed class Block
    {
        public string Kind = "";
        public string Name = "";
        /// <summary>
        /// Given by the size token for picture and history blocks, but filled in from the layout
        /// for panels.
        /// </summary>
        public double W, H;
        public string Bg = "paper";
        public double Seed;
        public readonly List<string[]> Lines = new();
        /// <summary>
        /// Fractions of the panel, not pixels. It stays null without a cap line, and the page JSON
        /// then holds a null caption.
        /// </summary>
        public (double x, double y, double w, string tail)? Caption;
        public string Ko = "", En = "";
    }

    /// <summary>
    /// Rows holds the number of panels in each row; Heights holds relative weights for the same
    /// rows, so only their proportions count.
    /// </summary>
    private sealed class PageSpec
    {
        public int Cartoon, Number;
        public int[] Rows = Array.Empty<int>();
        public double[] Heights = Array.Empty<double>();
        public readonly List<Block> Panels = new();
    }

    private static int BuildFile(string file)
    {
        var pages = new List<PageSpec>();
        var blocks = new List<Block>();
        var cartoon = 0;
        PageSpec? page = null;
        Block? current = null;
        var lineNo = 0;
        foreach (var raw in File.ReadAllLines(file))
        {
            lineNo++;
            // A # starts a comment anywhere in the line, even inside quotes, so drawn text cannot
            // contain one.
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var t = Tokens(line);
            try
            {
                switch (t[0])
                {
                    case "cartoon":
                        cartoon = int.Parse(t[1], CultureInfo.InvariantCulture);
                        break;
                    case "page":
                        // Pages are numbered in order of appearance within their cartoon. The
                        // count starts anew with each file, so the pages of one cartoon belong in
                        // one file.
                        page = new PageSpec { Cartoon = cartoon, Number = pages.Count(p => p.Cartoon == cartoon) + 1 };
                        page.Rows = Opt(t, "rows", "1").Split(',').Select(int.Parse).ToArray();
                        // Without heights each row weighs 1, so rows=2,1 gives 1,1. A given list
                        // needs a value for each row, since Layout indexes it by row and divides
                        // by the sum of the list.
                        page.Heights = Opt(t, "heights", string.Join(",", page.Rows.Select(_ => "1"))).Split(',').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                        pages.Add(page);
                        break;
                    case "panel":
                        current = new Block { Kind = "panel", Bg = Opt(t, "bg", "paper"), Seed = D(Opt(t, "seed", "1")) };
                        // A panel before the first page makes this null reference fail on purpose
                        // of the catch below, which turns it into a message with file and line.
                        // The same holds for cap, text and drawing lines without an open block.
                        page!.Panels.Add(current);
                        break;
                    case "picture":
                    case "history":
                    {
                        // The size is one token such as 300x200, split at the small x into width
                        // and height.
                        var size = t[2].Split('x');
                        current = new Block { Kind = t[0], Name = t[1], W = D(size[0]), H = D(size[1]), Bg = Opt(t, "bg", "paper"), Seed = D(Opt(t, "seed", "1")) };
                        blocks.Add(current);
                        break;
                    }
                    case "cap":
                        current!.Caption = (D(t[1]), D(t[2]), D(t[3]), t.Length > 4 ? t[4] : "N");
                        break;
                    case "text":
                        current!.Ko = Opt(t, "ko", "");
                        current.En = Opt(t, "en", "");
                        break;
                    default:
                        // Other lines are kept as tokens in their order, which later becomes the
                        // painting order. Their words and numbers are not checked until Picture
                        // draws them.
                        current!.Lines.Add(t);
                        break;
                }
            }
            catch (Exception ex) when (ex is FormatException or IndexOutOfRangeException or NullReferenceException)
            {
                throw new InvalidDataException($"{Path.GetFileName(file)}:{lineNo}: {ex.Message} in '{raw}'");
            }
        }

        var written = 0;
        foreach (var p in pages)
        {
            var rects = Layout(p);
            // Panels and rectangles are paired by index, so the counts must agree: rows=2,1 calls
            // for exactly three panels.
            if (rects.Count != p.Panels.Count)
                throw new InvalidDataException($"cartoon {p.Cartoon} page {p.Number}: {p.Panels.Count} panels for a layout of {rects.Count}");
            var entries = new List<object>();
            for (var i = 0; i < p.Panels.Count; i++)
            {
                var b = p.Panels[i];
                var r = rects[i];
                b.W = r.w;
                b.H = r.h;
                // Panels count from 1: the first panel of page 2 in cartoon 3 becomes
                // Art/Cartoon/3/2_1. The JSON stores this name without the extension.
                var name = $"Art/Cartoon/{p.Cartoon}/{p.Number}_{i + 1}";
                Picture(b, framed: true).Save(Path.Combine(Content, name + ".svg"));
                written++;
                // Turns the fractions into whole pixels measured from the panel's own corner,
                // while the panel's x and y are measured from the page. In a panel 540 wide, x =
                // 0.1 becomes 54.
                object? cap = b.Caption is { } c
                    ? new { x = Math.Round(c.x * r.w), y = Math.Round(c.y * r.h), w = Math.Round(c.w * r.w), tail = c.tail switch { "L" => "left", "R" => "right", _ => "none" } }
                    : null;
                entries.Add(new { picture = name, x = r.x, y = r.y, w = r.w, h = r.h, caption = cap });
            }
            var json = JsonSerializer.Serialize(new { panels = entries }, new JsonSerializerOptions { WriteIndented = true });
            // Page files use two digits, so page 2 is 02.json, unlike the picture names, which use
            // the plain number.
            var pageFile = Path.Combine(Content, "Cartoon", p.Cartoon.ToString(CultureInfo.InvariantCulture), $"{p.Number:00}.json");
            Directory.CreateDirectory(Path.GetDirectoryName(pageFile)!);
            File.WriteAllText(pageFile, json + "\n", new UTF8Encoding(false));
        }
        foreach (var b in blocks)
        {
            if (b.Kind == "picture")
            {
                Picture(b, framed: false).Save(Path.Combine(Content, "Art", "CartoonImage", b.Name + ".svg"));
                written++;
            }
            else
            {
                // The caption is drawn into a history image, so there is one image for each
                // language, in its own folder. Cartoon captions go to the JSON instead.
                foreach (var (lang, text) in new[] { ("ko", b.Ko), ("en", b.En) })
                {
                    var svg = Picture(b, framed: false, captionBand: 64);
                    // The caption band below the picture.
                    svg.Flat(Shape.Rect(0, b.H, b.W, 64), Palette.Cream);
                    svg.Line($"M0 {Svg.F(b.H)} H{Svg.F(b.W)}", Palette.PanelOutline, 3);
                    Lettering.Block(svg, text, 16, b.H + 8, b.W - 32, 19, Palette.Ink, bold: true, anchor: 0.5, lineGap: 1.25);
                    // Drawn last so that it lies over scenery and band alike; its height of b.H +
                    // 60 leaves 2 units at top and bottom of the b.H + 64 canvas.
                    svg.Flat(Shape.Rect(2, 2, b.W - 4, b.H + 60, 10), "none", 4, Palette.PanelOutline);
                    svg.Save(Path.Combine(Content, "Art", "Textures", "History", lang, b.Name + ".svg"));
                    written++;
                }
            }
        }
        return written;
    }

    private static Svg Picture(Block b, bool framed, double captionBand = 0)
    {
        // The band adds to the canvas height, while everything below is placed by b.H, so the
        // space under the picture is left for the caption.
        var s = new Svg(b.W, b.H + captionBand);
        Scenery.Draw(s, b.Bg, b.W, b.H, b.Seed);
        foreach (var t in b.Lines)
        {
            switch (t[0])
            {
                case "fig":
                {
                    var who = t[1];
                    var x = D(t[2]) * b.W;
                    var y = D(t[3]) * b.H;
                    // Figures are drawn in local units, and 300 of them fill SIZE of the panel
                    // height: 0.6 in a panel 500 high gives a scale of 1.
                    var scale = D(t[4]) * b.H / 300.0;
                    // Facing is read by position, so L or R must come right after the expression,
                    // before hold= or rot=.
                    var left = t.Length > 7 && t[7] == "L";
                    var rot = Opt(t, "rot", null);
                    // Turns the figure around a point 45% of its height above the feet, not around
                    // the feet. With y = 400 and a height of 300 the centre lies at 265. The group
                    // must be closed after the figure, or later lines would turn too.
                    if (rot != null) s.Open($"rotate({rot} {Svg.F(x)} {Svg.F(y - 0.45 * D(t[4]) * b.H)})");
                    Cast.Draw(s, who, x, y, scale, t[5], t[6], left, Opt(t, "hold", null));
                    if (rot != null) s.Close();
                    break;
                }
                case "prop":
                {
                    var left = t.Length > 5 && t[5] == "L";
                    Props.Place(s, t[1], D(t[2]) * b.W, D(t[3]) * b.H, D(t[4]) * b.H / 300.0, left);
                    break;
                }
                case "fx":
                    // Effects receive their position as fractions, unlike figures and props, and
                    // sit in the middle when none is given.
                    Scenery.Effect(s, t[1], b.W, b.H, t.Length > 2 ? D(t[2]) : 0.5, t.Length > 3 ? D(t[3]) : 0.5);
                    break;
                case "special":
                    Specials.Draw(s, t[1], b.W, b.H, t.Skip(2).ToArray());
                    break;
                default:
                    throw new InvalidDataException($"unknown line '{string.Join(' ', t)}'");
            }
        }
        if (framed)
        {
            // The stroke is 5 wide and centred on its path, so an inset of 2.5 puts its outer edge
            // on the edge of the picture. It comes last to cover whatever reaches the border.
            s.Flat(Shape.Rect(2.5, 2.5, b.W - 5, b.H - 5, 4), "none", 5, "#3B2F23");
        }
        return s;
    }

    /// <summary>
    /// Splits the page inside its margins. For rows=2,1 and heights=1,1.4 the free height is 1024 -
    /// 36 - 12 = 976, giving rows of 407 and 569. The first row holds two panels 264 wide at x = 18
    /// and 294, the second one panel 540 wide at y = 437, ending at 1006. Panels are listed left to
    /// right, then down, which is the order they are written in.
    /// </summary>
    private static List<(double x, double y, double w, double h)> Layout(PageSpec p)
    {
        var list = new List<(double, double, double, double)>();
        var total = p.Heights.Sum();
        var availH = PageH - 2 * Margin - Gutter * (p.Rows.Length - 1);
        var y = Margin;
        for (var r = 0; r < p.Rows.Length; r++)
        {
            var h = Math.Round(availH * p.Heights[r] / total);
            var n = p.Rows[r];
            var w = Math.Round((PageW - 2 * Margin - Gutter * (n - 1)) / n);
            for (var i = 0; i < n; i++) list.Add((Margin + i * (w + Gutter), y, w, h));
            y += h + Gutter;
        }
        return list;
    }

    /// <summary>
    /// Uses the invariant culture, so a decimal point reads the same on any machine; text that is
    /// not a number throws.
    /// </summary>
    public static double D(string v) => double.Parse(v, CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns what follows "key=" in the first token that starts so. The fallback may be null, and
    /// callers that pass null must expect it back.
    /// </summary>
    private static string Opt(string[] t, string key, string? fallback)
    {
        foreach (var x in t)
            if (x.StartsWith(key + "=", StringComparison.Ordinal)) return x[(key.Length + 1)..];
        return fallback!;
    }

    /// <summary>Splits on blanks, keeping key="quoted text" together.</summary>
    private static string[] Tokens(string line)
    {
        // Quote marks switch splitting off and are dropped, so ko="a b" becomes the single token
        // ko=a b. An unclosed quote runs to the end of the line.
        var list = new List<string>();
        var sb = new StringBuilder();
        var quoted = false;
        foreach (var ch in line)
        {
            if (ch == '"')
            {
                quoted = !quoted;
                continue;
            }
            if (ch == ' ' && !quoted)
            {
                // Runs of spaces add no empty tokens; otherwise the fields read by position would
                // shift.
                if (sb.Length > 0) list.Add(sb.ToString());
                sb.Clear();
                continue;
            }
            sb.Append(ch);
        }
        if (sb.Length > 0) list.Add(sb.ToString());
        // The two characters \n in a description become a real line break after splitting, so they
        // can stand in drawn text.
        return list.Select(x => x.Replace("\\n", "\n")).ToArray();
    }
}
