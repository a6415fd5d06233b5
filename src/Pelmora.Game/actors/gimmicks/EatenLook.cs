using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The picture of a bait just eaten: it shrinks and fades toward the zombie's mouth, so the bait is seen
/// going into the zombie rather than vanishing between two frames. Only a look; the bait itself is gone.
/// </summary>
public sealed class EatenLook : Component
{
    /// <summary>Game seconds from whole to gone.</summary>
    public const float TIME = 0.3f;
    /// <summary>Where the mouth is above the zombie's position (its head in the standing pictures).</summary>
    public const float MOUTH_HEIGHT = 0.6f;

    private SpriteRenderer? _sprite;
    private Vector2 _from;
    private Transform? _eater;
    private float _elapsed;

    public float Progress => Math.Clamp(_elapsed / TIME, 0f, 1f);

    /// <summary>A copy of <paramref name="picture"/> under <paramref name="parent"/>, eaten by the zombie <paramref name="eater"/> (followed as it walks on); null without a picture.</summary>
    public static EatenLook? Spawn(SpriteRenderer? picture, Transform? parent, Transform eater)
    {
        if (picture?.sprite == null || parent == null) return null;
        var o = new SceneObject("Eaten", parent);
        o.transform.position = picture.transform.position;
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = picture.sprite;
        r.pivot = picture.pivot;
        r.pixelsPerUnit = picture.pixelsPerUnit;
        r.drawSize = picture.drawSize;
        r.flipX = picture.flipX;
        // Over the zombie, as it is put in its mouth.
        r.sortingOrder = Math.Max(picture.sortingOrder, ActorPrefabs.ICON_SORTING_ORDER - 1);
        var look = o.AddComponent<EatenLook>();
        look._sprite = r;
        look._from = o.transform.position;
        look._eater = eater;
        return look;
    }

    protected override void OnUpdate()
    {
        _elapsed += Time.deltaTime;
        var t = Progress;
        // Quickly up to the mouth, then swallowed: it shrinks and fades later.
        var rise = 1f - (1f - t) * (1f - t);
        var ease = t * t;
        var mouth = (_eater != null && !_eater.gameObject.IsDestroyed ? _eater.position : _from) + new Vector2(0f, MOUTH_HEIGHT);
        transform.position = Vector2.Lerp(_from, mouth, rise);
        var s = 1f - 0.8f * ease;
        transform.localScale = new Vector2(s, s);
        if (_sprite != null) _sprite.color = Color.White.WithAlpha(1f - ease);
        if (t >= 1f) gameObject.Destroy();
    }
}
