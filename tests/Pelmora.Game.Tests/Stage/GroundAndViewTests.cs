/*
 * Checks what is drawn for a stage: the ground pieces on each tile, the camera fitted to the board
 * and panned by dragging, the sorting order of sprites, and the grid lines. The ground tests build
 * a stage from text, generate its map and read the named children of each ground object. The view
 * tests set up small scenes and step the host wherever a component does its work per frame. Cells
 * and world positions count y upwards, so the last text row is y = 0, while pointer positions
 * count y downwards.
 */
using System.Numerics;
using Korvane;
using Pelmora.Engine;
using Pelmora.Game.Tests.Play;

namespace Pelmora.Game.Tests.Stage;

public class GroundPieceTests : GameTestBase
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no test sees the map of
    /// another.
    /// </summary>
    private readonly BoardRig _rig = BoardTemplates.CreateBoard();

    /// <summary>
    /// Generates a map from ground rows, top row first, and returns the position and scale of each
    /// ground child by tile index and name. Tiles without ground have no entry, so looking one up
    /// throws. Add throws on a repeated name, so a piece laid twice on one tile fails the test.
    /// </summary>
    private Dictionary<(int, int), Dictionary<string, (Vector2 at, Vector2 scale)>> Pieces(params string[] ground)
    {
        // The object rows copy the size of the ground, all dots but for an S in the bottom-left
        // cell: "._", ".." gives "..", "S.".
        var objects = ground.Select(r => new string('.', r.Length)).ToArray();
        objects[^1] = "S" + objects[^1][1..];
        var s = StageText.Build(objects, grounds: ground);
        Assert.True(_rig.tileGenerator.TryGenerateMap(s, out var error), error);
        var result = new Dictionary<(int, int), Dictionary<string, (Vector2, Vector2)>>();
        foreach (var tile in _rig.tileGenerator.tiles!)
        {
            if (!tile.HasGround) continue;
            var pieces = new Dictionary<string, (Vector2, Vector2)>();
            foreach (var child in tile.groundObject!.transform.children)
                pieces.Add(child.gameObject.name, (child.localPosition, child.localScale));
            result[tile.Index] = pieces;
        }
        return result;
    }

    /// <summary>
    /// Compares each axis within 1e-4, because sums of floats need not hit values such as 0.52
    /// exactly.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.InRange(actual.X, expected.X - 1e-4f, expected.X + 1e-4f);
        Assert.InRange(actual.Y, expected.Y - 1e-4f, expected.Y + 1e-4f);
    }

    [Fact]
    public void A_lone_cell_gets_its_face_every_outer_piece_and_every_inner_edge()
    {
        var p = Pieces(".")[(0, 0)];
        // Comparing the keys as a sequence checks their order too: they come out as the children
        // were added, so laying the same pieces in another order fails here.
        Assert.Equal(new[]
        {
            "Front face", "Outer left edge", "Outer right edge", "Outer top edge", "Left edge of the front face", "Right edge of the front face",
            "Outer top-left corner", "Outer top-right corner", "Inner left edge", "Inner right edge", "Inner top edge", "Inner bottom edge",
        }, p.Keys);
        Near(new Vector2(0, -0.72f), p["Front face"].at);
        Assert.Equal(Vector2.One, p["Front face"].scale);
        // Outer pieces lie 0.52 from the centre of the cell and inner ones 0.48, just either side
        // of the cell border at 0.5.
        Near(new Vector2(-0.52f, 0), p["Outer left edge"].at);
        Assert.Equal(new Vector2(1, 25), p["Outer left edge"].scale);
        Near(new Vector2(0, 0.52f), p["Outer top edge"].at);
        Assert.Equal(new Vector2(25, 1), p["Outer top edge"].scale);
        Near(new Vector2(0.52f, -0.72f), p["Right edge of the front face"].at);
        Assert.Equal(new Vector2(1, 11), p["Right edge of the front face"].scale);
        Near(new Vector2(-0.52f, 0.52f), p["Outer top-left corner"].at);
        Assert.Equal(Vector2.One, p["Outer top-left corner"].scale);
        Near(new Vector2(0, -0.48f), p["Inner bottom edge"].at);
        Near(new Vector2(0.48f, 0), p["Inner right edge"].at);
    }

    [Fact]
    public void In_a_3x3_block_the_centre_is_bare_and_the_edges_get_their_sides()
    {
        var all = Pieces("...", "...", "...");
        // (1, 1) has ground on all eight sides and needs no border. It still has an entry, because
        // the tile has a ground object, only one without children.
        Assert.Empty(all[(1, 1)]);
        Assert.Equal(new[] { "Front face", "Inner bottom edge" }, all[(1, 0)].Keys);
        // (0, 2) is the top-left cell. Ground on its right rules out a right edge, but nothing
        // lies above or to the upper right, so the outer top-right corner is still there.
        Assert.Equal(new[] { "Outer left edge", "Outer top edge", "Outer top-left corner", "Outer top-right corner", "Inner left edge", "Inner top edge" }, all[(0, 2)].Keys);
        // (2, 0) is the bottom-right cell; the ground above it rules out the top edges and the
        // outer corners.
        Assert.Equal(new[] { "Front face", "Outer right edge", "Right edge of the front face", "Inner right edge", "Inner bottom edge" }, all[(2, 0)].Keys);
    }

    [Fact]
    public void The_inside_of_an_L_gets_an_inner_corner()
    {
        var all = Pieces("._", "..");
        // (0, 0) has ground above and on its right, but (1, 1) between those two is a gap. The
        // corner piece fills that notch, 0.48 out on both axes.
        Assert.Contains("Inner top-right corner", all[(0, 0)].Keys);
        Near(new Vector2(0.48f, 0.48f), all[(0, 0)]["Inner top-right corner"].at);
        Assert.DoesNotContain(all[(0, 0)].Keys, k => k.EndsWith("corner") && k != "Inner top-right corner");
        // The upper cell of the L hangs its face over the gap only on its right: no face, it has ground below.
        Assert.DoesNotContain("Front face", all[(0, 1)].Keys);
        Assert.Contains("Outer right edge", all[(0, 1)].Keys);
    }

    [Fact]
    public void A_diagonal_neighbour_removes_the_side_edge_of_the_face()
    {
        // (1, 1) hangs a face over the gap at (1, 0); its lower-left neighbour (0, 0) has ground.
        var all = Pieces("_.", "._");
        Assert.Contains("Front face", all[(1, 1)].Keys);
        Assert.DoesNotContain("Left edge of the front face", all[(1, 1)].Keys);
        Assert.Contains("Right edge of the front face", all[(1, 1)].Keys);
        // Above (0, 0) lies nothing, but its upper-right neighbour does: no outer top-right corner.
        Assert.Contains("Outer top-left corner", all[(0, 0)].Keys);
        Assert.DoesNotContain("Outer top-right corner", all[(0, 0)].Keys);
    }

    [Fact]
    public void Gaps_get_no_ground_and_ground_codes_pick_their_template()
    {
        var s = StageText.Build(new[] { "S.." }, grounds: new[] { "._o" });
        Assert.True(_rig.tileGenerator.TryGenerateMap(s, out _));
        // '.' gives basic ground, '_' a gap and 'o' buildable ground. The component is a
        // BasicGround for 'o' as well, so groundType is what tells the two apart.
        Assert.Equal(Ground.GroundType.GroundBasic, _rig.tileGenerator.GetTile(0, 0)!.GetGround!.groundType);
        Assert.False(_rig.tileGenerator.GetTile(1, 0)!.HasGround);
        Assert.Equal(Ground.GroundType.ObjectBuildableGround, _rig.tileGenerator.GetTile(2, 0)!.GetGround!.groundType);
        Assert.IsType<BasicGround>(_rig.tileGenerator.GetTile(2, 0)!.GetGround);
    }
}

public class ViewTests : GameTestBase
{
    private Camera NewCamera() => new SceneObject("Main Camera").AddComponent<Camera>();

    /// <summary>
    /// Height decides in each row: fit is h / scale / (100 × rows), size is canvas / (200 × fit)
    /// and camY is -75 / (100 × fit). In the first row 1350 / 900 gives 1.5, less than the 1080 /
    /// 600 = 1.8 that the width would allow; size is then 1920 / 300 = 6.4 and camY -75 / 150 =
    /// -0.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 1350, 1920, 1f, 6, 9, 1.5f, 6.4f, -0.5f)]
    [InlineData(576, 720, 1024, 1f, 6, 9, 0.8f, 6.4f, -0.9375f)]
    [InlineData(576, 720, 1024, 1f, 7, 12, 0.6f, 8.533334f, -1.25f)]
    [InlineData(2160, 2700, 1920, 2f, 6, 9, 1.5f, 6.4f, -0.5f)]
    public void Fits_the_board_into_the_view_area(float w, float h, float canvas, float scale, int cols, int rows, float fit, float size, float camY)
    {
        // The setter is never handed this camera and has to find it, which the check of mainCam at
        // the end confirms.
        var cam = NewCamera();
        var setter = new SceneObject("View").AddComponent<ViewAreaSetter>();
        setter.viewArea = new Rect(0, 0, w, h);
        setter.canvasHeight = canvas;
        setter.transform.localScale = new Vector2(scale, scale);
        setter.SetUp((cols, rows));
        Assert.Equal(fit, setter.fit, 4);
        Assert.Equal(size, cam.orthographicSize, 4);
        Assert.Equal(camY, cam.transform.localPosition.Y, 4);
        Assert.Same(cam, setter.mainCam);
    }

    [Fact]
    public void Dragging_pans_sideways_within_the_clamp()
    {
        var cam = NewCamera();
        var setter = new SceneObject("View").AddComponent<ViewAreaSetter>();
        setter.viewArea = new Rect(0, 100, 576, 700);
        setter.SetUp((6, 9));
        var y = cam.transform.localPosition.Y;
        // The camera moves against the drag, one unit per 100 pixels, so -50 gives +0.5. It stops
        // at 2 on either side, and y is left alone.
        setter.Drag(-50);
        Assert.Equal(0.5f, cam.transform.localPosition.X, 4);
        setter.Drag(-10000);
        Assert.Equal(2f, cam.transform.localPosition.X);
        setter.Drag(10000);
        Assert.Equal(-2f, cam.transform.localPosition.X);
        Assert.Equal(y, cam.transform.localPosition.Y);

        // A pointer drag that starts over the view moves it; one that starts outside does not.
        setter.Drag(-200);
        // The clamp had left the camera at -2, so a drag of -200 brings it back to 0, the starting
        // point for the pointer drags.
        Assert.Equal(0f, cam.transform.localPosition.X, 4);
        // A step follows each pointer change, so that press, move and release reach the setter in
        // separate frames.
        host.PointerDown(new Vector2(300, 400));
        host.Step();
        host.PointerMove(new Vector2(250, 400));
        host.Step();
        Assert.Equal(0.5f, cam.transform.localPosition.X, 4);
        host.PointerUp(new Vector2(250, 400));
        host.Step();
        // The view area runs from y = 100 to 800, so a press at 50 is outside it and the move of
        // 200 pixels counts for nothing.
        host.PointerDown(new Vector2(300, 50));
        host.Step();
        host.PointerMove(new Vector2(100, 50));
        host.Step();
        Assert.Equal(0.5f, cam.transform.localPosition.X, 4);
    }

    [Fact]
    public void A_drag_that_starts_on_a_popup_over_the_board_does_not_pan()
    {
        var cam = NewCamera();
        var setter = new SceneObject("View").AddComponent<ViewAreaSetter>();
        setter.viewArea = new Rect(0, 100, 576, 700);
        setter.SetUp((6, 9));
        var canvas = UIFactory.CreateCanvas("Popups", 10);
        var panel = UIFactory.CreateImage("Panel", canvas.transform, null, Color.White);
        panel.rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        host.Step();

        host.PointerDown(new Vector2(288, 512)); // on the panel
        host.Step();
        host.PointerMove(new Vector2(188, 512));
        host.Step();
        host.PointerUp(new Vector2(188, 512));
        host.Step();
        // Without the panel, these 100 pixels would have moved the camera by 1.
        Assert.Equal(0f, cam.transform.localPosition.X, 4);

        // 780 is still inside the view area, which ends at 800, so this drag shows that it was the
        // panel that held back the first one.
        host.PointerDown(new Vector2(288, 780)); // bare board below the panel
        host.Step();
        host.PointerMove(new Vector2(238, 780));
        host.Step();
        Assert.Equal(0.5f, cam.transform.localPosition.X, 4);
    }

    /// <summary>
    /// Makes a 1 × 1 sprite, so its bounds reach 0.5 to each side of its position. The sorter gets
    /// its settings after AddComponent and before the next host step, which does the sorting; read
    /// sortingOrder only after such a step.
    /// </summary>
    private LayerSorter Sprite(float y, SortingOrigin origin, int offset = 0, SortingAxis axis = SortingAxis.Y, float x = 0)
    {
        var o = new SceneObject("Sprite");
        o.transform.localPosition = new Vector2(x, y);
        var r = o.AddComponent<SpriteRenderer>();
        r.drawSize = new Vector2(1, 1);
        var s = o.AddComponent<LayerSorter>();
        s._sortingSelector = origin;
        s._sortingAxis = axis;
        s._offset = offset;
        return s;
    }

    /// <summary>
    /// The order is the chosen height times -5, cut towards zero, plus the offset, so things higher
    /// up get lower numbers. At y = -2 the bottom is -2.5, which gives 12.5 and so 12; at y = 1.5
    /// the pivot gives -7.5 and so -7.
    /// </summary>
    [Theory]
    [InlineData(0.75f, SortingOrigin.Bottom, 0, -1)]   // bounds 0.25 .. 1.25: -1.25 cut towards zero
    [InlineData(1.5f, SortingOrigin.Bottom, 0, -5)]    // bounds 1.0 .. 2.0
    [InlineData(1.5f, SortingOrigin.Bottom, 500, 495)]
    [InlineData(1.5f, SortingOrigin.Top, 0, -10)]
    [InlineData(1.5f, SortingOrigin.Pivot, 0, -7)]
    [InlineData(-0.75f, SortingOrigin.Pivot, 0, 3)]
    [InlineData(-2f, SortingOrigin.Bottom, 0, 12)]
    public void Orders_by_height_on_screen(float y, SortingOrigin origin, int offset, int expected)
    {
        var s = Sprite(y, origin, offset);
        host.Step();
        Assert.Equal(expected, s._renderer!.sortingOrder);
    }

    [Fact]
    public void Sorts_by_x_on_request_and_every_tenth_of_a_second_unless_once()
    {
        var x = Sprite(0, SortingOrigin.Right, axis: SortingAxis.X, x: 2f); // right edge at 2.5
        host.Step();
        Assert.Equal(-12, x._renderer!.sortingOrder);

        var moving = Sprite(0, SortingOrigin.Pivot);
        var once = Sprite(0, SortingOrigin.Pivot);
        // Set before the first step, in which the sorter sorts once and then disables itself.
        once._runOnlyOnce = true;
        host.Step();
        Assert.False(once.enabled);
        moving.transform.localPosition = new Vector2(0, 2);
        once.transform.localPosition = new Vector2(0, 2);
        host.Step(); // within the tenth of a second: not yet
        Assert.Equal(0, moving._renderer!.sortingOrder);
        // 0.12 s is longer than the interval, so the moving sprite is sorted again: 2 × -5 = -10.
        // The disabled one keeps the 0 from its first position.
        host.StepSeconds(0.12f);
        Assert.Equal(-10, moving._renderer.sortingOrder);
        Assert.Equal(0, once._renderer!.sortingOrder);
    }

    [Fact]
    public void Grid_lines_run_between_the_cells()
    {
        var c = new SceneObject("Lines").AddComponent<LineController>();
        // SetUp makes its lines from the template, so the template has to be set first.
        c.lineTemplate = BoardTemplates.GridLine;
        c.SetUp((3, 2));
        var lines = c.lines.Select(l => l.GetComponent<LineRenderer>()!.points.ToArray()).ToArray();
        Assert.Equal(3, lines.Length);
        // The 3 × 2 board is centred on the origin, x from -1.5 to 1.5 and y from -1 to 1. Lines
        // come only between cells, not around the rim: first the vertical ones from left to right,
        // then the horizontal one.
        Assert.Equal(new[] { new Vector2(-0.5f, -1), new Vector2(-0.5f, 1) }, lines[0]);
        Assert.Equal(new[] { new Vector2(0.5f, -1), new Vector2(0.5f, 1) }, lines[1]);
        Assert.Equal(new[] { new Vector2(-1.5f, 0), new Vector2(1.5f, 0) }, lines[2]);

        // A gap at cell (1, 0): no line borders it, the rest of each line stays.
        c.SetUp((3, 2), (x, y) => (x, y) != (1, 0));
        // Cell (1, 0) covers x from -0.5 to 0.5 and y from -1 to 0. Both vertical lines lose their
        // lower half, and the horizontal one loses its middle and becomes two.
        var withGap = c.lines.Select(l => l.GetComponent<LineRenderer>()!.points.ToArray()).ToArray();
        Assert.Equal(new[]
        {
            new[] { new Vector2(-0.5f, 0), new Vector2(-0.5f, 1) },
            new[] { new Vector2(0.5f, 0), new Vector2(0.5f, 1) },
            new[] { new Vector2(-1.5f, 0), new Vector2(-0.5f, 0) },
            new[] { new Vector2(0.5f, 0), new Vector2(1.5f, 0) },
        }, withGap);

        var first = c.lines[0];
        // SetUp destroys the lines of the call before. A single cell has no neighbour to be
        // divided from, so no new ones follow.
        c.SetUp((1, 1));
        Assert.True(first.IsDestroyed);
        Assert.Empty(c.lines);
        c.SetUp((2, 2));
        c.DestroyLines();
        Assert.Empty(c.lines);
    }
}
