using Pelmora.Engine;

/// <summary>A sprite with two looks, such as a switch that is ready or pressed.</summary>
public class SpriteSwap : Component
{
    public ImageAsset? activatedSprite;
    public ImageAsset? deadtivatedSprite;
    public SpriteRenderer? spriteRenderer;
    public bool IsActive;

    protected override void OnCreate() => spriteRenderer ??= GetComponent<SpriteRenderer>();

    public void SetSprite(bool active)
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (spriteRenderer != null) spriteRenderer.sprite = active ? activatedSprite : deadtivatedSprite;
        IsActive = active;
    }
}
