using System.Text;
using CsCheck;

namespace Pelmora.Game.Tests.Fuzz;

/// <summary>
/// Inputs for the readers: good texts edited at random (tokens put in, characters dropped, the text
/// cut short), and JSON objects built from the readers' own member names with values of every kind.
/// </summary>
internal static class FuzzInputs
{
    private static readonly string[] Tokens =
    {
        "{", "}", "[", "]", "\"", ":", ",", "-", "0", "9", ".", "e", "1e999", "-1e999", "3.5e38", "null", "true",
        "\"\"", "\"AAAA\"", "\"E/8=\"", "2147483648", "-2147483649", "-1", "0.5", "\\u0000", "\\", "\uFEFF", "한",
        "{\"a\":[[[[[[[[", "]]]]]]]]}",
    };

    private static readonly Gen<string> Number = Gen.OneOf(
        Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Double.Select(d => double.IsFinite(d) ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "1e999"),
        Gen.OneOf(Gen.Const("0"), Gen.Const("-0.0"), Gen.Const("1e999"), Gen.Const("3.5e38"), Gen.Const("2147483648"), Gen.Const("255"), Gen.Const("256"), Gen.Const("19")));

    private static readonly Gen<string> Base64 = Gen.Byte.Array[0, 40].Select(b => "\"" + Convert.ToBase64String(b) + "\"");

    private static readonly Gen<string> Text = Gen.String[Gen.Char.AlphaNumeric, 0, 8].Select(s => "\"" + s + "\"");

    /// <summary>A JSON value of any kind, nested a few levels, its object members drawn from <paramref name="names"/>.</summary>
    public static Gen<string> Value(string[] names) => Gen.Recursive<string>((depth, inner) =>
    {
        var leaf = Gen.OneOf(Number, Base64, Text, Gen.Const("null"), Gen.Const("true"), Gen.Const("false"));
        if (depth > 3) return leaf;
        var list = inner.Array[0, 4].Select(items => "[" + string.Join(",", items) + "]");
        var obj = Gen.Select(Gen.OneOf(names).Array[0, 5], inner.Array[5], (keys, values) =>
            "{" + string.Join(",", keys.Select((k, i) => $"\"{k}\":{values[i]}")) + "}");
        return Gen.Frequency((4, leaf), (1, list), (1, obj));
    });

    /// <summary>A JSON object made of the reader's members (and a stranger or two).</summary>
    public static Gen<string> Record(string[] names) =>
        Gen.Select(Gen.OneOf(names).Array[0, names.Length + 2], Value(names).Array[names.Length + 2], (keys, values) =>
            "{" + string.Join(",", keys.Select((k, i) => $"\"{k}\":{values[i]}")) + "}");

    /// <summary>One of <paramref name="seeds"/> with a few random edits.</summary>
    public static Gen<string> Edited(string[] seeds) =>
        Gen.Select(Gen.Int[0, seeds.Length - 1], Gen.Select(Gen.Int[0, 3], Gen.Int, Gen.Int[0, Tokens.Length - 1]).Array[1, 6], (pick, edits) =>
        {
            var sb = new StringBuilder(seeds[pick]);
            foreach (var (kind, where, token) in edits)
            {
                var at = sb.Length == 0 ? 0 : (int)((uint)where % (uint)sb.Length);
                switch (kind)
                {
                    case 0: sb.Insert(at, Tokens[token]); break;
                    case 1: if (sb.Length > 0) sb.Remove(at, Math.Min(1 + token % 4, sb.Length - at)); break;
                    case 2: sb.Length = at; break;
                    default: if (sb.Length > 0) sb[at] = Tokens[token][0]; break;
                }
            }
            return sb.ToString();
        });

    /// <summary>Edited seeds and built records, half and half.</summary>
    public static Gen<string> For(string[] seeds, string[] names) => Gen.OneOf(Edited(seeds), Record(names));

    /// <summary>Inputs kept as fixtures (damaged files that once got through or broke a reader), read again by every run.</summary>
    public static IEnumerable<string> Kept(string prefix)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var folder = Path.Combine(dir.FullName, "tests", "Pelmora.Game.Tests", "Fuzz", "kept");
            if (!Directory.Exists(folder)) continue;
            return Directory.GetFiles(folder, prefix + "*").OrderBy(f => f, StringComparer.Ordinal).Select(File.ReadAllText).ToArray();
        }
        return Array.Empty<string>();
    }
}
