using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>Something on the board a wall in front of it must not hide (the zombie, a shown hint marker).</summary>
public interface IKeptInSight
{
    /// <summary>The world point it stands on.</summary>
    Vector2 sightPoint { get; }
}

/// <summary>
/// A tall block's picture (a wall, a door). Its part over the cell behind turns see-through while
/// something worth reading stands there, so a potion, a teleport or the zombie right behind it stays
/// in sight; the block itself keeps its place in the drawing order.
/// </summary>
public sealed class SeeThroughWall : Component
{
    /// <summary>How much of the block's top is left while something stands behind it.</summary>
    public const float SEE_THROUGH_ALPHA = 0.4f;
    /// <summary>Fades in and out over about a sixth of a second, so a passing zombie does not flicker it.</summary>
    public const float FADE_PER_SECOND = 6f;

    public SpriteRenderer? spriteRenderer;

    /// <summary>Whether something stands behind it now (set by the board every frame).</summary>
    public bool behind;

    /// <summary>The alpha its top is drawn with now.</summary>
    public float alpha { get; private set; } = 1f;

    protected override void OnCreate() => spriteRenderer ??= GetComponent<SpriteRenderer>();

    /// <summary>Moves the top's alpha towards its goal by <paramref name="seconds"/> and hands it to the picture.</summary>
    public void Fade(float seconds)
    {
        var goal = behind ? SEE_THROUGH_ALPHA : 1f;
        var step = FADE_PER_SECOND * (1f - SEE_THROUGH_ALPHA) * MathF.Max(0f, seconds);
        alpha = alpha < goal ? MathF.Min(goal, alpha + step) : MathF.Max(goal, alpha - step);
        var r = spriteRenderer;
        if (r == null) return;
        r.seeThroughShare = ShareOverCellBehind(r);
        r.seeThroughAlpha = alpha;
    }

    /// <summary>The share of the picture, from its top, that lies above its own cell (over the cell behind).</summary>
    public static float ShareOverCellBehind(SpriteRenderer r)
    {
        var h = r.Size.Y * MathF.Abs(r.transform.lossyScale.Y);
        if (h <= 0f) return 0f;
        var overOwnCell = h * (1f - r.pivot.Y) - TileGenerator.TILE_SIZE * 0.5f;
        return Math.Clamp(overOwnCell / h, 0f, 1f);
    }
}

/// <summary>
/// Tells every tall block of the board whether something stands right behind it: an object other
/// than a standing block on the cell behind, or anything kept in sight (the zombie, hint markers)
/// whose foot lies where the block's top covers it.
/// </summary>
public sealed class BoardSeeThrough : Component
{
    public TileGenerator? tileGenerator;

    private readonly List<Vector2> _points = new();
    private readonly List<IKeptInSight> _kept = new();
    private SeeThroughWall?[,] _walls = new SeeThroughWall?[0, 0];
    private TileObject?[,] _wallsOf = new TileObject?[0, 0];

    protected override void OnCreate() => tileGenerator ??= GetComponent<TileGenerator>();

    protected override void OnLateUpdate() => Refresh(Time.unscaledDeltaTime);

    /// <summary>Decides every block's state and fades it by <paramref name="seconds"/>.</summary>
    public void Refresh(float seconds)
    {
        var tiles = tileGenerator?.tiles;
        if (tiles == null) return;
        // The board's cells are held by row, then column.
        int h = tiles.GetLength(0), w = tiles.GetLength(1);
        if (_walls.GetLength(0) != h || _walls.GetLength(1) != w)
        {
            _walls = new SeeThroughWall?[h, w];
            _wallsOf = new TileObject?[h, w];
        }
        _points.Clear();
        foreach (var k in Objects.FindAll(_kept)) _points.Add(k.sightPoint);
        for (var x = 0; x < w; x++)
        for (var y = 0; y < h; y++)
        {
            var wall = WallOn(tiles, x, y);
            if (wall == null) continue;
            wall.behind = IsWorthSeeing(y + 1 < h ? tiles[y + 1, x] : null) || AnyPointBehind(tiles[y, x]!.transform.position);
            wall.Fade(seconds);
        }
    }

    /// <summary>The see-through picture of the block on a cell, looked up again only when the cell's object changes.</summary>
    private SeeThroughWall? WallOn(Tile?[,] tiles, int x, int y)
    {
        var tile = tiles[y, x];
        var obj = tile != null && tile.HasObject ? tile.tileObject : null;
        if (!ReferenceEquals(obj, _wallsOf[y, x]))
        {
            _wallsOf[y, x] = obj;
            _walls[y, x] = obj?.gameObject.GetComponentInChildren<SeeThroughWall>();
        }
        var wall = _walls[y, x];
        return wall != null && !wall.IsDestroyed && wall.gameObject.activeInHierarchy ? wall : null;
    }

    /// <summary>Anything but a standing block: a block behind a block has nothing hidden worth reading.</summary>
    private static bool IsWorthSeeing(Tile? behind) =>
        behind != null && behind.HasObject && !(behind.tileObject is Wall w && !w.IsMoveable());

    /// <summary>A point kept in sight stands behind the block, low enough for the block's top to cover it.</summary>
    private bool AnyPointBehind(Vector2 block)
    {
        foreach (var p in _points)
        {
            var dy = p.Y - block.Y;
            if (MathF.Abs(p.X - block.X) < 0.9f && dy > 0.5f && dy < 1.5f) return true;
        }
        return false;
    }
}
