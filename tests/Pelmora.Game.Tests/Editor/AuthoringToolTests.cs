using System.Diagnostics;
using Korvane;
using Pelmora.Engine;
using Pelmora.Game.Authoring;
using Pelmora.Game.Tests.Play;
using Pelmora.Game.Tests.PlayScreen;

namespace Pelmora.Game.Tests.Editor;

/// <summary>
/// Check and Solve in the stage editor with the real authoring tool started in a process of its own,
/// as the window runs them: the frames go on while it works, its answers land on the board.
/// </summary>
public class AuthoringToolTests : PlayScreenFixture
{
    // Entrance bottom left, exit top left: the zombie walks the corridor round in 20 s; a wall on the
    // entrance's row sends it along the bottom row, 2 s later.
    private static readonly string[] Corridor = { "X.........", "#########.", "S.........", ".........." };
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private MapEditorView view = null!;
    private EditorPanel panel = null!;

    private string Write(string name, StageData stage)
    {
        var path = System.IO.Path.Combine(dataDir, name);
        Assert.True(StageLoader.TrySaveFile(path, stage, out var error), error);
        return path;
    }

    private void OpenEditor(string file)
    {
        EditorScene.Register(file);
        host.Start(EditorScene.NAME);
        host.Step(2);
        view = Objects.FindActive<MapEditorView>()!;
        panel = Objects.FindActive<EditorPanel>()!;
    }

    /// <summary>Frames until the panel's job chain ends, as the window draws them; the jobs seen on the way.</summary>
    private List<AuthoringJob> StepUntilIdle()
    {
        var seen = new List<AuthoringJob>();
        var clock = Stopwatch.StartNew();
        while (panel.job is { } running)
        {
            if (!seen.Contains(running)) seen.Add(running);
            Assert.True(clock.Elapsed < Patience, $"{running.command} still running after {Patience.TotalSeconds} s");
            host.Step();
            Thread.Sleep(10);
        }
        return seen;
    }

    private static void WithTool(string? path, Action test)
    {
        var before = Environment.GetEnvironmentVariable("PELMORA_TOOL");
        Environment.SetEnvironmentVariable("PELMORA_TOOL", path);
        try
        {
            test();
        }
        finally
        {
            Environment.SetEnvironmentVariable("PELMORA_TOOL", before);
        }
    }

    [Fact]
    public void The_tool_is_found_from_the_test_host_as_the_editor_finds_it() =>
        Assert.True(AuthoringJob.FindTool() is { } tool && File.Exists(tool), "no Pelmora.Tool.dll next to the tests or in tools/Pelmora.Tool/bin");

    public static TheoryData<string, string[], string?> ToolPlaces => new()
    {
        // what, files laid out under a temporary root (the game runs from "tree/bin/game"), the one found
        { "beside the game", new[] { "tree/Pelmora.sln", "tree/bin/game/Pelmora.Tool.dll", "tree/tools/Pelmora.Tool/bin/Debug/net10.0/Pelmora.Tool.dll" }, "tree/bin/game/Pelmora.Tool.dll" },
        { "in the source tree", new[] { "tree/Pelmora.sln", "tree/tools/Pelmora.Tool/bin/Debug/net10.0/Pelmora.Tool.dll" }, "tree/tools/Pelmora.Tool/bin/Debug/net10.0/Pelmora.Tool.dll" },
        { "only above the source tree", new[] { "tree/Pelmora.sln", "tools/Pelmora.Tool/bin/Debug/net10.0/Pelmora.Tool.dll" }, null },
        { "with no source tree at all", new[] { "tools/Pelmora.Tool/bin/Release/net10.0/Pelmora.Tool.dll" }, null },
    };

    [Theory]
    [MemberData(nameof(ToolPlaces))]
    public void The_tool_is_looked_for_beside_the_game_and_inside_its_source_tree_only(string what, string[] files, string? found)
    {
        var root = Path.Combine(dataDir, "places");
        foreach (var f in files)
        {
            var path = Path.Combine(root, f);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "");
        }
        var game = Path.Combine(root, "tree", "bin", "game");
        Directory.CreateDirectory(game);
        Assert.True(AuthoringJob.FindTool(game) == (found == null ? null : Path.Combine(root, found)), what);
    }

    [Fact]
    public void Solve_shows_the_best_placement_and_its_grade_and_the_tool_reports_its_progress()
    {
        var stage = StageText.Build(Corridor, 21f, new[] { (BuildItem.ItemType.Wall, 1) });
        stage.hintTiles = new byte[stage.width * stage.height];
        var expected = StageGrader.Grade(stage).difficulty!.Value;
        OpenEditor(Write("corridor.json", stage));
        panel.Solve();
        Assert.NotNull(panel.job);
        host.Step();
        Assert.True(panel.progressRow!.activeSelf);
        var jobs = StepUntilIdle();

        Assert.Equal(new[] { "solve", "grade" }, jobs.Select(j => j.command));
        Assert.All(jobs, j => Assert.True(j.ProgressReports >= 1, $"{j.command} reported no progress"));
        Assert.All(jobs, j => Assert.False(File.Exists(j.stageFile)));
        // The best wall stands on the entrance's row (y = 1), the corridor's first leg.
        var placed = Enumerable.Range(0, view.solvedHints!.Length).Where(i => view.solvedHints[i] != 0).ToList();
        var wall = Assert.Single(placed);
        Assert.Equal(((byte)TileObject.TileObjectType.WallCreate, 1), (view.solvedHints[wall], wall / stage.width));
        Assert.Equal(UiLocalization.Format("ui_editor_grade", expected.ToString("0.00")), view.message);
        Assert.False(panel.progressRow.activeSelf);
        Assert.True(view.messageShown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_placement_found_for_the_board_before_it_changed_is_dropped(bool whileSolving)
    {
        var stage = StageText.Build(Corridor, 21f, new[] { (BuildItem.ItemType.Wall, 1) });
        stage.hintTiles = new byte[stage.width * stage.height];
        OpenEditor(Write("corridor.json", stage));
        panel.Solve();
        if (!whileSolving) StepUntilIdle();
        else view.editor.Resize(stage.width - 1, stage.height);
        Assert.Equal(!whileSolving, view.solvedHints != null);
        // One column fewer: the placement's cells would be read off the wrong rows.
        if (!whileSolving) view.editor.Resize(stage.width - 1, stage.height);
        var jobs = StepUntilIdle();
        Assert.DoesNotContain(jobs, j => j.command == "grade");
        Assert.Null(view.solvedHints);
        Assert.Equal(UiLocalization.GetString("ui_editor_board_changed"), view.message);
        panel.Solve(); // solves the board as it is now, writes nothing old
        Assert.Equal("solve", panel.job!.command);
        Assert.All(view.editor.Current().hintTiles!, h => Assert.Equal(0, h));
        StepUntilIdle();
    }

    [Fact]
    public void Check_on_a_broken_stage_lists_its_problems_and_frames_the_cells_they_name()
    {
        // A hint wall on a fixed wall, and more hint walls than the budget.
        var stage = StageText.Build(Corridor, 21f, new[] { (BuildItem.ItemType.Wall, 1) },
            hints: new[] { "..........", "...w......", "......w...", ".........." });
        OpenEditor(Write("broken.json", stage));
        panel.Check();
        var job = Assert.Single(StepUntilIdle());
        Assert.Equal("verify", job.command);
        Assert.Contains("the builder refuses the hint Wall at (3, 2)", view.message);
        Assert.Contains("budget", view.message);
        Assert.Contains((3, 2), view.problemCells);
        Assert.False(File.Exists(job.stageFile));
    }

    [Fact]
    public async Task Cancelling_kills_the_tool_and_removes_the_board_copy()
    {
        // Twelve walls on an open 10 x 10 board: a search far longer than the test.
        var rows = Enumerable.Range(0, 10).Select(r => r == 0 ? ".........X" : r == 9 ? "S........." : "..........").ToArray();
        OpenEditor(Write("open.json", StageText.Build(rows, 1f, new[] { (BuildItem.ItemType.Wall, 12) })));
        panel.Solve();
        var job = panel.job!;
        var clock = Stopwatch.StartNew();
        while (job.ProgressReports == 0 && clock.Elapsed < Patience)
        {
            host.Step();
            Thread.Sleep(10);
        }
        host.Step();
        Assert.True(job.Share is >= 0 and < 1, $"share {job.Share} after {job.ProgressReports} reports");
        Assert.Contains("%", panel.progressLabel!.text);
        Assert.True(File.Exists(job.stageFile));

        panel.Solve(); // the button reads Cancel now
        Assert.Null(panel.job);
        Assert.Equal(UiLocalization.GetString("ui_editor_solve_cancelled"), view.message);
        await job.Cancel().WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(job.HasExited);
        Assert.False(File.Exists(job.stageFile));
        // Nor anything else of the killed process (a runtime's pipes are named after its id).
        Assert.Empty(Directory.GetFiles(System.IO.Path.GetTempPath(), $"*-{job.ProcessId}-*"));
        host.Step();
        Assert.False(panel.progressRow!.activeSelf);
    }

    public static TheoryData<string, string> BadTools => new()
    {
        { "missing", "ui_editor_no_tool" },
        { "not a program", "ui_editor_tool_failed" },
    };

    [Theory]
    [MemberData(nameof(BadTools))]
    public void A_tool_that_is_missing_or_broken_gives_a_message_and_no_answer(string tool, string message)
    {
        var path = System.IO.Path.Combine(dataDir, "Pelmora.Tool.dll");
        if (tool == "not a program") File.WriteAllText(path, "not an assembly");
        OpenEditor(Write("corridor.json", StageText.Build(Corridor, 21f, new[] { (BuildItem.ItemType.Wall, 1) })));
        WithTool(path, () =>
        {
            panel.Check();
            var jobs = StepUntilIdle();
            Assert.All(jobs, j => Assert.False(File.Exists(j.stageFile)));
        });
        var expected = UiLocalization.GetString(message);
        var at = expected.IndexOf('{');
        Assert.StartsWith(at < 0 ? expected : expected[..at], view.message);
        Assert.NotEqual(UiLocalization.GetString("ui_editor_check_ok"), view.message);
        Assert.Empty(view.problemCells);
    }
}
