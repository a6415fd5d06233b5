using Pelmora.Engine;

namespace Korvane;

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
