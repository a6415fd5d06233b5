using System.Numerics;

namespace Pelmora.Engine;

/// <summary>Keeps the running tweens and advances them once a frame, in the update phase.</summary>
public static class TweenManager
{
    private static readonly List<Tween> Active = new();
    private static TweenRunner? _runner;
    private static bool _updating;

    /// <summary>Tweens alive now (playing or paused), not counting those inside sequences.</summary>
    public static int activeCount
    {
        get
        {
            var n = 0;
            foreach (var t in Active)
                if (!t.isKilled && t.inManager) n++;
            return n;
        }
    }

    internal static void Add(Tween t)
    {
        EnsureRunner();
        Active.Add(t);
    }

    internal static void Remove(Tween t)
    {
        // While the list is being walked, the tween is only marked; the walk's end drops it.
        if (!_updating) Active.Remove(t);
    }

    private static void EnsureRunner()
    {
        if (_runner != null && !_runner.IsDestroyed) return;
        // A fresh world: what ran in the last one is gone with it.
        Active.Clear();
        var o = new SceneObject("[Tweens]");
        o.KeepAcrossScenes();
        _runner = o.AddComponent<TweenRunner>();
    }

    /// <summary>Kills every tween (the runner stays).</summary>
    public static void KillAll()
    {
        foreach (var t in Active.ToArray()) t.Kill();
        if (!_updating) Active.Clear();
    }

    internal static int KillLinked(object target, bool complete)
    {
        var n = 0;
        foreach (var t in Active.ToArray())
        {
            if (t.isKilled) continue;
            var match = ReferenceEquals(t.link, target) || (target is Transform tr && ReferenceEquals(t.link, tr.gameObject));
            if (!match) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    internal static void Update()
    {
        var scaled = Time.deltaTime;
        var unscaled = Time.unscaledDeltaTime;
        // Tweens made during this pass start on the next frame.
        var n = Active.Count;
        _updating = true;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var t = Active[i];
                if (t.isKilled || !t.inManager) continue;
                t.Advance(t.unscaledTime ? unscaled : scaled);
            }
        }
        finally
        {
            _updating = false;
        }
        Active.RemoveAll(static t => t.isKilled || !t.inManager);
    }

    private sealed class TweenRunner : Component
    {
        protected override void OnUpdate() => Update();
    }
}

/// <summary>Chained settings of tweens (each returns the same tween).</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.ease = ease;
        return t;
    }

    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween
    {
        t.autoKill = autoKill;
        return t;
    }

    /// <summary>True: runs on real time, unaffected by the game's time scale.</summary>
    public static T SetUpdate<T>(this T t, bool unscaledTime) where T : Tween
    {
        t.unscaledTime = unscaledTime;
        return t;
    }

    /// <summary>Waits this long (forwards only) before it starts.</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        t.SetDelay(seconds);
        return t;
    }

    /// <summary>Number of cycles (-1: forever) and how they follow each other.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (t.started)
        {
            Log.Warning("Loops are set before a tween starts.");
            return t;
        }
        t.loops = loops == 0 ? 1 : Math.Max(-1, loops);
        t.loopType = type;
        return t;
    }

    /// <summary>Stops the tween for good when the component or object is destroyed.</summary>
    public static T SetLink<T>(this T t, object? target) where T : Tween
    {
        t.link = target;
        return t;
    }

    /// <summary>Called on arriving at the end (replaces an earlier handler).</summary>
    public static T OnComplete<T>(this T t, Action? action) where T : Tween
    {
        t.onComplete = action;
        return t;
    }

    /// <summary>Called on arriving back at the start while playing backwards, and by Rewind.</summary>
    public static T OnRewind<T>(this T t, Action? action) where T : Tween
    {
        t.onRewind = action;
        return t;
    }

    public static T OnUpdate<T>(this T t, Action? action) where T : Tween
    {
        t.onUpdate = action;
        return t;
    }

    public static T OnKill<T>(this T t, Action? action) where T : Tween
    {
        t.onKill = action;
        return t;
    }

    /// <summary>Paused at once (before it has moved).</summary>
    public static T Paused<T>(this T t) where T : Tween
    {
        t.Pause();
        return t;
    }
}

/// <summary>Tweens of the values the game animates, each linked to what it changes.</summary>
public static class TweenShortcuts
{
    public static Tweener<Vector2> TweenAnchorPos(this UIRect r, Vector2 to, float duration) =>
        Tween.To(() => r.anchoredPosition, v => r.anchoredPosition = v, to, duration).SetLink(r);

    public static Tweener<float> TweenAnchorPosX(this UIRect r, float to, float duration) =>
        Tween.To(() => r.anchoredPosition.X, v => r.anchoredPosition = new Vector2(v, r.anchoredPosition.Y), to, duration).SetLink(r);

    public static Tweener<float> TweenAnchorPosY(this UIRect r, float to, float duration) =>
        Tween.To(() => r.anchoredPosition.Y, v => r.anchoredPosition = new Vector2(r.anchoredPosition.X, v), to, duration).SetLink(r);

    public static Tweener<Vector2> TweenSize(this UIRect r, Vector2 to, float duration) =>
        Tween.To(() => r.size, v => r.size = v, to, duration).SetLink(r);

    public static Tweener<Vector2> TweenScale(this Transform t, Vector2 to, float duration) =>
        Tween.To(() => t.localScale, v => t.localScale = v, to, duration).SetLink(t.gameObject);

    public static Tweener<Vector2> TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector2(to, to), duration);

    public static Tweener<Vector2> TweenLocalPosition(this Transform t, Vector2 to, float duration) =>
        Tween.To(() => t.localPosition, v => t.localPosition = v, to, duration).SetLink(t.gameObject);

    public static Tweener<Vector2> TweenPosition(this Transform t, Vector2 to, float duration) =>
        Tween.To(() => t.position, v => t.position = v, to, duration).SetLink(t.gameObject);

    public static Tweener<float> TweenRotation(this Transform t, float to, float duration) =>
        Tween.To(() => t.localRotation, v => t.localRotation = v, to, duration).SetLink(t.gameObject);

    public static Tweener<Color> TweenColor(this Graphic g, Color to, float duration) =>
        Tween.To(() => g.color, v => g.color = v, to, duration).SetLink(g);

    public static Tweener<float> TweenAlpha(this Graphic g, float to, float duration) =>
        Tween.To(() => g.color.a, v => g.color = g.color.WithAlpha(v), to, duration).SetLink(g);

    public static Tweener<float> TweenAlpha(this CanvasGroup g, float to, float duration) =>
        Tween.To(() => g.alpha, v => g.alpha = v, to, duration).SetLink(g);

    public static Tweener<float> TweenFill(this Image i, float to, float duration) =>
        Tween.To(() => i.fillAmount, v => i.fillAmount = v, to, duration).SetLink(i);

    public static Tweener<Color> TweenColor(this SpriteRenderer s, Color to, float duration) =>
        Tween.To(() => s.color, v => s.color = v, to, duration).SetLink(s);

    public static Tweener<float> TweenAlpha(this SpriteRenderer s, float to, float duration) =>
        Tween.To(() => s.color.a, v => s.color = s.color.WithAlpha(v), to, duration).SetLink(s);
}
