using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane;

/// <summary>The pieces the play screen and its popups are built from, in the game's look.</summary>
public static class PlayKit
{
    /// <summary>
    /// A popup's frame: a full-screen dimming background that takes every tap (so nothing under the
    /// popup reacts) and a cream panel in the middle; the panel grows in and the background fades in
    /// through the popup's animation.
    /// </summary>
    public static UIRect PopupFrame(SceneObject root, Popup popup, Vector2 panelSize, Vector2 panelOffset = default)
    {
        var rect = root.GetComponent<UIRect>() ?? root.AddComponent<UIRect>();
        rect.Stretch();
        var dim = UIFactory.CreateImage("Dim", root.transform, null, GameUI.Dim.WithAlpha(1f));
        dim.rect.Stretch();
        var panel = GameUI.Panel("Panel", root.transform, panelSize);
        panel.rect.Place(GameUI.Center, panelOffset, panelSize);
        var seq = root.AddComponent<PopupSequence>();
        seq.background = dim;
        seq.uiContainer = panel.transform;
        popup.popupSequence = seq;
        return panel.rect;
    }

    /// <summary>A text button with a small icon left of its label.</summary>
    public static Button IconTextButton(string name, Transform parent, GameUI.ButtonStyle style, string iconPath, string label, Vector2 size)
    {
        var b = GameUI.TextButton(name, parent, style, label, size);
        var icon = UIFactory.CreateImage("Icon", b.transform, Resources.LoadImage(iconPath));
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        SetIconTextLabel(b, label);
        return b;
    }

    /// <summary>Changes the label of an icon-and-text button, keeping the pair centred on the button's face.</summary>
    public static void SetIconTextLabel(Button b, string label)
    {
        var text = b.transform.gameObject.GetComponentInChildren<Text>(includeInactive: true);
        var icon = FindChild(b.transform, "Icon")?.gameObject.GetComponent<Image>();
        if (text == null) return;
        text.text = label;
        var size = b.rect.size;
        var iconSize = icon == null ? 0f : MathF.Min(44f, size.Y - 30f);
        var labelWidth = MathF.Min(TextMetrics.Width(label, text.fontSize, true), size.X - iconSize - 36f);
        var gap = icon == null ? 0f : 8f;
        var left = -(iconSize + gap + labelWidth) / 2;
        icon?.rect.Place(GameUI.Center, new Vector2(left + iconSize / 2, 3f), new Vector2(iconSize, iconSize));
        text.rect.Place(GameUI.Center, new Vector2(left + iconSize + gap + labelWidth / 2, 3f), new Vector2(labelWidth + 4, size.Y - 12));
    }

    public static Transform? FindChild(Transform parent, string name)
    {
        foreach (var c in parent.children)
            if (c.gameObject.name == name) return c;
        return null;
    }

    /// <summary>A dark rounded pill (coins, clock) with an optional icon on the left and a white number.</summary>
    public static Text Pill(string name, Transform parent, string? iconPath, Vector2 anchor, Vector2 offset, Vector2 size, out Image pill)
    {
        pill = UIFactory.CreateImage(name, parent, Resources.LoadImage("Art/UI/CounterPill"));
        pill.type = ImageType.Sliced;
        pill.sliceBorder = UIBorder.All(28);
        pill.raycastTarget = false;
        pill.rect.Place(anchor, offset, size);
        var textLeft = 16f;
        if (iconPath != null)
        {
            var icon = UIFactory.CreateImage("Icon", pill.transform, Resources.LoadImage(iconPath));
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            var s = size.Y - 8f;
            icon.rect.Place(new Vector2(0, 0.5f), new Vector2(4f, 0), new Vector2(s, s));
            textLeft = s + 8f;
        }
        var text = GameUI.Label("Value", pill.transform, "", GameUI.HeadingSize, GameUI.InkOnDark, bold: true, TextAnchor.MiddleCenter);
        text.wrap = false;
        text.rect.Stretch(textLeft, 0, 16f, 2f);
        return text;
    }

    /// <summary>A round icon button; the click plays nothing by itself (the handlers play the button sound).</summary>
    public static Button RoundButton(string name, Transform parent, string iconPath, bool primary, Vector2 anchor, Vector2 offset, float size = 96f)
    {
        var b = GameUI.IconButton(name, parent, iconPath, primary, size);
        b.rect.Place(anchor, offset, new Vector2(size, size));
        return b;
    }

    /// <summary>A small caption under a control, in white with a dark shadow, for the board's dark background.</summary>
    public static Text Caption(string name, Transform parent, string text, float size = 18f)
    {
        var t = GameUI.Label(name, parent, text, size, GameUI.InkOnDark, bold: true, TextAnchor.MiddleCenter);
        t.wrap = false;
        return t;
    }

    /// <summary>A close button (the round white one with a cross) at the panel's upper-right corner.</summary>
    public static Button CloseButton(Transform panel)
    {
        var b = GameUI.IconButton("Close", panel, "Art/Icons/Close", primary: false, 72f);
        b.rect.Place(GameUI.TopRight, new Vector2(16f, 16f), new Vector2(72f, 72f));
        return b;
    }
}

/// <summary>A UI text as the building controller's counter.</summary>
public sealed class UITextView : ITextView
{
    private readonly Text _text;

    public UITextView(Text text) => _text = text;

    public string text
    {
        get => _text.text;
        set => _text.text = value;
    }
}

/// <summary>A UI image as the building controller's block picture.</summary>
public sealed class UIImageView : ISpriteView
{
    private readonly Image _image;

    public UIImageView(Image image) => _image = image;

    public ImageAsset? sprite
    {
        get => _image.sprite;
        set => _image.sprite = value;
    }
}
