using Pelmora.Engine;

namespace Pelmora.Media;

/// <summary>Finds a Hangul-capable font on this system, regular and bold.</summary>
public static class FontLocator
{
    public const string EnvironmentVariable = "PELMORA_FONT";

    public sealed record FontFiles(string Regular, string Bold, int RegularIndex = 0, int BoldIndex = 0);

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
    public static FontFiles? Locate()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            var parts = env.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var regular = parts[0];
            var bold = parts.Length > 1 ? parts[1] : parts[0];
            if (File.Exists(regular) && File.Exists(bold)) return new FontFiles(regular, bold);
            Log.Warning($"{EnvironmentVariable} names '{env}', which is not a readable font file; looking for a system font instead.");
        }
        foreach (var (regular, bold) in Candidates)
        {
            if (!File.Exists(regular)) continue;
            if (regular.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)) return new FontFiles(regular, bold, 0, 6);
            return new FontFiles(regular, File.Exists(bold) ? bold : regular);
        }
        foreach (var dir in new[] { "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/fonts") })
        {
            if (!Directory.Exists(dir)) continue;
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
