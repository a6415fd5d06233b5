using System.Numerics;

namespace Pelmora.Engine;

/// <summary>
/// A screen-space canvas: the root of a UI tree drawn over the world. Its rectangle covers the
/// screen in canvas units (screen pixels divided by the scale factor); its children draw in sibling
/// order, later ones on top, and take pointer hits in the reverse order. Canvases draw by
/// <see cref="sortingOrder"/> (the renderer's screen layer). A canvas inside another one draws its own
/// subtree at its own sorting order.
/// </summary>
public sealed class Canvas : Component, IScreenDrawable
{
    private static readonly List<Canvas> Live = new();
    private static readonly Comparison<Canvas> TopFirst = (a, b) =>
    {
        var c = b.sortingOrder.CompareTo(a.sortingOrder);
        return c != 0 ? c : b.order.CompareTo(a.order);
    };

    private Vector2? _screenSize;
    private float _scaleFactor = 1f;
    private UIDrawContext? _ctx;

    public int sortingOrder { get; set; }

    int IScreenDrawable.screenLayer => sortingOrder;
    long IScreenDrawable.creationOrder => order;
    bool IScreenDrawable.visible => true;

    /// <summary>The screen this canvas is shown on, in device pixels (default: <see cref="Screen.size"/>).</summary>
    public Vector2 screenSize
    {
        get => _screenSize ?? Screen.size;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0))
            {
                Log.Warning($"Canvas screen size {value} was refused.");
                return;
            }
            _screenSize = value;
            UpdateRootGeometry();
        }
    }

    /// <summary>Follow <see cref="Screen.size"/> again.</summary>
    public void UseDeviceScreen()
    {
        _screenSize = null;
        UpdateRootGeometry();
    }

    /// <summary>Screen pixels per canvas unit: from the canvas scaler when there is one, else as set.</summary>
    public float scaleFactor
    {
        get
        {
            var scaler = GetComponent<CanvasScaler>();
            return scaler != null && scaler.enabled ? scaler.ScaleFor(screenSize) : _scaleFactor;
        }
        set
        {
            if (!(value > 0))
            {
                Log.Warning($"Canvas scale factor {value} was refused.");
                return;
            }
            _scaleFactor = value;
            UpdateRootGeometry();
        }
    }

    public UIRect rect => UIRect.FindRect(gameObject) ?? gameObject.AddComponent<UIRect>();

    /// <summary>The screen's size in this canvas's units (screen pixels over the root's scale factor).</summary>
    public Vector2 screenSizeInUnits
    {
        get
        {
            var root = rootCanvas;
            return root.screenSize / root.scaleFactor;
        }
    }

    /// <summary>True when no canvas lies above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null) root = c;
            }
            return root;
        }
    }

    /// <summary>Canvases that take part in drawing and pointer hits, topmost first.</summary>
    internal static List<Canvas> LiveTopFirst(List<Canvas> into)
    {
        into.Clear();
        for (var i = Live.Count - 1; i >= 0; i--)
        {
            var c = Live[i];
            if (c.IsDestroyed || !c.enabledState)
            {
                Live.RemoveAt(i);
                continue;
            }
            into.Add(c);
        }
        into.Sort(TopFirst);
        return into;
    }

    internal static IReadOnlyList<Canvas> LiveCanvases => Live;

    protected override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
        EventSystem.Install();
        UpdateRootGeometry();
    }

    protected override void OnDisable() => Live.Remove(this);

    /// <summary>A root canvas covers its screen: centred, scaled by the scale factor.</summary>
    internal void UpdateRootGeometry()
    {
        if (!isRootCanvas) return;
        var screen = screenSize;
        var scale = scaleFactor;
        var r = rect;
        var size = screen / scale;
        if (r.anchorMin != r.anchorMax || r.sizeDelta != size || r.pivot != new Vector2(0.5f, 0.5f))
            r.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), r.anchoredPosition, size);
        var t = transform;
        var parentScale = t.parent?.lossyScale ?? Vector2.One;
        var wantScale = new Vector2(parentScale.X == 0 ? scale : scale / parentScale.X, parentScale.Y == 0 ? scale : scale / parentScale.Y);
        if (t.localScale != wantScale) t.localScale = wantScale;
        if (t.localRotation != 0) t.localRotation = 0;
        var center = screen / 2;
        if (Vector2.DistanceSquared(t.position, center) > 1e-8f) t.position = center;
    }

    // ---- UI world (canvas screen pixels, y up) to the logical screen (576 x 1024, y down) ----

    private static void Mapping(Vector2 screen, out float k, out Vector2 offset)
    {
        k = MathF.Min(Renderer.ReferenceWidth / screen.X, Renderer.ReferenceHeight / screen.Y);
        offset = new Vector2((Renderer.ReferenceWidth - screen.X * k) / 2, (Renderer.ReferenceHeight - screen.Y * k) / 2);
    }

    /// <summary>UI world to logical screen, for this canvas's screen (letterboxed into the logical screen).</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var screen = rootCanvas.screenSize;
        Mapping(screen, out var k, out var off);
        return new Vector2(off.X + world.X * k, off.Y + (screen.Y - world.Y) * k);
    }

    public Vector2 ScreenToWorld(Vector2 logical)
    {
        var screen = rootCanvas.screenSize;
        Mapping(screen, out var k, out var off);
        return new Vector2((logical.X - off.X) / k, screen.Y - (logical.Y - off.Y) / k);
    }

    /// <summary>The world-to-screen matrix (row vectors, like <see cref="Transform.WorldMatrix"/>).</summary>
    internal Matrix3x2 WorldToScreenMatrix()
    {
        var screen = rootCanvas.screenSize;
        Mapping(screen, out var k, out var off);
        return new Matrix3x2(k, 0, 0, -k, off.X, off.Y + screen.Y * k);
    }

    internal static Vector2 DefaultWorldToScreen(Vector2 world) => new(world.X, Renderer.ReferenceHeight - world.Y);
    internal static Vector2 DefaultScreenToWorld(Vector2 logical) => new(logical.X, Renderer.ReferenceHeight - logical.Y);

    // ---- drawing ----

    public void Draw(IGraphics g)
    {
        UpdateRootGeometry();
        _ctx ??= new UIDrawContext(g);
        _ctx.graphics = g;
        var toScreen = WorldToScreenMatrix();
        var alpha = 1f;
        var growth = 1f;
        var parentSize = Vector2.Zero;
        if (!isRootCanvas)
        {
            // Groups above a nested canvas still fade it, and a panel growing in grows it.
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var grp = t.gameObject.GetComponent<CanvasGroup>();
                if (grp != null && grp.enabled) alpha *= grp.alpha;
                var grows = t.gameObject.GetComponent<IGrowing>();
                if (grows is Component { enabled: true }) growth *= grows.Growth;
            }
            parentSize = rect.parentRect?.size ?? Vector2.Zero;
        }
        DrawNode(_ctx, transform, parentSize, toScreen, alpha, growth, true);
        _ctx.UseRasterScale(1f);
    }

    private static void DrawNode(UIDrawContext ctx, Transform t, Vector2 parentSize, Matrix3x2 toScreen, float alpha, float growth, bool isStart)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || go.IsDestroyed) return;
        var comps = go.Components;
        UIRect? rect = null;
        RectMask? mask = null;
        var hasGraphic = false;
        var hasAfter = false;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabledState || c.IsDestroyed) continue;
            switch (c)
            {
                case UIRect r: rect = r; break;
                case Graphic: hasGraphic = true; break;
                case CanvasGroup grp: alpha *= grp.alpha; break;
                case RectMask m: mask = m; break;
                case IGrowing grows: growth *= grows.Growth; break;
                case Canvas when !isStart: return; // draws itself
                case IUIDrawAfterChildren: hasAfter = true; break;
            }
        }
        if (alpha <= 0.001f) return;
        var size = rect?.ComputeSize(parentSize) ?? Vector2.Zero;
        if (rect != null && rect.visualScale != 1f)
        {
            var p = t.position;
            var s = rect.visualScale;
            toScreen = Matrix3x2.CreateScale(s, s, p) * toScreen;
        }
        var pivot = rect?.pivot ?? new Vector2(0.5f, 0.5f);
        ctx.alpha = alpha;
        ctx.UseRasterScale(growth);
        if (rect != null && rect.visualLift != 0f)
        {
            // Raised: its own shape stays below as a soft shadow, then it and its children draw higher up.
            if (hasGraphic) DrawGraphics(ctx, comps, new UIFrame(t.WorldMatrix * toScreen, size, pivot), shadow: true);
            toScreen *= Matrix3x2.CreateTranslation(0, -rect.visualLift);
        }
        var frame = new UIFrame(t.WorldMatrix * toScreen, size, pivot);
        if (hasGraphic) DrawGraphics(ctx, comps, frame, shadow: false);
        if (mask != null) ctx.graphics.PushClip(frame.ScreenRect());
        var children = t.children;
        for (var i = 0; i < children.Count; i++) DrawNode(ctx, children[i], size, toScreen, alpha, growth, false);
        if (mask != null) ctx.graphics.PopClip();
        if (hasAfter)
        {
            ctx.alpha = alpha;
            ctx.UseRasterScale(growth);
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is IUIDrawAfterChildren after && comps[i].enabledState && !comps[i].IsDestroyed)
                    after.DrawAfterChildren(ctx, frame);
        }
    }

    /// <summary>How dark the shadow under a raised element is.</summary>
    private const float LiftShadowAlpha = 0.28f;

    private static void DrawGraphics(UIDrawContext ctx, IReadOnlyList<Component> comps, in UIFrame frame, bool shadow)
    {
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || !gr.enabledState || gr.IsDestroyed) continue;
            if (shadow && gr is Text) continue;
            var tint = gr.stateTint;
            try
            {
                if (shadow) gr.stateTint = new Color(0f, 0f, 0f, tint.a * LiftShadowAlpha);
                else ctx.wash = gr.stateWash;
                gr.OnDraw(ctx, frame);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Drawing {gr}");
            }
            finally
            {
                gr.stateTint = tint;
                ctx.wash = Color.Clear;
            }
        }
    }

    // ---- pointer hits ----

    /// <summary>The topmost object of this canvas whose graphic takes hits at a UI world point.</summary>
    internal SceneObject? Raycast(Vector2 world)
    {
        var parentSize = isRootCanvas ? Vector2.Zero : rect.parentRect?.size ?? Vector2.Zero;
        if (!isRootCanvas)
        {
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var grp = t.gameObject.GetComponent<CanvasGroup>();
                if (grp != null && grp.enabled && !grp.blocksRaycasts) return null;
            }
        }
        return RaycastNode(transform, parentSize, world, true);
    }

    private static SceneObject? RaycastNode(Transform t, Vector2 parentSize, Vector2 world, bool isStart)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || go.IsDestroyed) return null;
        var comps = go.Components;
        UIRect? rect = null;
        var hasMask = false;
        var hasGraphic = false;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabledState || c.IsDestroyed) continue;
            switch (c)
            {
                case UIRect r: rect = r; break;
                case Graphic g when g.raycastTarget: hasGraphic = true; break;
                case CanvasGroup grp when !grp.blocksRaycasts: return null;
                case RectMask: hasMask = true; break;
                case Canvas when !isStart: return null; // tested in its own turn
            }
        }
        var size = rect?.ComputeSize(parentSize) ?? Vector2.Zero;
        var local = Vector2.Zero;
        var invertible = Matrix3x2.Invert(t.WorldMatrix, out var inv);
        if (invertible) local = Vector2.Transform(world, inv);
        var pivot = rect?.pivot ?? new Vector2(0.5f, 0.5f);
        var min = -pivot * size;
        var inside = invertible && rect != null && local.X >= min.X && local.X <= min.X + size.X && local.Y >= min.Y && local.Y <= min.Y + size.Y;
        if (!hasMask || inside)
        {
            var children = t.children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var hit = RaycastNode(children[i], size, world, false);
                if (hit != null) return hit;
            }
        }
        if (!hasGraphic || !inside) return null;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.raycastTarget && g.enabledState && !g.IsDestroyed && g.IsHit(local))
                return go;
        return null;
    }
}

/// <summary>Drawn after an element's children (a scroll bar over the list).</summary>
internal interface IUIDrawAfterChildren
{
    void DrawAfterChildren(UIDrawContext ctx, in UIFrame frame);
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is a fixed number of screen pixels (<see cref="CanvasScaler.scaleFactor"/>).</summary>
    ConstantPixelSize,
    /// <summary>Scales so the reference resolution fits the screen, matching width, height or between.</summary>
    ScaleWithScreenSize,
}

/// <summary>Works out a canvas's scale factor from the screen size.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode uiScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution { get; set; } = new(Renderer.ReferenceWidth, Renderer.ReferenceHeight);

    /// <summary>0: match the width, 1: match the height, between: blend (on a logarithmic scale).</summary>
    public float matchWidthOrHeight { get; set; }

    /// <summary>For <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get; set; } = 1f;

    public float ScaleFor(Vector2 screen)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0 ? scaleFactor : 1f;
        var rx = referenceResolution.X > 0 ? screen.X / referenceResolution.X : 1f;
        var ry = referenceResolution.Y > 0 ? screen.Y / referenceResolution.Y : 1f;
        var m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        var log = (1 - m) * MathF.Log2(rx) + m * MathF.Log2(ry);
        var s = MathF.Pow(2, log);
        return s > 0 && !float.IsNaN(s) ? s : 1f;
    }
}

/// <summary>Fades, disables and hides from pointer hits everything under its object.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False: buttons below do not react (they still take the hit, so nothing under them does).</summary>
    public bool interactable { get; set; } = true;

    /// <summary>False: the elements below are passed over by pointer hits.</summary>
    public bool blocksRaycasts { get; set; } = true;
}

/// <summary>Clips the drawing and the pointer hits of its children to its rectangle.</summary>
public sealed class RectMask : Component
{
}
