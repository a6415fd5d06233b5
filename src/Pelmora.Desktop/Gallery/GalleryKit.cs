using System.Numerics;
using Pelmora.Engine;

namespace Pelmora.Desktop.Gallery;

public enum ButtonKind
{
    Primary,
    Secondary,
    Danger,
}

/// <summary>
/// The game's look for the gallery's widgets: cream panels with a dark outline, chunky buttons with
/// a darker lower edge, the title and body sizes. Uses the UI art when it is there and draws the
/// same shapes itself when it is not.
/// </summary>
internal static class GalleryKit
{
    public static readonly Color Cream = Color.Hex("#FFF6E3");
    public static readonly Color CreamShade = Color.Hex("#EAD8B4");
    public static readonly Color Outline = Color.Hex("#5A4632");
    public static readonly Color Ink = Color.Hex("#3B2F23");
    public static readonly Color Gold = Color.Hex("#FFD23F");
    public static readonly Color Night = Color.Hex("#28404C");

    public const float Margin = 24f;
    public const float TitleSize = 40f, SubtitleSize = 28f, BodySize = 22f;
    public const float TouchHeight = 76f;

    private static readonly (Color face, Color edge, Color ink)[] ButtonColors =
    {
        (Color.Hex("#FFC83D"), Color.Hex("#CC942C"), Ink),
        (Color.Hex("#FFFFFF"), Color.Hex("#D9CDB8"), Ink),
        (Color.Hex("#F25C54"), Color.Hex("#B8403A"), Color.White),
    };

    public static ImageAsset? Art(string path) => Resources.TryLoadImage(path);

    /// <summary>A cream panel: the sliced panel art, or the same drawn as a shape.</summary>
    public static Image Panel(string name, Transform parent)
    {
        var img = UIFactory.CreateImage(name, parent);
        var art = Art("Art/UI/Panel");
        if (art != null)
        {
            img.sprite = art;
            img.type = ImageType.Sliced;
            img.sliceBorder = new UIBorder(28, 28, 28, 30);
        }
        else
        {
            img.color = Cream;
            img.cornerRadius = 20;
            img.outlineColor = Outline;
            img.outlineWidth = 4;
            img.edgeColor = CreamShade;
            img.edgeHeight = 7;
        }
        return img;
    }

    public static Text Label(Transform parent, string text, float size, bool bold = false, Color? color = null, TextAnchor align = TextAnchor.UpperLeft)
    {
        var t = UIFactory.CreateText("Text", parent, text, size, color ?? Ink, bold, align);
        return t;
    }

    /// <summary>A label laid out by its parent's group at its own height.</summary>
    public static Text RowLabel(Transform parent, string text, float size, bool bold = false, Color? color = null)
    {
        var t = Label(parent, text, size, bold, color);
        return t;
    }

    /// <summary>A game button of a kind, at least a touch target high, with a centred label.</summary>
    public static Button Button(string name, Transform parent, string label, ButtonKind kind, Vector2 size)
    {
        var (face, edge, ink) = ButtonColors[(int)kind];
        var b = UIFactory.CreateButton(name, parent, size, label, 26f, ink);
        var img = (Image)b.targetGraphic!;
        b.disabledColor = new Color(1f, 1f, 1f, 0.45f);
        var artName = kind switch
        {
            ButtonKind.Primary => "Art/UI/Button_Primary",
            ButtonKind.Secondary => "Art/UI/Button_Secondary",
            _ => "Art/UI/Button_Danger",
        };
        var art = Art(artName);
        var pressed = Art(artName + "_Pressed");
        if (art != null)
        {
            img.sprite = art;
            img.type = ImageType.Sliced;
            img.sliceBorder = new UIBorder(26, 24, 26, 30);
            if (pressed != null)
            {
                b.transition = SelectionTransition.SpriteSwap;
                b.pressedSprite = pressed;
            }
        }
        else
        {
            img.color = face;
            img.cornerRadius = 20;
            img.outlineColor = Outline;
            img.outlineWidth = 4;
            img.edgeColor = edge;
            img.edgeHeight = 6;
            b.pressedColor = new Color(0.85f, 0.85f, 0.85f);
        }
        // The label sits on the face, above the lower edge.
        var labelRect = b.transform.GetChild(0).gameObject.GetComponent<UIRect>()!;
        labelRect.Stretch(8, 2, 8, 8);
        return b;
    }

    /// <summary>A fixed-height row for a vertical layout.</summary>
    public static UIRect Row(string name, Transform parent, float height, float spacing = 12f, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var r = UIFactory.CreateRect(name, parent);
        r.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        var h = r.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = spacing;
        h.childAlignment = align;
        h.childControlWidth = false;
        h.childControlHeight = false;
        h.childForceExpandWidth = false;
        h.childForceExpandHeight = false;
        return r;
    }

    /// <summary>A vertical stack that fills its parent with the page margins.</summary>
    public static VerticalLayoutGroup Column(Transform on, float padding = Margin, float spacing = 14f)
    {
        var v = on.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = Padding.All(padding);
        v.spacing = spacing;
        v.childControlHeight = true;
        v.childForceExpandHeight = false;
        v.childControlWidth = true;
        v.childForceExpandWidth = true;
        return v;
    }
}

/// <summary>A filled circle (avatars, page dots).</summary>
internal sealed class Disc : Graphic
{
    protected override void OnDraw(UIDrawContext ctx, in UIFrame frame)
    {
        var r = frame.ScreenRect();
        ctx.graphics.FillCircle(r.center, MathF.Min(r.width, r.height) / 2, DrawColor(ctx));
    }
}

/// <summary>
/// Draws the gallery's later texts off-screen in its first frames, so their glyphs are made before
/// they first show (a chat line, a toast) instead of in the middle of an animation.
/// </summary>
internal sealed class GlyphWarmer : Graphic
{
    private int _frames = 2;
    public readonly List<(string text, float size, bool bold)> texts = new();

    protected override void OnDraw(UIDrawContext ctx, in UIFrame frame)
    {
        if (_frames <= 0) return;
        foreach (var (text, size, bold) in texts)
            foreach (var line in text.Split('\n'))
                ctx.graphics.DrawText(line, new Vector2(-4000, -4000), size, bold, Color.White);
    }

    protected override void OnLateUpdate()
    {
        if (_frames > 0 && --_frames == 0) enabled = false;
    }
}
