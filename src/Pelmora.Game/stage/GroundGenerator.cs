/*
 * Turns a stage's flat layer of ground codes into a grid of ground objects dressed with border
 * pieces. GenerateGrounds first reads the layer into a [row, column] grid, then creates one ground
 * per non-empty cell and looks at its eight neighbours. The findings go into two bit masks, one
 * for open sides and one for filled diagonals, and the Add methods choose pieces from those masks
 * alone. Every piece goes through one helper that attaches it to its ground, with offsets measured
 * in cells from the ground's centre.
 */
using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// Makes the ground of every cell with its edge pieces: the front face under a tile whose lower
/// neighbour is empty, outer outlines along open sides and corners, inner outlines along open sides
/// and concave corners.
/// </summary>
public class GroundGenerator : Component
{
    public const int PIXEL_PER_UNIT = 100;
    public const float HALF_OUTTER_OUTLINE_SIZE = 2.0f;
    public const float HALF_INNER_OUTLINE_SIZE = 2.0f;
    public const float HALF_GROUND_SIZE = 50.0f;
    public const float HALF_BOTTOM_GROUND_ATTACHED_SIZE = 22.0f;

    // 0.52, 0.48 and 0.72 of a cell from its centre; 25 and 11 stretch a 4-pixel piece over 100 and 44 pixels.
    private const float OUTER = (HALF_GROUND_SIZE + HALF_OUTTER_OUTLINE_SIZE) / PIXEL_PER_UNIT;
    /// <summary>
    /// Inner pieces are centred 0.48 out, so a 4-pixel one covers 0.46 to 0.50, just inside the
    /// cell's edge; an outer one covers 0.50 to 0.54 and meets it there.
    /// </summary>
    private const float INNER = (HALF_GROUND_SIZE - HALF_INNER_OUTLINE_SIZE) / PIXEL_PER_UNIT;
    /// <summary>
    /// With a height of 44 pixels the face spans 0.50 to 0.94 below the centre, so its top touches
    /// the tile's lower edge.
    /// </summary>
    private const float FRONT = (HALF_GROUND_SIZE + HALF_BOTTOM_GROUND_ATTACHED_SIZE) / PIXEL_PER_UNIT;
    private const float EDGE_SCALE = HALF_GROUND_SIZE * 2 / (HALF_OUTTER_OUTLINE_SIZE * 2);
    private const float FRONT_EDGE_SCALE = HALF_BOTTOM_GROUND_ATTACHED_SIZE * 2 / (HALF_OUTTER_OUTLINE_SIZE * 2);

    /// <summary>Sides whose neighbour has no ground or lies off the board.</summary>
    [Flags]
    public enum EmptyTileDirection
    {
        /// <summary>
        /// A set bit means ground is missing here, the reverse of the diagonal flags, where a set
        /// bit means it is present. Both are single bits, so they can be combined and passed on as
        /// plain ints.
        /// </summary>
        Left = 1,
        Right = 2,
        Top = 4,
        Bottom = 8,
    }

    /// <summary>Diagonal neighbours that have ground ("Top" is the row above).</summary>
    [Flags]
    public enum HasTileDiagonal
    {
        None = 0,
        LeftTop = 1,
        RightTop = 2,
        LeftBottom = 4,
        RightBottom = 8,
    }

    public Template? outterOutLineTemplate;
    public Template? innerOutLineTemplate;
    public Template? bottomGroundAttachedTemplate;
    public GroundContainer? groundContainer;

    /// <summary>
    /// Cells are read row by row: in a stage 5 wide, column 2 of row 3 is entry 17. A missing layer
    /// gives a grid of None, a short one leaves the remaining cells None, and a negative size
    /// counts as zero.
    /// </summary>
    public Ground.GroundType[,] GetGroundTypes(StageData stageData)
    {
        var w = stageData.width;
        var h = stageData.height;
        var types = new Ground.GroundType[Math.Max(0, h), Math.Max(0, w)];
        var layer = stageData.groundTiles;
        if (layer == null) return types;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var i = x + y * w;
            if (i < layer.Length) types[y, x] = (Ground.GroundType)layer[i];
        }
        return types;
    }

    /// <summary>The grounds [row, column] with their pieces; null where the cell has no ground.</summary>
    public Ground?[,] GenerateGrounds(StageData stageData)
    {
        var types = GetGroundTypes(stageData);
        var h = types.GetLength(0);
        var w = types.GetLength(1);
        var grounds = new Ground?[h, w];
        if (groundContainer == null)
        {
            Log.Error("The ground generator has no ground templates.");
            return grounds;
        }
        // The range tests come first, so the array is never indexed off the board, and cells
        // outside count as empty, which gives the board's rim its edges.
        bool Has(int cx, int cy) => cx >= 0 && cy >= 0 && cx < w && cy < h && types[cy, cx] != Ground.GroundType.None;

        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            if (types[y, x] == Ground.GroundType.None) continue;
            var ground = groundContainer.CreateGround(types[y, x]);
            // The cell stays null in the result, yet its neighbours still treat it as ground,
            // because Has reads the types and not the created objects.
            if (ground == null) continue;
            grounds[y, x] = ground;

            // A lone tile gets all four side bits (15) and no diagonal bits, which leads to 12
            // pieces: the front face, three outer edges, two edges beside the face, two outer
            // corners and four inner edges.
            var empty = 0;
            if (!Has(x, y + 1)) empty |= (int)EmptyTileDirection.Top;
            if (!Has(x, y - 1)) empty |= (int)EmptyTileDirection.Bottom;
            if (!Has(x - 1, y)) empty |= (int)EmptyTileDirection.Left;
            if (!Has(x + 1, y)) empty |= (int)EmptyTileDirection.Right;
            if ((empty & (int)EmptyTileDirection.Bottom) != 0) AddBottomGroundAttached(ground);

            var diagonal = (int)HasTileDiagonal.None;
            if (Has(x - 1, y + 1)) diagonal |= (int)HasTileDiagonal.LeftTop;
            if (Has(x + 1, y + 1)) diagonal |= (int)HasTileDiagonal.RightTop;
            if (Has(x - 1, y - 1)) diagonal |= (int)HasTileDiagonal.LeftBottom;
            if (Has(x + 1, y - 1)) diagonal |= (int)HasTileDiagonal.RightBottom;

            AddOutterOutLine(ground, empty, diagonal);
            AddDiagonalOutterOutLine(ground, empty, diagonal);
            AddInnerOutLine(ground, empty);
            AddDiagonalInnerOutLine(ground, empty, diagonal);
        }
        return grounds;
    }

    /// <summary>
    /// The bottom gets no outer edge, since the front face begins there. The face's own side edges
    /// reach into the diagonal cell below, so they need that cell empty as well as the side open;
    /// with ground beside the tile, that neighbour's face carries on instead.
    /// </summary>
    public void AddOutterOutLine(Ground ground, int emptyTileDirection, int hasTileDiagonal)
    {
        var e = (EmptyTileDirection)emptyTileDirection;
        var d = (HasTileDiagonal)hasTileDiagonal;
        if (e.HasFlag(EmptyTileDirection.Left)) Piece(outterOutLineTemplate, ground, "Outer left edge", new(-OUTER, 0), new(1, EDGE_SCALE));
        if (e.HasFlag(EmptyTileDirection.Right)) Piece(outterOutLineTemplate, ground, "Outer right edge", new(OUTER, 0), new(1, EDGE_SCALE));
        if (e.HasFlag(EmptyTileDirection.Top)) Piece(outterOutLineTemplate, ground, "Outer top edge", new(0, OUTER), new(EDGE_SCALE, 1));
        if (e.HasFlag(EmptyTileDirection.Bottom) && e.HasFlag(EmptyTileDirection.Left) && !d.HasFlag(HasTileDiagonal.LeftBottom))
            Piece(outterOutLineTemplate, ground, "Left edge of the front face", new(-OUTER, -FRONT), new(1, FRONT_EDGE_SCALE));
        if (e.HasFlag(EmptyTileDirection.Bottom) && e.HasFlag(EmptyTileDirection.Right) && !d.HasFlag(HasTileDiagonal.RightBottom))
            Piece(outterOutLineTemplate, ground, "Right edge of the front face", new(OUTER, -FRONT), new(1, FRONT_EDGE_SCALE));
    }

    /// <summary>
    /// Only the top side and the diagonal decide. If the left neighbour has ground, the top-left
    /// piece coincides with the end of that neighbour's top edge; if the diagonal has ground, the
    /// piece would lie on that tile and is left out.
    /// </summary>
    public void AddDiagonalOutterOutLine(Ground ground, int emptyTileDirection, int hasTileDiagonal)
    {
        var e = (EmptyTileDirection)emptyTileDirection;
        var d = (HasTileDiagonal)hasTileDiagonal;
        if (e.HasFlag(EmptyTileDirection.Top) && !d.HasFlag(HasTileDiagonal.LeftTop))
            Piece(outterOutLineTemplate, ground, "Outer top-left corner", new(-OUTER, OUTER), null);
        if (e.HasFlag(EmptyTileDirection.Top) && !d.HasFlag(HasTileDiagonal.RightTop))
            Piece(outterOutLineTemplate, ground, "Outer top-right corner", new(OUTER, OUTER), null);
    }

    public void AddInnerOutLine(Ground ground, int emptyTileDirection)
    {
        var e = (EmptyTileDirection)emptyTileDirection;
        if (e.HasFlag(EmptyTileDirection.Left)) Piece(innerOutLineTemplate, ground, "Inner left edge", new(-INNER, 0), new(1, EDGE_SCALE));
        if (e.HasFlag(EmptyTileDirection.Right)) Piece(innerOutLineTemplate, ground, "Inner right edge", new(INNER, 0), new(1, EDGE_SCALE));
        if (e.HasFlag(EmptyTileDirection.Top)) Piece(innerOutLineTemplate, ground, "Inner top edge", new(0, INNER), new(EDGE_SCALE, 1));
        if (e.HasFlag(EmptyTileDirection.Bottom)) Piece(innerOutLineTemplate, ground, "Inner bottom edge", new(0, -INNER), new(EDGE_SCALE, 1));
    }

    /// <summary>
    /// Handles concave corners, where both adjoining sides have ground but the diagonal between
    /// them does not. With ground at (0,0), (1,0) and (0,1), cell (0,0) gets a top-right piece at
    /// (0.48, 0.48), closing the gap between the right neighbour's inner top edge and the upper
    /// neighbour's inner right edge.
    /// </summary>
    public void AddDiagonalInnerOutLine(Ground ground, int emptyTileDirection, int hasTileDiagonal)
    {
        var e = (EmptyTileDirection)emptyTileDirection;
        var d = (HasTileDiagonal)hasTileDiagonal;
        bool Open(EmptyTileDirection side) => e.HasFlag(side);
        if (!Open(EmptyTileDirection.Top) && !Open(EmptyTileDirection.Left) && !d.HasFlag(HasTileDiagonal.LeftTop))
            Piece(innerOutLineTemplate, ground, "Inner top-left corner", new(-INNER, INNER), null);
        if (!Open(EmptyTileDirection.Top) && !Open(EmptyTileDirection.Right) && !d.HasFlag(HasTileDiagonal.RightTop))
            Piece(innerOutLineTemplate, ground, "Inner top-right corner", new(INNER, INNER), null);
        if (!Open(EmptyTileDirection.Bottom) && !Open(EmptyTileDirection.Left) && !d.HasFlag(HasTileDiagonal.LeftBottom))
            Piece(innerOutLineTemplate, ground, "Inner bottom-left corner", new(-INNER, -INNER), null);
        if (!Open(EmptyTileDirection.Bottom) && !Open(EmptyTileDirection.Right) && !d.HasFlag(HasTileDiagonal.RightBottom))
            Piece(innerOutLineTemplate, ground, "Inner bottom-right corner", new(INNER, -INNER), null);
    }

    public void AddBottomGroundAttached(Ground ground) =>
        Piece(bottomGroundAttachedTemplate, ground, "Front face", new(0, -FRONT), null);

    /// <summary>
    /// An unset template just skips its kind of piece. A null scale keeps the scale the template
    /// came with, as corners and the front face need no stretching.
    /// </summary>
    private static void Piece(Template? template, Ground ground, string name, Vector2 localPosition, Vector2? scale)
    {
        if (template == null) return;
        var piece = template.Instantiate(ground.transform, localPosition);
        piece.name = name;
        if (scale != null) piece.transform.localScale = scale.Value;
    }
}
