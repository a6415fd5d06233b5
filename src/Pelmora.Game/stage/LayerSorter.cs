using System.Numerics;
using Pelmora.Engine;

/// <summary>Which point of a sprite decides its drawing order.</summary>
public enum SortingOrigin
{
    Pivot = 0,
    Bottom = 1,
    Top = 2,
    Left = 3,
    Right = 4,
}

public enum SortingAxis
{
    X = 0,
    Y = 1,
}

/// <summary>
/// Puts a board sprite into drawing order by its height on screen: lower is drawn in front, one
/// world unit is 5 steps of order.
/// </summary>
public class LayerSorter : Component
{
    public int _offset;
    public bool _runOnlyOnce;
    public SortingOrigin _sortingSelector = SortingOrigin.Pivot;
    public SortingAxis _sortingAxis = SortingAxis.Y;
    public SpriteRenderer? _renderer;
    public float _timeLeft;
    public float _updateFrequency = 0.1f;

    protected override void OnCreate() => _renderer ??= GetComponent<SpriteRenderer>();

    protected override void OnStart()
    {
        UpdateSortOrder();
        if (_runOnlyOnce) enabled = false;
    }

    protected override void OnLateUpdate() => UpdateSortOrder();

    public void UpdateSortOrder()
    {
        _timeLeft -= Time.deltaTime;
        if (_timeLeft > 0f) return;
        _timeLeft = _updateFrequency;
        Sort();
    }

    /// <summary>Sorts now, whatever the timer says.</summary>
    public void Sort()
    {
        if (_renderer == null) return;
        var p = ReferencePoint();
        var v = _sortingAxis == SortingAxis.X ? p.X : p.Y;
        _renderer.sortingOrder = _offset + (int)(-5f * v);
    }

    private Vector2 ReferencePoint()
    {
        if (_sortingSelector == SortingOrigin.Pivot || _renderer == null) return transform.position;
        var (center, size) = Bounds(_renderer);
        return _sortingSelector switch
        {
            SortingOrigin.Bottom => center - new Vector2(0, size.Y * 0.5f),
            SortingOrigin.Top => center + new Vector2(0, size.Y * 0.5f),
            SortingOrigin.Left => center - new Vector2(size.X * 0.5f, 0),
            SortingOrigin.Right => center + new Vector2(size.X * 0.5f, 0),
            _ => transform.position,
        };
    }

    /// <summary>World centre and size of what a sprite covers (rotation left out).</summary>
    public static (Vector2 center, Vector2 size) Bounds(SpriteRenderer r)
    {
        var scale = r.transform.lossyScale;
        var size = r.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var shift = (new Vector2(0.5f, 0.5f) - r.pivot) * size;
        if (scale.X < 0) shift.X = -shift.X;
        if (scale.Y < 0) shift.Y = -shift.Y;
        return (r.transform.position + shift, size);
    }
}
