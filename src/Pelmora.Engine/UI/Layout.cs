using System.Numerics;

namespace Pelmora.Engine;

/// <summary>Sizes an element offers to the layout: minimum, preferred and share of extra space (-1: none).</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>Among several sources on one object, the highest priority that gives a value (>= 0) wins.</summary>
    int layoutPriority { get; }
}

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public readonly record struct Padding(float left, float top, float right, float bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
    public float horizontal => left + right;
    public float vertical => top + bottom;
}

/// <summary>Overrides the sizes an element offers to the layout (values below 0 are left alone).</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    /// <summary>The parent's layout group passes over this element.</summary>
    public bool ignoreLayout { get; set; }
    public float minWidth { get; set; } = -1;
    public float preferredWidth { get; set; } = -1;
    public float flexibleWidth { get; set; } = -1;
    public float minHeight { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
    public float flexibleHeight { get; set; } = -1;
    public int layoutPriority { get; set; } = 1;
}

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own element to what its content prefers (its layout group, text or image).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode horizontalFit { get; set; } = FitMode.Unconstrained;
    public FitMode verticalFit { get; set; } = FitMode.Unconstrained;
}

/// <summary>
/// Arranges its children in a row (horizontal) or a column (vertical): padding, spacing, alignment of
/// the children in the free space, and optionally their sizes (from what they prefer, with extra space
/// shared by flexibility; forced expansion counts every child as flexible).
/// Children are placed from the top left; inactive children and ignored ones take no place.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    private readonly List<UIRect> _children = new();

    public Padding padding { get; set; }
    public float spacing { get; set; }
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;
    public bool childControlWidth { get; set; } = true;
    public bool childControlHeight { get; set; } = true;
    public bool childForceExpandWidth { get; set; } = true;
    public bool childForceExpandHeight { get; set; } = true;

    protected abstract bool isVertical { get; }

    internal UIRect? ownRect => UIRect.FindRect(gameObject);

    // ILayoutElement: the sizes computed by the last layout pass.
    public float minWidth => ownRect?.layoutMin.X ?? 0;
    public float preferredWidth => ownRect?.layoutPreferred.X ?? 0;
    public float flexibleWidth => ownRect?.layoutFlexible.X ?? 0;
    public float minHeight => ownRect?.layoutMin.Y ?? 0;
    public float preferredHeight => ownRect?.layoutPreferred.Y ?? 0;
    public float flexibleHeight => ownRect?.layoutFlexible.Y ?? 0;
    public int layoutPriority => 0;

    internal List<UIRect> CollectChildren()
    {
        _children.Clear();
        var kids = transform.children;
        for (var i = 0; i < kids.Count; i++)
        {
            var go = kids[i].gameObject;
            if (!go.activeSelf || go.IsDestroyed) continue;
            var r = UIRect.FindRect(go);
            if (r == null) continue;
            var le = go.GetComponent<LayoutElement>();
            if (le != null && le.enabled && le.ignoreLayout) continue;
            _children.Add(r);
        }
        return _children;
    }

    private bool ControlSize(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool ForceExpand(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;
    private float PaddingAlong(int axis) => axis == 0 ? padding.horizontal : padding.vertical;

    private float AlignmentOn(int axis)
    {
        var a = (int)childAlignment;
        return axis == 0 ? a % 3 * 0.5f : a / 3 * 0.5f;
    }

    private void ChildSizes(UIRect child, int axis, out float min, out float pref, out float flex)
    {
        if (!ControlSize(axis))
        {
            min = axis == 0 ? child.size.X : child.size.Y;
            pref = min;
            flex = 0;
        }
        else
        {
            min = child.layoutMin.Get(axis);
            pref = child.layoutPreferred.Get(axis);
            flex = child.layoutFlexible.Get(axis);
        }
        if (ForceExpand(axis)) flex = MathF.Max(flex, 1);
    }

    /// <summary>Bottom-up: this group's own sizes from its children's, along one axis.</summary>
    internal void Calculate(UIRect own, int axis)
    {
        var pad = PaddingAlong(axis);
        float totalMin = pad, totalPref = pad, totalFlex = 0;
        var alongOther = isVertical ^ (axis == 1);
        var children = CollectChildren();
        foreach (var child in children)
        {
            ChildSizes(child, axis, out var min, out var pref, out var flex);
            if (alongOther)
            {
                totalMin = MathF.Max(min + pad, totalMin);
                totalPref = MathF.Max(pref + pad, totalPref);
                totalFlex = MathF.Max(flex, totalFlex);
            }
            else
            {
                totalMin += min + spacing;
                totalPref += pref + spacing;
                totalFlex += flex;
            }
        }
        if (!alongOther && children.Count > 0)
        {
            totalMin -= spacing;
            totalPref -= spacing;
        }
        totalPref = MathF.Max(totalMin, totalPref);
        own.layoutMin = own.layoutMin.With(axis, totalMin);
        own.layoutPreferred = own.layoutPreferred.With(axis, totalPref);
        own.layoutFlexible = own.layoutFlexible.With(axis, totalFlex);
    }

    /// <summary>Top-down: sizes and places the children along one axis inside this group's rectangle.</summary>
    internal void Arrange(UIRect own, int axis)
    {
        var size = own.size.Get(axis);
        var children = CollectChildren();
        var alongOther = isVertical ^ (axis == 1);
        if (alongOther)
        {
            var inner = size - PaddingAlong(axis);
            foreach (var child in children)
            {
                ChildSizes(child, axis, out var min, out var pref, out var flex);
                var required = ClampSize(inner, min, flex > 0 ? size : pref);
                var start = StartOffset(axis, required, size);
                if (ControlSize(axis)) child.SetInsetAndSizeFromParentEdge(axis, start, required);
                else
                {
                    var cur = child.size.Get(axis);
                    child.SetInsetAndSizeFromParentEdge(axis, start + (required - cur) * AlignmentOn(axis), cur);
                }
            }
            return;
        }

        var pos = axis == 0 ? padding.left : padding.top;
        var totalMin = own.layoutMin.Get(axis);
        var totalPref = own.layoutPreferred.Get(axis);
        var totalFlex = own.layoutFlexible.Get(axis);
        var flexMultiplier = 0f;
        var surplus = size - totalPref;
        if (surplus > 0)
        {
            if (totalFlex == 0) pos = StartOffset(axis, totalPref - PaddingAlong(axis), size);
            else if (totalFlex > 0) flexMultiplier = surplus / totalFlex;
        }
        var minToPref = 0f;
        if (totalMin != totalPref) minToPref = Math.Clamp((size - totalMin) / (totalPref - totalMin), 0f, 1f);
        foreach (var child in children)
        {
            ChildSizes(child, axis, out var min, out var pref, out var flex);
            var childSize = min + (pref - min) * minToPref + flex * flexMultiplier;
            if (ControlSize(axis)) child.SetInsetAndSizeFromParentEdge(axis, pos, childSize);
            else
            {
                var cur = child.size.Get(axis);
                child.SetInsetAndSizeFromParentEdge(axis, pos + (childSize - cur) * AlignmentOn(axis), cur);
            }
            pos += childSize + spacing;
        }
    }

    /// <summary>Clamps without failing when the lower bound is the larger (a minimum beyond the room).</summary>
    private static float ClampSize(float v, float min, float max) => v < min ? min : v > max ? max : v;

    private float StartOffset(int axis, float requiredWithoutPadding, float available)
    {
        var required = requiredWithoutPadding + PaddingAlong(axis);
        var surplus = available - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * AlignmentOn(axis);
    }
}

/// <summary>Children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool isVertical => true;
}

/// <summary>Children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool isVertical => false;
}

internal static class AxisExtensions
{
    public static float Get(this Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    public static Vector2 With(this Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}

/// <summary>
/// Runs the layout: every frame for every canvas (after the frame's updates, before drawing), or at
/// once for one subtree when code needs the sizes now (a chat that scrolls to its new last line).
/// Widths are worked out first, bottom-up then top-down, then heights the same way, so wrapped
/// texts know their width before they are asked their height.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the subtree of a rectangle now.</summary>
    public static void ForceRebuildLayoutImmediate(UIRect root)
    {
        if (root == null || root.IsDestroyed) return;
        for (var axis = 0; axis < 2; axis++)
        {
            Calculate(root.transform, axis);
            Arrange(root.transform, axis);
        }
    }

    /// <summary>Lays out every part of every live canvas that has layout groups or fitters.</summary>
    public static void RebuildAll()
    {
        var canvases = Canvas.LiveCanvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            c.UpdateRootGeometry();
            FindRoots(c.transform);
        }
    }

    private static void FindRoots(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || go.IsDestroyed) return;
        if (HasController(go))
        {
            var r = UIRect.FindRect(go);
            if (r != null)
            {
                ForceRebuildLayoutImmediate(r);
                return;
            }
        }
        var children = t.children;
        for (var i = 0; i < children.Count; i++) FindRoots(children[i]);
    }

    private static bool HasController(SceneObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup or ContentSizeFitter && comps[i].enabledState && !comps[i].IsDestroyed) return true;
        return false;
    }

    private static void Calculate(Transform t, int axis)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        var children = t.children;
        for (var i = 0; i < children.Count; i++) Calculate(children[i], axis);
        var rect = UIRect.FindRect(go);
        if (rect == null) return;
        LayoutGroup? group = null;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.enabled && !g.IsDestroyed) { group = g; break; }
        if (group != null)
        {
            group.Calculate(rect, axis);
            // A layout element on the group's object still overrides what the group computed.
            ApplyOverrides(go, rect, axis);
            return;
        }
        Gather(go, rect, axis);
    }

    /// <summary>Sizes offered by the object's own elements (text, image, layout element), by priority.</summary>
    private static void Gather(SceneObject go, UIRect rect, int axis)
    {
        float min = 0, pref = 0, flex = 0;
        int minP = int.MinValue, prefP = int.MinValue, flexP = int.MinValue;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i] is LayoutGroup || !comps[i].enabled || comps[i].IsDestroyed) continue;
            var p = e.layoutPriority;
            Take(axis == 0 ? e.minWidth : e.minHeight, p, ref min, ref minP);
            Take(axis == 0 ? e.preferredWidth : e.preferredHeight, p, ref pref, ref prefP);
            Take(axis == 0 ? e.flexibleWidth : e.flexibleHeight, p, ref flex, ref flexP);
        }
        rect.layoutMin = rect.layoutMin.With(axis, min);
        rect.layoutPreferred = rect.layoutPreferred.With(axis, MathF.Max(min, pref));
        rect.layoutFlexible = rect.layoutFlexible.With(axis, flex);
    }

    private static void Take(float value, int priority, ref float current, ref int currentPriority)
    {
        if (value < 0) return;
        if (priority > currentPriority)
        {
            current = value;
            currentPriority = priority;
        }
        else if (priority == currentPriority) current = MathF.Max(current, value);
    }

    private static void ApplyOverrides(SceneObject go, UIRect rect, int axis)
    {
        var le = go.GetComponent<LayoutElement>();
        if (le == null || !le.enabled) return;
        var min = axis == 0 ? le.minWidth : le.minHeight;
        var pref = axis == 0 ? le.preferredWidth : le.preferredHeight;
        var flex = axis == 0 ? le.flexibleWidth : le.flexibleHeight;
        if (min >= 0) rect.layoutMin = rect.layoutMin.With(axis, min);
        if (pref >= 0) rect.layoutPreferred = rect.layoutPreferred.With(axis, pref);
        if (flex >= 0) rect.layoutFlexible = rect.layoutFlexible.With(axis, flex);
        rect.layoutPreferred = rect.layoutPreferred.With(axis, MathF.Max(rect.layoutMin.Get(axis), rect.layoutPreferred.Get(axis)));
    }

    private static void Arrange(Transform t, int axis)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        var rect = UIRect.FindRect(go);
        if (rect != null)
        {
            var comps = go.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is ContentSizeFitter f && f.enabled && !f.IsDestroyed)
                {
                    var fit = axis == 0 ? f.horizontalFit : f.verticalFit;
                    if (fit != FitMode.Unconstrained)
                    {
                        var v = fit == FitMode.MinSize ? rect.layoutMin.Get(axis) : rect.layoutPreferred.Get(axis);
                        if (MathF.Abs(rect.size.Get(axis) - v) > 1e-4f) rect.SetSizeWithCurrentAnchors(axis, v);
                    }
                }
            }
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is LayoutGroup g && g.enabled && !g.IsDestroyed)
                {
                    g.Arrange(rect, axis);
                    break;
                }
            }
        }
        var children = t.children;
        for (var i = 0; i < children.Count; i++) Arrange(children[i], axis);
    }
}
