using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane.Tutorial
{
    /// <summary>The spotlight's caption: a light plate sized to its text.</summary>
    public sealed class TutoHighlightText : Component
    {
        public const float PADDING = 20f;
        public Text? text;

        public void SetText(string? str)
        {
            if (text == null) return;
            text.text = str ?? "";
            var rect = gameObject.GetComponent<UIRect>();
            if (rect != null) rect.size = new Vector2(text.preferredWidth + PADDING, text.HeightFor(0) + PADDING);
        }
    }

    /// <summary>
    /// The tutorial's spotlight: a dark overlay over the whole screen with a hole moved to what the
    /// children point at (the exit, the entrance, a water cell) and a caption beside it. A button it
    /// points at is lifted above the overlay so that it shows and can be pressed.
    /// </summary>
    public sealed class TutorialHighlightController : Component, IPointerClickHandler, IKeyTap
    {
        public const float CAPTION_OFFSET = 150f;
        /// <summary>The overlay picture: twice the reference screen, the hole at its centre.</summary>
        public static readonly Vector2 MASK_SIZE = new(1200f, 2100f);

        /// <summary>The overlay with its hole; its position is the hole's centre.</summary>
        public UIRect? mask;
        /// <summary>Drawn above the overlay; a lifted button stands here.</summary>
        public Transform? masked;
        public Button? startButton;
        public Button? hintButton;
        public TutoHighlightText? highlightText;
        public TileGenerator? tileGenerator;
        public Action? nextPage;
        public Transform? buttonOriginParent;
        /// <summary>The stage controller whose building the last step opens.</summary>
        public GameController? gameController;

        private int _buttonOriginIndex;
        private Transform? _lifted;
        private UIRect? _rootRect;

        private UIRect? _root => _rootRect ??= gameObject.GetComponent<UIRect>();

        protected override void OnCreate() => tileGenerator ??= Objects.FindActive<TileGenerator>();

        public bool IsShowing => gameObject.activeSelf;

        /// <summary>The button standing above the overlay now, or null.</summary>
        public Transform? LiftedButton => _lifted;

        public void ShowTutorial_1()
        {
            gameObject.SetActive(true);
            Tutorial_1_1();
        }

        public void Tutorial_1_1()
        {
            PointAtFirst(TileObject.TileObjectType.Exit);
            CaptionBelow("MC_1_1");
            nextPage = Tutorial_1_2;
        }

        public void Tutorial_1_2()
        {
            if (tileGenerator != null) PointAtCell(tileGenerator.GetEntranceIndex());
            CaptionAbove("MC_1_2");
            nextPage = Tutorial_1_3;
        }

        public void Tutorial_1_3()
        {
            if (startButton != null)
            {
                PointAtButton(startButton);
                if ((gameController ?? GameController.Find()) is TutorialGameController tutorial) tutorial.startWhilePaused = true;
                startButton.onClick.AddListener(Tutorial_1_Hide);
                Lift(startButton.transform);
            }
            CaptionAbove("MC_1_3");
            nextPage = null; // only the start button goes on
        }

        public void Tutorial_1_Hide()
        {
            startButton?.onClick.RemoveListener(Tutorial_1_Hide);
            gameObject.SetActive(false);
            PutBack();
        }

        public void ShowTutorial_2()
        {
            gameObject.SetActive(true);
            Tutorial_2_1();
        }

        public void Tutorial_2_1()
        {
            PointAtFirst(TileObject.TileObjectType.Water);
            CaptionBelow("MC_2_1");
            nextPage = Tutorial_2_2;
        }

        public void Tutorial_2_2()
        {
            if (hintButton != null)
            {
                PointAtButton(hintButton);
                Lift(hintButton.transform);
            }
            CaptionBelow("MC_2_2");
            nextPage = Tutorial_2_3;
        }

        public void Tutorial_2_3()
        {
            if (hintButton != null)
            {
                PointAtButton(hintButton);
                Lift(hintButton.transform);
            }
            CaptionBelow("MC_2_3");
            nextPage = Tutorial_2_Hide;
        }

        public void Tutorial_2_Hide()
        {
            gameObject.SetActive(false);
            PutBack();
            nextPage = null;
            var controller = gameController ?? GameController.Find();
            controller?.SetState(GameController.State.Build);
        }

        public void OnClick()
        {
            if (nextPage == null) return;
            nextPage();
            Sfx.PlayOneShot("uiButton");
        }

        public void OnPointerClick(PointerEvent e) => OnClick();

        /// <summary>A key goes on as a tap would; where only the lifted button goes on, the key presses it.</summary>
        public void KeyTap()
        {
            if (nextPage != null) OnClick();
            else if (_lifted?.gameObject.GetComponent<Button>() is { isActiveAndEnabled: true } b && b.IsInteractable()) b.onClick.Invoke();
        }

        // ---- pointing ----

        private void PointAtFirst(TileObject.TileObjectType type)
        {
            var list = tileGenerator?.stageTileObjects.GetValueOrDefault(type);
            var first = list is { Count: > 0 } ? list[0] : null;
            if (first == null)
            {
                Log.Warning($"The tutorial spotlight has no {type} to point at on this stage.");
                return;
            }
            PointAtWorld(first.transform.position);
        }

        private void PointAtCell((int x, int y) cell)
        {
            if (tileGenerator != null) PointAtWorld(tileGenerator.GetPosition(cell.x, cell.y));
        }

        private void PointAtWorld(Vector2 world)
        {
            var cam = Camera.main;
            if (cam != null) PointAtScreen(cam.WorldToScreen(world));
        }

        private void PointAtButton(Button button) => PointAtScreen(button.rect.screenRect.center);

        private void PointAtScreen(Vector2 screen)
        {
            if (mask == null || _root == null) return;
            if (_root.ScreenPointToLocal(screen, out var local)) mask.anchoredPosition = local;
        }

        private void CaptionBelow(string key) => Caption(key, -CAPTION_OFFSET);

        private void CaptionAbove(string key) => Caption(key, CAPTION_OFFSET);

        private void Caption(string key, float dy)
        {
            if (highlightText == null || mask == null) return;
            highlightText.SetText(TutorialLocalization.GetString(key));
            var rect = highlightText.gameObject.GetComponent<UIRect>();
            if (rect == null) return;
            // Kept on the screen whatever the point: a caption cut off by the edge says nothing.
            var half = (_root?.size ?? new Vector2(Renderer.ReferenceWidth, Renderer.ReferenceHeight)) / 2 - rect.size / 2 - new Vector2(8f, 8f);
            var at = mask.anchoredPosition + new Vector2(0, dy);
            rect.anchoredPosition = new Vector2(Math.Clamp(at.X, -half.X, half.X), Math.Clamp(at.Y, -half.Y, half.Y));
        }

        private void Lift(Transform button)
        {
            if (masked == null || ReferenceEquals(button.parent, masked)) return;
            PutBack();
            buttonOriginParent = button.parent;
            _buttonOriginIndex = button.GetSiblingIndex();
            button.SetParent(masked, keepWorld: true);
            _lifted = button;
        }

        private void PutBack()
        {
            if (_lifted == null || buttonOriginParent == null) return;
            if (!_lifted.gameObject.IsDestroyed && !buttonOriginParent.gameObject.IsDestroyed)
            {
                _lifted.SetParent(buttonOriginParent, keepWorld: true);
                _lifted.SetSiblingIndex(Math.Min(_buttonOriginIndex, buttonOriginParent.children.Count - 1));
            }
            _lifted = null;
        }

        /// <summary>
        /// The spotlight over a canvas: the dark overlay (four plates around a ring with a round hole,
        /// so the dimming is the same everywhere but the hole), the container for lifted buttons and the caption.
        /// </summary>
        public static TutorialHighlightController Create(Transform canvasRoot)
        {
            TutorialHighlightController spot = null!;
            Objects.Build("TutorialHighlight", canvasRoot, o =>
            {
                o.AddComponent<UIRect>().Stretch();
                spot = o.AddComponent<TutorialHighlightController>();
                // One picture twice the screen's size with the round hole in its middle: wherever the hole
                // goes the rest of the screen stays covered, without seams between pieces.
                var mask = UIFactory.CreateImage("Mask", o.transform, Resources.LoadImage("Art/UI/SpotlightHole")).rect;
                mask.Place(GameUI.Center, Vector2.Zero, MASK_SIZE);
                spot.mask = mask;

                spot.masked = UIFactory.CreateStretched("Masked", o.transform).transform;

                var plate = GameUI.Shape("Caption", o.transform, Palette.Highlight, 18f, Palette.GoldShade, 4f);
                plate.raycastTarget = false;
                plate.rect.Place(GameUI.Center, Vector2.Zero, new Vector2(200f, 60f));
                var caption = plate.gameObject.AddComponent<TutoHighlightText>();
                var text = GameUI.Label("Text", plate.transform, "", Palette.HeadingSize - 2, Palette.Ink, bold: true);
                text.wrap = false;
                text.rect.Stretch(0, 0, 0, 2f);
                caption.text = text;
                spot.highlightText = caption;
                o.SetActive(false);
            });
            return spot;
        }
    }
}
