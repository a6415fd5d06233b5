/*
 * Gives UI tests a predictable world: text with fixed metrics, a canvas on the reset screen, and a
 * graphics sink that records calls instead of drawing. The base class swaps the shared text
 * measurer in its constructor and puts the old one back in Dispose, so a derived test that
 * overrides Dispose has to call the base.
 */
using System.Numerics;
using Pelmora.Engine;

namespace Pelmora.Engine.Tests.UI;

/// <summary>Every character is half the font size wide; lines are 1.25 sizes apart.</summary>
public sealed class HalfEmMeasurer : ITextMeasurer
{
    /// <summary>
    /// Counts UTF-16 units and ignores bold: 4 characters at size 20 are 40 wide.
    /// </summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold) => text.Length * size * 0.5f;
    public float LineHeight(float size, bool bold) => size * 1.25f;
}

/// <summary>Writes down what a frame draws, in order.</summary>
public sealed class RecordingGraphics : IGraphics
{
    /// <summary>
    /// One shape serves all drawing calls, and fields a call has no use for keep their defaults.
    /// For "round", size holds the corner radius.
    /// </summary>
    public readonly record struct Call(string kind, Rect rect, Color color, string text = "", float size = 0, Rect source = default, ImageAsset? image = null, float rasterScale = 1f);

    /// <summary>The growth the canvas last told (pictures rest this much larger than drawn).</summary>
    public float rasterScale = 1f;

    public void SetRasterScale(float factor) => rasterScale = factor;

    public readonly List<Call> calls = new();

    /// <summary>
    /// Stores the raster scale in force at this moment, so a later SetRasterScale leaves earlier
    /// records alone. Flips, rotation and origin are not recorded.
    /// </summary>
    public void DrawImage(ImageAsset image, Rect source, Rect dest, Color tint, bool flipX = false, bool flipY = false, float rotation = 0, Vector2 origin = default)
        => calls.Add(new Call("image", dest, tint, image.Name, 0, source, image, rasterScale));

    public void DrawImageFlat(ImageAsset image, Rect source, Rect dest, Color color, bool flipX = false, bool flipY = false, float rotation = 0, Vector2 origin = default)
        => calls.Add(new Call("flat", dest, color, image.Name, 0, source, image));

    public void FillRect(Rect dest, Color color, float rotation = 0, Vector2 origin = default) => calls.Add(new Call("rect", dest, color));
    public void FillRoundedRect(Rect dest, float radius, Color color) => calls.Add(new Call("round", dest, color, "", radius));
    /// <summary>
    /// Recorded as the bounding square: centre (50, 50) with radius 10 becomes (40, 40, 20, 20).
    /// </summary>
    public void FillCircle(Vector2 center, float radius, Color color) => calls.Add(new Call("circle", new Rect(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), color));
    /// <summary>
    /// The rectangle holds the start point and the offset to the end, so its width or height is
    /// negative for a line running left or up.
    /// </summary>
    public void DrawLine(Vector2 a, Vector2 b, float width, Color color) => calls.Add(new Call("line", new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y), color));
    public void DrawText(string text, Vector2 position, float size, bool bold, Color color) => calls.Add(new Call("text", new Rect(position.X, position.Y, 0, 0), color, text, size));
    public void PushClip(Rect area) => calls.Add(new Call("clip", area, Color.Clear));
    public void PopClip() => calls.Add(new Call("unclip", default, Color.Clear));
}

/// <summary>A fresh world with a canvas on the reference screen and fixed-width text.</summary>
public abstract class UITest : EngineTest
{
    private readonly ITextMeasurer _savedMeasurer;
    protected readonly Canvas canvas;

    protected UITest()
    {
        _savedMeasurer = TextMetrics.Measurer;
        // The measurer and screen are shared state, so both are set before the canvas is created
        // and any test measures text.
        TextMetrics.Measurer = new HalfEmMeasurer();
        Screen.Reset();
        EventSystem.dragThreshold = 12f;
        canvas = UIFactory.CreateCanvas("Canvas");
    }

    public override void Dispose()
    {
        TextMetrics.Measurer = _savedMeasurer;
        Screen.Reset();
        base.Dispose();
    }

    protected Transform root => canvas.transform;

    /// <summary>A solid image placed by its top-left corner in screen pixels (y down).</summary>
    protected Image Box(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var img = UIFactory.CreateImage(name, parent ?? root);
        // Anchor and pivot are both the parent's top left. Anchored y points up, hence the minus:
        // a box at (88, 362) is stored as (88, -362).
        img.rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));
        return img;
    }

    protected static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        // A NaN in either rectangle fails too, since comparisons with NaN are false.
        Assert.True(MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
                    && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
