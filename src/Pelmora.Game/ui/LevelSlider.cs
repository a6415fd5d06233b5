using System.Numerics;
using Pelmora.Engine;

namespace Ferrowind
{
    /// <summary>
    /// A horizontal slider for a whole-number level from 0 to 100 in steps of 5: a track, its filled part
    /// and a knob. A press or drag on the track sets the level; the − and + buttons beside it step it, so
    /// the keyboard focus reaches it too.
    /// </summary>
    public sealed class LevelSlider : Component, IPointerDownHandler, IDragHandler
    {
        public const int STEP = 5;

        public Image? track, fill, knob;
        public Button? minus, plus;
        public event Action<int>? Changed;

        public int value { get; private set; }

        public void SetValue(int v, bool notify = true)
        {
            v = Math.Clamp((int)MathF.Round(v / (float)STEP) * STEP, 0, 100);
            var changed = v != value;
            value = v;
            Layout();
            if (changed && notify) Changed?.Invoke(v);
        }

        private void Layout()
        {
            if (track == null || fill == null || knob == null) return;
            var w = track.rect.size.X;
            var x = w * value / 100f;
            fill.rect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(MathF.Max(0.01f, x), track.rect.size.Y));
            knob.rect.Place(new Vector2(0f, 0.5f), new Vector2(x - knob.rect.size.X / 2f, 0f), knob.rect.size);
        }

        public void OnPointerDown(PointerEvent e) => SetFrom(e.position);

        public void OnDrag(PointerEvent e) => SetFrom(e.position);

        private void SetFrom(Vector2 screenPoint)
        {
            if (track == null) return;
            var r = track.rect.screenRect;
            if (r.width <= 0) return;
            SetValue((int)MathF.Round((screenPoint.X - r.x) / r.width * 100f));
        }

        /// <summary>A slider of this width with its − and + buttons, the whole row centred at <paramref name="offset"/> from the parent's top.</summary>
        public static LevelSlider Create(string name, Transform parent, Vector2 offset, float width)
        {
            const float height = 16f, knobSize = 40f, button = 56f;
            var row = UIFactory.CreateRect(name, parent);
            row.Place(GameUI.TopCenter, offset, new Vector2(width + 2 * (button + 32f), 64f));
            var trackImg = GameUI.Shape("Track", row.transform, Palette.CreamShade, height / 2f, Palette.PanelOutline, 2f);
            trackImg.rect.Place(GameUI.Center, Vector2.Zero, new Vector2(width, height));
            // The track takes presses over the knob's height, not just its thin bar.
            var hit = UIFactory.CreateImage("Hit", trackImg.transform, null, Color.Clear);
            hit.rect.Place(GameUI.Center, Vector2.Zero, new Vector2(width + knobSize, 64f));
            var fillImg = GameUI.Shape("Fill", trackImg.transform, Palette.Primary, height / 2f);
            fillImg.raycastTarget = false;
            var knobImg = GameUI.Shape("Knob", trackImg.transform, Color.White, knobSize / 2f, Palette.PanelOutline, 3f);
            knobImg.raycastTarget = false;
            knobImg.rect.size = new Vector2(knobSize, knobSize);
            var slider = trackImg.gameObject.AddComponent<LevelSlider>();
            slider.track = trackImg;
            slider.fill = fillImg;
            slider.knob = knobImg;
            // The knob shows the hover while the pointer rests on the track that takes the presses.
            trackImg.gameObject.AddComponent<HoverLook>().target = knobImg;
            slider.minus = StepButton("Minus", row.transform, new Vector2(0f, 0.5f), button, plus: false);
            slider.minus.onClick.AddListener(() => slider.SetValue(slider.value - STEP * 2));
            slider.plus = StepButton("Plus", row.transform, new Vector2(1f, 0.5f), button, plus: true);
            slider.plus.onClick.AddListener(() => slider.SetValue(slider.value + STEP * 2));
            slider.SetValue(100, notify: false);
            return slider;
        }

        /// <summary>A small round button with a drawn minus or plus sign.</summary>
        private static Button StepButton(string name, Transform parent, Vector2 anchor, float size, bool plus)
        {
            var b = GameUI.TextButton(name, parent, GameUI.ButtonStyle.Secondary, "", new Vector2(size, size));
            b.rect.Place(anchor, Vector2.Zero, new Vector2(size, size));
            var bar = GameUI.Shape("Bar", b.transform, Palette.Ink, 2f);
            bar.raycastTarget = false;
            bar.rect.Place(GameUI.Center, new Vector2(0, 3f), new Vector2(24f, 6f));
            if (plus)
            {
                var upright = GameUI.Shape("Upright", b.transform, Palette.Ink, 2f);
                upright.raycastTarget = false;
                upright.rect.Place(GameUI.Center, new Vector2(0, 3f), new Vector2(6f, 24f));
            }
            return b;
        }
    }
}
