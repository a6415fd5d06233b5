using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The pointer's cell while building: a soft light on the cell where a click would place or take back
/// a block. Where a click would be refused there is none (and no hand pointer), so the cells that take
/// a block stand out before the player tries; a refused click still says why.
/// </summary>
public sealed class BoardHover : Component, IWorldDrawable
{
    public const int SORTING_ORDER = CellCursor.SORTING_ORDER - 10;

    private static readonly Color Fill = Color.White.WithAlpha(0.26f);
    private static readonly Color Edge = Color.White;
    private static readonly Color Shade = Palette.NightInk.WithAlpha(0.3f);
    private const float EdgeWidth = 3f;
    // A thin white frame over a faint dark one reads on light floor and dark ground alike; the keyboard's frame is gold.
    private static readonly (Color colour, float width)[] Frames = { (Shade, EdgeWidth + 2f), (Edge, EdgeWidth) };

    public GameController? controller;
    public HintController? hints;
    /// <summary>The see-through layer that takes the board's presses.</summary>
    public PlayPointerChecker? pointer;

    private int _frame = -1;
    private Vector2 _point;
    private (int x, int y)? _cell;

    /// <summary>The lit cell now, or null.</summary>
    public (int x, int y)? cell => pointer != null && ReferenceEquals(EventSystem.hovered, pointer.gameObject) ? CellFor(Input.pointerPosition) : null;

    public int sortingOrder => SORTING_ORDER;
    public long creationOrder => 0;
    public bool visible => cell != null;

    /// <summary>Whether a press at the screen point would do something on the board (place, take back, choose a hint area).</summary>
    public bool WouldPress(Vector2 screenPoint)
    {
        if (hints is { IsChoosingArea: true })
        {
            var cam = Camera.main;
            if (cam == null) return false;
            var world = cam.ScreenToWorld(screenPoint);
            foreach (var a in hints.hintAreas)
                if (a != null && !a.IsDestroyed && a.gameObject.activeInHierarchy && a.Contains(world)) return true;
            return false;
        }
        return CellFor(screenPoint) != null;
    }

    /// <summary>The cell a click at the point would place on or take back from; worked out once a frame and point.</summary>
    private (int x, int y)? CellFor(Vector2 screenPoint)
    {
        if (_frame == Time.frameCount && _point == screenPoint) return _cell;
        _frame = Time.frameCount;
        _point = screenPoint;
        _cell = null;
        var build = controller?.BuildController;
        if (hints is { IsChoosingArea: true } || build?.CellAt(screenPoint) is not { } c) return null;
        var tap = build.Preview(c);
        if (tap.tookBack || tap.Placed) _cell = c;
        return _cell;
    }

    public void Draw(IGraphics g, Camera camera)
    {
        var board = controller?.tileGenerator;
        if (board == null || cell is not { } c) return;
        var r = board.ScreenRectOf(c, camera);
        const float inset = 3f;
        r = new Rect(r.x + inset, r.y + inset, r.width - 2 * inset, r.height - 2 * inset);
        if (r.width <= 2 * EdgeWidth || r.height <= 2 * EdgeWidth) return;
        g.FillRoundedRect(r, MathF.Min(10f, r.width / 4), Fill);
        foreach (var (colour, width) in Frames)
        {
            var h = width / 2;
            g.DrawLine(new Vector2(r.x, r.y + h), new Vector2(r.xMax, r.y + h), width, colour);
            g.DrawLine(new Vector2(r.x, r.yMax - h), new Vector2(r.xMax, r.yMax - h), width, colour);
            g.DrawLine(new Vector2(r.x + h, r.y + width), new Vector2(r.x + h, r.yMax - width), width, colour);
            g.DrawLine(new Vector2(r.xMax - h, r.y + width), new Vector2(r.xMax - h, r.yMax - width), width, colour);
        }
    }
}
