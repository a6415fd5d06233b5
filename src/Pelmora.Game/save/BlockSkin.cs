namespace Korvane.Shop;

/// <summary>A look of the ordinary walls, bought in the shop and chosen in the inventory.</summary>
public class BlockSkin
{
    /// <summary>Stored in the basic save as its integer.</summary>
    public enum BlockSkinType
    {
        Basic = 0,
        Box = 1,
        Cube = 2,
        Gold = 3,
        Land = 4,
        Lego = 5,
        Wood = 6,
        Helmet = 7,
        Poison = 8,
    }

    public BlockSkinType blockSkinType;
    public string nameKey;
    public int price;

    public const string SPRITE_FOLDER = "Art/Skins/";

    /// <summary>The skin's picture for the shop and the inventory.</summary>
    public static Pelmora.Engine.ImageAsset GetSprite(BlockSkinType type) => Pelmora.Engine.Resources.LoadImage(SPRITE_FOLDER + type + "_icon");

    public BlockSkin(BlockSkinType skinType, string nameKey, int price)
    {
        blockSkinType = skinType;
        this.nameKey = nameKey;
        this.price = price;
    }
}
