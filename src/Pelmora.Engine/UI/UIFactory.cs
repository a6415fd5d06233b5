using System.Numerics;

namespace Pelmora.Engine;

/// <summary>Builds common UI objects in code, unstyled (colours and sizes are the caller's).</summary>
public static class UIFactory
{
    /// <summary>A screen canvas scaled from the 576 x 1024 reference, matching the width.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UIRect>();
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(Renderer.ReferenceWidth, Renderer.ReferenceHeight);
        scaler.matchWidthOrHeight = 0f;
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        c.UpdateRootGeometry();
        return c;
    }

    /// <summary>An empty rectangle, centred in its parent, 100 x 100.</summary>
    public static UIRect CreateRect(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<UIRect>();
    }

    /// <summary>A rectangle filling its parent (inset by margins: left, top, right, bottom).</summary>
    public static UIRect CreateStretched(string name, Transform parent, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        var r = CreateRect(name, parent);
        r.Stretch(left, top, right, bottom);
        return r;
    }

    public static Image CreateImage(string name, Transform parent, ImageAsset? sprite = null, Color? color = null)
    {
        var r = CreateRect(name, parent);
        var img = r.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color ?? Color.White;
        if (sprite != null) img.SetNativeSize();
        return img;
    }

    public static RawImage CreateRawImage(string name, Transform parent, ImageAsset? texture)
    {
        var r = CreateRect(name, parent);
        var img = r.gameObject.AddComponent<RawImage>();
        img.texture = texture;
        if (texture != null) img.SetNativeSize();
        return img;
    }

    public static Text CreateText(string name, Transform parent, string text, float fontSize, Color color, bool bold = false, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var r = CreateRect(name, parent);
        var t = r.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.bold = bold;
        t.alignment = alignment;
        return t;
    }

    /// <summary>A button: an image that takes the press, and a centred label filling it (when given).</summary>
    public static Button CreateButton(string name, Transform parent, Vector2 size, string? label = null, float fontSize = 28f, Color? labelColor = null, bool bold = true)
    {
        var img = CreateImage(name, parent);
        img.rect.size = size;
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (label != null)
        {
            var t = CreateText("Label", img.transform, label, fontSize, labelColor ?? Color.Black, bold, TextAnchor.MiddleCenter);
            t.rect.Stretch();
            t.wrap = false;
        }
        return b;
    }

    /// <summary>
    /// A vertical scroll view clipping its content: the content hangs from the top, spans the width,
    /// stacks its children with a vertical layout group and takes their height.
    /// </summary>
    public static ScrollRect CreateScrollView(string name, Transform parent, out UIRect content, out VerticalLayoutGroup list)
    {
        var view = CreateRect(name, parent);
        var go = view.gameObject;
        // Transparent, so a drag anywhere in the view scrolls it.
        go.AddComponent<Image>().color = Color.Clear;
        go.AddComponent<RectMask>();
        var scroll = go.AddComponent<ScrollRect>();
        content = CreateRect("Content", view.transform);
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.childForceExpandHeight = false;
        var fit = content.gameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = FitMode.PreferredSize;
        scroll.content = content;
        return scroll;
    }
}
