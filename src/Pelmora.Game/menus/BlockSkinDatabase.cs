/*
 * Builds the skin table once, when the class is first used, and shares it through a read-only
 * view; the skin popups take their sale list, name keys and prices from it.
 */
using Pelmora.Engine;

namespace Korvane.Shop;

/// <summary>The wall skins on offer, in the shop's order, with their names and prices.</summary>
public static class BlockSkinDatabase
{
    public static readonly IReadOnlyDictionary<BlockSkin.BlockSkinType, BlockSkin> blockSkins = Build();

    private static Dictionary<BlockSkin.BlockSkinType, BlockSkin> Build()
    {
        var d = new Dictionary<BlockSkin.BlockSkinType, BlockSkin>();
        // Dictionary.Add throws on a key already present, so a skin entered twice makes the static
        // initializer fail and the class unusable.
        void Add(BlockSkin.BlockSkinType t, string key, int price) => d.Add(t, new BlockSkin(t, key, price));
        Add(BlockSkin.BlockSkinType.Basic, "skin_basic", 0);
        Add(BlockSkin.BlockSkinType.Box, "skin_box", 20);
        Add(BlockSkin.BlockSkinType.Cube, "skin_cube", 20);
        Add(BlockSkin.BlockSkinType.Gold, "skin_gold", 30);
        Add(BlockSkin.BlockSkinType.Helmet, "skin_helmet", 30);
        Add(BlockSkin.BlockSkinType.Land, "skin_land", 20);
        Add(BlockSkin.BlockSkinType.Lego, "skin_lego", 20);
        Add(BlockSkin.BlockSkinType.Wood, "skin_wood", 20);
        Add(BlockSkin.BlockSkinType.Poison, "skin_poison", 20);
        return d;
    }
}
