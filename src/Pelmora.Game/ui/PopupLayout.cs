using System.Numerics;
using Pelmora.Engine;

namespace Ferrowind
{
    /// <summary>
    /// The one way a popup is built: a full-screen root, the dimming background that takes every tap
    /// (so nothing under the popup reacts), a cream panel in the middle, and the grow-and-dim
    /// animation. Content goes into <see cref="Frame.panel"/>; title, body and a button row have helpers.
    /// </summary>
    public static class PopupLayout
    {
        public sealed class Frame
        {
            public SceneObject root = null!;
            public Image background = null!;
            /// <summary>The part that grows and shrinks; its pivot is its centre unless moved.</summary>
            public UIRect container = null!;
            public Image panel = null!;
            public PopupSequence? sequence;
        }

        /// <summary>
        /// Builds a popup of type <typeparamref name="T"/> under <paramref name="parent"/> with its callbacks held
        /// back until <paramref name="fill"/> has added the content; the panel stands <paramref name="panelOffset"/>
        /// from the screen's centre. Without animation the popup has no sequence (a sequence that is never
        /// played would keep the panel at size 0).
        /// </summary>
        public static T Build<T>(string name, Transform parent, PopupMgr.PopupId id, Vector2 panelSize, bool animated, Action<T, Frame> fill,
            Vector2 panelOffset = default)
            where T : Popup, new()
        {
            T popup = null!;
            Objects.Build(name, parent, root =>
            {
                root.AddComponent<UIRect>().Stretch();
                popup = root.AddComponent<T>();
                popup.id = id;
                var f = new Frame { root = root };
                f.background = UIFactory.CreateImage("Background", root.transform, null, Palette.Dim.WithAlpha(Palette.DimAlpha));
                f.background.rect.Stretch();
                f.container = UIFactory.CreateRect("Container", root.transform);
                f.container.Place(GameUI.Center, panelOffset, panelSize);
                f.panel = GameUI.Panel("Panel", f.container.transform, panelSize);
                f.panel.rect.Stretch();
                if (animated)
                {
                    f.sequence = root.AddComponent<PopupSequence>();
                    f.sequence.background = f.background;
                    f.sequence.uiContainer = f.container.transform;
                    // The panel grows in: its pictures are made once at full size, not again at every step.
                    f.container.gameObject.AddComponent<ScaleAtRest>();
                    popup.popupSequence = f.sequence;
                }
                fill(popup, f);
            });
            return popup;
        }

        /// <summary>As <see cref="Build{T}"/> with the animation, and the popup left hidden until it is shown.</summary>
        public static T BuildHidden<T>(string name, Transform parent, PopupMgr.PopupId id, Vector2 panelSize, Action<T, Frame> fill,
            Vector2 panelOffset = default)
            where T : Popup, new()
        {
            var popup = Build(name, parent, id, panelSize, animated: true, fill, panelOffset);
            popup.gameObject.SetActive(false);
            return popup;
        }

        /// <summary>A bold title across the top of the panel.</summary>
        public static Text Title(Frame f, string text, float size = Palette.TitleSize)
        {
            var t = GameUI.Label("Title", f.panel.transform, text, size, Palette.Ink, bold: true);
            t.rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -Palette.Margin - 8), new Vector2(-2 * Palette.Margin, size * 1.4f));
            t.wrap = false;
            return t;
        }

        /// <summary>A picture centred at the top of a panel, <paramref name="size"/> px square, <paramref name="y"/> below the top; not tappable.</summary>
        public static Image TopPicture(Transform panel, string name, string path, float y, float size)
        {
            var picture = UIFactory.CreateImage(name, panel, Resources.LoadImage(path));
            picture.raycastTarget = false;
            picture.rect.Place(GameUI.TopCenter, new Vector2(0, y), new Vector2(size, size));
            return picture;
        }

        /// <summary>
        /// A message popup's heading, centred and <paramref name="width"/> wide: the bold one-line title with its
        /// top <paramref name="titleY"/> below the panel's top, and the info text under it.
        /// </summary>
        public static (Text title, Text info) Heading(Transform panel, float titleY, float infoY, float infoHeight, float width = 440f)
        {
            var title = GameUI.Label("Title", panel, "", Palette.TitleSize, Palette.Ink, bold: true);
            title.wrap = false;
            title.rect.Place(GameUI.TopCenter, new Vector2(0, titleY), new Vector2(width, 52f));
            var info = GameUI.Label("Info", panel, "", Palette.BodySize, Palette.Ink);
            info.lineSpacing = 1.15f;
            info.rect.Place(GameUI.TopCenter, new Vector2(0, infoY), new Vector2(width, infoHeight));
            return (title, info);
        }

        /// <summary>Two 208 x 88 icon-and-text buttons side by side along the bottom of a panel (their labels set by the caller).</summary>
        public static (Button left, Button right) IconButtonPair(Transform panel,
            (string name, GameUI.ButtonStyle style, string icon, Action onClick) left,
            (string name, GameUI.ButtonStyle style, string icon, Action onClick) right)
        {
            var size = new Vector2(208f, 88f);
            Button Make((string name, GameUI.ButtonStyle style, string icon, Action onClick) b, float x)
            {
                var button = GameUI.IconTextButton(b.name, panel, b.style, b.icon, "", size);
                button.rect.Place(new Vector2(0.5f, 0f), new Vector2(x, 36f), size);
                button.onClick.AddListener(b.onClick);
                return button;
            }
            var l = Make(left, -112f);
            return (l, Make(right, 112f));
        }

        /// <summary>Body text filling the panel between the title and the button row.</summary>
        public static Text Body(Frame f, string text, float top = 96f, float bottom = 128f)
        {
            var t = GameUI.Label("Body", f.panel.transform, text, Palette.BodySize, Palette.Ink);
            t.rect.Stretch(Palette.Margin + 8, top, Palette.Margin + 8, bottom);
            return t;
        }

        /// <summary>Buttons in a row along the bottom of the panel, evenly shared, 88 px high.</summary>
        public static Button[] ButtonRow(Frame f, params (GameUI.ButtonStyle style, string label, Action onClick)[] buttons)
        {
            var made = new Button[buttons.Length];
            if (buttons.Length == 0) return made;
            const float gap = 16f, height = Palette.ButtonHeight;
            var width = f.container.size.X - 2 * Palette.Margin;
            var each = (width - gap * (buttons.Length - 1)) / buttons.Length;
            for (var i = 0; i < buttons.Length; i++)
            {
                var (style, label, onClick) = buttons[i];
                var b = GameUI.TextButton("Button " + label, f.panel.transform, style, label, new Vector2(each, height));
                b.rect.Place(new Vector2(0, 0), new Vector2(Palette.Margin + i * (each + gap), Palette.Margin), new Vector2(each, height));
                b.onClick.AddListener(onClick);
                made[i] = b;
            }
            return made;
        }
    }
}
