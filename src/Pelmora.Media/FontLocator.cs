/*
 * Picks the font files for the game's text by looking at paths and, for an override, at the first
 * bytes of each file; no typeface is loaded here. Locate hands an override to FromOverride, which
 * checks that each named file exists and passes LooksLikeFont. When that fails, one warning is
 * logged and control falls through to LocateSystem, which tries fixed paths in order and then
 * searches font folders recursively. A null result means nothing was found, and the caller has to
 * supply a face itself. Results are not cached, so each call looks at the disk again.
 */
using Pelmora.Engine;

namespace Pelmora.Media;

/// <summary>Finds a Hangul-capable font on this system, regular and bold.</summary>
public static class FontLocator
{
    public const string EnvironmentVariable = "PELMORA_FONT";

    /// <summary>
    /// The indexes select a face inside a collection file and stay 0 unless LocateSystem picks a
    /// .ttc. Regular and Bold are the same path when one file serves both weights.
    /// </summary>
    public sealed record FontFiles(string Regular, string Bold, int RegularIndex = 0, int BoldIndex = 0);

    /// <summary>
    /// The order is the priority: the first pair whose regular file exists wins, even if its bold
    /// file is absent. The .ttc rows name one file twice because both weights are taken from the
    /// same collection.
    /// </summary>
    private static readonly (string regular, string bold)[] Candidates =
    {
        ("/usr/share/fonts/truetype/nanum/NanumGothic.ttf", "/usr/share/fonts/truetype/nanum/NanumGothicBold.ttf"),
        ("/usr/share/fonts/nanum/NanumGothic.ttf", "/usr/share/fonts/nanum/NanumGothicBold.ttf"),
        ("/usr/share/fonts/naver-nanum/NanumGothic.ttf", "/usr/share/fonts/naver-nanum/NanumGothicBold.ttf"),
        ("/usr/share/fonts/TTF/NanumGothic.ttf", "/usr/share/fonts/TTF/NanumGothicBold.ttf"),
        (@"C:\Windows\Fonts\malgun.ttf", @"C:\Windows\Fonts\malgunbd.ttf"),
        ("/System/Library/Fonts/AppleSDGothicNeo.ttc", "/System/Library/Fonts/AppleSDGothicNeo.ttc"),
        ("/Library/Fonts/AppleSDGothicNeo.ttc", "/Library/Fonts/AppleSDGothicNeo.ttc"),
    };

    /// <summary>
    /// The override (a file, or "regular.ttf;bold.ttf"), else the first known system font, else a search
    /// of the usual font folders for NanumGothic; null when there is none.
    /// </summary>
    public static FontFiles? Locate() => Locate(Environment.GetEnvironmentVariable(EnvironmentVariable));

    /// <summary>As <see cref="Locate()"/> with the override given; an unusable override costs one warning.</summary>
    public static FontFiles? Locate(string? overrideValue)
    {
        if (!string.IsNullOrWhiteSpace(overrideValue))
        {
            var chosen = FromOverride(overrideValue, out var problem);
            if (chosen != null) return chosen;
            Log.Warning($"{EnvironmentVariable} names '{overrideValue}', which {problem}; looking for a system font instead.");
        }
        return LocateSystem();
    }

    /// <summary>
    /// On failure the result is null and problem holds a clause that must read on after "which" in
    /// the caller's warning. One bad file rejects the whole override, even when the other is
    /// usable.
    /// </summary>
    private static FontFiles? FromOverride(string value, out string problem)
    {
        // "a.ttf; b.ttf" gives two trimmed parts, "a.ttf;" gives one that then serves both
        // weights, and ";" gives none. Parts after the second are ignored.
        var parts = value.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0)
        {
            problem = "holds no file name";
            return null;
        }
        var regular = parts[0];
        var bold = parts.Length > 1 ? parts[1] : parts[0];
        foreach (var file in parts.Length > 1 ? new[] { regular, bold } : new[] { regular })
        {
            if (!File.Exists(file))
            {
                problem = $"is not a readable font file ('{file}' does not exist)";
                return null;
            }
            if (!LooksLikeFont(file))
            {
                problem = $"is not a readable font file ('{file}' is not a TrueType or OpenType font)";
                return null;
            }
        }
        problem = "";
        return new FontFiles(regular, bold);
    }

    /// <summary>Whether the file starts as a TrueType, OpenType or font collection file does.</summary>
    public static bool LooksLikeFont(string file)
    {
        try
        {
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            Span<byte> head = stackalloc byte[4];
            // ReadAtLeast keeps reading through short reads, and a file under four bytes gives a
            // smaller count instead of an exception.
            if (fs.ReadAtLeast(head, 4, throwOnEndOfStream: false) < 4) return false;
            // The bytes are joined with the first one highest, so 4F 54 54 4F becomes 0x4F54544F
            // whatever the machine's byte order.
            var tag = (uint)(head[0] << 24 | head[1] << 16 | head[2] << 8 | head[3]);
            return tag is 0x00010000 or 0x4F54544F /* OTTO */ or 0x74727565 /* true */ or 0x74746366 /* ttcf */;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be opened counts as no font, so the override path ends in a
            // warning and not an exception.
            return false;
        }
    }

    /// <summary>The first known system font, else a search of the usual font folders; null when there is none.</summary>
    public static FontFiles? LocateSystem()
    {
        foreach (var (regular, bold) in Candidates)
        {
            if (!File.Exists(regular)) continue;
            // Bold is face 6 of the same collection, so no separate check for a bold file is
            // needed.
            if (regular.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)) return new FontFiles(regular, bold, 0, 6);
            return new FontFiles(regular, File.Exists(bold) ? bold : regular);
        }
        foreach (var dir in new[] { "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/fonts") })
        {
            if (!Directory.Exists(dir)) continue;
            // Enumeration is lazy and stops at the first match. A folder that cannot be read
            // throws while it is walked; the catch then lets the loop go on to the next root.
            try
            {
                var regular = Directory.EnumerateFiles(dir, "NanumGothic.ttf", SearchOption.AllDirectories).FirstOrDefault();
                if (regular == null) continue;
                var bold = Path.Combine(Path.GetDirectoryName(regular)!, "NanumGothicBold.ttf");
                return new FontFiles(regular, File.Exists(bold) ? bold : regular);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
        return null;
    }
}
