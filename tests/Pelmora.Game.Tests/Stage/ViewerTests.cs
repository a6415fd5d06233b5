/*
 * Checks stage files from the text on disk to the picture in the viewer. The shipped stages are
 * read, built into a board and written out again, and the demo stages are checked for the codes
 * they cover. The viewer tests go through StageViewerScene.Build, which yields a viewer either
 * with a stage or with an error in its caption. After a failed load the scene must still be able
 * to draw a frame, which NullGraphics lets the tests try without a window.
 */
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Stage;

public class ViewerTests : GameTestBase
{
    /// <summary>
    /// Yields one row for each JSON file below the Stages folder. A missing folder is dropped
    /// before GetFiles, which would throw on it. Paths are relative to the content root and use
    /// forward slashes, so the rows read the same on every platform.
    /// </summary>
    public static IEnumerable<object[]> ContentStages() =>
        new[] { "Stages" }
            .Where(f => Directory.Exists(Path.Combine(Resources.ContentRoot, f)))
            .SelectMany(f => Directory.GetFiles(Path.Combine(Resources.ContentRoot, f), "*.json", SearchOption.AllDirectories))
            .Select(p => new object[] { Path.GetRelativePath(Resources.ContentRoot, p).Replace('\\', '/') });

    [Theory]
    [MemberData(nameof(ContentStages))]
    public void Every_shipped_stage_loads_and_builds_without_a_complaint(string path)
    {
        Assert.True(StageLoader.TryReadFileFromResoureceFolder(path, out var stage, out var error), error);
        var rig = BoardTemplates.CreateBoard();
        Assert.True(rig.tileGenerator.TryGenerateMap(stage, out error), error);
        host.Step(10);
        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.Equal(0, log.Count(LogLevel.Warning));
        // Writing the stage again gives the shipped text back.
        Assert.Equal(File.ReadAllText(Path.Combine(Resources.ContentRoot, path)).TrimEnd(), StageLoader.ToJson(stage!));
    }

    [Fact]
    public void The_demo_stages_use_every_code_and_have_gaps()
    {
        foreach (var name in new[] { "every-code-5x6", "every-code-6x8", "every-code-7x11" })
        {
            var s = StageLoader.ReadFile(Samples.File("Stages/" + name + ".json"))!;
            // The distinct codes in order must be exactly 0 to OBJECT_TYPE_COUNT - 1, in each of
            // the three stages. Adding an object type therefore means adding it to these samples
            // too.
            Assert.Equal(Enumerable.Range(0, TileObject.OBJECT_TYPE_COUNT), s.objectTiles!.Select(b => (int)b).Distinct().Order());
            Assert.Contains((byte)0, s.groundTiles!);
            Assert.Contains((byte)Ground.GroundType.ObjectBuildableGround, s.groundTiles!);
        }
    }

    [Fact]
    public void Frames_the_stage_like_the_play_screen()
    {
        var viewer = StageViewerScene.Build(Samples.File("Stages/every-code-6x8.json"));
        host.Step();
        Assert.NotNull(viewer.stage);
        Assert.Null(viewer.caption.error);
        // 6 x 9 board pixels on a 576 x 720 view: fit 0.8.
        Assert.Equal(0.8f, viewer.view.fit, 4);
        Assert.Equal(6.4f, viewer.camera.orthographicSize, 4);
        Assert.Equal(-0.9375f, viewer.camera.transform.position.Y, 4);
        // One tile for each cell, gaps included: 6 x 8 = 48.
        Assert.Equal(48, viewer.board.tileGenerator.tiles!.Length);
        // 5 + 7 grid lines, each broken where it would cross a gap in the floor.
        var length = viewer.board.lineController.lines.Sum(l => System.Numerics.Vector2.Distance(l.GetComponent<LineRenderer>()!.points[0], l.GetComponent<LineRenderer>()!.points[1]));
        var stage = viewer.stage!;
        var shared = 0;
        for (var y = 0; y < stage.height; y++)
        for (var x = 0; x < stage.width; x++)
        {
            // The local function hides the type of the same name, which is why the enum is written
            // with its namespace.
            bool Ground(int gx, int gy) => stage.GetGround(gx, gy) != Korvane.Ground.GroundType.None;
            // Looking only to the next x and the next y counts each pair of neighbours once. A
            // pair with floor on both sides shares one edge of length 1, so the count equals the
            // total length of the lines. Two floor cells side by side give 1; with a gap between
            // them they give 0.
            if (x + 1 < stage.width && Ground(x, y) && Ground(x + 1, y)) shared++;
            if (y + 1 < stage.height && Ground(x, y) && Ground(x, y + 1)) shared++;
        }
        Assert.Equal(shared, length, 3);
        // A line broken at a gap becomes several, so there may be more than the 5 inner lines one
        // way and 7 the other, but not fewer.
        Assert.True(viewer.board.lineController.lines.Count >= 5 + 7);
        Assert.Same(viewer.camera, Camera.main);
        Renderer.DrawFrame(NullGraphics.Instance);
    }

    [Theory]
    [InlineData("Stages/none-such", "was not found")]
    [InlineData("/nonexistent/dir/stage.json", "was not found")]
    public void A_stage_that_is_not_there_shows_a_message(string path, string fragment)
    {
        var viewer = StageViewerScene.Build(path);
        host.Step();
        Assert.Null(viewer.stage);
        Assert.Contains(fragment, viewer.caption.error);
        Assert.Null(viewer.board.tileGenerator.tiles);
        Renderer.DrawFrame(NullGraphics.Instance);
    }

    [Fact]
    public void A_broken_stage_file_shows_what_is_wrong_with_it()
    {
        var file = Path.Combine(dataDir, "broken.json");
        // This is well-formed JSON that fails on its content, while the second text below fails as
        // JSON. The two must give different messages.
        File.WriteAllText(file, "{\"width\":2,\"height\":1,\"objectTiles\":\"AAA=\",\"groundTiles\":\"AQE=\"}");
        var viewer = StageViewerScene.Build(file);
        Assert.Contains("no entrance", viewer.caption.error);
        // The message has to name the file as well as the fault.
        Assert.Contains(file, viewer.caption.error);
        File.WriteAllText(file, "not json");
        viewer = StageViewerScene.Build(file);
        Assert.Contains("not a stage file", viewer.caption.error);
    }
}
