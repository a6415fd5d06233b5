/*
 * Runs the built game as a child dotnet process and judges it from outside, by its exit code, its
 * printed text and the screenshot it writes. GameExecutable finds the dll; GameRun gives the game
 * a data folder, waits for it to end and keeps the results until it is disposed. SmokeTests builds
 * on both: one test decodes the picture, the others expect a refusal with a certain exit code and
 * message. The picture lies in the run's folder, so it has to be read before the run is disposed.
 */
using System.Diagnostics;
using Pelmora.Tests;
using SkiaSharp;

namespace Pelmora.Desktop.Tests;

/// <summary>The game's executable as the build leaves it beside the sources.</summary>
public static class GameExecutable
{
    /// <summary>
    /// Null when no folder above the test output holds the built dll; GameRun.StartWith turns that
    /// into an exception.
    /// </summary>
    public static string? Path()
    {
        var sep = System.IO.Path.DirectorySeparatorChar;
        // The game is looked up in the configuration the tests were built in. The separators on
        // both sides make it match a whole folder name, so a folder called "MyRelease" does not
        // count.
        var config = AppContext.BaseDirectory.Contains($"{sep}Release{sep}") ? "Release" : "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "src", "Pelmora.Desktop", "bin", config, "net10.0", "Pelmora.dll");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>One run of the game in a data folder of its own, removed on dispose.</summary>
public sealed class GameRun : IDisposable
{
    private readonly string _folder;

    private GameRun(string folder, int exit, string output)
    {
        _folder = folder;
        Exit = exit;
        Output = output;
    }

    public int Exit { get; }
    public string Output { get; }

    /// <summary>Where "{png}" in the arguments pointed.</summary>
    public string Png => Path.Combine(_folder, "shot.png");

    public void Deconstruct(out int exit, out string output, out string png) => (exit, output, png) = (Exit, Output, Png);

    /// <summary>Starts the executable with these arguments ("{png}" stands for a picture file of the run) and waits for it.</summary>
    public static GameRun Start(params string[] args) => StartWith(new Dictionary<string, string>(), args);

    /// <summary>Like <see cref="Start"/>, with these environment variables set for the game.</summary>
    public static GameRun StartWith(Dictionary<string, string> environment, params string[] args)
    {
        // Checked before the folder is created, so a missing build leaves nothing to clean up.
        var exe = GameExecutable.Path() ?? throw new InvalidOperationException("Pelmora.dll was not built");
        var folder = TestFolders.Create("smoke");
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(exe);
            foreach (var a in args) psi.ArgumentList.Add(a.Replace("{png}", Path.Combine(folder, "shot.png")));
            psi.Environment[TestFolders.DataFolderVariable] = folder;
            // Applied after the data folder variable, so a caller's entry of the same name wins.
            foreach (var (k, v) in environment) psi.Environment[k] = v;
            using var p = Process.Start(psi)!;
            // Both pipes are drained while the game runs: a child that fills a pipe nobody reads
            // would block and never exit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(60_000))
            {
                // Ends child processes too; the exception then passes through the catch below,
                // which removes the folder.
                p.Kill(true);
                throw new TimeoutException("the game did not exit");
            }
            // Errors follow the whole of the standard output here, whatever order they were
            // printed in.
            return new GameRun(folder, p.ExitCode, stdout.Result + stderr.Result);
        }
        catch
        {
            // Without a finished GameRun there is nothing for the caller to dispose, so the folder
            // is removed here.
            TestFolders.Delete(folder);
            throw;
        }
    }

    public void Dispose() => TestFolders.Delete(_folder);
}

/// <summary>Starts the real executable under the (virtual) display and looks at its picture.</summary>
public class SmokeTests
{
    [FactNeeding(Need.Display)]
    public void The_window_shows_a_picture_that_is_neither_blank_nor_one_colour()
    {
        using var run = GameRun.Start("--screenshot", "{png}", "--after", "1");
        var (exit, output, png) = run;
        Assert.True(exit == 0, output);
        Assert.True(File.Exists(png), output);
        using var bmp = SKBitmap.Decode(png);
        Assert.True(bmp.Width >= 216 && bmp.Height >= 384, $"{bmp.Width}x{bmp.Height}");
        var colours = new HashSet<uint>();
        // Every seventh pixel in both directions is enough: the smallest accepted picture, 216 x
        // 384, still gives 31 x 55 = 1705 samples.
        for (var y = 0; y < bmp.Height; y += 7)
        for (var x = 0; x < bmp.Width; x += 7)
            colours.Add((uint)bmp.GetPixel(x, y));
        Assert.True(colours.Count > 50, $"only {colours.Count} colours in the picture");
    }

    [FactNeeding(Need.BuiltGame)]
    public void A_bad_command_line_is_refused_with_a_message()
    {
        using var run = GameRun.Start("--after");
        Assert.Equal(2, run.Exit);
        Assert.Contains("--after needs a value", run.Output);
    }

    [TheoryNeeding(Need.BuiltGame)]
    [InlineData("missing", "does not exist")]
    [InlineData("empty", "lacks Text/UiLocalization.json")]
    [InlineData("broken table", "Text/UiLocalization.json cannot be read")]
    public void A_content_folder_that_cannot_serve_the_game_ends_with_one_line_and_a_failure_code(string kind, string fragment)
    {
        var folder = TestFolders.Create("content");
        try
        {
            var content = Path.Combine(folder, "content");
            // "missing" creates nothing, "empty" gets a Text folder without the table, and "broken
            // table" also gets JSON that breaks off in the middle of an object.
            if (kind != "missing") Directory.CreateDirectory(Path.Combine(content, "Text"));
            if (kind == "broken table") File.WriteAllText(Path.Combine(content, "Text", "UiLocalization.json"), "[{\"key\": ");
            using var run = GameRun.StartWith(new Dictionary<string, string> { ["PELMORA_CONTENT_DIR"] = content });
            Assert.Equal(3, run.Exit);
            // Both output streams are in Output, so a stack trace or a second message on either of
            // them fails the test.
            var line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("pelmora: ", line);
            Assert.Contains(fragment, line);
        }
        finally
        {
            TestFolders.Delete(folder);
        }
    }
}
