using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The zombie, effect and status-icon templates. Registered at start-up under "Prefabs/Zombie/",
/// "Prefabs/Effect/" and "Prefabs/StatusIcon/" followed by the kind's name.
/// </summary>
public static class ActorPrefabs
{
    public const string ZOMBIE_PATH = "Prefabs/Zombie/";
    public const string EFFECT_PATH = "Prefabs/Effect/";
    public const string ICON_PATH = "Prefabs/StatusIcon/";

    /// <summary>The zombie's collider: 0.4 x 0.4 on its position.</summary>
    public static readonly Vector2 ZOMBIE_AREA = new(0.4f, 0.4f);
    /// <summary>Where the status row sits above the zombie's position.</summary>
    public const float ICON_ROW_HEIGHT = 1.0f;
    public const int ICON_SORTING_ORDER = 3000;

    /// <summary>Pictures are 100 x 150 with the cell centre at (50, 100) from the top left.</summary>
    public static readonly Vector2 STANDING_PIVOT = new(0.5f, 1f / 3f);

    /// <summary>The zombie's clips: frames drawn, length in seconds, looping.</summary>
    public static readonly IReadOnlyList<(CharacterMovement.AnimationState state, int frames, float length, bool loop)> ZombieClips = new[]
    {
        (CharacterMovement.AnimationState.Idle, 2, 1.0f, true),
        (CharacterMovement.AnimationState.Move, 4, 0.5f, true),
        (CharacterMovement.AnimationState.Shock, 2, 0.5f, true),
        (CharacterMovement.AnimationState.Fall, 3, 1.0f, false),
        (CharacterMovement.AnimationState.Jump, 3, 0.5f, false),
        (CharacterMovement.AnimationState.Die, 3, 1.2f, false),
        (CharacterMovement.AnimationState.Hulk, 3, 1.5f, false),
    };

    /// <summary>Frames of each effect; each frame shows for <see cref="EFFECT_FRAME_TIME"/>.</summary>
    public static readonly IReadOnlyDictionary<CharacterEffecter.EffectType, int> EffectFrames = new Dictionary<CharacterEffecter.EffectType, int>
    {
        [CharacterEffecter.EffectType.Armor] = 4,
        [CharacterEffecter.EffectType.Elec] = 3,
        [CharacterEffecter.EffectType.Fire] = 4,
        [CharacterEffecter.EffectType.OilFire] = 4,
        [CharacterEffecter.EffectType.BluePotion] = 3,
        [CharacterEffecter.EffectType.RedPotion] = 3,
        [CharacterEffecter.EffectType.GreenPotion] = 3,
        [CharacterEffecter.EffectType.ArmorFlash] = 3,
    };

    public const float EFFECT_FRAME_TIME = 0.12f;

    public static void Register()
    {
        foreach (var type in Enum.GetValues<CharacterModel.ZombieType>())
            Resources.SetTemplate(ZOMBIE_PATH + type, Zombie(type));
        foreach (var type in Enum.GetValues<CharacterEffecter.EffectType>())
            Resources.SetTemplate(EFFECT_PATH + type, Effect(type));
        foreach (var type in Enum.GetValues<CharacterStateIconController.IconType>())
            Resources.SetTemplate(ICON_PATH + type, Icon(type));
    }

    private static Template Zombie(CharacterModel.ZombieType type) => new(type.ToString(), obj =>
    {
        var prefix = type == CharacterModel.ZombieType.FatZombie ? CharacterMovement.FAT_CLIP_PREFIX : "";
        var character = obj.AddComponent<Character>();
        character.characterModel = CharacterModel.For(type);
        character.characterMovement = obj.AddComponent<CharacterMovement>();
        character.characterBuffController = obj.AddComponent<CharacterBuffController>();
        character.characterStateController = obj.AddComponent<CharacterStateController>();
        character.characterItemController = obj.AddComponent<CharacterItemController>();
        character.characterEffecter = obj.AddComponent<CharacterEffecter>();
        character.characterStateIconController = obj.AddComponent<CharacterStateIconController>();
        var area = obj.AddComponent<BoxArea>();
        area.size = ZOMBIE_AREA;
        area.isTrigger = false;

        var body = new SceneObject("Body", obj.transform);
        var sprite = StageArt.AddSprite(body, null, BoardLayers.STANDING, STANDING_PIVOT);
        var animator = body.AddComponent<ClipAnimator>();
        animator.target = sprite;
        foreach (var (state, frames, length, loop) in ZombieClips)
        {
            var clip = prefix + state;
            var next = state == CharacterMovement.AnimationState.Jump ? prefix + CharacterMovement.AnimationState.Move : null;
            animator.AddClip(new AnimClip(clip, length, loop, StageArt.Frames($"Art/Zombie/{type}_{state}", frames), next));
            animator.BindInteger(CharacterMovement.STATE_PARAMETER, (int)state, clip);
        }
        animator.BindTrigger(CharacterMovement.JUMP_TRIGGER, prefix + CharacterMovement.AnimationState.Jump);
        animator.defaultClip = prefix + CharacterMovement.AnimationState.Idle;
        body.AddComponent<JumpEndEvent>();
        StageArt.AddSorter(body, BoardLayers.STANDING);

        if (StageArt.Enabled)
        {
            var armor = new SceneObject("Armor", body.transform);
            StageArt.AddSprite(armor, type == CharacterModel.ZombieType.FatZombie ? "Art/Zombie/FatZombie_Armor_on" : "Art/Zombie/Armor_on",
                BoardLayers.STANDING, STANDING_PIVOT);
            StageArt.AddSorter(armor, BoardLayers.STANDING + 1);
            armor.SetActive(false);
            character.armorLook = armor;
        }

        var effects = new SceneObject("Effects", obj.transform);
        character.characterEffecter.holder = effects.transform;
        character.characterEffecter.effectTemplates = Enum.GetValues<CharacterEffecter.EffectType>()
            .Select(e => new CharacterEffecter.EffectTemplate(e, Resources.HasTemplate(EFFECT_PATH + e) ? Resources.LoadTemplate(EFFECT_PATH + e) : null))
            .ToArray();

        var icons = new SceneObject("Icons", obj.transform);
        icons.transform.localPosition = new Vector2(0f, ICON_ROW_HEIGHT);
        character.characterStateIconController.holder = icons.transform;
        character.characterStateIconController.iconTemplates = Enum.GetValues<CharacterStateIconController.IconType>()
            .Select(i => new CharacterStateIconController.IconTemplate(i, Resources.HasTemplate(ICON_PATH + i) ? Resources.LoadTemplate(ICON_PATH + i) : null))
            .ToArray();
    });

    private static Template Effect(CharacterEffecter.EffectType type) => new("Effect " + type, obj =>
    {
        var sprite = StageArt.AddSprite(obj, null, BoardLayers.STANDING + 2, STANDING_PIVOT);
        StageArt.AddSorter(obj, BoardLayers.STANDING + 2);
        var animator = obj.AddComponent<ClipAnimator>();
        animator.target = sprite;
        var frames = EffectFrames[type];
        animator.AddClip(new AnimClip(type.ToString(), frames * EFFECT_FRAME_TIME, false, StageArt.Frames($"Art/Effects/{type}", frames)));
        animator.defaultClip = type.ToString();
        obj.AddComponent<AnimationAutoDestroy>();
    });

    private static Template Icon(CharacterStateIconController.IconType type) => new("Icon " + type, obj =>
    {
        var sprite = StageArt.AddSprite(obj, $"Art/Effects/Status_{type}", ICON_SORTING_ORDER);
        if (sprite != null)
        {
            var size = CharacterStateIconController.ICON_SIZE * 0.01f;
            sprite.drawSize = new Vector2(size, size);
        }
    });
}
