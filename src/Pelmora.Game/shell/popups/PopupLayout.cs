using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

/// <summary>
/// The common frame of a popup: a full-screen root, the dimming background that takes every tap, a
/// cream panel in the middle, and the grow-and-dim animation. Content goes into <see cref="Frame.panel"/>.
/// </summary>
public static class PopupLayout
{
    public sealed class Frame
    {
        public SceneObject root = null!;
        public Image background = null!;
        /// <summary>The part that grows and shrinks; its pivot is its centre.</summary>
        public UIRect container = null!;
        public Image panel = null!;
        public PopupSequence? sequence;
    }

    /// <summary>
    /// Builds a popup of type <typeparamref name="T"/> under <paramref name="parent"/> with its callbacks held
    /// back until <paramref name="fill"/> has added the content. Without animation the popup has no
    /// sequence (a sequence that is never played would keep the panel at size 0).
    /// </summary>
    public static T Build<T>(string name, Transform parent, PopupMgr.PopupId id, Vector2 panelSize, bool animated, Action<T, Frame> fill)
        where T : Popup, new()
    {
        T popup = null!;
        Objects.Build(name, parent, root =>
        {
            root.AddComponent<UIRect>().Stretch();
            popup = root.AddComponent<T>();
            popup.id = id;
            var f = new Frame { root = root };
            f.background = UIFactory.CreateImage("Background", root.transform, null, GameUI.Dim.WithAlpha(0.35f));
            f.background.rect.Stretch();
            f.container = UIFactory.CreateRect("Container", root.transform);
            f.container.Place(GameUI.Center, Vector2.Zero, panelSize);
            f.panel = GameUI.Panel("Panel", f.container.transform, panelSize);
            f.panel.rect.Stretch();
            if (animated)
            {
                f.sequence = root.AddComponent<PopupSequence>();
                f.sequence.background = f.background;
                f.sequence.uiContainer = f.container.transform;
                popup.popupSequence = f.sequence;
            }
            fill(popup, f);
        });
        return popup;
    }

    /// <summary>A bold title across the top of the panel.</summary>
    public static Text Title(Frame f, string text, float size = GameUI.TitleSize)
    {
        var t = GameUI.Label("Title", f.panel.transform, text, size, GameUI.Ink, bold: true);
        t.rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -GameUI.Margin - 8), new Vector2(-2 * GameUI.Margin, size * 1.4f));
        t.wrap = false;
        return t;
    }

    /// <summary>Body text filling the panel between the title and the button row.</summary>
    public static Text Body(Frame f, string text, float top = 96f, float bottom = 128f)
    {
        var t = GameUI.Label("Body", f.panel.transform, text, GameUI.BodySize, GameUI.Ink);
        t.rect.Stretch(GameUI.Margin + 8, top, GameUI.Margin + 8, bottom);
        return t;
    }

    /// <summary>Buttons in a row along the bottom of the panel, evenly shared, 88 px high.</summary>
    public static Button[] ButtonRow(Frame f, params (GameUI.ButtonStyle style, string label, Action onClick)[] buttons)
    {
        var made = new Button[buttons.Length];
        if (buttons.Length == 0) return made;
        const float gap = 16f, height = 88f;
        var width = f.container.size.X - 2 * GameUI.Margin;
        var each = (width - gap * (buttons.Length - 1)) / buttons.Length;
        for (var i = 0; i < buttons.Length; i++)
        {
            var (style, label, onClick) = buttons[i];
            var b = GameUI.TextButton("Button " + label, f.panel.transform, style, label, new Vector2(each, height));
            b.rect.Place(new Vector2(0, 0), new Vector2(GameUI.Margin + i * (each + gap), GameUI.Margin), new Vector2(each, height));
            b.onClick.AddListener(onClick);
            made[i] = b;
        }
        return made;
    }
}
