/*
 * Builds an SVG line chart as one string, from series that hold groups of grades. Svg fixes the
 * scales from the whole data set first, then appends the grid, the group labels and, for each
 * series, its dots, median line, markers and legend entry. Later elements are painted over earlier
 * ones, so the order of the appends is also the drawing order.
 */
using System.Globalization;
using System.Text;

namespace Pelmora.Game.Authoring;

/// <summary>
/// The difficulty curve as an SVG chart: one line per series (a chapter) through the median grade of each
/// group (a room), every stage a faint dot behind it.
/// </summary>
public static class DifficultyPlot
{
    public const int WIDTH = 960;
    public const int HEIGHT = 540;

    /// <summary>
    /// Used in turn; a ninth series starts again with the first colour.
    /// </summary>
    private static readonly string[] Colours = { "#8a8a8a", "#2f7ed8", "#0d9e6e", "#e0a100", "#d9534f", "#7b4bb7", "#1aa3a3", "#b5651d" };

    /// <summary>Series name → groups in order, each with its label and the grades of its stages.</summary>
    public static string Svg(IReadOnlyList<(string series, IReadOnlyList<(string group, double[] grades)> groups)> data, string title)
    {
        // At most one decimal and always a decimal point; a decimal comma would break the "x,y"
        // pairs, which are split at the comma further down.
        static string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);
        const double left = 70, right = 150, top = 50, bottom = 60;
        // At least 2, so that X never divides by zero when there is a single group. The data must
        // hold at least one series, or Max throws.
        var maxGroups = Math.Max(2, data.Max(s => s.groups.Count));
        // The axis ends at the next whole grade, at least 1: a highest grade of 4.2 gives 5.
        // DefaultIfEmpty covers data without any grades.
        var maxGrade = Math.Max(1, Math.Ceiling(data.SelectMany(s => s.groups).SelectMany(g => g.grades).DefaultIfEmpty(1).Max()));
        // The plot is 960 - 70 - 150 = 740 wide, so five groups stand 185 apart, from 70 to 810.
        double X(int i) => left + i * (WIDTH - left - right) / (maxGroups - 1);
        // SVG counts y downwards, so grade 0 lies at 480 and maxGrade at 50. With maxGrade 5,
        // grade 2.5 gives 480 - 215 = 265.
        double Y(double v) => HEIGHT - bottom - v / maxGrade * (HEIGHT - top - bottom);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"<svg xmlns='http://www.w3.org/2000/svg' width='{WIDTH}' height='{HEIGHT}' font-family='sans-serif'>");
        sb.Append(CultureInfo.InvariantCulture, $"<text x='{WIDTH / 2}' y='30' font-size='20' text-anchor='middle'>{Escape(title)}</text>");
        for (var v = 0; v <= maxGrade; v++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"<line x1='{left}' x2='{WIDTH - right}' y1='{F(Y(v))}' y2='{F(Y(v))}' stroke='#e4e4e4'/>");
            sb.Append(CultureInfo.InvariantCulture, $"<text x='{left - 10}' y='{F(Y(v) + 5)}' font-size='14' text-anchor='end'>{v}</text>");
        }
        // Labels come from the series with the most groups, the first one on a tie. Groups of
        // other series share a column by position, not by name.
        var labels = data.OrderByDescending(s => s.groups.Count).First().groups;
        for (var i = 0; i < labels.Count; i++)
            sb.Append(CultureInfo.InvariantCulture, $"<text x='{F(X(i))}' y='{HEIGHT - bottom + 24}' font-size='14' text-anchor='middle'>{Escape(labels[i].group)}</text>");
        sb.Append(CultureInfo.InvariantCulture, $"<text x='20' y='{HEIGHT / 2}' font-size='14' transform='rotate(-90 20 {HEIGHT / 2})' text-anchor='middle'>grade (median of the stages)</text>");
        for (var s = 0; s < data.Count; s++)
        {
            var colour = Colours[s % Colours.Length];
            var points = new List<string>();
            for (var i = 0; i < data[s].groups.Count; i++)
            {
                var grades = data[s].groups[i].grades;
                foreach (var g in grades)
                    sb.Append(CultureInfo.InvariantCulture, $"<circle cx='{F(X(i))}' cy='{F(Y(g))}' r='2.5' fill='{colour}' fill-opacity='0.25'/>");
                // A group without grades adds no point, which keeps the NaN of Median out of the
                // chart; the line then joins its neighbours directly.
                if (grades.Length > 0) points.Add($"{F(X(i))},{F(Y(Median(grades)))}");
            }
            sb.Append(CultureInfo.InvariantCulture, $"<polyline points='{string.Join(" ", points)}' fill='none' stroke='{colour}' stroke-width='3'/>");
            foreach (var p in points)
            {
                var xy = p.Split(',');
                sb.Append(CultureInfo.InvariantCulture, $"<circle cx='{xy[0]}' cy='{xy[1]}' r='4.5' fill='{colour}'/>");
            }
            // Legend rows are 24 apart: the first is at 60, the third at 108.
            var ly = top + 10 + s * 24;
            sb.Append(CultureInfo.InvariantCulture, $"<rect x='{WIDTH - right + 20}' y='{ly - 10}' width='18' height='6' fill='{colour}'/>");
            sb.Append(CultureInfo.InvariantCulture, $"<text x='{WIDTH - right + 46}' y='{ly - 2}' font-size='14'>{Escape(data[s].series)}</text>");
        }
        sb.Append("</svg>");
        return sb.ToString();
    }

    /// <summary>
    /// Sorts a copy, so the input keeps its order. An even count gives the mean of the middle two:
    /// 1, 2, 4, 7 gives 3. No values give NaN.
    /// </summary>
    public static double Median(IReadOnlyList<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>
    /// The ampersand goes first; later it would escape the ampersands of the other replacements
    /// again.
    /// </summary>
    private static string Escape(string s) => s.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;").Replace("'", "&apos;");
}
