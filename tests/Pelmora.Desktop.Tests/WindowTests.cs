/*
 * Drives the game's real window with xdotool and checks what the game prints. PlayInWindow starts
 * a scripted stage, waits for the printed layout line and a window that no longer moves, turns
 * picture points into screen points and hands them to the test's own clicks and keys. The answer
 * is all the printed text, in which the tests look for the final play state. The placement test
 * works without that helper: it runs the game twice on one data folder and expects the second run
 * to restore what the first was given.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Pelmora.Tests;

namespace Pelmora.Desktop.Tests;

/// <summary>The window as a desktop player uses it: clicks shorter than a frame (touchpads, quick fingers), a placement kept across runs.</summary>
[Collection(PointerAlone.Collection)]
public partial class WindowTests
{
    /// <summary>
    /// Groups 1 and 2 are the cell's point and groups 3 and 4 the start button's, in the
    /// coordinates of the 576 x 1024 picture; PlayInWindow reads them by these numbers. The cell's
    /// own indices are matched but not captured.
    /// </summary>
    [GeneratedRegex(@"Play layout: cell \d+,\d+ at (\d+),(\d+); start at (\d+),(\d+)")]
    private static partial Regex LayoutLine();

    [FactNeeding(Need.Display | Need.BuiltGame | Need.PointerTool)]
    public void A_zero_length_click_on_a_cell_places_a_block_and_one_on_start_starts_the_walk()
    {
        // The input has to land between the layout and report steps of the script; wait:4 makes
        // the room for it.
        var all = PlayInWindow("wait:1,layout,wait:4,report", at =>
        {
            Click(at.cell.x, at.cell.y);
            // Gives the game time to place the block before start is clicked.
            Thread.Sleep(300);
            Click(at.start.x, at.start.y);
        });
        // One line proves both clicks: the block was counted and the state went from building to
        // playing.
        Assert.True(all.Contains("Play state: Play, blocks 1"), all);
    }

    /// <summary>
    /// A shortcut typed faster than a frame (the modifier pressed and released with the key) keeps its
    /// modifier: redo is only a redo with Ctrl, so a lost Ctrl leaves the block taken back.
    /// </summary>
    [TheoryNeeding(Need.Display | Need.BuiltGame | Need.PointerTool)]
    [InlineData("ctrl+y")]
    [InlineData("ctrl+shift+z")]
    public void A_shortcut_shorter_than_a_frame_keeps_its_modifier(string redo)
    {
        var all = PlayInWindow("wait:1,layout,wait:4,report", at =>
        {
            Click(at.cell.x, at.cell.y);
            Thread.Sleep(300);
            // Takes the block back, so the redo below has something to restore.
            Tool("key", "--delay", "0", "z");
            Thread.Sleep(300);
            Tool("key", "--delay", "0", redo);
        });
        // Had the redo lost its Ctrl, the block would still be taken back and the count would not
        // be 1.
        Assert.True(all.Contains("Play state: Build, blocks 1"), all);
    }

    /// <summary>
    /// Plays the sample stage in the window with <paramref name="script"/>; once the layout is known and the
    /// window stands still, <paramref name="drive"/> gets the screen points of a cell and of the start button.
    /// Answers all the game printed.
    /// </summary>
    private static string PlayInWindow(string script, Action<((int x, int y) cell, (int x, int y) start)> drive)
    {
        var exe = GameExecutable.Path()!;
        var stage = SampleStage("every-code-7x11.json");
        var folder = TestFolders.Create("click");
        // Filled by the two output handlers on other threads while the test thread may read it, so
        // each access holds a lock on the list.
        var lines = new List<string>();
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { exe, "--stage", stage, "--play-script", script, "--screenshot", Path.Combine(folder, "shot.png"), "--after", "7" })
                psi.ArgumentList.Add(a);
            psi.Environment[TestFolders.DataFolderVariable] = folder;
            psi.Environment["PELMORA_NO_AUDIO"] = "1";
            using var game = Process.Start(psi)!;
            // Carries the layout line from the output handler to the waiting test thread.
            var layout = new TaskCompletionSource<Match>();
            game.OutputDataReceived += (_, e) =>
            {
                // Null marks the end of the stream, not an empty line.
                if (e.Data == null) return;
                lock (lines) lines.Add(e.Data);
                var m = LayoutLine().Match(e.Data);
                // TrySetResult keeps the first match and ignores later ones, where SetResult would
                // throw inside the handler.
                if (m.Success) layout.TrySetResult(m);
            };
            game.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null) lock (lines) lines.Add(e.Data);
            };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            try
            {
                // On a timeout the message carries what the game has printed so far.
                Assert.True(layout.Task.Wait(40_000), "no layout line: " + Joined(lines));
                var m = layout.Task.Result;
                int N(int i) => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
                // The window system may still be placing the window: wait until it stands still.
                var (x, y, w, h) = Geometry(game.Id);
                // Two equal readings 250 ms apart count as standing still. After 20 tries, at
                // least 5 seconds, the last reading is used as it is.
                for (var tries = 0; tries < 20; tries++)
                {
                    Thread.Sleep(250);
                    var again = Geometry(game.Id);
                    if (again == (x, y, w, h)) break;
                    (x, y, w, h) = again;
                }
                // The 576 x 1024 picture is letterboxed into the window.
                var scale = Math.Min(w / 576.0, h / 1024.0);
                // The unused width and height are split evenly on both sides. A 720 x 1024 window
                // at 100,50 has scale 1 and its picture starts at 172,50, so picture point 10,20
                // is clicked at 182,70.
                var (ox, oy) = (x + (w - 576 * scale) / 2, y + (h - 1024 * scale) / 2);
                (int, int) Screen(int px, int py) => ((int)(ox + px * scale), (int)(oy + py * scale));
                drive((Screen(N(1), N(2)), Screen(N(3), N(4))));
                Assert.True(game.WaitForExit(40_000), "the game did not exit");
                // The wait with a timeout can return before the output handlers are done; this one
                // also waits for them, so the report line is not missed.
                game.WaitForExit();
            }
            finally
            {
                // A failed assertion leaves the game running; it must end before the outer finally
                // deletes its folder.
                if (!game.HasExited) game.Kill(true);
            }
            return Joined(lines);
        }
        finally
        {
            TestFolders.Delete(folder);
        }
    }

    [FactNeeding(Need.Display | Need.BuiltGame | Need.PointerTool)]
    public void The_window_opens_where_and_as_large_as_it_was_left()
    {
        var exe = GameExecutable.Path()!;
        var folder = TestFolders.Create("window");
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { exe, "--scene", "Demo", "--screenshot", Path.Combine(folder, "shot.png"), "--after", "4" }) psi.ArgumentList.Add(a);
            // Both runs start from this one psi and so share the folder, which is what carries the
            // placement from the first to the second.
            psi.Environment[TestFolders.DataFolderVariable] = folder;
            psi.Environment["PELMORA_NO_AUDIO"] = "1";
            // The block makes sure the first run is over before the second starts.
            using (var first = Process.Start(psi)!)
            {
                // --sync makes xdotool wait until the process has a window; the first one listed
                // is used.
                var window = Tool("search", "--sync", "--pid", first.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
                Tool("windowsize", window, "360", "640");
                Tool("windowmove", window, "120", "80");
                var output = first.StandardOutput.ReadToEndAsync();
                Assert.True(first.WaitForExit(40_000), "the first run did not exit");
                // The folder is new, so a restore in this run would mean the placement came from
                // somewhere else.
                Assert.DoesNotContain("Window restored", output.Result);
            }
            using var second = Process.Start(psi)!;
            var text = second.StandardOutput.ReadToEndAsync();
            Assert.True(second.WaitForExit(40_000), "the second run did not exit");
            Assert.Contains("Window restored at 120,80 size 360x640", text.Result);
        }
        finally
        {
            TestFolders.Delete(folder);
        }
    }

    /// <summary>
    /// Searches upwards from the test output as GameExecutable.Path does, but throws when nothing
    /// is found, so callers need no null check.
    /// </summary>
    private static string SampleStage(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "samples", "Stages", name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"samples/Stages/{name} is not beside the sources");
    }

    private static string Joined(List<string> lines)
    {
        lock (lines) return string.Join("\n", lines);
    }

    private static (int x, int y, int w, int h) Geometry(int pid)
    {
        // Looked up by process id, so windows of other programs are not picked up.
        var window = Tool("search", "--sync", "--pid", pid.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        // The tool prints one NAME=number per line: "X=120" becomes the entry X with 120. Lines
        // that do not split into exactly two parts are dropped before parsing.
        var values = Tool("getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Moves there and clicks with no time between press and release.</summary>
    private static void Click(int x, int y) =>
        Tool("mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");

    /// <summary>
    /// Runs xdotool to its end and answers what it printed, so consecutive calls act in the order
    /// they are written.
    /// </summary>
    private static string Tool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20_000)) p.Kill();
        return output;
    }
}
