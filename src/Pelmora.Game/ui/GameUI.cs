using System.Numerics;
using Korvane;
using Pelmora.Engine;

namespace Ferrowind
{
    /// <summary>Drawing order of the persistent canvases (the toast stays above them all).</summary>
    public static class CanvasOrder
    {
        public const int Scene = 0;
        public const int Screens = 50;
        public const int Popups = 100;
        public const int Fader = 1000;
        public const int Advertisement = 5000;
    }

    /// <summary>
    /// The widgets every screen and popup is built from, in the game's look (colours and sizes from
    /// <see cref="Palette"/>): panels, labels, text, icon and round buttons, counters, badges, rows
    /// and columns. Popups take their frame from <see cref="PopupLayout"/>.
    /// </summary>
    public static class GameUI
    {
        public const string PanelSprite = "Art/UI/Panel";
        private static readonly UIBorder PanelBorder = UIBorder.All(32);
        private static readonly UIBorder ButtonBorder = new(30, 30, 30, 36);

        public enum ButtonStyle
        {
            Primary,
            Secondary,
            Danger,
        }

        /// <summary>Places a rectangle by a point of its parent: anchor and pivot at that point, y up.</summary>
        public static UIRect At(this UIRect r, Vector2 anchorAndPivot, Vector2 offset, Vector2 size)
        {
            r.Place(anchorAndPivot, offset, size);
            return r;
        }

        public static readonly Vector2 Center = new(0.5f, 0.5f);
        public static readonly Vector2 TopCenter = new(0.5f, 1f);
        public static readonly Vector2 BottomCenter = new(0.5f, 0f);
        public static readonly Vector2 TopLeft = new(0f, 1f);
        public static readonly Vector2 TopRight = new(1f, 1f);
        public static readonly Vector2 BottomRight = new(1f, 0f);

        /// <summary>The cream panel (nine-slice) of popups and pages.</summary>
        public static Image Panel(string name, Transform parent, Vector2 size)
        {
            var img = UIFactory.CreateImage(name, parent, Resources.LoadImage(PanelSprite));
            img.type = ImageType.Sliced;
            img.sliceBorder = PanelBorder;
            img.rect.size = size;
            return img;
        }

        /// <summary>A label; wraps at its rectangle unless told otherwise.</summary>
        public static Text Label(string name, Transform parent, string text, float size, Color color, bool bold = false,
            TextAnchor alignment = TextAnchor.MiddleCenter)
        {
            var t = UIFactory.CreateText(name, parent, text, size, color, bold, alignment);
            return t;
        }

        /// <summary>A text button in one of the three looks; the label sits above the button's darker lower edge.</summary>
        public static Button TextButton(string name, Transform parent, ButtonStyle style, string label, Vector2 size)
        {
            var b = SpriteButton(name, parent, ButtonSprite(style, false), ButtonSprite(style, true), size);
            var img = (Image)b.targetGraphic!;
            img.type = ImageType.Sliced;
            img.sliceBorder = ButtonBorder;
            var text = Label("Label", b.transform, label, Palette.HeadingSize, style == ButtonStyle.Danger ? Palette.InkOnDanger : Palette.Ink, bold: true);
            text.wrap = false;
            // The lower 6 px of the picture are its darker edge: centre the label on the face above it.
            text.rect.Stretch(12, 0, 12, 6);
            return b;
        }

        /// <summary>A text button with a small icon left of its label.</summary>
        public static Button IconTextButton(string name, Transform parent, ButtonStyle style, string iconPath, string label, Vector2 size)
        {
            var b = TextButton(name, parent, style, label, size);
            var icon = UIFactory.CreateImage("Icon", b.transform, Resources.LoadImage(iconPath));
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            SetButtonLabel(b, label);
            return b;
        }

        /// <summary>Changes a button's label; with an icon, keeps the pair centred on the button's face.</summary>
        public static void SetButtonLabel(Button b, string label)
        {
            var text = b.transform.gameObject.GetComponentInChildren<Text>(includeInactive: true);
            if (text == null) return;
            var icon = FindChild(b.transform, "Icon")?.gameObject.GetComponent<Image>();
            text.text = label;
            if (icon == null) return; // a plain text button keeps its stretched label
            var size = b.rect.size;
            var iconSize = icon == null ? 0f : MathF.Min(44f, size.Y - 30f);
            var labelWidth = MathF.Min(TextMetrics.Width(label, text.fontSize, true), size.X - iconSize - 36f);
            var gap = icon == null ? 0f : 8f;
            var left = -(iconSize + gap + labelWidth) / 2;
            icon?.rect.Place(Center, new Vector2(left + iconSize / 2, 3f), new Vector2(iconSize, iconSize));
            text.rect.Place(Center, new Vector2(left + iconSize + gap + labelWidth / 2, 3f), new Vector2(labelWidth + 4, size.Y - 12));
        }

        /// <summary>A round icon button (yellow or white) with an icon of Icons/ on top.</summary>
        public static Button IconButton(string name, Transform parent, string iconPath, bool primary, float size = 96f)
        {
            var face = primary ? "Art/UI/IconButton_Round" : "Art/UI/IconButton_Round_Secondary";
            var b = SpriteButton(name, parent, face, face + "_Pressed", new Vector2(size, size));
            var icon = UIFactory.CreateImage("Icon", b.transform, Resources.LoadImage(iconPath));
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            icon.rect.Place(Center, new Vector2(0, 3f * size / 96f), new Vector2(size * 0.6f, size * 0.6f));
            return b;
        }

        /// <summary>A round icon button placed by a point of its parent; the click plays nothing by itself (the handlers play the button sound).</summary>
        public static Button RoundButton(string name, Transform parent, string iconPath, bool primary, Vector2 anchor, Vector2 offset, float size = 96f)
        {
            var b = IconButton(name, parent, iconPath, primary, size);
            b.rect.Place(anchor, offset, new Vector2(size, size));
            return b;
        }

        /// <summary>A close button (the round white one with a cross) at a panel's upper-right corner.</summary>
        public static Button CloseButton(Transform panel, float size = 72f, float inset = 16f)
        {
            var b = IconButton("Close", panel, "Art/Icons/Close", primary: false, size);
            b.rect.Place(TopRight, new Vector2(inset, inset), new Vector2(size, size));
            return b;
        }

        /// <summary>A button drawn by a picture, with its pressed picture swapped in while held.</summary>
        public static Button SpriteButton(string name, Transform parent, string sprite, string? pressedSprite, Vector2 size)
        {
            var img = UIFactory.CreateImage(name, parent, Resources.LoadImage(sprite));
            img.rect.size = size;
            var b = img.gameObject.AddComponent<Button>();
            b.targetGraphic = img;
            if (pressedSprite != null && Resources.TryLoadImage(pressedSprite) is { } pressed)
            {
                b.transition = SelectionTransition.SpriteSwap;
                b.pressedSprite = pressed;
            }
            return b;
        }

        private static string ButtonSprite(ButtonStyle style, bool pressed) =>
            "Art/UI/Button_" + style + (pressed ? "_Pressed" : "");

        /// <summary>A flat rounded shape (no picture) in a colour, optionally outlined.</summary>
        public static Image Shape(string name, Transform parent, Color fill, float cornerRadius = 0f, Color? outline = null, float outlineWidth = 0f)
        {
            var img = UIFactory.CreateImage(name, parent, null, fill);
            img.cornerRadius = cornerRadius;
            if (outline is { } o)
            {
                img.outlineColor = o;
                img.outlineWidth = outlineWidth;
            }
            return img;
        }

        /// <summary>A dark rounded counter pill (coins, clock) with an optional icon on the left and a white number.</summary>
        public static Text Counter(string name, Transform parent, string? iconPath, Vector2 anchor, Vector2 offset, Vector2 size, out Image pill)
        {
            pill = UIFactory.CreateImage(name, parent, Resources.LoadImage("Art/UI/CounterPill"));
            pill.type = ImageType.Sliced;
            pill.sliceBorder = UIBorder.All(28);
            pill.raycastTarget = false;
            pill.rect.Place(anchor, offset, size);
            var textLeft = 16f;
            if (iconPath != null)
            {
                var icon = UIFactory.CreateImage("Icon", pill.transform, Resources.LoadImage(iconPath));
                icon.raycastTarget = false;
                icon.preserveAspect = true;
                var s = size.Y - 8f;
                icon.rect.Place(new Vector2(0, 0.5f), new Vector2(4f, 0), new Vector2(s, s));
                textLeft = s + 8f;
            }
            var text = Label("Value", pill.transform, "", Palette.HeadingSize, Palette.InkOnDark, bold: true, TextAnchor.MiddleCenter);
            text.wrap = false;
            // Counts up to five digits fit the pill by drawing a little smaller.
            text.minFitSize = Palette.CaptionSize;
            text.rect.Stretch(textLeft, 0, 16f, 2f);
            return text;
        }

        /// <summary>
        /// A small badge on a corner of its parent (a "new" mark, a count): a round label in a colour.
        /// Its text is empty until set; <see cref="HideWhenEmpty"/> hides it while there is nothing to say.
        /// </summary>
        public static Text Badge(string name, Transform parent, Color fill, Vector2 anchor, Vector2 offset, Vector2 size,
            Color? ink = null, Color? outline = null)
        {
            // Round ends inside the 3 px outline.
            var badge = Shape(name, parent, fill, (size.Y - 2f) / 2, outline ?? Palette.PanelOutline, 3f);
            badge.raycastTarget = false;
            badge.rect.Place(anchor, offset, size);
            var text = Label("Value", badge.transform, "", MathF.Min(Palette.BodySize, size.Y - 10f), ink ?? Palette.InkOnDark, bold: true);
            text.wrap = false;
            text.rect.Stretch(0, 0, 0, 2f);
            badge.gameObject.AddComponent<HideWhenEmpty>().text = text;
            return text;
        }

        /// <summary>The "new" badge at the upper-right corner of its parent, in the current language.</summary>
        public static Text NewBadge(Transform parent)
        {
            var text = Badge("NewBadge", parent, Palette.DangerDeep, TopRight, new Vector2(10f, 10f), new Vector2(64f, 32f));
            return text.Localized("ui_badge_new");
        }

        /// <summary>A small caption under a control, in white and bold, for the board's dark background.</summary>
        public static Text Caption(string name, Transform parent, string text, float size = Palette.CaptionSize)
        {
            var t = Label(name, parent, text, size, Palette.InkOnDark, bold: true, TextAnchor.MiddleCenter);
            t.wrap = false;
            return t;
        }

        /// <summary>A fixed-height row for a vertical layout; its children keep their own sizes.</summary>
        public static UIRect Row(string name, Transform parent, float height, float spacing = 12f, TextAnchor align = TextAnchor.MiddleLeft)
        {
            var r = UIFactory.CreateRect(name, parent);
            r.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
            var h = r.gameObject.AddComponent<HorizontalLayoutGroup>();
            h.spacing = spacing;
            h.childAlignment = align;
            h.childControlWidth = false;
            h.childControlHeight = false;
            h.childForceExpandWidth = false;
            h.childForceExpandHeight = false;
            return r;
        }

        /// <summary>Makes <paramref name="on"/> a vertical stack that fills it with the page margins.</summary>
        public static VerticalLayoutGroup Column(Transform on, float padding = Palette.Margin, float spacing = 14f)
        {
            var v = on.gameObject.AddComponent<VerticalLayoutGroup>();
            v.padding = Padding.All(padding);
            v.spacing = spacing;
            v.childControlHeight = true;
            v.childForceExpandHeight = false;
            v.childControlWidth = true;
            v.childForceExpandWidth = true;
            return v;
        }

        /// <summary>Shows the UI text <paramref name="key"/> on the label from now on, in the current language.</summary>
        public static Text Localized(this Text text, string key, params object[] values)
        {
            var label = text.gameObject.GetComponent<LanguageLabel>() ?? text.gameObject.AddComponent<LanguageLabel>();
            label.Set(text, key, values);
            return text;
        }

        /// <summary>Shows the UI text <paramref name="key"/> as the button's label from now on, in the current language.</summary>
        public static Button Localized(this Button button, string key)
        {
            var label = button.gameObject.GetComponent<LanguageLabel>() ?? button.gameObject.AddComponent<LanguageLabel>();
            label.Set(button, key);
            return button;
        }

        /// <summary>The direct child of that name, or null.</summary>
        public static Transform? FindChild(Transform parent, string name)
        {
            foreach (var c in parent.children)
                if (c.gameObject.name == name) return c;
            return null;
        }
    }
}
