/*
 * Checks how the board looks: the order in which its pictures are drawn, and how a wall turns
 * see-through over what stands behind it. Each test builds a small stage from text rows and steps
 * the host until fades have settled. The drawing test then records one frame through a fake
 * IGraphics and works out rows from screen positions, while the others read the alpha of a wall's
 * SpriteRenderer. The last text row is y = 0, the front of the board, so "behind" means one y
 * higher.
 */
using System.Numerics;
using Korvane;
using Pelmora.Engine;
using Pelmora.Game.Tests.Play;

namespace Pelmora.Game.Tests.Stage;

public class BoardDrawingTests : GameTestBase
{
    private readonly BoardRig _rig;
    private readonly Camera _camera;
    private TileGenerator Board => _rig.tileGenerator;

    public BoardDrawingTests()
    {
        _rig = BoardTemplates.CreateBoard();
        Board.InitContainer();
        _camera = new SceneObject("Camera").AddComponent<Camera>();
    }

    /// <summary>
    /// Rows are given from the back to the front: with three of them the first string is y = 2 and
    /// the last is y = 0. A stage that is refused fails the test with the generator's own message.
    /// </summary>
    private void Build(params string[] rows)
    {
        Assert.True(Board.TryGenerateMap(StageText.Build(rows), out var error), error);
        host.Step();
    }

    /// <summary>
    /// Needs a cell that holds an object; on an empty one the lookup fails.
    /// </summary>
    private SpriteRenderer Picture(int x, int y) =>
        Board.GetTile(x, y)!.GetTileObject!.gameObject.GetComponentInChildren<SpriteRenderer>()!;

    /// <summary>Writes down the pictures a frame draws, in order; a picture drawn in parts counts once, as a whole.</summary>
    private sealed class Pictures : IGraphics
    {
        public readonly List<(string path, Rect dest)> drawn = new();
        public void DrawImage(ImageAsset image, Rect source, Rect dest, Color tint, bool flipX = false, bool flipY = false, float rotation = 0, Vector2 origin = default)
        {
            // The source is measured in fractions of the picture, so this division gives the
            // height of the whole picture. For a 1.5-cell wall drawn in two parts, the lower one
            // starts at source 1/3 and half a cell down: 0.5 - 1/3 * 1.5 = 0, the same top edge as
            // the upper part.
            var h = dest.height / source.height;
            var whole = (image.Path, new Rect(dest.x, dest.y - source.y * h, dest.width, h));
            // Only the last entry is compared, so the parts of a picture have to be drawn one
            // right after the other to count once. Two neighbouring cells with the same picture
            // differ in x and stay two entries.
            if (drawn.Count == 0 || drawn[^1].path != whole.Path || MathF.Abs(drawn[^1].dest.y - whole.Item2.y) > 0.01f
                || MathF.Abs(drawn[^1].dest.x - whole.Item2.x) > 0.01f) drawn.Add(whole);
        }
        public void FillRect(Rect dest, Color color, float rotation = 0, Vector2 origin = default) { }
        public void FillRoundedRect(Rect dest, float radius, Color color) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void DrawLine(Vector2 a, Vector2 b, float width, Color color) { }
        public void DrawText(string text, Vector2 position, float size, bool bold, Color color) { }
        public void PushClip(Rect area) { }
        public void PopClip() { }
    }

    [Fact]
    public void The_board_is_drawn_row_by_row_from_the_back_with_standing_pieces_after_the_floor_of_their_row()
    {
        // Potions, a meat and a door right behind walls, flat pieces behind and in front of them.
        Build("rXgm",
              "#k#T",
              "t~.e",
              "S#ka");
        host.Step();
        var g = new Pictures();
        Renderer.DrawFrame(g);
        var cell = _camera.PixelsPerUnit;
        // The upper edge of the back row on screen: the centre of its cell less half a cell. Rows
        // below count from here, so a picture whose lower edge is two cells further down gets 2 -
        // 1 = row 1.
        var top = _camera.WorldToScreen(Board.GetPosition(0, 3)).Y - cell / 2;
        // Every picture stands on its cell's lower edge; tall ones (1.5 cells) stand, cell-sized ones lie flat.
        var pieces = g.drawn
            .Where(d => d.path.Contains("/Board/Ground/ground-") || d.path.Contains("/Board/Objects/"))
            .Select((d, order) => (order, d.path, row: (int)MathF.Round((d.dest.yMax - top) / cell) - 1,
                                   standing: d.dest.height > 1.25f * cell))
            .ToList();
        // One floor picture for each of the 4 x 4 cells. These counts also keep the loops below
        // from passing on an empty list.
        Assert.Equal(16, pieces.Count(p => p.path.Contains("/Ground/ground-basic")));
        Assert.Equal(11, pieces.Count(p => p.standing));
        Assert.All(pieces, p => Assert.InRange(p.row, 0, 3));

        var standing = pieces.Where(p => p.standing).ToList();
        for (var i = 1; i < standing.Count; i++)
            Assert.True(standing[i - 1].row <= standing[i].row,
                $"{standing[i - 1].path} of row {standing[i - 1].row} from the top is drawn after {standing[i].path} of row {standing[i].row}");
        // A flat piece must come before the standing pieces of its own row and of the rows in
        // front. Flat pieces further forward than the standing one are not compared.
        foreach (var s in standing)
        foreach (var f in pieces.Where(p => !p.standing && p.row <= s.row))
            Assert.True(f.order < s.order, $"{f.path} of row {f.row} is drawn over {s.path} of row {s.row}");
    }

    // The wall at (0, 1) and what stands on the cell behind it, at (0, 2).
    [Theory]
    [InlineData('r', true)]
    [InlineData('m', true)]
    [InlineData('t', true)]
    [InlineData('~', true)]
    [InlineData('X', true)]
    [InlineData('B', true)]
    [InlineData('.', false)]
    [InlineData('#', false)]
    [InlineData('A', false)]
    [InlineData('T', false)]
    public void A_wall_turns_see_through_over_what_stands_behind_it_but_not_over_a_block_or_bare_floor(char behind, bool seeThrough)
    {
        Build(behind.ToString(), "#", "S");
        // Long enough for the fade to reach its end value, so that only the final state is
        // compared.
        host.StepSeconds(0.5f);
        var wall = Picture(0, 1);
        // The share is the same in both cases because it depends on size alone: a picture 1.5
        // cells high on its cell's lower edge reaches 0.5 cells into the cell behind, and 0.5 /
        // 1.5 = 1/3.
        Assert.Equal(seeThrough ? SeeThroughWall.SEE_THROUGH_ALPHA : 1f, wall.seeThroughAlpha, 3);
        // Just the part over the cell behind: a third of the 1.5-cell picture.
        Assert.Equal(1f / 3f, wall.seeThroughShare, 3);
        // The wall in front of nothing stays whole.
        Assert.Equal(1f, Picture(0, 0).seeThroughAlpha);
    }

    /// <summary>Stands for the zombie: something kept in sight, wherever the test puts it.</summary>
    private sealed class Walker : Component, IKeptInSight
    {
        /// <summary>
        /// Read from the transform at each call, so a test moves the walker just by setting its
        /// position.
        /// </summary>
        public Vector2 sightPoint => transform.position;
    }

    // Where the walker stands, in cells from the wall at (1, 1).
    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(0.5f, 1f, true)]
    [InlineData(0f, 1.4f, true)]
    [InlineData(0f, 2f, false)]
    [InlineData(1f, 1f, false)]
    [InlineData(0f, -1f, false)]
    public void The_zombie_right_behind_a_wall_is_seen_through_it_and_the_wall_closes_again_once_it_has_gone(float dx, float dy, bool seeThrough)
    {
        Build("...", ".#.", "S..");
        var walker = new SceneObject("Walker").AddComponent<Walker>();
        // Cells are one unit apart, so the offset in cells can be added to a world position as it
        // is. The cases mark the limits: half a cell sideways or 1.4 cells back still counts, a
        // whole cell sideways or two back does not.
        walker.transform.position = Board.GetPosition(1, 1) + new Vector2(dx, dy);
        host.StepSeconds(0.5f);
        var wall = Picture(1, 1);
        Assert.Equal(seeThrough ? SeeThroughWall.SEE_THROUGH_ALPHA : 1f, wall.seeThroughAlpha, 3);

        // One cell to the right and one back from the wall, the same offset as the (1, 1) case
        // that leaves it whole.
        walker.transform.position = Board.GetPosition(2, 2);
        host.StepSeconds(0.05f);
        // Shortly after the walker has gone the wall must be somewhere between both values, which
        // shows that it fades and does not jump. A wall that never opened has nothing to close.
        if (seeThrough) Assert.InRange(wall.seeThroughAlpha, SeeThroughWall.SEE_THROUGH_ALPHA + 0.01f, 0.99f);
        host.StepSeconds(0.5f);
        Assert.Equal(1f, wall.seeThroughAlpha);
    }

    [Fact]
    public void A_block_placed_later_and_a_block_taken_away_are_followed()
    {
        Build("r.", "..", "S.");
        host.StepSeconds(0.5f);
        // Instantiating under the tile only sets the parent; the assignment after it makes the
        // block the tile's object, which Picture and the board look up.
        var wall = BoardTemplates.ObjectTemplate(TileObject.TileObjectType.WallBasic).Instantiate(Board.GetTile(0, 1)!.transform);
        Board.GetTile(0, 1)!.AssignmentTileObject(wall.GetComponent<TileObject>()!);
        host.StepSeconds(0.5f);
        Assert.Equal(SeeThroughWall.SEE_THROUGH_ALPHA, Picture(0, 1).seeThroughAlpha, 3);

        // Removes the potion behind the wall, not the wall itself. With bare floor left at (0, 2),
        // the wall has to close.
        Board.GetTile(0, 2)!.DisposeTileObject();
        host.StepSeconds(0.5f);
        Assert.Equal(1f, Picture(0, 1).seeThroughAlpha);
    }
}
