using System.Numerics;

namespace Pelmora.Engine;

/// <summary>
/// A short message near the bottom of the screen for about two seconds, over everything else
/// (the phone's toast). A new message replaces the one showing. Runs on real time.
/// </summary>
public static class Toast
{
    public const float DefaultSeconds = 2f;
    /// <summary>Screen layer of the toast: above every canvas and fader.</summary>
    public const int ScreenLayer = 1_000_000;

    private static ToastView? _view;

    /// <summary>How far above the screen's lower edge the message stands (logical pixels).</summary>
    public const float DefaultBottom = 150f;

    /// <summary>
    /// Where the message stands now; a screen whose main button lies at the usual place moves it
    /// (and puts it back when it goes).
    /// </summary>
    public static float bottom { get; set; } = DefaultBottom;

    internal static void Reset() => bottom = DefaultBottom;

    public static void Show(string message, float seconds = DefaultSeconds)
    {
        message ??= "";
        Log.Info("Toast: " + message);
        if (_view == null || _view.IsDestroyed)
        {
            var o = new SceneObject("[Toast]");
            o.KeepAcrossScenes();
            _view = o.AddComponent<ToastView>();
        }
        _view.Begin(message, float.IsNaN(seconds) || seconds <= 0 ? DefaultSeconds : seconds);
    }

    /// <summary>The message on screen now, or null.</summary>
    public static string? current => _view != null && !_view.IsDestroyed && _view.showing ? _view.message : null;

    public static bool isShowing => current != null;

    /// <summary>The message box's fill and its text's colour (the text must stand out from it over any picture).</summary>
    public static Color boxColor => ToastView.Fill;

    public static Color textColor => ToastView.Ink;

    /// <summary>Takes the message away at once.</summary>
    public static void Hide()
    {
        if (_view != null && !_view.IsDestroyed) _view.End();
    }

    internal sealed class ToastView : Component, IScreenDrawable
    {
        private const float FadeIn = 0.15f, FadeOut = 0.3f, FontSize = 22f, PadX = 28f, PadY = 16f, Margin = 48f;
        internal static readonly Color Fill = Color.Hex("#3B2F23").WithAlpha(0.92f);
        internal static readonly Color Ink = Color.White;

        private float _shown, _seconds;
        private readonly List<string> _lines = new();
        private readonly List<float> _widths = new();
        private float _boxW, _boxH, _lineH;

        public string message { get; private set; } = "";
        public bool showing { get; private set; }

        public int screenLayer => ScreenLayer;
        public long creationOrder => order;
        public bool visible => showing;

        public void Begin(string text, float seconds)
        {
            message = text;
            _seconds = seconds;
            _shown = 0;
            showing = true;
            _lines.Clear();
            _widths.Clear();
            var maxW = Renderer.ReferenceWidth - 2 * Margin - 2 * PadX;
            _lines.AddRange(TextMetrics.Wrap(text, FontSize, false, maxW));
            var w = 0f;
            foreach (var l in _lines)
            {
                var lw = TextMetrics.Measurer.MeasureWidth(l, FontSize, false);
                _widths.Add(lw);
                w = MathF.Max(w, lw);
            }
            _lineH = TextMetrics.LineHeight(FontSize);
            _boxW = w + 2 * PadX;
            _boxH = _lineH * _lines.Count + 2 * PadY;
        }

        public void End() => showing = false;

        protected override void OnUpdate()
        {
            if (!showing) return;
            _shown += Time.unscaledDeltaTime;
            if (_shown >= _seconds + FadeOut) showing = false;
        }

        public void Draw(IGraphics g)
        {
            if (!showing) return;
            var a = _shown < FadeIn ? _shown / FadeIn : _shown > _seconds ? 1 - (_shown - _seconds) / FadeOut : 1f;
            a = Math.Clamp(a, 0f, 1f);
            if (a <= 0) return;
            var x = (Renderer.ReferenceWidth - _boxW) / 2;
            // Rises a little as it appears.
            var y = Renderer.ReferenceHeight - Toast.bottom - _boxH + (1 - a) * 12f;
            var box = new Rect(x, y, _boxW, _boxH);
            g.FillRoundedRect(box, MathF.Min(_boxH / 2, 28f), Fill.WithAlpha(Fill.a * a));
            for (var i = 0; i < _lines.Count; i++)
            {
                var lx = x + (_boxW - _widths[i]) / 2;
                g.DrawText(_lines[i], new Vector2(lx, y + PadY + i * _lineH), FontSize, false, Ink.WithAlpha(a));
            }
        }
    }
}
