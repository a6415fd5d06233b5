using System.Numerics;
using Pelmora.Engine;

/// <summary>Grows its object from small to full size with a little overshoot whenever it is shown.</summary>
public sealed class PopIn : Component, IGrowing
{
    /// <summary>Its pictures are made once at full size, not again at every step of the growing.</summary>
    public float Growth => _tween != null ? ScaleAtRest.GrowthOf(transform, Vector2.One) : 1f;

    public float duration = 0.4f;
    public float delay = 0.15f;
    private Tween? _tween;

    protected override void OnEnable()
    {
        _tween?.Kill();
        transform.localScale = new Vector2(0.3f, 0.3f);
        var t = transform;
        _tween = Tween.To(() => t.localScale, s => t.localScale = s, Vector2.One, duration)
            .SetEase(Ease.OutBack).SetDelay(delay).SetLink(gameObject);
    }

    protected override void OnDisable()
    {
        _tween?.Kill();
        _tween = null;
        transform.localScale = Vector2.One;
    }
}

/// <summary>Breathes its object's scale and alpha gently (a glow behind a reward).</summary>
public sealed class Pulse : Component
{
    private float _t;

    protected override void OnUpdate()
    {
        _t += Time.unscaledDeltaTime;
        var k = 1f + 0.08f * MathF.Sin(_t * 4f);
        transform.localScale = new Vector2(k, k);
    }
}
