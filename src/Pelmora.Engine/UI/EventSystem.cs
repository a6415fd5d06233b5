using System.Numerics;

namespace Pelmora.Engine;

/// <summary>One pointer press as the handlers see it, from down to up.</summary>
public sealed class PointerEvent
{
    /// <summary>Where the pointer is now, logical screen pixels (y down).</summary>
    public Vector2 position { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>Movement since the previous drag call, logical screen pixels (y down).</summary>
    public Vector2 delta { get; internal set; }
    /// <summary>What was under the pointer when it went down (a UI element or a world object).</summary>
    public SceneObject? hitObject { get; internal set; }
    /// <summary>The object that took the press (its down handler, else its click handler).</summary>
    public SceneObject? pressTarget { get; internal set; }
    /// <summary>True when the hit was a UI element, false for a world object or nothing.</summary>
    public bool isOverUI { get; internal set; }
    public bool dragging { get; internal set; }
    /// <summary>The pointer in world units through the main camera (zero without a camera).</summary>
    public Vector2 worldPosition { get; internal set; }
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>Down and up on the same object, without a drag taking the press away in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

/// <summary>Takes drags that start on it or on anything below it (a scroll view over its buttons).</summary>
public interface IDragHandler
{
    /// <summary>The pointer went down on it or below it; a drag may follow.</summary>
    void OnPotentialDrag(PointerEvent e)
    {
    }

    void OnBeginDrag(PointerEvent e)
    {
    }

    void OnDrag(PointerEvent e);

    void OnEndDrag(PointerEvent e)
    {
    }
}

/// <summary>The pointer came over what a click would press (no press under way): a hover look.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEvent e);
}

/// <summary>The pointer left what a click would press, or a press began.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEvent e);
}

/// <summary>
/// A press handler that acts at some of its points only (a board that places a block on some cells):
/// elsewhere it shows no hover and no hand pointer, though it still takes the press.
/// </summary>
public interface IPressFilter
{
    bool WouldPress(Vector2 screenPoint);
}

/// <summary>
/// Presses on the box areas of world objects, whatever UI lies over them: for board pieces that
/// react to a touch on their own area (the UI's handlers still get the same press).
/// </summary>
public interface IAreaPointerHandler
{
    void OnAreaPointerDown(PointerEvent e);

    void OnAreaPointerUp(PointerEvent e)
    {
    }
}

/// <summary>
/// Routes the pointer's events once a frame (before the fixed steps and updates): a press goes to the topmost
/// UI element that takes hits under the pointer (canvases by sorting order, later siblings first,
/// groups that do not block passed over); when no UI element is hit, to the world object whose box
/// area lies under the pointer through the main camera. Handlers are looked up from the hit object
/// upwards; the first object that has one gets the call on all its handling components.
/// </summary>
public static class EventSystem
{
    private static bool _installed;
    private static EngineHost? _host;
    private static PointerEvent? _press;
    private static SceneObject? _pressObject, _dragObject, _areaObject;
    private static bool _eligibleForClick;
    private static SceneObject? _hovered;
    private static bool _pointerSeen;
    private static readonly List<Canvas> CanvasScratch = new();
    private static readonly List<BoxArea> AreaScratch = new();

    /// <summary>How far (logical pixels) the pointer must move before a press turns into a drag.</summary>
    public static float dragThreshold { get; set; } = 12f;

    /// <summary>False: no pointer events are delivered (a press under way is cancelled).</summary>
    public static bool enabled { get; set; } = true;

    /// <summary>The press under way, if any.</summary>
    public static PointerEvent? currentPress => _press;

    /// <summary>What a click would press now, under a resting pointer (none while a press is under way).</summary>
    public static SceneObject? hovered => Alive(_hovered) ? _hovered : null;

    /// <summary>Hooks routing and the per-frame layout into the current host (canvases do this when enabled).</summary>
    public static void Install()
    {
        var host = EngineHost.Current;
        if (_installed && ReferenceEquals(host, _host)) return;
        // A new host has dropped every earlier hook, and every object the old state pointed to.
        EngineHost.EarlyFrame += Route;
        EngineHost.BeforeDraw += LayoutRebuilder.RebuildAll;
        _host = host;
        _installed = true;
        enabled = true;
        ClearPress();
        _hovered = null;
        _hoverFrame = -1;
        _pointerSeen = false;
    }

    /// <summary>The pointer has left the window: nothing is hovered until it moves again.</summary>
    public static void PointerLeft()
    {
        _pointerSeen = false;
        SetHovered(null);
    }

    private static void ClearPress()
    {
        _press = null;
        _pressObject = _dragObject = _areaObject = null;
        _eligibleForClick = false;
    }

    private static void Route()
    {
        if (!enabled)
        {
            if (_press != null) Cancel();
            SetHovered(null);
            return;
        }
        // Every event in order: two clicks within one frame are two clicks, a drag keeps its path.
        var events = Input.pointerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var (action, pos) = events[i];
            _pointerSeen = true;
            if (action == PointerAction.Down) Down(pos);
            else if (_press == null) continue;
            else if (action == PointerAction.Move) Move(pos);
            else Up(pos);
        }
        // Looked at every frame, so a popup opening under a resting pointer takes the hover away.
        if (_press == null && _pointerSeen)
        {
            SetHovered(PressableAt(Input.pointerPosition));
            _hoverFrame = Time.frameCount;
            _hoverPoint = Input.pointerPosition;
        }
        else SetHovered(null);
    }

    private static int _hoverFrame = -1;
    private static Vector2 _hoverPoint;

    /// <summary>
    /// What a click under the pointer would press (the window's hand pointer): the hover's answer of this
    /// frame when the hover asked the same question, else asked afresh, as while a press is held (the
    /// hover is off then, but the hand still shows what a press there would reach).
    /// </summary>
    public static SceneObject? PressableUnderPointer()
    {
        if (_hoverFrame == Time.frameCount && _hoverPoint == Input.pointerPosition && _press == null && enabled) return hovered;
        return PressableAt(Input.pointerPosition);
    }

    /// <summary>
    /// What a click at a logical screen point would press: the object that would take the press,
    /// unless it is a button that cannot be pressed now or a handler that would not act there.
    /// </summary>
    public static SceneObject? PressableAt(Vector2 screenPoint)
    {
        var hit = Raycast(screenPoint, out _);
        if (hit == null) return null;
        var target = FindHandler<IPointerClickHandler>(hit) ?? FindHandler<IPointerDownHandler>(hit);
        if (target == null) return null;
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (!comps[i].enabledState || comps[i].IsDestroyed) continue;
            if (comps[i] is Selectable s && !s.IsInteractable()) return null;
            if (comps[i] is IPressFilter f && !WouldPress(f, comps[i], screenPoint)) return null;
        }
        return target;
    }

    // Asked outside the frame's guarded calls too (the window's hand pointer): a broken filter is no hover.
    private static bool WouldPress(IPressFilter filter, Component c, Vector2 screenPoint)
    {
        try
        {
            return filter.WouldPress(screenPoint);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Press test of {c.GetType().Name} on '{c.name}'");
            return false;
        }
    }

    private static void SetHovered(SceneObject? now)
    {
        if (!Alive(_hovered)) _hovered = null;
        if (ReferenceEquals(now, _hovered)) return;
        var e = new PointerEvent
        {
            position = Input.pointerPosition,
            pressPosition = Input.pointerPosition,
            hitObject = now,
            isOverUI = now != null && UIRect.FindRect(now) != null,
            worldPosition = WorldPoint(Input.pointerPosition),
        };
        var was = _hovered;
        _hovered = now;
        if (was != null) ExecuteOn<IPointerExitHandler>(was, e, static (h, ev) => h.OnPointerExit(ev));
        if (now != null) ExecuteOn<IPointerEnterHandler>(now, e, static (h, ev) => h.OnPointerEnter(ev));
    }

    /// <summary>Whether a UI element that takes hits lies under a logical screen point.</summary>
    public static bool IsPointerOverUI(Vector2 screenPoint) => RaycastUI(screenPoint) != null;

    public static bool IsPointerOverUI() => IsPointerOverUI(Input.pointerPosition);

    /// <summary>The topmost UI object that takes hits at a logical screen point.</summary>
    public static SceneObject? RaycastUI(Vector2 screenPoint)
    {
        foreach (var c in Canvas.LiveTopFirst(CanvasScratch))
        {
            var hit = c.Raycast(c.ScreenToWorld(screenPoint));
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>What a press at a logical screen point would hit: a UI element, else a world object with a pointer handler.</summary>
    public static SceneObject? Raycast(Vector2 screenPoint, out bool isUI)
    {
        var ui = RaycastUI(screenPoint);
        isUI = ui != null;
        if (ui != null) return ui;
        var cam = Camera.main;
        if (cam == null) return null;
        var world = cam.ScreenToWorld(screenPoint);
        var areas = Physics.AreasAt(world, AreaScratch);
        for (var i = areas.Count - 1; i >= 0; i--)
        {
            var o = areas[i].gameObject;
            if (!o.activeInHierarchy) continue;
            if (HasAnyHandler(o)) return o;
        }
        return null;
    }

    private static bool HasAnyHandler(SceneObject start)
    {
        for (var o = start; o != null; o = o.parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler or IDragHandler
                    && comps[i].enabledState && !comps[i].IsDestroyed)
                    return true;
        }
        return false;
    }

    private static Vector2 WorldPoint(Vector2 screen)
    {
        var cam = Camera.main;
        return cam == null ? Vector2.Zero : cam.ScreenToWorld(screen);
    }

    private static void Down(Vector2 pos)
    {
        if (_press != null) Cancel();
        var hit = Raycast(pos, out var isUI);
        var e = new PointerEvent
        {
            position = pos,
            pressPosition = pos,
            hitObject = hit,
            isOverUI = isUI,
            worldPosition = WorldPoint(pos),
        };
        _press = e;
        _eligibleForClick = true;
        if (hit != null)
        {
            var downObject = Execute<IPointerDownHandler>(hit, e, static (h, ev) => h.OnPointerDown(ev));
            _pressObject = downObject ?? FindHandler<IPointerClickHandler>(hit);
            _dragObject = FindHandler<IDragHandler>(hit);
            e.pressTarget = _pressObject;
            if (_dragObject != null) ExecuteOn<IDragHandler>(_dragObject, e, static (h, ev) => h.OnPotentialDrag(ev));
        }
        AreaDown(e);
    }

    private static void AreaDown(PointerEvent e)
    {
        var cam = Camera.main;
        if (cam == null) return;
        var areas = Physics.AreasAt(e.worldPosition, AreaScratch);
        for (var i = areas.Count - 1; i >= 0; i--)
        {
            var o = areas[i].gameObject;
            if (!o.activeInHierarchy || !HasOwn<IAreaPointerHandler>(o)) continue;
            _areaObject = o;
            ExecuteOn<IAreaPointerHandler>(o, e, static (h, ev) => h.OnAreaPointerDown(ev));
            return;
        }
    }

    private static bool Alive(SceneObject? o) => o != null && !o.IsDestroyed && o.activeInHierarchy;

    private static void Move(Vector2 pos)
    {
        var e = _press!;
        var delta = pos - e.position;
        e.position = pos;
        e.worldPosition = WorldPoint(pos);
        if (!Alive(_pressObject)) _pressObject = null;
        if (!Alive(_dragObject)) _dragObject = null;
        if (!e.dragging && _dragObject != null && Vector2.Distance(pos, e.pressPosition) >= dragThreshold)
        {
            e.dragging = true;
            e.delta = pos - e.pressPosition;
            ExecuteOn<IDragHandler>(_dragObject, e, static (h, ev) => h.OnBeginDrag(ev));
            if (_pressObject != null && _pressObject != _dragObject)
            {
                // The drag takes the press away from the button it started on.
                ExecuteOn<IPointerUpHandler>(_pressObject, e, static (h, ev) => h.OnPointerUp(ev));
                _pressObject = null;
                e.pressTarget = null;
            }
            _eligibleForClick = false;
            ExecuteOn<IDragHandler>(_dragObject, e, static (h, ev) => h.OnDrag(ev));
            return;
        }
        if (e.dragging && _dragObject != null && delta != Vector2.Zero)
        {
            e.delta = delta;
            ExecuteOn<IDragHandler>(_dragObject, e, static (h, ev) => h.OnDrag(ev));
        }
    }

    private static void Up(Vector2 pos)
    {
        var e = _press!;
        e.delta = pos - e.position;
        e.position = pos;
        e.worldPosition = WorldPoint(pos);
        var press = Alive(_pressObject) ? _pressObject : null;
        if (press != null) ExecuteOn<IPointerUpHandler>(press, e, static (h, ev) => h.OnPointerUp(ev));
        if (press != null && _eligibleForClick)
        {
            var over = Raycast(pos, out _);
            if (over != null && FindHandler<IPointerClickHandler>(over) == press)
                ExecuteOn<IPointerClickHandler>(press, e, static (h, ev) => h.OnPointerClick(ev));
        }
        if (e.dragging && Alive(_dragObject))
            ExecuteOn<IDragHandler>(_dragObject!, e, static (h, ev) => h.OnEndDrag(ev));
        if (Alive(_areaObject))
            ExecuteOn<IAreaPointerHandler>(_areaObject!, e, static (h, ev) => h.OnAreaPointerUp(ev));
        ClearPress();
    }

    /// <summary>Ends a press without a click: the pressed object gets its up, a drag its end.</summary>
    public static void Cancel()
    {
        var e = _press;
        if (e == null) return;
        if (Alive(_pressObject)) ExecuteOn<IPointerUpHandler>(_pressObject!, e, static (h, ev) => h.OnPointerUp(ev));
        if (e.dragging && Alive(_dragObject)) ExecuteOn<IDragHandler>(_dragObject!, e, static (h, ev) => h.OnEndDrag(ev));
        ClearPress();
    }

    /// <summary>The first object from <paramref name="start"/> upwards with an enabled handler of the kind.</summary>
    public static SceneObject? FindHandler<T>(SceneObject start) where T : class
    {
        for (var o = start; o != null; o = o.parent)
            if (HasOwn<T>(o)) return o;
        return null;
    }

    private static bool HasOwn<T>(SceneObject o) where T : class
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].enabledState && !comps[i].IsDestroyed) return true;
        return false;
    }

    private static SceneObject? Execute<T>(SceneObject start, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target != null) ExecuteOn(target, e, call);
        return target;
    }

    private static void ExecuteOn<T>(SceneObject target, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        var comps = target.Components;
        var n = comps.Count;
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !c.enabledState || c.IsDestroyed) continue;
            try
            {
                call(h, e);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Pointer event of {c.GetType().Name} on '{c.name}'");
            }
        }
    }
}
