using System.Numerics;
using Pelmora.Engine;

namespace Ferrowind
{
    /// <summary>The parts the menu pages are made of: backdrops, picture tiles, marks and the back button.</summary>
    public static class MenuWidgets
    {
        public const string CardSprite = "Art/UI/Card";
        public const string LockedCardSprite = "Art/UI/Card_Locked";
        private static readonly UIBorder CardBorder = new(24, 24, 24, 28);

        /// <summary>A picture filling its parent behind everything, taking no taps.</summary>
        public static Image Backdrop(Transform parent, string path)
        {
            var bg = UIFactory.CreateImage("Backdrop", parent, Resources.LoadImage(path));
            bg.rect.Stretch();
            bg.raycastTarget = false;
            return bg;
        }

        /// <summary>A picture placed by a point of its parent that takes no taps (marks, icons, decorations).</summary>
        public static Image Picture(string name, Transform parent, string path, Vector2 anchor, Vector2 offset, Vector2 size)
        {
            var img = UIFactory.CreateImage(name, parent, Resources.LoadImage(path));
            img.raycastTarget = false;
            img.preserveAspect = true;
            img.rect.Place(anchor, offset, size);
            return img;
        }

        /// <summary>A white card button with an icon above a one-line label (the label's text is set by the caller).</summary>
        public static Button TileButton(string name, Transform parent, string iconPath, Vector2 size, out Text label)
        {
            var b = GameUI.SpriteButton(name, parent, CardSprite, null, size);
            var face = (Image)b.targetGraphic!;
            face.type = ImageType.Sliced;
            face.sliceBorder = CardBorder;
            b.pressScale = 0.94f;
            var iconSize = MathF.Min(size.X - 32f, size.Y - 56f);
            Picture("Icon", b.transform, iconPath, GameUI.TopCenter, new Vector2(0, -12f), new Vector2(iconSize, iconSize));
            label = GameUI.Label("Label", b.transform, "", Palette.CaptionSize, Palette.Ink, bold: true);
            label.wrap = false;
            label.rect.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 12f), new Vector2(-12f, 30f));
            return b;
        }

        /// <summary>A card face (sliced) of a size, as the back of a list entry or a picture frame.</summary>
        public static Image Card(string name, Transform parent, Vector2 size, bool locked = false)
        {
            var img = UIFactory.CreateImage(name, parent, Resources.LoadImage(locked ? LockedCardSprite : CardSprite));
            img.type = ImageType.Sliced;
            img.sliceBorder = CardBorder;
            img.rect.size = size;
            return img;
        }

        /// <summary>A list entry that is its own card: the sliced card face on <paramref name="o"/> and a button pressing it.</summary>
        public static (Image face, Button button) CardFace(SceneObject o)
        {
            var face = o.AddComponent<Image>();
            face.type = ImageType.Sliced;
            face.sliceBorder = CardBorder;
            return (face, o.AddComponent<Button>());
        }

        /// <summary>The lock mark in the middle of a card, <paramref name="size"/> px, raised by <paramref name="raise"/>.</summary>
        public static SceneObject LockMark(Transform card, float raise, float size)
        {
            var mark = UIFactory.CreateImage("Lock", card, Resources.LoadImage("Art/UI/Lock"));
            mark.rect.Place(GameUI.Center, new Vector2(0, raise), new Vector2(size, size));
            mark.raycastTarget = false;
            return mark.gameObject;
        }

        /// <summary>Shows a <see cref="CardFace"/> open (card face, pressable) or locked (locked face, its lock mark).</summary>
        public static void SetCardOpen(Image? face, Button? button, SceneObject? lockMark, bool open)
        {
            if (face != null) face.sprite = Resources.LoadImage(open ? CardSprite : LockedCardSprite);
            if (button != null) button.interactable = open;
            lockMark?.SetActive(!open);
        }

        /// <summary>Takes a list's "NEW" badges off and puts one on each entry in <paramref name="fresh"/>.</summary>
        public static void RenewNewMarks(List<SceneObject> marks, Func<Transform, Text> template, IEnumerable<Transform> fresh)
        {
            foreach (var m in marks)
                if (!m.IsDestroyed) m.Destroy();
            marks.Clear();
            foreach (var entry in fresh)
            {
                var badge = template(entry);
                marks.Add(badge.transform.parent?.gameObject ?? badge.gameObject);
            }
        }

        /// <summary>
        /// A list entry: a card that presses like a button, placed from the top centre when <paramref name="at"/> is
        /// given (else left to a layout group), with its entry component <typeparamref name="T"/>, which answers the click.
        /// </summary>
        public static T CardButton<T>(string name, Transform parent, Vector2 size, Vector2? at, float pressScale, Func<T, Action> onClick,
            out Image card, out Button button) where T : Component, new()
        {
            card = Card(name, parent, size);
            if (at is { } place) card.rect.Place(GameUI.TopCenter, place, size);
            button = card.gameObject.AddComponent<Button>();
            button.targetGraphic = card;
            button.pressScale = pressScale;
            var entry = card.gameObject.AddComponent<T>();
            button.onClick.AddListener(onClick(entry));
            return entry;
        }

        /// <summary>A full-screen menu page on a backdrop, filled in by <paramref name="fill"/>, with the back button over it.</summary>
        public static T Page<T>(string name, Transform parent, ScreenMgr.ScreenId id, string backdrop, Action<T, Transform> fill) where T : GameScreen, new()
        {
            T page = null!;
            Objects.Build(name, parent, o =>
            {
                o.AddComponent<UIRect>().Stretch();
                page = o.AddComponent<T>();
                page.id = id;
                Backdrop(o.transform, backdrop);
                fill(page, o.transform);
                BackButton(o.transform);
            });
            return page;
        }

        /// <summary>The round back button at the lower left of a page: it runs the page's go-back through the game manager.</summary>
        public static Button BackButton(Transform page)
        {
            var b = GameUI.RoundButton("Back Button", page, "Art/Icons/Back", primary: false, new Vector2(0, 0), new Vector2(Palette.Margin, Palette.Margin), 96f);
            b.gameObject.AddComponent<BackButtonCallbackSetter>();
            return b;
        }
    }

    /// <summary>Makes the button on its object an on-screen back button (the current page's go-back, then the click).</summary>
    public sealed class BackButtonCallbackSetter : Component
    {
        protected override void OnCreate() => GetComponent<Button>()?.onClick.AddListener(GameMgr.BackButtonClick);
    }
}
