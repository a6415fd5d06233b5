using Korvane.Shop;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The play templates registered at start-up: the zombies, effects and status icons, the player's
/// wall in every skin ("Prefabs/CreateWall/WallCreate_" + skin) and one builder per block kind
/// ("Prefabs/Builder/" + kind). The board's own templates are <see cref="BoardTemplates"/>.
/// </summary>
public static class StagePrefabs
{
    public const string BUILDER_PATH = "Prefabs/Builder/";

    /// <summary>The game's one start-up registration of play templates (safe to call again).</summary>
    public static void RegisterAll()
    {
        ActorPrefabs.Register();
        foreach (var skin in Enum.GetValues<BlockSkin.BlockSkinType>())
            Resources.SetTemplate(CreateWallBuilder.TEMPLATE_PATH_PREFIX + skin, SkinnedWall(skin));
        Resources.SetTemplate(BUILDER_PATH + BuildItem.ItemType.Wall,
            Builder<CreateWallBuilder>(BuildItem.ItemType.Wall, TileObject.TileObjectType.WallCreate));
        Resources.SetTemplate(BUILDER_PATH + BuildItem.ItemType.CrackWall,
            Builder<CrackWallBuilder>(BuildItem.ItemType.CrackWall, TileObject.TileObjectType.WallCrack,
                b => ((CrackWallBuilder)b).crackTemplate = BoardTemplates.ObjectTemplate(TileObject.TileObjectType.Crack)));
        Resources.SetTemplate(BUILDER_PATH + BuildItem.ItemType.FishingRodMeat,
            Builder<ObjectBuilder>(BuildItem.ItemType.FishingRodMeat, TileObject.TileObjectType.FishingRodMeat));
        Resources.SetTemplate(BUILDER_PATH + BuildItem.ItemType.ThunderWall,
            Builder<ThunderWallBuilder>(BuildItem.ItemType.ThunderWall, TileObject.TileObjectType.ThunderWall));
    }

    /// <summary>Registers when the templates are not there (a test may have cleared them).</summary>
    public static void EnsureRegistered()
    {
        if (!Resources.HasTemplate(BUILDER_PATH + BuildItem.ItemType.Wall) || !Resources.HasTemplate(ActorPrefabs.ZOMBIE_PATH + CharacterModel.ZombieType.BasicZombie))
            RegisterAll();
    }

    private static Template SkinnedWall(BlockSkin.BlockSkinType skin) => new(TileObject.TileObjectType.WallCreate.ToString(), obj =>
    {
        var wall = obj.AddComponent<Wall>();
        wall.type = TileObject.TileObjectType.WallCreate;
        var look = new SceneObject("Sprite", obj.transform);
        var sprite = StageArt.AddSprite(look, "Art/Skins/" + skin, BoardLayers.STANDING, ActorPrefabs.STANDING_PIVOT);
        if (sprite != null) BoardTemplates.SeeThrough(sprite);
        StageArt.AddSorter(look, BoardLayers.STANDING, once: true);
    });

    private static Template Builder<T>(BuildItem.ItemType item, TileObject.TileObjectType block, Action<Builder>? more = null) where T : Builder, new() =>
        new("Builder " + item, obj =>
        {
            var b = obj.AddComponent<T>();
            b.itemType = item;
            b.tileObjectType = block;
            b.buttonSprite = StageArt.Image("Art/UI/BuildItem_" + item);
            b.tileObjectTemplate = BoardTemplates.ObjectTemplate(block);
            more?.Invoke(b);
        });

    public static List<Template> BuilderTemplates() =>
        Enum.GetValues<BuildItem.ItemType>()
            .Select(i => Resources.HasTemplate(BUILDER_PATH + i) ? Resources.LoadTemplate(BUILDER_PATH + i) : null)
            .Where(t => t != null).Select(t => t!).ToList();
}
