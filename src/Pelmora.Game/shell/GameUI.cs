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
    /// The game's look in code: palette, text sizes, margins, and the panels and buttons every
    /// screen and popup is built from.
    /// </summary>
    public static class GameUI
    {
        public static readonly Color Cream = Color.Hex("#FFF6E3");
        public static readonly Color PanelOutline = Color.Hex("#5A4632");
        public static readonly Color Ink = Color.Hex("#3B2F23");
        public static readonly Color InkSoft = Color.Hex("#7A6650");
        public static readonly Color InkOnDark = Color.White;
        public static readonly Color Gold = Color.Hex("#FFD23F");
        public static readonly Color GoldShade = Color.Hex("#C9962B");
        public static readonly Color Primary = Color.Hex("#FFC83D");
        public static readonly Color Danger = Color.Hex("#F25C54");
        public static readonly Color NightTeal = Color.Hex("#23343F");
        public static readonly Color NightTealLight = Color.Hex("#2E4A57");
        /// <summary>The dimming behind popups (its alpha is the popup's own setting).</summary>
        public static readonly Color Dim = Color.Hex("#120D09");

        public const float TitleSize = 40f;
        public const float HeadingSize = 28f;
        public const float BodySize = 22f;
        public const float Margin = 24f;
        public const float MinTouch = 72f;

        public const string PanelSprite = "Art/UI/Panel";
        private static readonly UIBorder PanelBorder = UIBorder.All(32);
        private static readonly UIBorder ButtonBorder = new(30, 30, 30, 36);

        public enum ButtonStyle
        {
            Primary,
            Secondary,
            Danger,
        }

        /// <summary>One text or the other, by the current language (for labels the text tables do not hold).</summary>
        public static string Pick(string korean, string english) => LocalizationSettings.IsKorean ? korean : english;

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
            var text = Label("Label", b.transform, label, HeadingSize, style == ButtonStyle.Danger ? InkOnDark : Ink, bold: true);
            text.wrap = false;
            // The lower 6 px of the picture are its darker edge: centre the label on the face above it.
            text.rect.Stretch(12, 0, 12, 6);
            return b;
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
    }
}
