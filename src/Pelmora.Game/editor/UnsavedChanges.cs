using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The question both editors ask before unsaved work is lost: keep editing, discard it, or save it
/// first. It also keeps the window open when it is closed with unsaved work, and quits after the answer.
/// </summary>
public sealed class UnsavedChanges : Component, IQuitGuard
{
    public enum Choice
    {
        Keep,
        Discard,
        Save,
    }

    public Func<bool> isDirty = () => false;

    /// <summary>Saves the work; answers whether it was written (a failure leaves its message on screen).</summary>
    public Func<bool> save = () => false;

    public SceneObject panel = null!;
    public Text question = null!;
    public Button keepButton = null!, discardButton = null!, saveButton = null!;
    private Action? _pending;

    public bool asking => panel.activeSelf;

    private int _answeredFrame = -1, _askedFrame = -1;

    /// <summary>Asking, or answered this frame: the click or Esc that answered is not the editor's too.</summary>
    public bool busy => asking || _answeredFrame == Time.frameCount;

    /// <summary>The hidden question on <paramref name="t"/>'s object; the editor's input waits while it shows.</summary>
    public static UnsavedChanges Build(Transform t, Func<bool> isDirty, Func<bool> save)
    {
        var u = t.gameObject.AddComponent<UnsavedChanges>();
        u.isDirty = isDirty;
        u.save = save;
        // Its own canvas, above the editors' own drawing (the room's arrows).
        var canvas = UIFactory.CreateCanvas("Unsaved changes", CanvasOrder.Popups);
        var root = UIFactory.CreateStretched("Confirm", canvas.transform);
        var dim = GameUI.Shape("Dim", root.transform, Palette.Dim.WithAlpha(Palette.DimAlpha));
        dim.rect.Stretch();
        var panel = GameUI.Panel("Confirm panel", root.transform, new Vector2(540, 260));
        u.question = GameUI.Label("Question", panel.transform, "", Palette.BodySize, Palette.Ink);
        u.question.rect.Stretch(32, 32, 32, 110);
        Button Choose(string name, GameUI.ButtonStyle style, string key, float x, Choice choice)
        {
            var b = GameUI.TextButton(name, panel.transform, style, UiLocalization.GetString(key), new Vector2(160, 72));
            b.rect.At(Vector2.Zero, new Vector2(x, 24), new Vector2(160, 72));
            if (b.GetComponentInChildren<Text>() is { } label) label.fontSize = Palette.CaptionSize;
            b.onClick.AddListener(() => u.Answer(choice));
            return b;
        }
        u.keepButton = Choose("Keep", GameUI.ButtonStyle.Secondary, "ui_editor_keep", 20, Choice.Keep);
        u.discardButton = Choose("Discard", GameUI.ButtonStyle.Danger, "ui_editor_discard", 190, Choice.Discard);
        u.saveButton = Choose("Save", GameUI.ButtonStyle.Primary, "ui_editor_save", 360, Choice.Save);
        u.panel = root.gameObject;
        u.panel.SetActive(false);
        return u;
    }

    /// <summary>Runs <paramref name="action"/> at once, or after the answer when there are unsaved changes.</summary>
    public void Guard(Action action, string questionKey = "ui_editor_confirm_loss")
    {
        if (!isDirty())
        {
            action();
            return;
        }
        _pending = action;
        _askedFrame = Time.frameCount;
        question.text = UiLocalization.GetString(questionKey);
        panel.SetActive(true);
    }

    /// <summary>Discard goes on at once; save goes on only once the work is written.</summary>
    public void Answer(Choice choice)
    {
        panel.SetActive(false);
        _answeredFrame = Time.frameCount;
        var then = _pending;
        _pending = null;
        if (choice == Choice.Keep || (choice == Choice.Save && !save())) return;
        then?.Invoke();
    }

    // Esc while asking is "keep editing", as a dialog's cancel is.
    protected override void OnUpdate()
    {
        // Not the Esc that asked (the editor may look at it first in the same frame).
        if (asking && Input.backPressed && _askedFrame != Time.frameCount) Answer(Choice.Keep);
    }

    public bool AllowQuit()
    {
        if (!isDirty()) return true;
        Guard(Application.Quit, "ui_editor_confirm_close");
        return false;
    }
}
