using System.Diagnostics;
using SkiaSharp;

namespace Pelmora.Desktop.Tests;

/// <summary>Starts the real executable under the (virtual) display and looks at its picture.</summary>
public class SmokeTests
{
    private static string? ExecutablePath()
    {
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Pelmora.Desktop", "bin", config, "net10.0", "Pelmora.dll");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static bool HaveDisplay() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static (int exit, string output, string png) Run(params string[] args) => RunWith(new Dictionary<string, string>(), args);

    public static (int exit, string output, string png) RunWith(Dictionary<string, string> environment, params string[] args)
    {
        var exe = ExecutablePath() ?? throw new InvalidOperationException("Pelmora.dll was not built");
        var dir = Path.Combine(Path.GetTempPath(), "pelmora-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, "shot.png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a.Replace("{png}", png));
        psi.Environment["PELMORA_DATA_DIR"] = dir;
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            throw new TimeoutException("the game did not exit");
        }
        return (p.ExitCode, stdout.Result + stderr.Result, png);
    }

    [SkippableDisplayFact]
    public void The_window_shows_a_picture_that_is_neither_blank_nor_one_colour()
    {
        var (exit, output, png) = Run("--screenshot", "{png}", "--after", "1");
        Assert.True(exit == 0, output);
        Assert.True(File.Exists(png), output);
        using var bmp = SKBitmap.Decode(png);
        Assert.True(bmp.Width >= 216 && bmp.Height >= 384, $"{bmp.Width}x{bmp.Height}");
        var colours = new HashSet<uint>();
        for (var y = 0; y < bmp.Height; y += 7)
        for (var x = 0; x < bmp.Width; x += 7)
            colours.Add((uint)bmp.GetPixel(x, y));
        Assert.True(colours.Count > 50, $"only {colours.Count} colours in the picture");
    }

    [Fact]
    public void A_bad_command_line_is_refused_with_a_message()
    {
        if (ExecutablePath() == null) return;
        var (exit, output, _) = Run("--after");
        Assert.Equal(2, exit);
        Assert.Contains("--after needs a value", output);
    }

    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("empty", "lacks Text/UiLocalization.json")]
    [InlineData("broken table", "Text/UiLocalization.json cannot be read")]
    public void A_content_folder_that_cannot_serve_the_game_ends_with_one_line_and_a_failure_code(string kind, string fragment)
    {
        if (ExecutablePath() == null) return;
        var content = Path.Combine(Path.GetTempPath(), "pelmora-content-" + Guid.NewGuid().ToString("N"));
        if (kind != "missing") Directory.CreateDirectory(Path.Combine(content, "Text"));
        if (kind == "broken table") File.WriteAllText(Path.Combine(content, "Text", "UiLocalization.json"), "[{\"key\": ");
        try
        {
            var (exit, output, _) = RunWith(new Dictionary<string, string> { ["PELMORA_CONTENT_DIR"] = content });
            Assert.Equal(3, exit);
            var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("pelmora: ", line);
            Assert.Contains(fragment, line);
        }
        finally
        {
            if (Directory.Exists(content)) Directory.Delete(content, true);
        }
    }

    /// <summary>Skipped (not failed) where no display can be had.</summary>
    private sealed class SkippableDisplayFactAttribute : FactAttribute
    {
        public SkippableDisplayFactAttribute()
        {
            if (!HaveDisplay()) Skip = "no display (run under xvfb-run to include the window smoke test)";
        }
    }
}
