using System.Numerics;
using Pelmora.Engine;

namespace Ferrowind
{
    /// <summary>
    /// Keyboard use of the menus: the arrow keys (and Tab, Shift+Tab in reading order) move a visible
    /// focus ring between the buttons that can be pressed (on the top popup when one is open, otherwise
    /// on the shown menu page), Enter or Space presses the focused one. The ring hides again when the pointer is used.
    /// </summary>
    public sealed class KeyFocus : Component
    {
        public static readonly string[] UpKeys = { "Up" };
        public static readonly string[] DownKeys = { "Down" };
        public static readonly string[] LeftKeys = { "Left" };
        public static readonly string[] RightKeys = { "Right" };
        public static readonly string[] PressKeys = { "Enter", "KpEnter", "Space" };

        /// <summary>Where to look for buttons now (null: nowhere); the menus set it to "top popup, else top page".</summary>
        public Func<IEnumerable<Transform>>? scopes;

        /// <summary>The ring drawn around the focused button.</summary>
        public Image? ring;

        public Button? Focused { get; private set; }

        protected override void OnCreate() => gameObject.KeepAcrossScenes();

        protected override void OnUpdate()
        {
            if (Input.pointerDown) Clear();
            var dir = Vector2.Zero;
            if (Any(UpKeys)) dir = new Vector2(0, -1);
            else if (Any(DownKeys)) dir = new Vector2(0, 1);
            else if (Any(LeftKeys)) dir = new Vector2(-1, 0);
            else if (Any(RightKeys)) dir = new Vector2(1, 0);
            if (dir != Vector2.Zero) Move(dir);
            else if (Input.GetKeyDown("Tab")) Step(Input.keysPressed.Any(k => k.key == "Tab" && k.shift) ? -1 : 1);
            else if (Any(PressKeys)) Press();
            UpdateRing();
        }

        private static bool Any(string[] keys)
        {
            foreach (var k in keys)
                if (Input.GetKeyDown(k)) return true;
            return false;
        }

        /// <summary>The buttons that can be pressed now, in the current scopes.</summary>
        public List<Button> Candidates()
        {
            var list = new List<Button>();
            var roots = scopes?.Invoke();
            if (roots == null) return list;
            foreach (var root in roots)
            {
                if (root == null || !root.gameObject.activeInHierarchy) continue;
                foreach (var b in root.gameObject.GetComponentsInChildren<Button>())
                    if (b.isActiveAndEnabled && b.IsInteractable() && OnScreen(b)) list.Add(b);
                if (list.Count > 0) break; // the first scope with buttons (the top popup) has the keys
            }
            return list;
        }

        private static bool OnScreen(Button b)
        {
            var r = b.rect.screenRect;
            return r.width > 1 && r.height > 1 && r.x + r.width > 0 && r.y + r.height > 0 && r.x < Screen.width && r.y < Screen.height;
        }

        /// <summary>Moves the focus to the nearest button in the direction (screen y down); the first button when none has it.</summary>
        public void Move(Vector2 dir)
        {
            var all = Candidates();
            if (all.Count == 0)
            {
                Focused = null;
                return;
            }
            if (Focused == null || !all.Contains(Focused))
            {
                Focused = all[0];
                return;
            }
            var from = Focused.rect.screenRect.center;
            Button? best = null;
            var bestScore = float.MaxValue;
            foreach (var b in all)
            {
                if (ReferenceEquals(b, Focused)) continue;
                var d = b.rect.screenRect.center - from;
                var along = Vector2.Dot(d, dir);
                if (along <= 1f) continue;
                var across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
                var score = along + 2f * across; // prefer what lies straight ahead
                if (score < bestScore)
                {
                    bestScore = score;
                    best = b;
                }
            }
            if (best != null) Focused = best;
        }

        /// <summary>Tab and Shift+Tab: the next or previous button in reading order (rows top to bottom, then left to right), round.</summary>
        public void Step(int by)
        {
            var all = Candidates();
            if (all.Count == 0)
            {
                Focused = null;
                return;
            }
            all.Sort((a, b) =>
            {
                var ra = a.rect.screenRect;
                var rb = b.rect.screenRect;
                // Buttons whose middles lie within half a height of each other share a row.
                if (MathF.Abs(ra.center.Y - rb.center.Y) > MathF.Min(ra.height, rb.height) / 2f) return ra.center.Y.CompareTo(rb.center.Y);
                return ra.center.X.CompareTo(rb.center.X);
            });
            var at = Focused == null ? -1 : all.IndexOf(Focused);
            Focused = at < 0 ? (by > 0 ? all[0] : all[^1]) : all[((at + by) % all.Count + all.Count) % all.Count];
        }

        /// <summary>Presses the focused button as a tap would.</summary>
        public void Press()
        {
            if (Focused == null || !Candidates().Contains(Focused))
            {
                Move(new Vector2(0, 1));
                return;
            }
            Focused.onClick.Invoke();
        }

        public void Clear() => Focused = null;

        private void UpdateRing()
        {
            if (ring == null) return;
            if (Focused != null && (Focused.IsDestroyed || !Focused.isActiveAndEnabled)) Focused = null;
            ring.gameObject.SetActive(Focused != null);
            if (Focused == null) return;
            var canvas = ring.gameObject.GetComponentInParent<Canvas>();
            var scale = canvas?.scaleFactor ?? 1f;
            var r = Focused.rect.screenRect;
            var units = UIUtilities.GetScreenSize(canvas);
            const float pad = 6f;
            ring.rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero,
                new Vector2(r.x / scale - pad, units.Y - (r.y + r.height) / scale - pad),
                new Vector2(r.width / scale + 2 * pad, r.height / scale + 2 * pad));
        }

        /// <summary>The focus object with its ring on a canvas above the popups.</summary>
        public static KeyFocus Create(Func<IEnumerable<Transform>> scopes)
        {
            KeyFocus focus = null!;
            Objects.Build("KeyFocus", null, o =>
            {
                o.AddComponent<UIRect>();
                o.AddComponent<CanvasScaler>();
                var canvas = o.AddComponent<Canvas>();
                canvas.sortingOrder = CanvasOrder.Popups + 50;
                var ring = GameUI.Shape("Focus Ring", o.transform, Color.Clear, 22f, Palette.Gold, 6f);
                ring.raycastTarget = false;
                ring.gameObject.SetActive(false);
                focus = o.AddComponent<KeyFocus>();
                focus.ring = ring;
                focus.scopes = scopes;
            });
            return focus;
        }
    }
}
