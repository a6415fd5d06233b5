using Pelmora.Engine;

/// <summary>A UI image with two looks (on and off); marks and two-state buttons use it.</summary>
public class ImageSwap : Component
{
    public ImageAsset? activatedSprite;
    public ImageAsset? deadtivatedSprite;
    /// <summary>The image showing the look (the one on this object when not set).</summary>
    public Image? image;

    public bool IsActive { get; private set; }

    public void SetSprite(bool active, bool setNativeSize)
    {
        image ??= GetComponent<Image>();
        IsActive = active;
        if (image == null) return;
        image.sprite = active ? activatedSprite : deadtivatedSprite;
        if (setNativeSize) image.SetNativeSize();
    }
}
