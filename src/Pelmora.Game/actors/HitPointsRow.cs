using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// A row of hearts above the status icons, shown for a moment each time the zombie loses hit points and
/// lives on: kept points full, lost ones empty. Without it a burn shows only its flames, and the player
/// cannot tell how many more fires the zombie takes.
/// </summary>
public sealed class HitPointsRow : Component
{
    /// <summary>Game seconds the row stays after a loss; it fades over the last quarter.</summary>
    public const float SHOW_TIME = 1.6f;
    public const float HEART_SIZE = 0.24f;
    public const float HEART_GAP = 0.26f;
    /// <summary>Above the status icon row, clear of its icons.</summary>
    public const float ROW_HEIGHT = ActorPrefabs.ICON_ROW_HEIGHT + 0.3f;

    public Character? character;
    public ImageAsset? fullHeart;
    public ImageAsset? emptyHeart;
    private readonly List<SpriteRenderer> _hearts = new();
    private int _lastHp = int.MinValue;
    private float _left;

    /// <summary>True while the row shows.</summary>
    public bool Showing => _left > 0f;

    /// <summary>Hearts as shown now: full for points kept, then empty for points lost.</summary>
    public IReadOnlyList<SpriteRenderer> Hearts => _hearts;

    protected override void OnLateUpdate()
    {
        if (character == null) return;
        var hp = character.CurrentHp;
        var max = character.characterModel?.hp ?? hp;
        // A retry fills the points again without a showing; a death has its own ending.
        if (_lastHp != int.MinValue && hp < _lastHp && hp > 0) Show(hp, max);
        else if (hp <= 0 || hp > _lastHp) _left = 0f;
        _lastHp = hp;

        if (_left > 0f) _left -= Time.deltaTime;
        var alpha = Math.Clamp(_left / (SHOW_TIME * 0.25f), 0f, 1f);
        foreach (var h in _hearts) h.color = Color.White.WithAlpha(alpha);
    }

    private void Show(int hp, int max)
    {
        var count = Math.Max(max, hp);
        while (_hearts.Count < count)
        {
            var o = new SceneObject("Heart", transform);
            var r = o.AddComponent<SpriteRenderer>();
            r.sortingOrder = ActorPrefabs.ICON_SORTING_ORDER;
            r.drawSize = new Vector2(HEART_SIZE, HEART_SIZE);
            _hearts.Add(r);
        }
        var x = -(count - 1) * HEART_GAP / 2f;
        for (var i = 0; i < _hearts.Count; i++)
        {
            var r = _hearts[i];
            r.gameObject.SetActive(i < count);
            r.sprite = i < hp ? fullHeart : emptyHeart;
            r.transform.localPosition = new Vector2(x + i * HEART_GAP, 0f);
        }
        _left = SHOW_TIME;
    }
}
