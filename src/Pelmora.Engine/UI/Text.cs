using System.Numerics;

namespace Pelmora.Engine;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// UI text: one font in regular or bold, a size in canvas units, alignment inside its rectangle,
/// optional wrapping at the rectangle's width and a line spacing factor. Its preferred width is the
/// unwrapped width, its preferred height the height wrapped at the current width.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private float _fontSize = 22f;

    // Wrapped lines for the last width asked; layout and drawing ask the same width every frame.
    private readonly List<string> _lines = new();
    private readonly List<float> _lineWidths = new();
    private string? _cacheText;
    private float _cacheSize, _cacheWidth = float.NaN;
    private bool _cacheBold;
    private ITextMeasurer? _cacheMeasurer;
    private float _cacheUnwrapped = -1;
    private string? _cacheUnwrappedText;
    private float _cacheUnwrappedSize;
    private bool _cacheUnwrappedBold;
    private ITextMeasurer? _cacheUnwrappedMeasurer;
    private float _lastScale = 1f;
    private int _steadyDraws = 2;

    public Text()
    {
        color = Color.Black;
        // Labels rarely take taps; the button or panel under them does.
        raycastTarget = false;
    }

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float fontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0 && !float.IsNaN(value) ? value : _fontSize;
    }

    public bool bold { get; set; }
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Breaks lines at the rectangle's width (words first, then characters).</summary>
    public bool wrap { get; set; } = true;
    /// <summary>Hides lines that do not fit the rectangle's height.</summary>
    public bool truncate { get; set; }
    /// <summary>Distance between baselines as a factor of the font's line height.</summary>
    public float lineSpacing { get; set; } = 1f;

    public float lineHeight => TextMetrics.LineHeight(_fontSize, bold);

    /// <summary>
    /// A one-line text wider than its rectangle is drawn smaller to fit, down to this size (0: never).
    /// For labels whose box cannot grow (a count in a pill, a title between two buttons).
    /// </summary>
    public float minFitSize { get; set; }

    /// <summary>The size the text is drawn at: its font size, or less while it shrinks to fit its width.</summary>
    public float shownFontSize => FitSize(rect.width);

    private float FitSize(float width)
    {
        if (minFitSize <= 0 || wrap || width <= 0 || _text.Length == 0) return _fontSize;
        var w = preferredWidth;
        if (w <= width + 0.01f) return _fontSize;
        // Widths grow in step with the size, so one ratio fits the widest line.
        return Math.Clamp(_fontSize * width / w, Math.Min(minFitSize, _fontSize), _fontSize);
    }

    /// <summary>Width of the text without wrapping (its widest line).</summary>
    public override float preferredWidth
    {
        get
        {
            var m = TextMetrics.Measurer;
            if (_cacheUnwrapped >= 0 && ReferenceEquals(_cacheUnwrappedText, _text) && _cacheUnwrappedSize == _fontSize
                && _cacheUnwrappedBold == bold && ReferenceEquals(_cacheUnwrappedMeasurer, m))
                return _cacheUnwrapped;
            _cacheUnwrapped = _text.Length == 0 ? 0 : TextMetrics.Width(_text, _fontSize, bold);
            _cacheUnwrappedText = _text;
            _cacheUnwrappedSize = _fontSize;
            _cacheUnwrappedBold = bold;
            _cacheUnwrappedMeasurer = m;
            return _cacheUnwrapped;
        }
    }

    /// <summary>Height of the text wrapped at the rectangle's current width.</summary>
    public override float preferredHeight => HeightFor(wrap ? rect.width : 0);

    /// <summary>Height the text takes when wrapped at a width (0: no wrapping).</summary>
    public float HeightFor(float width)
    {
        var lines = Lines(width);
        if (_text.Length == 0) return 0;
        return lineHeight * (1 + (lines.Count - 1) * lineSpacing);
    }

    /// <summary>The lines as drawn at the rectangle's current width.</summary>
    public IReadOnlyList<string> GetLines() => Lines(wrap ? rect.width : 0);

    private List<string> Lines(float width)
    {
        var m = TextMetrics.Measurer;
        if (ReferenceEquals(_cacheText, _text) && _cacheSize == _fontSize && _cacheBold == bold
            && _cacheWidth == width && ReferenceEquals(_cacheMeasurer, m))
            return _lines;
        _lines.Clear();
        _lineWidths.Clear();
        if (_text.Length > 0)
        {
            // A hair of tolerance so a text sized to its own preferred width does not wrap.
            _lines.AddRange(TextMetrics.Wrap(_text, _fontSize, bold, width > 0 ? width + 0.01f : 0));
            foreach (var l in _lines) _lineWidths.Add(m.MeasureWidth(l, _fontSize, bold));
        }
        _cacheText = _text;
        _cacheSize = _fontSize;
        _cacheBold = bold;
        _cacheWidth = width;
        _cacheMeasurer = m;
        return _lines;
    }

    public override void SetNativeSize() => rect.size = new Vector2(preferredWidth, HeightFor(0));

    protected internal override void OnDraw(UIDrawContext ctx, in UIFrame frame)
    {
        if (_text.Length == 0) return;
        var tint = DrawColor(ctx);
        if (tint.a <= 0f) return;
        var lines = Lines(wrap ? frame.size.X : 0);
        if (lines.Count == 0) return;

        // Glyphs are rasterized per pixel size, and a new size costs the backend a whole atlas: while
        // the element's scale is changing (a popup growing) the text shows only near full size; once
        // the scale holds, it is drawn at that exact size.
        var sy = frame.scaleY;
        if (MathF.Abs(sy - _lastScale) > 1e-4f) _steadyDraws = 0;
        else if (_steadyDraws < 2) _steadyDraws++;
        _lastScale = sy;
        float drawScale;
        if (MathF.Abs(sy - 1f) < 0.1f) drawScale = 1f;
        else if (_steadyDraws >= 2 && sy >= 0.2f) drawScale = sy;
        else return;
        var fit = FitSize(frame.size.X) / _fontSize;
        var px = _fontSize * fit * drawScale;
        var lh = lineHeight * fit;
        var step = lh * lineSpacing;
        var blockH = lh + (lines.Count - 1) * step;
        var min = frame.min;
        var max = frame.max;
        var col = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => max.Y,
            1 => (min.Y + max.Y) / 2 + blockH / 2,
            _ => min.Y + blockH,
        };
        var scaleX = frame.scaleX;
        for (var i = 0; i < lines.Count; i++)
        {
            var lineTop = top - i * step;
            if (truncate && (lineTop > max.Y + 0.5f || lineTop - lh < min.Y - 0.5f)) continue;
            var lw = _lineWidths[i] * fit;
            var x = col switch
            {
                0 => min.X,
                1 => (min.X + max.X) / 2 - lw / 2,
                _ => max.X - lw,
            };
            var line = lines[i];
            if (line.Length == 0) continue;
            var p = frame.ToScreen(new Vector2(x, lineTop));
            if (drawScale != 1f || MathF.Abs(scaleX - sy) > 0.01f)
            {
                // Keep the line centred on where the scaled line would be.
                var c = frame.ToScreen(new Vector2(x + lw / 2, lineTop - lh / 2));
                p = new Vector2(c.X - lw * drawScale / 2, c.Y - lh * drawScale / 2);
            }
            ctx.graphics.DrawText(line, p, px, bold, tint);
        }
    }
}
