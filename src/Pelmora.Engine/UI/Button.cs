namespace Pelmora.Engine;

/// <summary>A list of listeners called in order; one that throws is logged and the rest still run.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();

    public int listenerCount => _listeners.Count;
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var a in _listeners.ToArray())
        {
            try
            {
                a();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "UI event listener");
            }
        }
    }
}

/// <summary>A list of listeners taking a value.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int listenerCount => _listeners.Count;
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        foreach (var a in _listeners.ToArray())
        {
            try
            {
                a(value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "UI event listener");
            }
        }
    }
}

public enum SelectionTransition
{
    None,
    /// <summary>The target graphic is tinted (darker while pressed, faded while disabled).</summary>
    ColorTint,
    /// <summary>The target image shows another sprite while pressed or disabled.</summary>
    SpriteSwap,
}

/// <summary>
/// Something the player presses: interactable or not (also through the groups above it), with a
/// pressed and a disabled look on its target graphic and a small press scale, and a hover look
/// (lifted a little over its own shadow, its face lightened) while the pointer rests on it.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _target;
    private bool _down;
    private bool _over;
    private bool _lookApplied;

    public bool interactable { get; set; } = true;

    /// <summary>The graphic that shows the look (default: the first graphic on this object).</summary>
    public Graphic? targetGraphic
    {
        get => _target != null && !_target.IsDestroyed ? _target : _target = GetComponent<Graphic>();
        set => _target = value;
    }

    public SelectionTransition transition { get; set; } = SelectionTransition.ColorTint;
    public Color normalColor { get; set; } = Color.White;
    public Color pressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    public ImageAsset? pressedSprite { get; set; }
    public ImageAsset? disabledSprite { get; set; }

    /// <summary>Drawing scale while pressed (layout and hits keep the full size).</summary>
    public float pressScale { get; set; } = 0.96f;

    /// <summary>False: no hover look (a see-through layer that closes a popup when tapped beside it).</summary>
    public bool hoverLook { get; set; } = true;

    /// <summary>How far the hovered element is drawn raised, logical pixels.</summary>
    public float hoverLift { get; set; } = 2f;

    /// <summary>The hover wash new selectables start with (a game sets its own look once).</summary>
    public static Color defaultHoverWash { get; set; } = new(1f, 1f, 1f, 0.22f);

    /// <summary>Laid over the hovered face in its own shape (a light wash; clear for none).</summary>
    public Color hoverWash { get; set; } = defaultHoverWash;

    /// <summary>Pressed and the pointer is still over it.</summary>
    public bool isPressed { get; private set; }

    /// <summary>The pointer rests on it and a click would press it: the hover look shows.</summary>
    public bool isHovered { get; private set; }

    public UIRect rect => UIRect.FindRect(gameObject) ?? gameObject.AddComponent<UIRect>();

    /// <summary>Its own flag and every group above it allow interaction.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable()) return;
        _down = true;
        RefreshLook();
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        _down = false;
        RefreshLook();
    }

    public virtual void OnPointerEnter(PointerEvent e)
    {
        _over = true;
        RefreshLook();
    }

    public virtual void OnPointerExit(PointerEvent e)
    {
        _over = false;
        RefreshLook();
    }

    protected override void OnLateUpdate() => RefreshLook();

    protected override void OnDisable()
    {
        _down = false;
        _over = false;
        isPressed = false;
        isHovered = false;
        ApplyLook(false, false, !interactable);
    }

    private void RefreshLook()
    {
        var disabled = !IsInteractable();
        if (disabled) _down = false;
        var pressed = _down && Input.pointerHeld && rect.ContainsScreenPoint(Input.pointerPosition);
        // The routing says when the pointer arrives and leaves; the look also checks it still has the hover.
        var hovered = _over && hoverLook && !pressed && !disabled && ReferenceEquals(EventSystem.hovered, gameObject);
        if (_lookApplied && pressed == isPressed && hovered == isHovered && disabled == _lastDisabled) return;
        isPressed = pressed;
        isHovered = hovered;
        ApplyLook(pressed, hovered, disabled);
    }

    private bool _lastDisabled;

    private void ApplyLook(bool pressed, bool hovered, bool disabled)
    {
        _lookApplied = true;
        _lastDisabled = disabled;
        var g = targetGraphic;
        var r = UIRect.FindRect(gameObject);
        if (r != null)
        {
            r.visualScale = pressed ? pressScale : 1f;
            r.visualLift = hovered ? hoverLift : 0f;
        }
        if (g == null) return;
        g.stateWash = hovered ? hoverWash : Color.Clear;
        switch (transition)
        {
            case SelectionTransition.ColorTint:
                g.stateTint = disabled ? disabledColor : pressed ? pressedColor : normalColor;
                break;
            case SelectionTransition.SpriteSwap when g is Image img:
                img.overrideSprite = disabled ? disabledSprite : pressed ? pressedSprite : null;
                // Without a disabled sprite a disabled button still has to look it.
                g.stateTint = disabled && disabledSprite == null ? disabledColor : Color.White;
                break;
            default:
                g.stateTint = Color.White;
                break;
        }
    }
}

/// <summary>A selectable that calls its listeners when clicked.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>
/// Shows the hover look on another graphic while its own object has the hover: a slider's knob
/// while the pointer rests on the track that takes the presses.
/// </summary>
public sealed class HoverLook : Component, IPointerEnterHandler, IPointerExitHandler
{
    private bool _over;

    public Graphic? target;
    public float lift = 2f;
    public Color wash = Selectable.defaultHoverWash;

    public bool isShown { get; private set; }

    public void OnPointerEnter(PointerEvent e)
    {
        _over = true;
        Refresh();
    }

    public void OnPointerExit(PointerEvent e)
    {
        _over = false;
        Refresh();
    }

    protected override void OnLateUpdate() => Refresh();

    protected override void OnDisable()
    {
        _over = false;
        Show(false);
    }

    private void Refresh() => Show(_over && ReferenceEquals(EventSystem.hovered, gameObject));

    private void Show(bool on)
    {
        if (on == isShown || target == null || target.IsDestroyed) return;
        isShown = on;
        target.rect.visualLift = on ? lift : 0f;
        target.stateWash = on ? wash : Color.Clear;
    }
}
