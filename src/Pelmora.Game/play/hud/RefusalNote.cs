using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane;

/// <summary>A short line above a cell where a block was refused, saying why; gone after a moment.</summary>
public sealed class RefusalNote : Component
{
    public const float SHOW_SECONDS = 1.6f;
    private const float Height = 40f;
    private const float TextSize = 20f;

    public Image? pill;
    public Text? label;
    private SequenceHandle? _hide;

    /// <summary>The text table key of the reason a block was refused.</summary>
    public static string ReasonKey(Builder builder, Builder.BuildResult result) => result switch
    {
        Builder.BuildResult.Lack => "ui_refuse_lack",
        Builder.BuildResult.BlockRoad => "ui_refuse_block_road",
        _ => builder switch
        {
            CrackWallBuilder => "ui_refuse_crack",
            ObjectBuilder => "ui_refuse_bait",
            _ => "ui_refuse_taken",
        },
    };

    public string? Shown => gameObject.activeSelf ? label?.text : null;

    /// <summary>Shows the reason centred above a cell whose centre is at this screen point, inside the screen.</summary>
    public void Show(Builder builder, Builder.BuildResult result, Vector2 cellOnScreen, float cellSize)
    {
        if (pill == null || label == null) return;
        var text = UiLocalization.GetString(ReasonKey(builder, result));
        label.text = text;
        var width = MathF.Min(Renderer.ReferenceWidth - 16f, TextMetrics.Width(text, TextSize, true) + 36f);
        var left = Math.Clamp(cellOnScreen.X - width / 2f, 8f, Renderer.ReferenceWidth - 8f - width);
        var top = cellOnScreen.Y - cellSize / 2f - Height - 6f;
        // Under the cell when there is no room above it.
        if (top < 8f) top = cellOnScreen.Y + cellSize / 2f + 6f;
        pill.rect.Place(GameUI.TopLeft, new Vector2(left, -top), new Vector2(width, Height));
        gameObject.SetActive(true);
        if (_hide != null) StopSequence(_hide);
        _hide = StartSequence(HideLater());
    }

    private IEnumerator<Wait> HideLater()
    {
        yield return Wait.SecondsRealtime(SHOW_SECONDS);
        _hide = null;
        gameObject.SetActive(false);
    }

    /// <summary>The note, hidden, on the HUD; it takes no presses.</summary>
    public static RefusalNote Create(Transform root)
    {
        var pill = GameUI.Shape("RefusalNote", root, Palette.NightInk.WithAlpha(0.92f), Height / 2f, Palette.Danger, 3f);
        pill.raycastTarget = false;
        var label = GameUI.Label("Reason", pill.transform, "", TextSize, Palette.InkOnDark, bold: true);
        label.wrap = false;
        label.raycastTarget = false;
        label.rect.Stretch(12f, 0, 12f, 2f);
        var note = pill.gameObject.AddComponent<RefusalNote>();
        note.pill = pill;
        note.label = label;
        pill.gameObject.SetActive(false);
        return note;
    }
}
