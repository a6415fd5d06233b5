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
            // While the fader covers the screen no tap reaches anything, and no key should either:
            // a page turn pressed then would otherwise ring the skip button for the next key.
            if (SceneChanger.IsFading)
            {
                UpdateRing();
                return;
            }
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

        /// <summary>
        /// Presses the focused button as a tap would. With none focused: a tap layer on top (a cartoon page,
        /// a dialogue) takes it as a tap, else the scope's default button is pressed, else the first button gets the focus.
        /// </summary>
        public void Press()
        {
            if (Focused == null || !Candidates().Contains(Focused))
            {
                if (KeyTaps.TapTop()) return;
                // A tap layer under something (a closing popup, its opening) waits; the key must not ring a button instead.
                if (KeyTaps.AnyIn(scopes?.Invoke())) return;
                if (DefaultButton() is { } main)
                {
                    main.onClick.Invoke();
                    return;
                }
                Move(new Vector2(0, 1));
                return;
            }
            Focused.onClick.Invoke();
        }

        private Button? DefaultButton()
        {
            foreach (var b in Candidates())
                if (b.gameObject.GetComponent<DefaultKeyButton>() is { isActiveAndEnabled: true })
                    return b;
            return null;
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

        /// <summary>
        /// The focus for the scene being built: one object lives across scenes, and each scene says where its
        /// keys go (a focus left from the scene before would look for buttons that are gone).
        /// </summary>
        public static KeyFocus Use(Func<IEnumerable<Transform>> scopes)
        {
            // Also one still being built (its callbacks held back), so a scene never ends up with two.
            var focus = Objects.FindAll<KeyFocus>(includeInactive: true).FirstOrDefault();
            if (focus == null) return Create(scopes);
            focus.scopes = scopes;
            focus.Clear();
            return focus;
        }

        /// <summary>Keys go to the top popup when one is open, else to the given roots of the scene.</summary>
        public static Func<IEnumerable<Transform>> PopupOr(params Transform[] roots) => () => TopPopupOr(roots);

        private static IEnumerable<Transform> TopPopupOr(Transform[] roots)
        {
            if (PopupMgr.HasInstance && PopupMgr.Instance!.popupMachine is { } popups && popups.TryGetTopState(out var top))
            {
                yield return top.transform;
                yield break;
            }
            foreach (var r in roots)
                if (r != null && !r.gameObject.IsDestroyed) yield return r;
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

    /// <summary>Marks the button Enter presses when nothing has the focus (the title's start).</summary>
    public sealed class DefaultKeyButton : Component
    {
    }

    /// <summary>A layer that takes a tap anywhere (a cartoon page, a dialogue, a spotlight): Enter or Space taps it while it is on top.</summary>
    public interface IKeyTap
    {
        void KeyTap();
    }

    /// <summary>Finds the tap layer the pointer would reach and taps it for the keyboard.</summary>
    public static class KeyTaps
    {
        private static int _tappedFrame = SharedState.Start(() => _tappedFrame, -1);
        private static float _tappedAt = SharedState.Start(() => _tappedAt, -1f);

        /// <summary>Whether a key tapped a layer this frame (so other key handlers leave that key alone).</summary>
        public static bool TappedThisFrame => _tappedFrame == Time.frameCount;

        /// <summary>The tap layer that a tap would reach at one of a few points of its area, if any.</summary>
        public static IKeyTap? Top()
        {
            Span<Vector2> at = stackalloc Vector2[5];
            foreach (var tap in Objects.FindAll<IKeyTap>())
            {
                if (tap is not Component c || c.gameObject.GetComponent<UIRect>() is not { } rect) continue;
                var r = rect.screenRect;
                if (r.width < 1 || r.height < 1) continue;
                // Buttons may lie over parts of the layer (a skip button, a choice): any free point will do.
                at[0] = r.center;
                at[1] = new Vector2(r.x + r.width * 0.25f, r.y + r.height * 0.25f);
                at[2] = new Vector2(r.x + r.width * 0.75f, r.y + r.height * 0.25f);
                at[3] = new Vector2(r.x + r.width * 0.25f, r.y + r.height * 0.75f);
                at[4] = new Vector2(r.x + r.width * 0.75f, r.y + r.height * 0.75f);
                foreach (var p in at)
                    if (EventSystem.RaycastUI(p) is { } hit && IsWithin(hit, c.gameObject))
                        return tap;
            }
            return null;
        }

        /// <summary>Taps the layer on top; answers whether there was one.</summary>
        public static bool TapTop()
        {
            var tap = Top();
            if (tap == null) return false;
            _tappedFrame = Time.frameCount;
            _tappedAt = Time.unscaledTime;
            tap.KeyTap();
            return true;
        }

        /// <summary>Whether a key tapped a layer less than <paramref name="seconds"/> ago (a key pressed again at once is
        /// a page turn too many, not a start).</summary>
        public static bool TappedWithin(float seconds) => _tappedAt >= 0 && Time.unscaledTime - _tappedAt < seconds;

        /// <summary>Whether an active tap layer lies within the roots.</summary>
        public static bool AnyIn(IEnumerable<Transform>? roots)
        {
            if (roots == null) return false;
            var list = roots.Where(r => r != null && !r.gameObject.IsDestroyed).ToList();
            foreach (var tap in Objects.FindAll<IKeyTap>())
            {
                if (tap is not Component c) continue;
                foreach (var r in list)
                    if (IsWithin(c.gameObject, r.gameObject)) return true;
            }
            return false;
        }

        private static bool IsWithin(SceneObject hit, SceneObject layer)
        {
            for (var o = hit; o != null; o = o.parent)
                if (ReferenceEquals(o, layer)) return true;
            return false;
        }
    }

    /// <summary>What Esc does on a screen without menu pages (the title, a cartoon, the tutorial's room), while it is shown.</summary>
    public sealed class BackKeyAction : Component
    {
        public Action? action;

        protected override void OnEnable() => GameMgr.backWithoutPages += Run;

        protected override void OnDisable() => GameMgr.backWithoutPages -= Run;

        private void Run() => action?.Invoke();

        public static BackKeyAction Add(SceneObject on, Action action)
        {
            var b = on.AddComponent<BackKeyAction>();
            b.action = action;
            return b;
        }
    }
}
