using System.Numerics;
using Korvane.Save;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The refusal marker: shown on a cell where a block could not go, with a short vibration when the
/// player has vibration on, and gone again half a second (game time) later.
/// </summary>
public class UnableBuildAlarm : Component
{
    public const float SHOW_SECONDS = 0.5f;
    public const string ART = "Art/UI/UnableBuild";
    public const int SORTING_ORDER = 2500;

    public SpriteRenderer? spriteRenderer;
    private SequenceHandle? _hide;

    /// <summary>Shows the marker at a world point.</summary>
    public void Show(Vector2 pos)
    {
        transform.position = pos;
        gameObject.SetActive(true);
        if (SaveMgr.UseVibration) Application.Vibrate();
        if (_hide != null) StopSequence(_hide);
        _hide = StartSequence(ShowThenHide());
    }

    public void Hide()
    {
        _hide = null;
        gameObject.SetActive(false);
    }

    private IEnumerator<Wait> ShowThenHide()
    {
        // A small pop: starts a little large and settles while it fades in.
        var t = 0f;
        while (t < SHOW_SECONDS)
        {
            var k = Math.Clamp(t / 0.12f, 0f, 1f);
            transform.localScale = Vector2.One * (1.25f - 0.25f * k);
            if (spriteRenderer != null) spriteRenderer.color = Color.White.WithAlpha(t > SHOW_SECONDS - 0.1f ? (SHOW_SECONDS - t) / 0.1f : k);
            yield return Wait.Frame;
            t += Time.deltaTime;
        }
        Hide();
    }

    /// <summary>The marker, hidden, under <paramref name="parent"/>.</summary>
    public static UnableBuildAlarm Create(Transform parent)
    {
        UnableBuildAlarm alarm = null!;
        var obj = Objects.Build("UnableBuildAlarm", parent, o =>
        {
            alarm = o.AddComponent<UnableBuildAlarm>();
            alarm.spriteRenderer = StageArt.AddSprite(o, ART, SORTING_ORDER);
        });
        obj.SetActive(false);
        return alarm;
    }
}
