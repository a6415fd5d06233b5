using System.Numerics;

namespace Pelmora.Engine;

/// <summary>
/// The rectangle of a UI element, placed inside its parent's rectangle.
/// UI space runs y-up like a page seen from below: anchor (0, 0) is the parent's lower-left corner,
/// (1, 1) its upper-right; a positive anchored y moves an element up. Units are canvas units
/// (logical screen pixels at the reference screen).
/// <para>
/// The element's transform holds its place: the local position is the pivot's offset from the
/// parent's pivot. Moving the transform directly (or re-parenting it) is picked up the next time
/// the anchored position is read.
/// </para>
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchored;
    private bool _bound;
    private Vector2 _written;
    private Transform? _writtenParent;

    /// <summary>Extra drawing scale about the pivot (a pressed button); not seen by hit tests or layout.</summary>
    internal float visualScale = 1f;
    /// <summary>Drawing offset upwards in logical pixels, for it and its children (a hovered button); hits stay.</summary>
    internal float visualLift;

    // Layout scratch, filled by the layout pass: min, preferred, flexible per axis.
    internal Vector2 layoutMin, layoutPreferred, layoutFlexible;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin == value) return;
            BeginChange();
            _anchorMin = value;
            EndChange();
        }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax == value) return;
            BeginChange();
            _anchorMax = value;
            EndChange();
        }
    }

    /// <summary>The point of the rectangle that the anchored position places, (0, 0) lower left.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value) return;
            BeginChange();
            _pivot = value;
            EndChange();
        }
    }

    /// <summary>Size minus the anchors' span: the size itself when both anchors meet.</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value) return;
            BeginChange();
            _sizeDelta = value;
            EndChange();
        }
    }

    /// <summary>The pivot's offset from the anchor reference point (the anchors' pivot-weighted point).</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            return _anchored;
        }
        set
        {
            Sync();
            _anchored = value;
            Apply(ParentSize(), ParentPivot());
        }
    }

    /// <summary>The rectangle's actual size in its own units.</summary>
    public Vector2 size
    {
        get => ComputeSize(ParentSize());
        set => sizeDelta = value - ParentSize() * (_anchorMax - _anchorMin);
    }

    public float width => size.X;
    public float height => size.Y;

    /// <summary>Lower-left corner relative to the pivot, in local units.</summary>
    public Vector2 rectMin => -_pivot * size;

    /// <summary>Upper-right corner relative to the pivot, in local units.</summary>
    public Vector2 rectMax => (Vector2.One - _pivot) * size;

    /// <summary>Lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = offsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = offsetMin;
            SetOffsets(min, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        var delta = max - min;
        var pos = min + delta * _pivot;
        BeginChange();
        _sizeDelta = delta;
        _anchored = pos;
        EndChange();
    }

    /// <summary>Sets anchors, pivot, position and size in one step.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        BeginChange();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        _anchored = anchoredPosition;
        EndChange();
    }

    /// <summary>Fills the parent's rectangle, inset by the given margins (left, top, right, bottom).</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        BeginChange();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        var min = new Vector2(left, bottom);
        var max = new Vector2(-right, -top);
        _sizeDelta = max - min;
        _anchored = min + _sizeDelta * _pivot;
        EndChange();
    }

    /// <summary>Places the element by one point of the parent (anchor = pivot = that point).</summary>
    public void Place(Vector2 anchorAndPivot, Vector2 anchoredPosition, Vector2 size)
        => Set(anchorAndPivot, anchorAndPivot, anchorAndPivot, anchoredPosition, size);

    /// <summary>Changes the size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float value)
    {
        var s = size;
        if (axis == 0) s.X = value;
        else s.Y = value;
        size = s;
    }

    /// <summary>
    /// Anchors the element to the parent's left (axis 0) or top (axis 1) edge and places it at an
    /// inset from that edge with a size: what layout groups do to the children they arrange.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(int axis, float inset, float value)
    {
        var amin = _anchorMin;
        var amax = _anchorMax;
        var sd = _sizeDelta;
        Sync();
        var ap = _anchored;
        if (axis == 0)
        {
            amin.X = amax.X = 0f;
            sd.X = value;
            ap.X = inset + value * _pivot.X;
        }
        else
        {
            amin.Y = amax.Y = 1f;
            sd.Y = value;
            ap.Y = -inset - value * (1f - _pivot.Y);
        }
        if (amin == _anchorMin && amax == _anchorMax && sd == _sizeDelta && ap == _anchored) return;
        BeginChange();
        _anchorMin = amin;
        _anchorMax = amax;
        _sizeDelta = sd;
        _anchored = ap;
        EndChange();
    }

    /// <summary>The nearest rectangle above this one, if any.</summary>
    public UIRect? parentRect
    {
        get
        {
            var p = transform.parent;
            return p == null ? null : FindRect(p.gameObject);
        }
    }

    /// <summary>The root canvas this element is drawn by, or null outside any canvas.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = transform; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>
    /// The four corners in UI world space (canvas screen pixels, y up): lower left, upper left,
    /// upper right, lower right.
    /// </summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var s = size;
        var min = -_pivot * s;
        var max = min + s;
        var m = transform.WorldMatrix;
        corners[0] = Vector2.Transform(min, m);
        corners[1] = Vector2.Transform(new Vector2(min.X, max.Y), m);
        corners[2] = Vector2.Transform(max, m);
        corners[3] = Vector2.Transform(new Vector2(max.X, min.Y), m);
    }

    public Vector2[] GetWorldCorners()
    {
        var c = new Vector2[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The rectangle on the logical screen (pixels, origin top left, y down): the bounds of its corners.</summary>
    public Rect screenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var cv = canvas;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (var i = 0; i < 4; i++)
            {
                var p = cv != null ? cv.WorldToScreen(c[i]) : Canvas.DefaultWorldToScreen(c[i]);
                x0 = MathF.Min(x0, p.X);
                y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X);
                y1 = MathF.Max(y1, p.Y);
            }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>
    /// Converts a logical screen point (y down, like <see cref="Input.pointerPosition"/>) to this
    /// rectangle's local space (y up, relative to the pivot). False when the transform cannot be inverted.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        var cv = canvas;
        var world = cv != null ? cv.ScreenToWorld(screenPoint) : Canvas.DefaultScreenToWorld(screenPoint);
        if (!Matrix3x2.Invert(transform.WorldMatrix, out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(world, inv);
        return true;
    }

    /// <summary>Whether a logical screen point lies inside the rectangle (edges included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!ScreenPointToLocal(screenPoint, out var local)) return false;
        return ContainsLocal(local);
    }

    internal bool ContainsLocal(Vector2 local)
    {
        var s = size;
        var min = -_pivot * s;
        return local.X >= min.X && local.X <= min.X + s.X && local.Y >= min.Y && local.Y <= min.Y + s.Y;
    }

    // ---- geometry bookkeeping ----

    internal static UIRect? FindRect(SceneObject o)
    {
        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is UIRect r && !r.IsDestroyed) return r;
        return null;
    }

    internal Vector2 ComputeSize(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    private Vector2 ParentSize() => parentRect?.size ?? Vector2.Zero;

    private Vector2 ParentPivot() => parentRect?._pivot ?? new Vector2(0.5f, 0.5f);

    private Vector2 AnchorReference(Vector2 parentSize, Vector2 parentPivot)
    {
        var parentMin = -parentPivot * parentSize;
        var a = parentMin + parentSize * _anchorMin;
        var b = parentMin + parentSize * _anchorMax;
        return a + (b - a) * _pivot;
    }

    /// <summary>Adopts a local position set from outside (or a new parent) as the anchored position.</summary>
    private void Sync()
    {
        var lp = transform.localPosition;
        var parent = transform.parent;
        if (!_bound)
        {
            _bound = true;
            // A fresh element starts at anchored (0, 0) unless its transform was already placed.
            if (lp != Vector2.Zero) _anchored = lp - AnchorReference(ParentSize(), ParentPivot());
            Apply(ParentSize(), ParentPivot());
            return;
        }
        if (lp == _written && parent == _writtenParent) return;
        _anchored = lp - AnchorReference(ParentSize(), ParentPivot());
        _written = lp;
        _writtenParent = parent;
    }

    private void Apply(Vector2 parentSize, Vector2 parentPivot)
    {
        _bound = true;
        var lp = AnchorReference(parentSize, parentPivot) + _anchored;
        if (transform.localPosition != lp) transform.localPosition = lp;
        _written = lp;
        _writtenParent = transform.parent;
    }

    private void BeginChange()
    {
        Sync();
        SyncChildren(transform);
    }

    private void EndChange()
    {
        Apply(ParentSize(), ParentPivot());
        ApplyChildren(transform, size, _pivot);
    }

    private static void SyncChildren(Transform t)
    {
        var children = t.children;
        for (var i = 0; i < children.Count; i++)
        {
            var r = FindRect(children[i].gameObject);
            if (r == null) continue;
            r.Sync();
            SyncChildren(children[i]);
        }
    }

    private static void ApplyChildren(Transform t, Vector2 parentSize, Vector2 parentPivot)
    {
        var children = t.children;
        for (var i = 0; i < children.Count; i++)
        {
            var r = FindRect(children[i].gameObject);
            if (r == null) continue;
            r.Apply(parentSize, parentPivot);
            ApplyChildren(children[i], r.ComputeSize(parentSize), r._pivot);
        }
    }
}
